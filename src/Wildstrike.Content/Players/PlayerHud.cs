using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Rendering;
using Wildstrike.Engine.Ui;
using Wildstrike.Game.Combat;
using Wildstrike.Game.Kit;
using Wildstrike.Game.Player;

namespace Wildstrike.Content.Players;

/// <summary>
/// The interface a player template carries: its status panel (name, health, mana, stamina), the super
/// attack's panels and buttons (stock badge, strike and cancel buttons, the empty-stock offer), the roll
/// button and the red overlay shown while the player reels from a hit. The play controls (joystick, attack,
/// jump, skills) belong to the level scene.
/// </summary>
public static class PlayerHud
{
    public const string ObjectName = "PlayerHud";

    public const string SuperHintTemplate = "Tap up to 4 marked enemies, or {nexttarget} to choose and {picktarget} to pick; {super} strikes";

    public static readonly Color Panel = UiPalette.Panel;
    public static readonly Color Rim = UiPalette.Rim;
    public static readonly Color Gold = UiPalette.Gold;
    public static readonly Color HealthRed = UiPalette.HealthRed;
    public static readonly Color ManaBlue = UiPalette.ManaBlue;
    public static readonly Color StaminaGreen = UiPalette.StaminaGreen;
    public static readonly Color Track = UiPalette.Track;

    /// <summary>Builds the interface under <paramref name="player"/> and wires it to the player's components.</summary>
    public static void Build(SceneObject player, string displayName)
    {
        var attacker = player.GetComponent<AttackTriggerC>()!;
        var super = player.GetComponent<HitOnpoint>()!;
        var movement = player.GetComponent<PlayerInputControllerC>()!;
        var controls = player.GetComponent<PlayerControls>()!;
        var bars = player.GetComponent<StatusBarCanvas>()!;

        var root = new SceneObject(ObjectName, player.Transform);

        // The hurt overlay sits under the controls and the rest of the interface.
        var hurtCanvas = new SceneObject("HurtCanvas", root.Transform);
        hurtCanvas.AddComponent<Canvas>(c => c.SortOrder = 4);
        var hurt = new SceneObject("HurtOverlay", hurtCanvas.Transform);
        hurt.AddComponent<UiRect>(r => r.Stretch());
        hurt.AddComponent<Image>(i =>
        {
            // A soft red edge, not a frame: the vignette picture tinted red.
            i.Sprite = HurtVignette.Texture;
            i.Color = new Color(0.75f, 0.02f, 0.02f, 0.85f);
            i.RaycastTarget = false;
        });
        hurt.AddComponent<HurtVignette>();
        hurt.SetActive(false);
        attacker.HurtPnl = hurt;

        var hud = new SceneObject("HudCanvas", root.Transform);
        hud.AddComponent<Canvas>(c => c.SortOrder = 12);

        // Status panel, top left: the name, then health, mana and stamina, each labelled, with its numbers.
        var status = Box(hud.Transform, "StatusPanel", new Vector2(0, 0), new Vector2(20, 20), new Vector2(360, 150), Panel, 16);
        Label(status.Transform, "Name", displayName.ToUpperInvariant(), new Vector2(0, 0), new Vector2(16, 6), new Vector2(200, 30), 24, Gold, TextAlign.MiddleLeft);
        var health = Bar(status.Transform, "Health", new Vector2(64, 40), new Vector2(280, 22), HealthRed);
        Caption(status.Transform, "HealthLabel", "HP", 40, 22);
        bars.healthBar = health;
        bars.healthText = Label(health.Transform.Parent!, "HealthText", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(280, 22), 17, Color.White, TextAlign.MiddleCenter);
        controls.manaBar = Bar(status.Transform, "Mana", new Vector2(64, 68), new Vector2(280, 18), ManaBlue);
        Caption(status.Transform, "ManaLabel", "MP", 68, 18);
        controls.manaText = Label(controls.manaBar.Transform.Parent!, "ManaText", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(280, 18), 15, Color.White, TextAlign.MiddleCenter);
        controls.staminaBar = Bar(status.Transform, "Stamina", new Vector2(64, 92), new Vector2(280, 14), StaminaGreen);
        Caption(status.Transform, "StaminaLabel", "SP", 90, 18);
        // The chosen skill: its slot, name and mana cost, dimmed while it cannot be cast.
        controls.skillText = Label(status.Transform, "ChosenSkill", "", new Vector2(0, 0), new Vector2(16, 114), new Vector2(330, 28), UiPalette.Small, UiPalette.Text, TextAlign.MiddleLeft);

        // The stock of super attacks, as a badge on the on-screen super control.
        var badge = Box(hud.Transform, "SuperBadge", new Vector2(1, 1), new Vector2(-48, -322), new Vector2(34, 34), Gold, 17);
        badge.GetComponent<Image>()!.RaycastTarget = false;
        super.AttackLeftText = Label(badge.Transform, "AttacksLeft", "1", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(34, 34), 20, new Color(0.15f, 0.1f, 0f), TextAlign.MiddleCenter);

        // Choosing targets: the hint with its cancel button, and the strike button after the first pick.
        var hint = Box(hud.Transform, "SuperHint", new Vector2(0.5f, 0), new Vector2(0, 140), new Vector2(680, 72), Panel, 18);
        var hintText = Label(hint.Transform, "HintText", "", new Vector2(0, 0.5f), new Vector2(22, 0), new Vector2(500, 60), 19, Color.White, TextAlign.MiddleLeft);
        // Keys named as bound now: a pointer is not needed to choose.
        hintText.Wrap = true;
        hintText.SceneObject.AddComponent<KeyPromptText>(k => k.Template = SuperHintTemplate);
        var cancel = TextButton(hint.Transform, "CancelButton", "CANCEL", new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(140, 46), new Color(0.55f, 0.2f, 0.2f, 0.95f));
        cancel.OnClick.Add(super.CancelAttack);
        hint.SetActive(false);
        controls.superHint = hint;

        var strike = TextButton(hud.Transform, "StrikeButton", "STRIKE!", new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(240, 80), Gold, new Color(0.2f, 0.12f, 0f));
        strike.OnClick.Add(super.BeginSuperAttack);
        strike.SceneObject.SetActive(false);
        super.attackBtn = strike;

        // The empty-stock offer.
        var offer = Box(hud.Transform, "WatchVideoMsg", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(480, 230), Panel, 22);
        var offerImage = offer.GetComponent<Image>()!;
        offerImage.OutlineWidth = 3;
        offerImage.OutlineColor = Gold;
        Label(offer.Transform, "Title", "No super attacks left", new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(440, 44), 32, Gold, TextAlign.MiddleCenter);
        Label(offer.Transform, "Body", "Take one more and strike again!", new Vector2(0.5f, 0), new Vector2(0, 76), new Vector2(440, 40), 22, Color.White, TextAlign.MiddleCenter);
        var more = TextButton(offer.Transform, "OneMoreButton", "+1 SUPER", new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(240, 70), Gold, new Color(0.2f, 0.12f, 0f));
        more.OnClick.Add(super.watchVideo);
        offer.SetActive(false);
        super.WatchVideoMsg = offer;

        // The dodge roll.
        var roll = TextButton(hud.Transform, "RollButton", "ROLL", new Vector2(1, 1), new Vector2(-420, -40), new Vector2(84, 84), new Color(0.1f, 0.12f, 0.16f, 0.5f), cornerRadius: 42);
        roll.OnClick.Add(movement.RollForward);
        // The on-screen controls of this HUD step aside with the rest while keys or a pad are played.
        hud.AddComponent<StepAsideForKeys>(s =>
        {
            s.ownCanvas = false;
            s.controls = [roll.SceneObject, badge];
        });
    }

    /// <summary>A bar's short name, left of it.</summary>
    static void Caption(Transform parent, string name, string text, float y, float height) =>
        Label(parent, name, text, Vector2.Zero, new Vector2(16, y), new Vector2(44, height), 15, UiPalette.TextDim, TextAlign.MiddleLeft);

    static SceneObject Box(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float corner)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>(r => r.Place(anchor, position, size));
        o.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.CornerRadius = corner;
        });
        return o;
    }

    static Text Label(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color, TextAlign align)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>(r => r.Place(anchor, position, size));
        return o.AddComponent<Text>(t =>
        {
            t.Value = text;
            t.FontSize = fontSize;
            t.Color = color;
            t.Alignment = align;
            t.Wrap = false;
        });
    }

    /// <summary>A bar on a dark track; the returned fill follows <see cref="Image.FillAmount"/>.</summary>
    static Image Bar(Transform parent, string name, Vector2 position, Vector2 size, Color color)
    {
        var track = Box(parent, name + "Track", Vector2.Zero, position, size, Track, size.Y / 2);
        var fill = new SceneObject(name + "Fill", track.Transform);
        fill.AddComponent<UiRect>(r => r.Stretch());
        return fill.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.CornerRadius = size.Y / 2;
            i.FillMethod = FillMethod.Horizontal;
            i.RaycastTarget = false;
        });
    }

    static Button TextButton(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, Color color, Color? textColor = null, float cornerRadius = 16)
    {
        var o = Box(parent, name, anchor, position, size, color, cornerRadius);
        var image = o.GetComponent<Image>()!;
        image.OutlineWidth = 2;
        image.OutlineColor = Rim;
        Label(o.Transform, name + "Label", text, new Vector2(0.5f, 0.5f), Vector2.Zero, size, MathF.Min(30, size.Y * 0.42f), textColor ?? Color.White, TextAlign.MiddleCenter);
        return o.AddComponent<Button>();
    }
}
