/*
 * Builds a small scene that a MainMenu can run in, for tests that load it by name. Register gives
 * Scenes a builder under SceneName; when that builder runs, Build puts together the canvas,
 * panels, name field, menu and start point and leaves the result in the static Built. A test
 * therefore registers first, has the scene loaded, and only then reads Built to reach the menu and
 * the objects it writes to.
 */
using Wildstrike.Engine;
using Wildstrike.Engine.Rendering;
using Wildstrike.Engine.Ui;
using Wildstrike.Game.Frontend;
using Wildstrike.Game.Services;

namespace Wildstrike.Game.Tests.Frontend;

/// <summary>A bare menu scene: every panel as a plain object, the texts and buttons the controller writes to, the host bridge.</summary>
sealed class MenuFixture
{
    public const string SceneName = "MenuFixture";

    /// <summary>
    /// Null until the registered builder has run. Each run replaces it, so a fixture kept from an
    /// earlier load still points at that load's objects.
    /// </summary>
    public static MenuFixture? Built;

    public readonly Sprite[] Portraits = [Dot("p0"), Dot("p1"), Dot("p2")];
    public readonly Sprite[] Volume = [Dot("off"), Dot("on")];

    public SceneObject Root = null!;
    public MainMenu Menu = null!;
    public InputField NameField = null!;
    public gameStartPoint Start = null!;

    /// <summary>
    /// Each sprite is one white pixel, so tests can tell them apart by reference but not by their
    /// looks.
    /// </summary>
    static Sprite Dot(string name) => Sprite.Generate(name, 1, 1, (_, _) => Color.White);

    public static void Register() => Scenes.Register(SceneName, "menu under test", () => Built = Build());

    static MenuFixture Build()
    {
        var f = new MenuFixture();
        HostBridgeObjects.Build();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UiRect>(r => r.Stretch());
        SceneObject Panel(string name, bool shown)
        {
            var o = new SceneObject(name, canvas.Transform);
            o.AddComponent<UiRect>();
            o.SetActive(shown);
            return o;
        }
        // Without a parent the label hangs directly under the canvas; the name field passes itself
        // so that its text becomes its child.
        Text Label(string name, SceneObject? parent = null) =>
            new SceneObject(name, (parent ?? canvas).Transform).AddComponent<Text>();
        Button ButtonWithImage(string name)
        {
            var o = new SceneObject(name, canvas.Transform);
            o.AddComponent<UiRect>();
            o.AddComponent<Image>();
            return o.AddComponent<Button>();
        }

        f.Root = Panel("StartRoot", true);
        var namePnl = Panel("NamePnl", false);
        var field = new SceneObject("NameField", namePnl.Transform);
        field.AddComponent<UiRect>();
        // This one Text is both the input field's TextComponent and the menu's PlayerName, so the
        // two share a single object.
        var nameText = Label("Text", field);
        f.NameField = field.AddComponent<InputField>(i => i.TextComponent = nameText);

        var menuObj = new SceneObject("MainMenu");
        f.Menu = menuObj.AddComponent<MainMenu>(m =>
        {
            m.MainPanel = Panel("MainPanel", true);
            m.Rate = Panel("Rate", false);
            m.chooseGame = Panel("chooseGame", false);
            m.MsgPnl = Panel("MsgPnl", false);
            m.Exit = Panel("Exit", false);
            m.ChoosePlayerPnl = Panel("ChoosePlayerPnl", false);
            m.getBonusPnl = Panel("getBonusPnl", false);
            m.NamePnl = namePnl;
            m.PlayerName = nameText;
            m.PlayerNameInApp = Label("PlayerNameInApp");
            m.ScoreText = Label("ScoreText");
            m.volumeBtn = ButtonWithImage("Sound");
            m.SelectGameBtn = ButtonWithImage("SelectGameBtn");
            m.playerImage = f.Portraits;
            m.volImg = f.Volume;
            m.MoreGamesUrl = "https://example.org/more";
        });
        // MainMenu on the start point takes the StartRoot panel, a plain scene object, and not the
        // MainMenu component built above.
        f.Start = new SceneObject("StartPoint").AddComponent<gameStartPoint>(s => s.MainMenu = f.Root);
        return f;
    }
}
