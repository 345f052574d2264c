using System.Globalization;
using Wildstrike.Engine;
using Wildstrike.Engine.Storage;
using Wildstrike.Engine.Ui;
using Wildstrike.Game.Core;

namespace Wildstrike.Game.Frontend;

/// <summary>
/// One level button of a level-select screen. Its object is named with the level number ("1", "2", …);
/// it shows that number, the lock, the stars earned or the current-level marker, as the surviving store
/// holds them, and starts the level when clicked.
/// </summary>
public class Levels : Behaviour
{
    public bool Unlock;
    public Button? btn;
    public Text? LevelNo;
    public SceneObject?[] Stars = [];
    public SceneObject? CurrentLevel;
    public SceneObject? LockIcon;

    protected override void OnStart()
    {
        // The screen may be entered from a paused level.
        Clock.TimeScale = 1f;
        var store = LevelManger.ins;
        if (!store.IsInPlay())
        {
            Log.Info($"Level button '{name}' found no level-progress store");
            return;
        }
        if (store!.zigzag)
            InitializeLevel();
        if (store.icons)
            InitializeIcons();
    }

    /// <summary>The level number in the object's name, or 0 (logged) when the name is not one.</summary>
    int Number()
    {
        if (int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1)
            return n;
        Log.Error($"Level button '{name}' is not named with a level number");
        return 0;
    }

    public void InitializeLevel()
    {
        var store = LevelManger.ins;
        int n = Number();
        if (!store.IsInPlay() || n == 0)
            return;
        if (n > store!.Levels.Length || n > store.Stars.Length)
        {
            Log.Error($"Level button '{name}' is past the {store.Levels.Length} levels of '{store.FileName}'");
            return;
        }
        if (LevelNo != null)
            LevelNo.Value = name;
        Unlock = store.Levels[n - 1];
        int s = store.Stars[n - 1];
        if (Unlock)
        {
            LockIcon?.SetActive(false);
            if (btn != null)
                btn.Interactable = true;
            LevelNo?.SceneObject.SetActive(true);
        }
        // The marker replaces the stars on the level the run started at.
        if (store.currentLevel == n)
            CurrentLevel?.SetActive(true);
        else if (s >= 1)
            for (int i = 0; i < s && i < Stars.Length; i++)
                Stars[i]?.SetActive(true);
    }

    public void InitializeIcons()
    {
        var store = LevelManger.ins;
        int n = Number();
        if (!store.IsInPlay() || n == 0)
            return;
        if (btn != null && n - 1 < store!.icon.Length && store.icon[n - 1] is { } sprite)
        {
            if (btn.Target is { } image)
                image.Sprite = sprite;
            // The button puts its looks' sprites back on its image every frame; each look carries the icon.
            btn.NormalLook = btn.NormalLook with { Sprite = sprite };
            btn.HoverLook = btn.HoverLook with { Sprite = sprite };
            btn.PressedLook = btn.PressedLook with { Sprite = sprite };
            btn.DisabledLook = btn.DisabledLook with { Sprite = sprite };
        }
        InitializeLevel();
    }

    /// <summary>Starts this button's level: writes it as the level being played and loads the loading screen.</summary>
    public void Play()
    {
        int n = Number();
        if (n == 0)
            return;
        var prefs = PreferenceStore.Current;
        prefs.SetInt(PreferenceKeys.CurrentLevel, n);
        prefs.SetInt(PreferenceKeys.Complete, n);
        Scenes.Load("Loading");
    }
}
