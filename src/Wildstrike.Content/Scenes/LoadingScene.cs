/*
 * Lays out the loading screen and hands its changing parts to the component that runs it. Build
 * resets the render settings, creates the camera and host bridge objects, then hangs the map card,
 * progress bar and tip card on one canvas. The saved Scene preference decides which map the card
 * shows. The widgets must exist before the loading component, which receives references to them
 * and to the Tips list, and showTips is called last.
 */
using System.Numerics;
using Wildstrike.Content.Menu;
using Wildstrike.Engine;
using Wildstrike.Engine.Rendering;
using Wildstrike.Engine.Storage;
using Wildstrike.Engine.Ui;
using Wildstrike.Game.Core;
using Wildstrike.Game.Frontend;
using Wildstrike.Game.Services;
using static Wildstrike.Content.Menu.MenuLook;

namespace Wildstrike.Content.Scenes;

/// <summary>"Loading": the chosen map's picture, a filling bar and a random tip, then the map's level scene.</summary>
public sealed class LoadingScene : IGameScene
{
    public const string SceneName = "Loading";

    public string Name => SceneName;

    public string Description => "the loading screen: a filling bar and a tip, then the chosen map's level";

    /// <summary>What a player should know, one of which shows while a level loads.</summary>
    public static readonly string[] Tips =
    [
        "Move with W A S D or the arrow keys; hold the right mouse button and move the mouse to look around.",
        "Left click or J attacks. Keep pressing to chain all three hits of your combo.",
        "Space jumps, and a second press in the air jumps again.",
        "K casts your skill; 1, 2 and 3 pick which of your three skills it is.",
        "Skills cost mana. Watch the blue bar and pick your moment.",
        "F unleashes a super attack that strikes several enemies at once. You only have a few.",
        "R switches between walking and running.",
        "P changes the aim mode for your ranged attacks.",
        "M shows or hides the mini-map; enemies appear on it as markers.",
        "A completed level pays its score in coins and earns two or three stars.",
        "Fell in battle? Spend 1000 coins or watch a video to get back up.",
        "Complete level 8 of the jungle and the city map opens.",
        "Crates, huts and jeeps break when you hit them, and each one adds to your score.",
        "Escape pauses the game; on a gamepad it is the east button or start.",
    ];

    /// <summary>
    /// GameScenes registers this method on a single instance, so it keeps nothing in fields and
    /// reads the saved map choice afresh on each run.
    /// </summary>
    public void Build()
    {
        // The reset comes before the colours so that it can't undo them; using Night for both
        // leaves no gradient between top and horizon.
        RenderSettings.Reset();
        RenderSettings.SkyTopColor = Night;
        RenderSettings.SkyHorizonColor = Night;
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        HostBridgeObjects.Build();
        new SceneObject("LoadSceneAds").AddComponent<LoadSceneAds>(a => a.SceneName = SceneName);

        var canvas = new SceneObject("LoadingCanvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UiRect>(r => r.Stretch());
        var ui = canvas.Transform;
        Fill(ui, "Backdrop").AddComponent<Image>(i => i.Color = Night);

        // Only a stored 1 means the city; another value, such as 0 or 2, gives the jungle. Picture
        // and title both use this flag, so they agree.
        bool city = PreferenceStore.Current.GetInt(PreferenceKeys.Scene) == 1;
        var card = CardPanel(ui, "MapCard", new Vector2(0.5f), new Vector2(0, -90), new Vector2(560, 380));
        Picture(card.Transform, "Picture", city ? MenuPictures.City : MenuPictures.Jungle, new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(500, 270));
        Label(card.Transform, "Map", city ? "The City" : "The Jungle", new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(500, 60), 48, Gold);

        Label(ui, "Title", "Loading\u2026", new Vector2(0.5f), new Vector2(0, 128), new Vector2(600, 50), 36, Cream);
        var bar = ProgressBar(ui, "BarTrack", "LoadingBar", new Vector2(0.5f), new Vector2(0, 176), new Vector2(640, 30));

        var tips = CardPanel(ui, "tipsPnl", new Vector2(0.5f, 1), new Vector2(0, -36), new Vector2(1000, 110), Entrance.SlideFromBelow);
        Label(tips.Transform, "Caption", "TIP", new Vector2(0, 0.5f), new Vector2(28, 0), new Vector2(90, 60), 34, Gold, TextAlign.MiddleLeft);
        // The caption's offset of 28 plus its width of 90 makes 118, just short of the tip's
        // offset of 120, so widening one means shifting the other.
        var tipText = Label(tips.Transform, "Tip", "", new Vector2(0, 0.5f), new Vector2(120, 0), new Vector2(850, 90), 26, Cream, TextAlign.MiddleLeft);

        // The callback fills in the text field and the tip list that showTips depends on, so that
        // call has to stay after it.
        var screen = new SceneObject("Loading").AddComponent<loading>(l =>
        {
            l.tipsPnl = tips;
            l.LoadingBar = bar;
            l.tipsTextField = tipText;
            l.Tips = Tips;
        });
        // The screen's one binding: a tip as it opens.
        screen.showTips();
    }
}
