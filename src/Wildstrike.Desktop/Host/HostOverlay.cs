/*
 * Queues reward messages and plays them one at a time as countdowns, and asks a yes/no quit
 * question on the same canvas. For finds the overlay in the runtime or builds it, widgets
 * included, and its callers then use ShowReward or AskToQuit. ShowReward only queues; NextVideo
 * moves a message from the queue into playing, and OnUpdate redraws the countdown until it runs
 * out, sends the message to the game and calls NextVideo again. CloseVideo goes to NextVideo
 * without sending anything. Whatever shows or hides a panel must call RefreshCanvas afterwards,
 * because the canvas is enabled only while a panel is active.
 */
using System.Globalization;
using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Host;
using Wildstrike.Engine.Rendering;
using Wildstrike.Engine.Ui;

namespace Wildstrike.Desktop.Host;

/// <summary>
/// The dialogs the desktop host shows over the game: the rewarded video (a countdown in real time with a
/// close button that forfeits the reward; when it runs out the receiver's reward method gets the message
/// back) and the quit question. It lives on a canvas above everything that keeps the game's own inputs
/// quiet while a dialog is open, and survives scene loads.
/// </summary>
sealed class HostOverlay : Behaviour
{
    public const string ObjectName = "HostOverlay";
    public const float VideoSeconds = 5f;

    static readonly Color Dim = new(0f, 0f, 0f, 0.72f);
    static readonly Color Card = new(0.13f, 0.15f, 0.2f, 0.98f);
    static readonly Color Accent = new(1f, 0.78f, 0.2f);

    /// <summary>
    /// Messages waiting behind the one on screen, which has already been taken out. While playing
    /// is null between calls, this queue is empty.
    /// </summary>
    readonly Queue<string> pending = new();
    string? playing;
    float startedAt;

    /// <summary>
    /// These widgets stay null until BuildWidgets has run, so For calls it right after adding the
    /// component.
    /// </summary>
    SceneObject reward = null!;
    SceneObject quit = null!;
    Text countdown = null!;
    Image timer = null!;
    Image[] stripes = [];

    /// <summary>The reward message of the video on screen, or null.</summary>
    public string? PlayingReward => playing;

    public bool AskingToQuit => quit.ActiveSelf;

    /// <summary>The overlay of <paramref name="runtime"/>, made on first use.</summary>
    public static HostOverlay For(Runtime runtime)
    {
        // Skips an overlay marked as removed even if it is still listed, so a new one is built in
        // its place.
        foreach (var o in runtime.Objects)
            if (!o.IsRemoved && o.Name == ObjectName && o.GetComponent<HostOverlay>() is { } existing)
                return existing;
        var root = new SceneObject(ObjectName);
        root.AddComponent<Canvas>(c =>
        {
            c.SortOrder = 1000;
            c.BlocksGameInput = true;
        });
        var overlay = root.AddComponent<HostOverlay>();
        overlay.BuildWidgets();
        // The queue and the running countdown live in this component, so losing the object in a
        // scene load would lose rewards not yet paid.
        Scenes.KeepAcrossLoads(root);
        return overlay;
    }

    void BuildWidgets()
    {
        reward = Panel("RewardedVideo", new Vector2(720, 440));
        // Panel adds the dim layer first and the card second, so the card is child 1; changing
        // that order breaks this lookup and the one for the quit card.
        var card = reward.Transform.GetChild(1);
        Label(card, "Title", "Rewarded video", new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(600, 44), 32, Color.White);
        var screen = Widget(card, "Video", new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(600, 230));
        screen.AddComponent<Image>(i =>
        {
            i.Color = Color.Black;
            i.CornerRadius = 10;
        });
        stripes = new Image[6];
        for (int i = 0; i < stripes.Length; i++)
        {
            // Six stripes, 70 wide and 95 apart, start at 30 and end at 30 + 5 * 95 + 70 = 575,
            // inside the 600 wide screen.
            var s = Widget(screen.Transform, "Stripe" + i, new Vector2(0, 0.5f), new Vector2(30 + i * 95, 0), new Vector2(70, 170));
            s.GetComponent<UiRect>()!.Pivot = new Vector2(0, 0.5f);
            stripes[i] = s.AddComponent<Image>(x =>
            {
                x.CornerRadius = 8;
                x.RaycastTarget = false;
            });
        }
        var pie = Widget(card, "Timer", new Vector2(0, 1), new Vector2(40, -28), new Vector2(44, 44));
        timer = pie.AddComponent<Image>(i =>
        {
            i.Color = Accent;
            i.FillMethod = FillMethod.Radial;
            // Half of the 44 side, which rounds the square into a disc.
            i.CornerRadius = 22;
            i.RaycastTarget = false;
        });
        countdown = Label(card, "Countdown", "", new Vector2(0, 1), new Vector2(100, -28), new Vector2(420, 44), 26, Color.White);
        countdown.Alignment = TextAlign.MiddleLeft;
        var close = ButtonWidget(card, "Close", "\u2715", new Vector2(1, 0), new Vector2(-14, 14), new Vector2(52, 52), new Color(0.35f, 0.37f, 0.42f));
        close.OnClick.Add(CloseVideo);

        quit = Panel("QuitQuestion", new Vector2(560, 260));
        var qcard = quit.Transform.GetChild(1);
        Label(qcard, "Question", "Quit Wildstrike?", new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(500, 60), 36, Color.White);
        ButtonWidget(qcard, "Yes", "Yes", new Vector2(0.5f, 1), new Vector2(-110, -40), new Vector2(180, 64), new Color(0.8f, 0.3f, 0.25f)).OnClick.Add(ConfirmQuit);
        ButtonWidget(qcard, "No", "No", new Vector2(0.5f, 1), new Vector2(110, -40), new Vector2(180, 64), new Color(0.3f, 0.55f, 0.35f)).OnClick.Add(StayInGame);

        // Both panels must exist before RefreshCanvas, which reads the two of them; the overlay
        // starts hidden with its canvas off.
        reward.SetActive(false);
        quit.SetActive(false);
        RefreshCanvas();
    }

    SceneObject Panel(string name, Vector2 size)
    {
        var root = Widget(Transform, name, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        root.GetComponent<UiRect>()!.Stretch();
        // The dim layer stops every click from reaching the game under the dialog.
        var dim = Widget(root.Transform, "Dim", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        dim.GetComponent<UiRect>()!.Stretch();
        dim.AddComponent<Image>(i => i.Color = Dim);
        var card = Widget(root.Transform, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        card.AddComponent<Image>(i =>
        {
            i.Color = Card;
            i.CornerRadius = 18;
            i.OutlineWidth = 2;
            i.OutlineColor = new Color(1f, 1f, 1f, 0.25f);
        });
        return root;
    }

    /// <summary>
    /// Offsets run inward from the anchor: positive from an edge at 0, negative from an edge at 1.
    /// A zero size is for callers that stretch the widget over its parent next.
    /// </summary>
    static SceneObject Widget(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>(r => r.Place(anchor, position, size));
        return o;
    }

    static Text Label(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color) =>
        Widget(parent, name, anchor, position, size).AddComponent<Text>(t =>
        {
            t.Value = text;
            t.FontSize = fontSize;
            t.Color = color;
        });

    static Button ButtonWidget(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var o = Widget(parent, name, anchor, position, size);
        o.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.CornerRadius = 12;
        });
        var label = Widget(o.Transform, name + "Label", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        label.GetComponent<UiRect>()!.Stretch();
        label.AddComponent<Text>(t =>
        {
            t.Value = text;
            t.FontSize = 28;
        });
        return o.AddComponent<Button>();
    }

    /// <summary>Plays a rewarded video for <paramref name="message"/>, after any already on screen.</summary>
    public void ShowReward(string message)
    {
        // A repeated request for a message that is playing or waiting is dropped, so it pays once;
        // after its video has ended, the same message can be queued again.
        if (message == playing || pending.Contains(message))
        {
            Log.Info($"Rewarded video for {message} is already on its way");
            return;
        }
        pending.Enqueue(message);
        if (playing == null)
            NextVideo();
    }

    public void AskToQuit()
    {
        quit.SetActive(true);
        // Both panels share a parent, so being last puts the question over a video. The video's
        // countdown keeps running underneath.
        quit.Transform.SetAsLastSibling();
        RefreshCanvas();
    }

    void NextVideo()
    {
        if (!pending.TryDequeue(out var next))
        {
            playing = null;
            reward.SetActive(false);
            RefreshCanvas();
            return;
        }
        playing = next;
        startedAt = Clock.UnscaledTime;
        reward.SetActive(true);
        RefreshCanvas();
        // Redraws at once, so the panel does not open with the previous video's last countdown.
        ShowProgress();
        Log.Info($"Rewarded video started for {next}");
    }

    void CloseVideo()
    {
        if (playing == null)
            return;
        Log.Info($"Rewarded video closed early; no reward for {playing}");
        NextVideo();
    }

    void ConfirmQuit()
    {
        Log.Info("Quitting at the player's request");
        quit.SetActive(false);
        RefreshCanvas();
        SceneObject.Runtime?.RequestQuit();
    }

    void StayInGame()
    {
        quit.SetActive(false);
        RefreshCanvas();
    }

    /// <summary>
    /// The canvas carries the input block, so it has to be off when neither dialog is open.
    /// </summary>
    void RefreshCanvas() => GetComponent<Canvas>()!.Enabled = reward.ActiveSelf || quit.ActiveSelf;

    /// <summary>
    /// Seconds left, never below zero, and zero when nothing plays.
    /// </summary>
    float Remaining => playing == null ? 0 : MathF.Max(0, VideoSeconds - (Clock.UnscaledTime - startedAt));

    void ShowProgress()
    {
        float left = Remaining;
        // Rounded up, so it counts 5, 4, 3, 2, 1 and never shows 0. With 3.6 s left it reads 4 and
        // the pie is 1 - 3.6 / 5 = 0.28 full.
        countdown.Value = string.Create(CultureInfo.InvariantCulture, $"Reward in {MathF.Ceiling(left):0} s");
        timer.FillAmount = 1f - left / VideoSeconds;
        // A bit of motion on the "video" so it reads as playing.
        float t = Clock.UnscaledTime - startedAt;
        for (int i = 0; i < stripes.Length; i++)
        {
            // Each stripe goes round the colours once in 4 s, a sixth of the circle from its
            // neighbour. The float cast matters: integer division would give every stripe offset
            // 0.
            float h = (t * 0.25f + i / (float)stripes.Length) % 1f;
            stripes[i].Color = Hue(h);
            // The height swings between 0.55 and 1 of full size, with i shifting the phase so the
            // stripes do not move together.
            stripes[i].Rect!.Scale = new Vector2(1, 0.55f + 0.45f * MathF.Abs(MathF.Sin(t * 2.2f + i)));
        }
    }

    /// <summary>
    /// Turns h from 0 to 1 into a colour by clamped ramps: 0 gives red, 1/3 green, 2/3 blue.
    /// Channels are then squeezed into 0.25 to 0.95, so red comes out as (0.95, 0.25, 0.25).
    /// </summary>
    static Color Hue(float h)
    {
        float r = Math.Clamp(MathF.Abs(h * 6 - 3) - 1, 0, 1);
        float g = Math.Clamp(2 - MathF.Abs(h * 6 - 2), 0, 1);
        float b = Math.Clamp(2 - MathF.Abs(h * 6 - 4), 0, 1);
        return new Color(0.25f + 0.7f * r, 0.25f + 0.7f * g, 0.25f + 0.7f * b);
    }

    protected override void OnUpdate()
    {
        if (playing == null)
            return;
        if (Remaining > 0)
        {
            ShowProgress();
            return;
        }
        var paid = playing;
        Log.Info($"Rewarded video watched; paying {paid}");
        // Sent before NextVideo, while playing still holds this message; a different reward
        // requested during the call is queued and starts next.
        HostBridge.SendToGame(HostBridge.RewardMethod, paid);
        NextVideo();
    }
}
