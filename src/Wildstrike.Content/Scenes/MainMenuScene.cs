/*
 * Builds the main menu as a tree of scene objects in one call to Build. The stage and its camera
 * come first, then the MainMenu component, then the panels, whose buttons call that component's
 * methods and whose roots are stored back in its fields. Those fields are the state that ties the
 * panels together: a click handler shows one root and hides another through them. The animals and
 * larger pictures are queued as steps and handed to a StagedBuild component, while a splash on a
 * higher canvas covers the screen.
 */
using System.Numerics;
using Wildstrike.Content.Menu;
using Wildstrike.Content.Rigs;
using Wildstrike.Engine;
using Wildstrike.Engine.Audio;
using Wildstrike.Engine.Rendering;
using Wildstrike.Engine.Ui;
using Wildstrike.Game.Frontend;
using Wildstrike.Game.Services;
using static Wildstrike.Content.Menu.MenuLook;

namespace Wildstrike.Content.Scenes;

/// <summary>
/// "MainMenu": the splash, then the title and the three animals on their stand. A start screen (the
/// menu's root) leads into the main panel; from there the character choice, the map choice with the
/// locked city, the name, free coins, sound, rate, more games, exit, the quick demo and the arena.
/// Only what the first frame shows is built here: three rigs, a stand, a few shapes and the widgets.
/// </summary>
public sealed class MainMenuScene : IGameScene
{
    public const string SceneName = "MainMenu";

    /// <summary>The maker's page that "More games" opens.</summary>
    public const string MoreGamesAddress = "https://example.org/wildstrike/more-games";

    public const string ArenaScene = "Arena";

    public string Name => SceneName;

    public string Description => "the main menu: splash, the animals on their stand, character and map choice, name, coins, sound";

    /// <summary>
    /// The index is the animal's identity throughout the scene. AnimalFeels and Kinds follow the
    /// same order, as do the handler, portrait and accent arrays of the character choice, so a
    /// reorder here must be made in all of them. The names also become object names, such as
    /// "CardTiger".
    /// </summary>
    public static readonly string[] AnimalNames = ["Tiger", "Gorilla", "Rex"];

    /// <summary>
    /// Parallel to AnimalNames: entry i is shown beside name i on the choice cards, and both arrays
    /// go to the plate at the bottom of the screen.
    /// </summary>
    public static readonly string[] AnimalFeels =
    [
        "Fast and balanced: quick claw combos, a roar that staggers, a burning claw.",
        "Strong but slower: heavy punches, ground slams, and a young gorilla at your side.",
        "Huge and slowest: bites and tail sweeps that hit a crowd, fire breath, quakes.",
    ];

    /// <summary>
    /// Decides how many holders the stand gets and how far apart they are: three kinds give 360 / 3
    /// = 120 degrees between neighbours.
    /// </summary>
    static readonly CharacterKind[] Kinds = [CharacterKind.Tiger, CharacterKind.Gorilla, CharacterKind.Rex];

    /// <summary>
    /// The order of calls matters. The stage makes the camera that is looked up further down, the
    /// menu component must exist before the panels take its methods as handlers, and the late
    /// pictures can be collected only once the panels have registered them.
    /// </summary>
    public void Build()
    {
        // The list is static and outlives a scene, so entries left by a build that stopped halfway
        // would point at images of the old scene.
        pictures.Clear();
        var staged = new List<Action>();
        // Queues one step per animal, so the animals come ahead of the picture steps added at the
        // end of this method.
        BuildStage(staged);
        var menu = new SceneObject("MainMenu");
        menu.AddComponent<AudioSource>();
        // Made before the widgets, because the builders below bind its methods to buttons and
        // store their panels in its fields.
        var c = menu.AddComponent<MainMenu>(m =>
        {
            m.MoreGamesUrl = MoreGamesAddress;
            m.volImg = [MenuPictures.SoundOff, MenuPictures.SoundOn];
        });
        new SceneObject("DeleteAllData").AddComponent<DeleteAllData>();
        HostBridgeObjects.Build();

        // Sort order 10 keeps the menu under the splash canvas, which uses 500.
        var canvas = new SceneObject("MenuCanvas");
        canvas.AddComponent<Canvas>(c => c.SortOrder = 10);
        canvas.AddComponent<UiRect>(r => r.Stretch());
        var ui = canvas.Transform;

        BuildTopBar(ui, c);
        BuildPlate(ui);
        // Built before the start screen so that it lies underneath it; the two cards share one
        // rectangle.
        c.MainPanel = BuildMainPanel(ui, c);
        var startRoot = BuildStartScreen(ui, c);
        c.ChoosePlayerPnl = BuildCharacterChoice(ui, c);
        c.chooseGame = BuildMapChoice(ui, c);
        c.MsgPnl = BuildLockedMessage(ui);
        c.getBonusPnl = BuildBonus(ui, c);
        c.Rate = BuildRate(ui, c);
        c.NamePnl = BuildNamePanel(ui, c);
        // Leaving is the desktop host's own question ("Quit Wildstrike?"); the menu has no second one.
        c.Exit = null;

        // The start screen is the one root that goes to gameStartPoint and not into a field of the
        // menu component.
        new SceneObject("StartPoint").AddComponent<gameStartPoint>(s => s.MainMenu = startRoot);
        var splash = BuildSplash();
        // Relies on BuildStage having made an object with exactly this name; renaming the camera
        // there would make this lookup fail.
        SceneObject.Find("Main Camera")!.AddComponent<CameraBehindCover>(k => k.Cover = splash);

        // The splash covers everything for its first frames: the stage and the bigger pictures come after.
        staged.Add(() => _ = MenuPictures.Tiger);
        staged.Add(() => _ = MenuPictures.Gorilla);
        // The menu component has no portraits from this scene until this step has run.
        staged.Add(() => c.playerImage = MenuPictures.Portraits());
        staged.Add(() => _ = MenuPictures.Jungle);
        staged.Add(() => _ = MenuPictures.City);
        // A copy is taken because the list is cleared on the next line; a step that captured the
        // list itself would find it empty. It holds five entries: three portraits and two map
        // pictures.
        var late = pictures.ToArray();
        pictures.Clear();
        // Goes last, after the steps that touch the single pictures. It calls the stored
        // functions, gives the sprites to their images and turns those images from clear to white,
        // which makes them visible.
        staged.Add(() =>
        {
            foreach (var (image, make) in late)
            {
                image.Sprite = make();
                image.Color = Color.White;
            }
        });
        // Receives nine steps in this order: three animals, five picture steps, and the one that
        // fills the waiting images.
        new SceneObject("StagedBuild").AddComponent<StagedBuild>(b => b.Steps = staged);
    }

    // Images whose pictures are painted after the first frame; filled while the scene is built.
    static readonly List<(Image image, Func<Sprite> make)> pictures = [];

    /// <summary>
    /// Makes an image that takes up its place in the layout but shows nothing yet, and records it
    /// with the function that supplies its sprite. That function is not called here; the last
    /// staged step calls it. Use it only while Build runs, since later entries would not reach the
    /// copied array.
    /// </summary>
    static Image LatePicture(Transform parent, string name, Func<Sprite> make, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var image = Widget(parent, name, anchor, position, size).AddComponent<Image>(i =>
        {
            i.Color = Color.Clear;
            // The picture is decoration, so it does not catch clicks.
            i.RaycastTarget = false;
        });
        pictures.Add((image, make));
        return image;
    }

    // ---- the stage ----

    /// <summary>About how tall every animal stands on the stand, so the rex does not dwarf the others.</summary>
    const float StandHeight = 1.35f;

    /// <summary>The meadow, the stand and the camera now; each animal in a step of its own.</summary>
    static void BuildStage(List<Action> staged)
    {
        // Comes before the settings below, so that nothing carries over from another scene and
        // none of these values is undone.
        RenderSettings.Reset();
        RenderSettings.SkyTopColor = Color.FromHex("#3E86C9");
        RenderSettings.SkyHorizonColor = Color.FromHex("#F4D9A6");
        RenderSettings.FogColor = Color.FromHex("#E9D7AE");
        RenderSettings.FogStart = 18f;
        RenderSettings.FogEnd = 60f;

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Transform.FromEuler(42, -30, 0);
        sun.AddComponent<Light>(l => l.Intensity = 1.05f);

        var ground = new SceneObject("Meadow") { IsStatic = true };
        ground.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Plane(120, 120, 4, 4);
            r.Material = Material.Opaque(Color.FromHex("#6FB255"), "menu meadow");
            r.CullDistance = -1;
        });
        // A ring of trees behind the stand, the jungle's edge.
        for (int i = 0; i < 11; i++)
        {
            // Spreads the trees over an arc: i from 0 to 10 gives -1.15 to 1.15 radians, about 66
            // degrees to either side of straight behind the stand.
            float a = (i / 10f - 0.5f) * 2.3f;
            // Cycles through distances of 14, 16.5 and 19, so the trees do not form a clean line.
            // Tree 5, for example, has angle 0 and distance 19 and lands at (2.6, 0, 19).
            float r = 14f + (i % 3) * 2.5f;
            var tree = new SceneObject("Tree " + i) { IsStatic = true };
            tree.Transform.Position = new Vector3(2.6f + MathF.Sin(a) * r, 0, MathF.Cos(a) * r);
            tree.AddComponent<MeshRenderer>(m =>
            {
                // The remainders vary the shape without random numbers, so the wood looks the same
                // on each visit: the first size is 1.6 or 2.1, the second runs from 5.5 to 8.5.
                m.Mesh = MeshFactory.Cone(1.6f + (i % 2) * 0.5f, 5.5f + (i % 4), 7);
                m.Material = Material.Opaque(i % 2 == 0 ? Color.FromHex("#2F7A3C") : Color.FromHex("#3E8F43"), "menu tree " + (i % 2));
            });
        }

        var stand = new SceneObject("Stand");
        // Set off to the right because the menu cards fill the left of the screen. The trees use
        // the same 2.6 as their centre, so both must move together.
        stand.Transform.Position = new Vector3(2.6f, 0, 0);
        var disc = new SceneObject("Disc", stand.Transform);
        // Half of the disc's height of 0.24, which puts its top at 0.24, the height at which the
        // holders are placed.
        disc.Transform.LocalPosition = new Vector3(0, 0.12f, 0);
        disc.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = MeshFactory.Cylinder(3.3f, 0.24f, 28);
            m.Material = Material.Opaque(Color.FromHex("#C99A5B"), "menu stand");
        });
        var rim = new SceneObject("Rim", stand.Transform);
        // The rim is 0.2 wider in radius than the disc and less than half as high, so it shows as
        // a low step around the foot.
        rim.Transform.LocalPosition = new Vector3(0, 0.05f, 0);
        rim.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = MeshFactory.Cylinder(3.5f, 0.1f, 28);
            m.Material = Material.Opaque(Color.FromHex("#7A5A34"), "menu stand rim");
        });

        // Holds the empty holders, not the models, so the turntable has its transforms at once
        // although the animals arrive later.
        var holders = new Transform?[Kinds.Length];
        const float radius = 2.1f;
        for (int i = 0; i < Kinds.Length; i++)
        {
            // Places holder 0 at (0, 0.24, -2.1), on the side facing the camera. Holder 1, at 120
            // degrees, lands at about (1.82, 0.24, 1.05) and holder 2 mirrors it at x = -1.82.
            float a = i * 360f / Kinds.Length;
            float rad = a * MathF.PI / 180f;
            var holder = new SceneObject(AnimalNames[i], stand.Transform);
            holder.Transform.LocalPosition = new Vector3(MathF.Sin(rad) * radius, 0.24f, -MathF.Cos(rad) * radius);
            // Facing out of the stand, turned a little for a three-quarter view.
            holder.Transform.LocalRotation = Transform.FromEuler(0, 180f - a - 28f, 0);
            // A copy made inside the loop, because the step runs after the loop has ended. Reading
            // Kinds[i] in the step would see the loop's shared i at 3, past the end of the array.
            var kind = Kinds[i];
            staged.Add(() =>
            {
                var model = CharacterModels.Build(kind, holder.Transform);
                // Scales the model towards StandHeight. A height of 2.7 gives 1.35 / 2.7 = 0.5.
                // The floor of 0.5 keeps a tiny or zero height from blowing up the result, and the
                // cap of 1 below means a model is shrunk but not enlarged.
                float size = StandHeight / MathF.Max(0.5f, CharacterModels.Height(kind));
                model.Transform.LocalScale = new Vector3(MathF.Min(1f, size));
            });
            holders[i] = holder.Transform;
        }
        // Added after the loop, when the array has been filled.
        stand.AddComponent<Turntable>(t => t.Animals = holders);

        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0f, 3.1f, -9.2f);
        // Aims at x = 1.3, halfway between the camera's own x and the stand's 2.6, so the stand
        // appears right of the middle and the cards keep the left.
        cam.Transform.LookAt(new Vector3(1.3f, 0.9f, 0.4f));
        cam.AddComponent<Camera>(k => k.FieldOfView = 46);
        cam.AddComponent<AudioListener>();
    }

    // ---- always on screen ----

    static void BuildTopBar(Transform ui, MainMenu c)
    {
        // Positions are offsets from the anchor with y running downwards: (0, 0) is the top left
        // corner and (1, 1) the bottom right. Widgets on the right or bottom edge therefore use
        // negative offsets to come inwards.
        var banner = Widget(ui, "TitleBanner", Vector2.Zero, new Vector2(28, 16), new Vector2(520, 118));
        banner.AddComponent<Image>(i =>
        {
            i.Color = Card;
            i.CornerRadius = 30;
            i.OutlineWidth = 3;
            i.OutlineColor = CardRim;
        });
        Picture(ui, "Emblem", MenuPictures.Emblem, Vector2.Zero, new Vector2(40, 26), new Vector2(92, 92));
        Label(ui, "Title", "WILDSTRIKE", Vector2.Zero, new Vector2(140, 22), new Vector2(400, 76), 64, Gold, TextAlign.MiddleLeft);
        Label(ui, "Tagline", "Defend the wild.", Vector2.Zero, new Vector2(144, 90), new Vector2(400, 34), 24, Cream, TextAlign.MiddleLeft);

        var coins = Widget(ui, "Coins", new Vector2(1, 0), new Vector2(-32, 28), new Vector2(230, 64));
        coins.AddComponent<Image>(i =>
        {
            i.Color = Card;
            i.CornerRadius = 30;
            i.OutlineWidth = 3;
            i.OutlineColor = CardRim;
        });
        Picture(coins.Transform, "Coin", MenuPictures.Coin, new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(48, 48));
        // The "0" is only the starting text; the label is stored in the menu component so that the
        // score can be written to it.
        c.ScoreText = Label(coins.Transform, "ScoreText", "0", new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(160, 56), 36, Gold, TextAlign.MiddleRight);

        // The named empty list skips the font size, which a button without a caption does not
        // need. The coin box ends 32 + 230 = 262 from the right edge, so an offset of 280 leaves a
        // gap of 18.
        c.volumeBtn = MakeButton(ui, "Sound", "", new Vector2(1, 0), new Vector2(-280, 28), new Vector2(64, 64), Stone, onClick: []);
        c.volumeBtn.GetComponent<Image>()!.Sprite = MenuPictures.SoundOn;
        c.volumeBtn.OnClick.Add(c.triggerAudio);

        // Its width of 312 makes the left edge sit 32 + 312 = 344 from the right, the same as the
        // sound button's 280 + 64. Changing either width breaks that alignment.
        var name = Widget(ui, "NameChip", new Vector2(1, 0), new Vector2(-32, 104), new Vector2(312, 48));
        name.AddComponent<Image>(i =>
        {
            i.Color = Card;
            i.CornerRadius = 22;
        });
        Label(name.Transform, "Caption", "Name", new Vector2(0, 0.5f), new Vector2(18, 0), new Vector2(80, 40), 22, Leaf, TextAlign.MiddleLeft);
        c.PlayerNameInApp = Label(name.Transform, "PlayerNameInApp", "", new Vector2(1, 0.5f), new Vector2(-18, 0), new Vector2(210, 40), 26, Cream, TextAlign.MiddleRight);
    }

    static void BuildPlate(Transform ui)
    {
        var plate = Widget(ui, "AnimalPlate", new Vector2(1, 1), new Vector2(-60, -34), new Vector2(560, 96));
        plate.AddComponent<Image>(i =>
        {
            i.Color = Card;
            i.CornerRadius = 24;
        });
        var name = Label(plate.Transform, "Name", "", new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(520, 46), 38, Gold);
        var feel = Label(plate.Transform, "Feel", "", new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(530, 40), 19, Cream);
        // Gets the two labels to write to and both text arrays, which it can read with one index.
        plate.AddComponent<ChosenAnimalPlate>(p =>
        {
            p.Name = name;
            p.Feel = feel;
            p.Names = AnimalNames;
            p.Feels = AnimalFeels;
        });
    }

    // ---- the start screen: the menu's root ----

    static SceneObject BuildStartScreen(Transform ui, MainMenu c)
    {
        var root = Fill(ui, "StartScreen");
        // Clear but in the way: the main panel's buttons under it take no clicks while it shows.
        root.AddComponent<Image>(i => i.Color = Color.Clear);
        // Same position and size as the main panel's card, so going from one to the other looks
        // like new contents in the same frame.
        var card = CardPanel(root.Transform, "StartCard", Vector2.Zero, new Vector2(48, 150), new Vector2(460, 520), Entrance.SlideFromLeft);
        // Replaces the colour that CardPanel gave, with a plain colour of no stated transparency,
        // since the main panel's card lies in exactly this rectangle beneath.
        card.GetComponent<Image>()!.Color = Color.FromHex("#173D2B");
        Label(card.Transform, "Welcome", "Welcome, hunter!", new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(420, 56), 40, Gold);
        Label(card.Transform, "Pitch", "Poachers in the jungle, guards in the city. Only the wild can stop them.", new Vector2(0.5f, 0), new Vector2(0, 92), new Vector2(400, 80), 23, Cream);
        MakeButton(card.Transform, "StartButton", "START", new Vector2(0.5f, 0), new Vector2(0, 196), new Vector2(400, 110), Ember, 58, c.PlayGame);
        MakeButton(card.Transform, "NameButton", "Your name", new Vector2(0.5f, 0), new Vector2(-102, 330), new Vector2(196, 72), Leaf, 28, c.ChangeName);
        // The field is read at the click and not now: the bonus dialog is built later, so a
        // reference taken here would be null. The button and its neighbour span 2 * 102 + 196 =
        // 400, the width of START.
        var bonus = MakeButton(card.Transform, "BonusButton", "  Bonus", new Vector2(0.5f, 0), new Vector2(102, 330), new Vector2(196, 72), Berry, 28, () => c.getBonusPnl?.SetActive(true));
        // The player's settings: window, sound, controls; the program supplies the screen.
        MakeButton(card.Transform, "SettingsButton", "Settings", new Vector2(0.5f, 0), new Vector2(0, 412), new Vector2(400, 46), Stone, 24, SettingsScreen.Open);
        Picture(bonus.Transform, "Gift", MenuPictures.Gift, new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(44, 44));
        Label(card.Transform, "Hint", "Escape leaves the game", new Vector2(0.5f, 1), new Vector2(0, -26), new Vector2(400, 30), 20, Cream.WithAlpha(0.7f));
        return root;
    }

    // ---- the main panel ----

    static SceneObject BuildMainPanel(Transform ui, MainMenu c)
    {
        // The rows inside keep gaps of 18: PLAY ends at 26 + 100 = 126, the next row starts at
        // 144, and the following ones come 94 apart. A pair at plus and minus 103 spans 206 + 198
        // = 404, as wide as PLAY.
        var card = CardPanel(ui, "MainPanel", Vector2.Zero, new Vector2(48, 150), new Vector2(460, 520), Entrance.SlideFromLeft);
        var t = card.Transform;
        var top = new Vector2(0.5f, 0);
        MakeButton(t, "PlayButton", "PLAY", top, new Vector2(0, 26), new Vector2(404, 100), Ember, 54, c.play);
        MakeButton(t, "DemoButton", "Quick demo", top, new Vector2(-103, 144), new Vector2(198, 76), Sky, 28, c.playDemo);
        // The full name is needed: inside the namespace Wildstrike.Content.Scenes, the bare word
        // Scenes would mean that namespace and not the engine's class.
        MakeButton(t, "ArenaButton", "Arena", top, new Vector2(103, 144), new Vector2(198, 76), Berry, 32, () => Wildstrike.Engine.Scenes.Load(ArenaScene));
        // The leading spaces in the caption push the text to the right, clear of the coin picture
        // placed over the button's left end.
        var coins = MakeButton(t, "FreeCoinsButton", "    Free coins", top, new Vector2(-103, 238), new Vector2(198, 76), Color.FromHex("#C98A1A"), 26, c.GetFreeCash);
        Picture(coins.Transform, "Coin", MenuPictures.Coin, new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(40, 40));
        MakeButton(t, "NameButton", "Your name", top, new Vector2(103, 238), new Vector2(198, 76), Leaf, 28, c.ChangeName);
        // Swaps the panel for the rating dialog. That dialog is built after this one, so the
        // handler looks up the field when it is clicked.
        MakeButton(t, "RateButton", "Rate us", top, new Vector2(-103, 332), new Vector2(198, 76), Stone, 28, () =>
        {
            c.MainPanel?.SetActive(false);
            c.Rate?.SetActive(true);
        });
        MakeButton(t, "MoreGamesButton", "More games", top, new Vector2(103, 332), new Vector2(198, 76), Stone, 28, c.moregames);
        MakeButton(t, "ExitButton", "Exit", top, new Vector2(0, 426), new Vector2(404, 68), Color.FromHex("#7A3B3B"), 30, c.ExitWindow);
        return card;
    }

    // ---- character choice ----

    static SceneObject BuildCharacterChoice(Transform ui, MainMenu c)
    {
        // Fills the screen so that the dimming image lies behind the cards and over the rest of
        // the menu.
        var root = Fill(ui, "ChoosePlayerPnl");
        root.AddComponent<Image>(i => i.Color = Dim);
        Label(root.Transform, "Title", "Choose your animal", new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(900, 70), 56, Gold);
        // The next three arrays are matched to AnimalNames by index. The portraits are functions
        // so that the pictures are not asked for while the scene is being built.
        Action[] choose = [c.ChoosePlayer1, c.ChoosePlayer2, c.ChoosePlayer3];
        Func<Sprite>[] portraits = [() => MenuPictures.Tiger, () => MenuPictures.Gorilla, () => MenuPictures.Rex];
        var accents = new[] { Ember, Sky, Leaf };
        // The count is written out here, so another animal needs this number, the arrays above and
        // the card spacing changed together.
        for (int i = 0; i < 3; i++)
        {
            // Centres the row: the offsets are -380, 0 and 380, and with cards 350 wide that
            // leaves 30 between them.
            var card = CardPanel(root.Transform, "Card" + AnimalNames[i], new Vector2(0.5f), new Vector2((i - 1) * 380, 56), new Vector2(350, 400), Entrance.SlideFromBelow);
            // Durations of 0.3, 0.38 and 0.46 make the cards settle from left to right. It relies
            // on CardPanel having added a PanelEntrance.
            card.GetComponent<PanelEntrance>()!.Seconds = 0.3f + i * 0.08f;
            LatePicture(card.Transform, "Portrait", portraits[i], new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(150, 150));
            Label(card.Transform, "Name", AnimalNames[i], new Vector2(0.5f, 0), new Vector2(0, 178), new Vector2(320, 52), 42, Gold);
            Label(card.Transform, "Feel", AnimalFeels[i], new Vector2(0.5f, 0), new Vector2(0, 228), new Vector2(316, 76), 20, Cream);
            var button = MakeButton(card.Transform, "Choose", "Choose", new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(250, 70), accents[i], 34, choose[i]);
            // The menu component has fields only for the second and third buttons, so the first
            // card's button is not stored.
            if (i == 1)
                c.Player2Btn = button;
            if (i == 2)
                c.Player3Btn = button;
        }
        MakeButton(root.Transform, "Back", "Back", new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(220, 64), Stone, 32, () =>
        {
            c.ChoosePlayerPnl?.SetActive(false);
            c.MainPanel?.SetActive(true);
        });
        // Hidden last, once its children exist; the panel stays out of sight until a handler
        // activates it.
        root.SetActive(false);
        return root;
    }

    // ---- map choice ----

    static SceneObject BuildMapChoice(Transform ui, MainMenu c)
    {
        var root = Fill(ui, "chooseGame");
        root.AddComponent<Image>(i => i.Color = Dim);
        Label(root.Transform, "Title", "Choose your map", new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(900, 70), 56, Gold);

        // Has neither caption nor sprite at this point, only a white colour. Its handler does the
        // same as Back: it closes the map choice and reopens the character choice.
        c.SelectGameBtn = MakeButton(root.Transform, "SelectGameBtn", "", new Vector2(0, 0.5f), new Vector2(28, 40), new Vector2(124, 124), Color.White, onClick: []);
        c.SelectGameBtn.OnClick.Add(() =>
        {
            c.chooseGame?.SetActive(false);
            c.ChoosePlayerPnl?.SetActive(true);
        });
        Label(root.Transform, "ChangeAnimal", "Change animal", new Vector2(0, 0.5f), new Vector2(14, 130), new Vector2(152, 36), 21, Cream);

        MapCard(root.Transform, "Jungle", "22 levels of poachers, hyenas and hives", () => MenuPictures.Jungle, -250, Leaf, () => c.PlayInCity(false), locked: false);
        // The cards sit at -250 and 250 and are 440 wide, which leaves 60 between them. The flag
        // adds only the badge and its CityLock; the Play button is wired the same way on both
        // cards and leads to PlayInCity.
        MapCard(root.Transform, "City", "15 levels of guards, hunters and robots", () => MenuPictures.City, 250, Sky, () => c.PlayInCity(true), locked: true);

        MakeButton(root.Transform, "Back", "Back", new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(220, 64), Stone, 32, () =>
        {
            c.chooseGame?.SetActive(false);
            c.ChoosePlayerPnl?.SetActive(true);
        });
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// Builds one map card. The name serves three ends: the card's object name, its heading and the
    /// "Play" caption. The picture is registered as a late one, so it appears when the staged steps
    /// have run.
    /// </summary>
    static void MapCard(Transform parent, string name, string line, Func<Sprite> picture, float x, Color accent, Action play, bool locked)
    {
        var card = CardPanel(parent, name + "Card", new Vector2(0.5f), new Vector2(x, 56), new Vector2(440, 400), Entrance.SlideFromBelow);
        var pic = LatePicture(card.Transform, "Picture", picture, new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(396, 210));
        Label(card.Transform, "Name", name, new Vector2(0.5f, 0), new Vector2(0, 238), new Vector2(400, 50), 42, Gold);
        Label(card.Transform, "Line", line, new Vector2(0.5f, 0), new Vector2(0, 286), new Vector2(400, 30), 21, Cream);
        MakeButton(card.Transform, "Go", "Play " + name, new Vector2(0.5f, 1), new Vector2(0, -18), new Vector2(280, 64), accent, 32, play);
        if (!locked)
            return;
        // A child of the picture with the picture's own size, 396 by 210, so it covers it exactly.
        // Change both sizes together.
        var badge = Widget(pic.Transform, "Locked", new Vector2(0.5f), Vector2.Zero, new Vector2(396, 210));
        badge.AddComponent<Image>(i =>
        {
            i.Color = new Color(0.05f, 0.05f, 0.1f, 0.55f);
            i.CornerRadius = 18;
            i.RaycastTarget = false;
        });
        Picture(badge.Transform, "Padlock", MenuPictures.Padlock, new Vector2(0.5f), new Vector2(0, -20), new Vector2(84, 84));
        Label(badge.Transform, "Why", "Opens after jungle level 8", new Vector2(0.5f), new Vector2(0, 52), new Vector2(380, 40), 26, Cream);
        // Sits on the card and not on the badge, so the component stays active even when the badge
        // is switched off.
        card.AddComponent<CityLock>(l => l.LockBadge = badge);
    }

    // ---- dialogs ----

    static SceneObject BuildLockedMessage(Transform ui)
    {
        // Dialog returns two things: the root, which is shown and hidden, and the card, which is
        // the parent for the contents. The other dialogs use the pair in the same way.
        var (root, card) = Dialog(ui, "MsgPnl", new Vector2(620, 320), "The city is locked");
        Label(card, "Text", "Complete level 8 of the jungle and the city opens.", new Vector2(0.5f), new Vector2(0, 0), new Vector2(540, 90), 28, Cream);
        MakeButton(card, "Ok", "OK", new Vector2(0.5f, 1), new Vector2(0, -26), new Vector2(220, 68), Leaf, 32, () => root.SetActive(false));
        root.SetActive(false);
        return root;
    }

    static SceneObject BuildBonus(Transform ui, MainMenu c)
    {
        var (root, card) = Dialog(ui, "getBonusPnl", new Vector2(640, 380), "Bonus!");
        Picture(card, "Coin", MenuPictures.Coin, new Vector2(0.5f), new Vector2(-230, -10), new Vector2(90, 90));
        Label(card, "Text", "Watch a short video and 1000 coins are yours.", new Vector2(0.5f), new Vector2(50, -10), new Vector2(440, 100), 28, Cream);
        // Three handlers on one button: the coins, then the menu's own answer, then the main
        // panel. The panel is activated here because the dialog can also be opened from the start
        // screen.
        MakeButton(card, "Yes", "Watch", new Vector2(0.5f, 1), new Vector2(-130, -28), new Vector2(220, 70), Ember, 32, c.GetFreeCash, c.YesToBonus, () => c.MainPanel?.SetActive(true));
        MakeButton(card, "No", "No thanks", new Vector2(0.5f, 1), new Vector2(130, -28), new Vector2(220, 70), Stone, 30, c.NoToBonus, () => c.MainPanel?.SetActive(true));
        // Calls ExitPnl alone, without the step that activates the main panel in the two answers
        // above.
        MakeButton(card, "Close", "\u2715", new Vector2(1, 0), new Vector2(-16, 16), new Vector2(56, 56), Stone, 30, c.ExitPnl);
        root.SetActive(false);
        return root;
    }

    static SceneObject BuildRate(Transform ui, MainMenu c)
    {
        var (root, card) = Dialog(ui, "Rate", new Vector2(620, 360), "Enjoying Wildstrike?");
        // The stars are one text label and take no rating; both choices are on the buttons below.
        Label(card, "Stars", "\u2605 \u2605 \u2605 \u2605 \u2605", new Vector2(0.5f), new Vector2(0, -24), new Vector2(500, 70), 60, Gold);
        Label(card, "Text", "Tell other players what you think.", new Vector2(0.5f), new Vector2(0, 40), new Vector2(540, 40), 26, Cream);
        // Two handlers in turn: rateUrl first, then RateNow.
        MakeButton(card, "Now", "Rate now", new Vector2(0.5f, 1), new Vector2(-130, -26), new Vector2(220, 68), Ember, 30, c.rateUrl, c.RateNow);
        MakeButton(card, "Later", "Later", new Vector2(0.5f, 1), new Vector2(130, -26), new Vector2(220, 68), Stone, 30, c.Ratelater);
        root.SetActive(false);
        return root;
    }

    static SceneObject BuildNamePanel(Transform ui, MainMenu c)
    {
        var (root, card) = Dialog(ui, "NamePnl", new Vector2(640, 360), "Your name");
        // The box holds two texts filling the same area, the typed name and the prompt. As they
        // are separate objects, the prompt does not become part of the name.
        var box = Widget(card, "NameField", new Vector2(0.5f), new Vector2(0, -10), new Vector2(520, 80));
        box.AddComponent<Image>(i =>
        {
            i.Color = Cream;
            i.CornerRadius = 16;
            i.OutlineWidth = 3;
            i.OutlineColor = Gold;
        });
        // Wrapping is off so that the name stays on one line in a box only 80 high.
        var text = Fill(box.Transform, "Text").AddComponent<Text>(t =>
        {
            t.FontSize = 38;
            t.Color = Ink;
            t.Wrap = false;
        });
        var placeholder = Fill(box.Transform, "Placeholder").AddComponent<Text>(t =>
        {
            t.Value = "Type your name";
            t.FontSize = 32;
            t.Color = Ink.WithAlpha(0.45f);
        });
        box.AddComponent<InputField>(f =>
        {
            f.TextComponent = text;
            f.Placeholder = placeholder;
            f.CharacterLimit = 16;
        });
        // The menu component gets the text object and not the input field, so it reads the name
        // from what is displayed.
        c.PlayerName = text;
        MakeButton(card, "Save", "OK", new Vector2(0.5f, 1), new Vector2(-130, -26), new Vector2(220, 68), Leaf, 32, c.SaveName);
        // Only hides the panel: nothing is saved, and the text typed so far is left as it is.
        MakeButton(card, "Cancel", "Cancel", new Vector2(0.5f, 1), new Vector2(130, -26), new Vector2(220, 68), Stone, 30, () => root.SetActive(false));
        root.SetActive(false);
        return root;
    }

    // ---- the splash ----

    static SceneObject BuildSplash()
    {
        var root = new SceneObject("Splash");
        // Has its own canvas, with an order far above the menu's 10, so it covers the menu
        // whatever is added there.
        root.AddComponent<Canvas>(c => c.SortOrder = 500);
        root.AddComponent<UiRect>(r => r.Stretch());
        // Created first, so that the emblem and the texts are drawn over it.
        var back = Fill(root.Transform, "Backdrop");
        back.AddComponent<Image>(i => i.Color = Night);
        var emblem = Picture(root.Transform, "Emblem", MenuPictures.Emblem, new Vector2(0.5f), new Vector2(0, -120), new Vector2(220, 220));
        Label(root.Transform, "Title", "WILDSTRIKE", new Vector2(0.5f), new Vector2(0, 50), new Vector2(1000, 120), 110, Gold);
        Label(root.Transform, "Tagline", "Defend the wild.", new Vector2(0.5f), new Vector2(0, 130), new Vector2(800, 50), 34, Cream);
        var bar = ProgressBar(root.Transform, "BarTrack", "Bar", new Vector2(0.5f), new Vector2(0, 210), new Vector2(520, 22));
        Label(root.Transform, "Skip", "Click anywhere to skip", new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(600, 40), 26, Cream.WithAlpha(0.75f));
        // Must exist before the button below, which takes its Skip method as the handler.
        var panel = root.AddComponent<loadingPanel>();
        // The backdrop fills the screen, so the button on it makes a click anywhere count. Both
        // looks are set to Normal because a hover or press effect would tint the whole screen.
        back.AddComponent<Button>(b =>
        {
            b.HoverLook = ButtonLook.Normal;
            b.PressedLook = ButtonLook.Normal;
            b.OnClick.Add(panel.Skip);
        });
        root.AddComponent<SplashLook>(s =>
        {
            s.Emblem = emblem.Rect;
            s.Bar = bar;
            // Taken from loadingPanel so that the bar's timing and the panel's have one source.
            s.Seconds = loadingPanel.Seconds;
        });
        return root;
    }
}
