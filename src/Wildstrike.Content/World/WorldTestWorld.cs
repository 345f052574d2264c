/*
 * Builds a complete scene for trying out and testing the world's content, and hands back
 * references to what tests need to inspect. Build is the single entry point: it sets the global
 * render settings, lays the ground, then creates the quest and sound managers, the player, and the
 * props, buildings, vehicles, creatures and enemies in turn. The lists filled on the way feed a
 * WorldWatch, which therefore has to come after them. The heads-up display is optional and comes
 * last, because it needs both the player and the watch. Private helpers each build one area of the
 * scene or one panel, mostly from cached Shapes models.
 */
using System.Numerics;
using Wildstrike.Content.Buildings;
using Wildstrike.Content.Creatures;
using Wildstrike.Content.Enemies;
using Wildstrike.Content.Players;
using Wildstrike.Content.Props;
using Wildstrike.Content.Rigs;
using Wildstrike.Content.Vehicles;
using Wildstrike.Engine;
using Wildstrike.Engine.Audio;
using Wildstrike.Engine.Physics;
using Wildstrike.Engine.Rendering;
using Wildstrike.Engine.Ui;
using Wildstrike.Game.Combat;
using Wildstrike.Game.Fx;
using Wildstrike.Game.Kit;
using Wildstrike.Game.Level;
using Wildstrike.Game.Services;
using Wildstrike.Game.World;

namespace Wildstrike.Content.World;

/// <summary>What <see cref="WorldTestWorld.Build"/> made, for tests.</summary>
public sealed record WorldTestParts(
    SceneObject Player, QuestManager Quest, WorldWatch Watch,
    IReadOnlyList<SceneObject> Props, IReadOnlyList<SceneObject> Buildings, IReadOnlyList<SceneObject> Vehicles,
    IReadOnlyList<SceneObject> Creatures, IReadOnlyList<SceneObject> Enemies,
    EnemySpawnerScript Wave, spawnEnemy Spawner, ActiveEnemyAfterTime Sleepers);

/// <summary>
/// One of everything of the world on a flat field: the chosen animal facing a crate, a car driving up and
/// down its way and a poachers' hut beyond (the scripted run breaks all three); every other prop in a row to the
/// left, the house and shop to the right, a jeep and a police van driving loops, the creatures in a fenced
/// pen, every enemy kind asleep at the far end waking one by one, a wave spawner and a timed spawner, a
/// checkpoint, a teleporter, and the decorative motions around a turntable.
/// </summary>
public static class WorldTestWorld
{
    /// <summary>
    /// Edge length of the square ground. Its collider is centred on the origin, so it reaches 120
    /// units each way; the sleeping enemies at z 70 and the spawn points at x -50 and z 60 must
    /// stay within that.
    /// </summary>
    public const float Size = 240f;
    public static readonly Vector3 PlayerStart = Vector3.Zero;
    /// <summary>
    /// The crate, the car's route and the hut all have x = 0, at z 2.4, 7.2 to 8.4 and 15, so a
    /// player going straight along +z from the start meets them in that order. Moving one off the
    /// line breaks the scripted run.
    /// </summary>
    public static readonly Vector3 CratePlace = new(0, 0, 2.4f);
    public static readonly Vector3 HutPlace = new(0, 0, 15f);

    /// <summary>The car's stretch of road, on the player's way between the crate and the hut: up and back.</summary>
    public static readonly Vector3[] CarRoute = [new(0, 0, 8.4f), new(0, 0, 7.2f)];

    /// <summary>
    /// Fills the scene and returns its parts. With hud false the player also gets no controls, no
    /// status or map panels are made, and WorldWatch.line is not assigned here.
    /// </summary>
    public static WorldTestParts Build(bool hud = true)
    {
        // The settings are global, so values from an earlier scene would remain without the reset.
        // It has to precede the assignments below, or it would discard them.
        RenderSettings.Reset();
        RenderSettings.SkyTopColor = Color.FromHex("#4A8AD8");
        RenderSettings.SkyHorizonColor = Color.FromHex("#D6E8DC");
        RenderSettings.FogColor = Color.FromHex("#C8DCCF");
        RenderSettings.FogStart = 60f;
        RenderSettings.FogEnd = 200f;
        RenderSettings.AmbientColor = Color.FromHex("#B0C8B8");
        RenderSettings.AmbientIntensity = 0.6f;
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Transform.FromEuler(50f, -35f, 0f);
        sun.AddComponent<Light>(l =>
        {
            l.Color = Color.FromHex("#FFF0D2");
            l.Intensity = 0.95f;
        });
        Ground();

        // The level controller keeps the score that props, buildings and vehicles add; the dust storm is its effect.
        var questObj = new SceneObject("QuestManager");
        // Given a parent, DustStorm makes a child of the quest object instead of a template, and
        // returns it switched off. It is made first so the QuestManager can take the reference
        // while being added.
        var dust = WorldEffects.DustStorm(questObj.Transform);
        var quest = questObj.AddComponent<QuestManager>(q => q.DustStorm = dust);
        var sounds = new SceneObject("SoundManager");
        sounds.AddComponent<AudioSource>();
        var manager = sounds.AddComponent<SoundManager>();
        ImpactSounds.Assign(manager);

        var player = PlayerTemplates.SpawnChosen(PlayerStart, Quaternion.Identity, withControls: hud);
        player.AddComponent<MiniMapMarker>(m => m.color = new Color(1f, 0.85f, 0.2f));

        // The crate is placed by hand in front of the player and is therefore always props[0]; the
        // loop below filters its name out so it is not placed twice.
        var props = new List<SceneObject> { PropTemplates.Place("Crate", CratePlace, 15f) };
        int n = 0;
        // Integer division picks the column and the remainder the place within it. n = 7 gives x
        // -7, z 16.4; n = 8 starts the next column at x -11.5, z -6. A longer name list simply
        // adds columns further left.
        foreach (var name in PropTemplates.Names.Where(p => p != "Crate"))
        {
            // Two rows on the left, small things in front.
            float x = -7f - (n / 8) * 4.5f;
            float z = -6f + (n % 8) * 3.2f;
            props.Add(PropTemplates.Place(name, new Vector3(x, 0, z), 90f));
            n++;
        }

        var buildings = new List<SceneObject>
        {
            BuildingTemplates.Place(BuildingKind.Hut, HutPlace, 180f),
            BuildingTemplates.Place(BuildingKind.House, new Vector3(14, 0, 6), -90f, marked: true),
            BuildingTemplates.Place(BuildingKind.Shop, new Vector3(15, 0, 20), -90f),
        };

        var vehicles = new List<SceneObject>
        {
            VehicleTemplates.Place(VehicleKind.Car, CarRoute),
            VehicleTemplates.Place(VehicleKind.Jeep, [new(-4, 0, 30), new(24, 0, 30), new(24, 0, 40), new(-4, 0, 40)]),
            VehicleTemplates.Place(VehicleKind.PoliceVan, [new(28, 0, -10), new(28, 0, 26)], marked: true),
        };
        // The drivers are reached by position in the list, so the car must stay first and the jeep
        // second. Reordering the list above would give these settings to the wrong vehicle.
        vehicles[0].GetComponent<WaypointDriver>()!.speed = 1.5f;
        vehicles[0].GetComponent<WaypointDriver>()!.pauseAtEnds = 1.2f;
        // The jeep's four points are the corners of a rectangle, so looping closes it from the
        // last corner back to the first.
        vehicles[1].GetComponent<WaypointDriver>()!.loop = true;

        var creatures = Pen(new Vector3(-26, 0, -8), new Vector2(12, 12));

        var enemies = new List<SceneObject>();
        var kinds = Enum.GetValues<EnemyKind>();
        for (int i = 0; i < kinds.Length; i++)
        {
            // The row grows with the enum: each further kind stands 5 units along x, so i = 0 is
            // at x -30 and i = 2 at x -20.
            var e = EnemyTemplates.Place(kinds[i], new Vector3(-30 + i * 5f, 0, 70), 180f);
            // Switched off as soon as it is placed, so that waking it is left to the
            // ActiveEnemyAfterTime below, which receives these same objects.
            e.SetActive(false);
            enemies.Add(e);
        }
        var sleepers = new SceneObject("Sleepers").AddComponent<ActiveEnemyAfterTime>(a =>
        {
            a.Activetime = 3f;
            a.Enemy = [.. enemies];
        });

        var wave = new SceneObject("Wave").AddComponent<EnemySpawnerScript>(w =>
        {
            w.enemyToSpawn = [new EnemySpawnerScript.EnemyData { Enemies = [EnemyTemplates.Create(EnemyKind.Hyena), EnemyTemplates.Create(EnemyKind.Wolf)], Radius = 62f, delay = 2f }];
        });
        var spawnRoot = new SceneObject("Spawner");
        // Filled before the spawner is added, since the spawner's setup takes this list. The
        // points are children of the spawner's object but are positioned in world space.
        var points = new List<Transform?>();
        foreach (var at in new[] { new Vector3(-50, 0, 50), new Vector3(-40, 0, 60) })
        {
            var p = new SceneObject("SpawnPoint", spawnRoot.Transform) { Tag = "SpawnPoint" };
            p.Transform.Position = at;
            points.Add(p.Transform);
        }
        var spawner = spawnRoot.AddComponent<spawnEnemy>(s =>
        {
            s.enemy = [EnemyTemplates.Create(EnemyKind.Guard), EnemyTemplates.Create(EnemyKind.Dog)];
            s.spawnPoints = points;
            s.spawnTime = 6f;
            s.SpawnLimit = 3;
        });
        new SceneObject("Respawn").AddComponent<RespawnMonsterC>(r => r.enemy = EnemyTemplates.Create(EnemyKind.Robo));

        WorldMarkers.CheckPoint("CheckPoint", new Vector3(6, 0, -6));
        WorldMarkers.Teleporter("Teleporter", new Vector3(-4, 0, -12), 0f);
        Decorations(new Vector3(8, 0, -16));

        // The arrays are built from the lists as they stand now, so anything added to a list later
        // would not be watched.
        var watch = new SceneObject("WorldWatch").AddComponent<WorldWatch>(w =>
        {
            // The null-forgiving marks here and below check nothing at run time: each prop must
            // carry a PropsDestroyer, and each building as well as each vehicle a VehicleHealth,
            // or a null ends up in the array.
            w.props = [.. props.Select(p => p.GetComponent<PropsDestroyer>()!)];
            w.buildings = [.. buildings.Select(b => b.GetComponent<VehicleHealth>()!)];
            w.vehicles = [.. vehicles.Select(v => v.GetComponent<VehicleHealth>()!)];
            w.creatures = [.. creatures.Select(c => c.Transform)];
        });
        if (hud)
            Hud(player, watch);
        return new WorldTestParts(player, quest, watch, props, buildings, vehicles, creatures, enemies, wave, spawner, sleepers);
    }

    static void Ground()
    {
        var ground = new SceneObject("World Terrain") { IsStatic = true };
        ground.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Plane(Size, Size, 24, 24, Color.FromHex("#7DB356"));
            r.Material = Material.Opaque(Color.White, "world ground");
            r.CullDistance = -1;
        });
        // One unit thick and centred at y -0.5, so its top lies at y 0, the height at which props,
        // buildings and the player are placed.
        ground.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(Size, 1f, Size);
            b.Center = new Vector3(0, -0.5f, 0);
        });
        // The car's road and the jeep's track: paint on the ground, nothing solid.
        Paint("Road Terrain", new Vector3(0, 0.02f, 7.8f), new Vector2(4.4f, 9f), Color.FromHex("#5E5A55"));
        // Centred on the jeep's rectangle, x -4 to 24 and z 30 to 40, whose middle is (10, 35).
        // The paint measures 34 by 14 against the route's 28 by 10, so the track shows beyond the
        // driving line. Move both together.
        Paint("Track Terrain", new Vector3(10, 0.02f, 35), new Vector2(34, 14), Color.FromHex("#A98A5E"));
    }

    /// <summary>
    /// Lays a coloured rectangle, size.X along x and size.Y along z. Callers pass a y slightly
    /// above zero, because a plane level with the ground would flicker against it. Mesh and
    /// material are made anew on each call, not cached.
    /// </summary>
    static void Paint(string name, Vector3 at, Vector2 size, Color color)
    {
        var o = new SceneObject(name) { IsStatic = true };
        o.Transform.Position = at;
        Shapes.Draw(o, MeshFactory.Plane(size.X, size.Y, 1, 1, color), Material.Opaque(Color.White, name), cullDistance: -1);
    }

    /// <summary>A fenced pen with one creature of every kind in it.</summary>
    static List<SceneObject> Pen(Vector3 centre, Vector2 size)
    {
        // One section is exactly 1 unit long, so sections set 1 unit apart join into a continuous
        // rail. The "fence" key is shared by the whole program: the first caller's parts are baked
        // and later calls return that mesh.
        var fenceMesh = Shapes.Model("fence", () =>
        [
            Shapes.Box(new(0, 0.45f, 0), new(1f, 0.12f, 0.08f), Color.FromHex("#9A7044")),
            Shapes.Box(new(0, 0.8f, 0), new(1f, 0.12f, 0.08f), Color.FromHex("#9A7044")),
            Shapes.Box(new(0.45f, 0.5f, 0), new(0.12f, 1f, 0.12f), Color.FromHex("#6B4A2B")),
        ]);
        // Each side is given by its offset from the centre, its length and its turn. Collider and
        // sections run along the fence's own x axis, so the two sides at the x ends need a yaw of
        // 90 to run along z.
        foreach (var (offset, length, yaw) in new[]
        {
            (new Vector3(0, 0, size.Y / 2), size.X, 0f), (new Vector3(0, 0, -size.Y / 2), size.X, 0f),
            (new Vector3(size.X / 2, 0, 0), size.Y, 90f), (new Vector3(-size.X / 2, 0, 0), size.Y, 90f),
        })
        {
            var fence = new SceneObject("Fence") { IsStatic = true };
            fence.Transform.Position = centre + offset;
            fence.Transform.Rotation = Transform.FromEuler(0, yaw, 0);
            fence.AddComponent<BoxCollider>(b =>
            {
                b.Size = new Vector3(length, 1.2f, 0.3f);
                b.Center = new Vector3(0, 0.6f, 0);
            });
            // The length is cut to whole sections, while the collider keeps the full length. Use
            // whole numbers for the pen size, or the last fraction is blocked but has no visible
            // rail.
            for (int i = 0; i < (int)length; i++)
            {
                var post = new SceneObject("FencePart", fence.Transform);
                // Centres the sections on the side: for length 12 they run from -5.5 to 5.5, and
                // their ends meet the collider's at -6 and 6.
                post.Transform.LocalPosition = new Vector3(-length / 2 + i + 0.5f, 0, 0);
                Shapes.Draw(post, fenceMesh);
            }
        }
        var made = new List<SceneObject>();
        var kinds = Enum.GetValues<CreatureKind>();
        for (int i = 0; i < kinds.Length; i++)
        {
            // Turns about 137.5 degrees per creature, which scatters them round the circle
            // whatever the number of kinds. The first stands at (3, 0) from the centre, the second
            // near (-2.2, 2.0).
            float a = i * 2.39996f;
            // The radius of 3 does not follow the pen's size, so a pen must extend well over 3
            // units from its centre on each side; the present one has 6.
            made.Add(CreatureTemplates.Place(kinds[i], centre + new Vector3(MathF.Cos(a) * 3f, 0, MathF.Sin(a) * 3f), i * 70f));
        }
        return made;
    }

    /// <summary>The decorative motions: a turntable with a standing rex, a spinning totem, a drone circling them, a bobbing lantern.</summary>
    static void Decorations(Vector3 at)
    {
        var table = new SceneObject("Turntable");
        table.Transform.Position = at;
        Shapes.Draw(table, Shapes.Model("turntable", () =>
        [
            Shapes.Cylinder(new(0, 0.15f, 0), 4f, 0.3f, Color.FromHex("#8C959E"), smooth: true),
            Shapes.Box(new(1.6f, 0.32f, 0), new(0.6f, 0.06f, 0.2f), Color.FromHex("#F2C230")),
        ]), cullDistance: -1);
        table.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(4f, 0.3f, 4f);
            b.Center = new Vector3(0, 0.15f, 0);
        });
        table.AddComponent<GroundRotate>();
        // A child of the table, so it is carried round as the table turns. The local height of 0.3
        // set below is the top of the disc, which is 0.3 thick and centred at 0.15.
        var rex = CharacterModels.Build(CharacterKind.Rex, table.Transform);
        rex.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
        rex.Transform.LocalScale = new Vector3(0.5f);
        rex.AddComponent<playAnimation>();

        var totem = new SceneObject("Totem");
        totem.Transform.Position = at + new Vector3(-4.5f, 1.2f, 0);
        Shapes.Draw(totem, Shapes.Model("totem", () =>
        [
            Shapes.Box(new(0, 0, 0), new(0.8f, 0.8f, 0.8f), Color.FromHex("#C8392F")),
            Shapes.Pyramid(new(0, 0.7f, 0), new(0.8f, 0.6f, 0.8f), Color.FromHex("#F2C230")),
        ]), cullDistance: -1);
        totem.AddComponent<RotateObjectWithSwipe>();
        totem.AddComponent<RotateObjectC>(r =>
        {
            r.rotateX = 20f;
            r.rotateY = 0f;
        });

        var drone = new SceneObject("Drone");
        drone.Transform.Position = at + new Vector3(5f, 3.5f, 0);
        Shapes.Draw(drone, Shapes.Model("drone", () =>
        [
            Shapes.Ball(Vector3.Zero, new(0.6f, 0.3f, 0.6f), Color.FromHex("#3A3530")),
            Shapes.Box(Vector3.Zero, new(1.4f, 0.05f, 0.12f), Color.FromHex("#8C959E")),
            Shapes.Box(Vector3.Zero, new(0.12f, 0.05f, 1.4f), Color.FromHex("#8C959E")),
        ]), cullDistance: -1);
        // The drone is not a child of the pivot; the component reaches it through cam. It starts 5
        // units to the side of the pivot and 2 above it.
        var pivot = new SceneObject("DronePivot");
        pivot.Transform.Position = at + new Vector3(0, 1.5f, 0);
        pivot.AddComponent<RotateCameraAround>(r =>
        {
            r.cam = drone;
            r.speed = 40f;
        });

        var lantern = new SceneObject("Lantern");
        lantern.Transform.Position = at + new Vector3(0, 3.2f, 4f);
        Shapes.Draw(lantern, Shapes.Model("lantern", () => [Shapes.Ball(Vector3.Zero, new(0.5f, 0.7f, 0.5f), Color.White)]),
            Shapes.Shared("lantern glow", () => Material.Glow(Color.FromHex("#FFD27A"), "lantern")), cullDistance: -1);
        lantern.AddComponent<UpDownObjectC>(u =>
        {
            u.moveY = 0.6f;
            u.duration = 1.5f;
        });
    }

    /// <summary>
    /// Background shared by the world line and the map frame; the status panel's frame repeats the
    /// same numbers.
    /// </summary>
    static readonly Color PanelColor = new(0.07f, 0.09f, 0.13f, 0.72f);

    /// <summary>
    /// Builds the world line, the status panel and the map. The text made here is handed to the
    /// watch through its line field, which is how the watch gets something to write to.
    /// </summary>
    static void Hud(SceneObject player, WorldWatch watch)
    {
        var canvas = new SceneObject("WorldHud");
        canvas.AddComponent<Canvas>(c => c.SortOrder = 11);
        var bar = new SceneObject("WorldLine", canvas.Transform);
        bar.AddComponent<UiRect>(r => r.Place(new Vector2(0.5f, 1f), new Vector2(0, -14), new Vector2(820, 34)));
        bar.AddComponent<Image>(i =>
        {
            i.Color = PanelColor;
            i.CornerRadius = 12;
            i.RaycastTarget = false;
        });
        var text = new SceneObject("WorldText", bar.Transform);
        text.AddComponent<UiRect>(r => r.Stretch());
        watch.line = text.AddComponent<Text>(t =>
        {
            t.FontSize = 18;
            t.Color = Color.White;
        });

        // The immediate-mode status panel, below the player's own panel.
        var panel = new SceneObject("StatusPanel");
        panel.AddComponent<HealthBarC>(h =>
        {
            h.player = player;
            // Added to all five positions, so the panel moves as a whole and keeps its inner
            // layout. Immediate-mode coordinates grow downwards, so a positive y lowers it.
            var down = new Vector2(0, 118);
            h.maxHpBarPosition += down;
            h.hpBarPosition += down;
            h.mpBarPosition += down;
            h.expBarPosition += down;
            h.levelPosition += down;
            h.maxHpBar = Solid("panel frame", new Color(0.07f, 0.09f, 0.13f, 0.72f));
            h.hpBar = Solid("panel health", new Color(0.9f, 0.22f, 0.2f));
            h.mpBar = Solid("panel mana", new Color(0.3f, 0.55f, 1f));
            h.expBar = Solid("panel experience", new Color(0.95f, 0.8f, 0.25f));
            h.textStyle = new GuiStyle { FontSize = 30, TextColor = new Color(1f, 0.85f, 0.3f), Alignment = TextAlign.MiddleCenter };
            h.hpTextStyle = new GuiStyle { FontSize = 14, TextColor = Color.White, Alignment = TextAlign.MiddleCenter };
        });

        MiniMapPanel(player);
    }

    /// <summary>
    /// Every pixel has the same colour, so 4 by 4 is enough however far the bar is stretched.
    /// </summary>
    static Sprite Solid(string name, Color c) => Sprite.Generate(name, 4, 4, (_, _) => c);

    /// <summary>
    /// The root object carries the tag, the canvas and the MiniMap component, so the switch can
    /// turn the whole map off through that one object.
    /// </summary>
    static void MiniMapPanel(SceneObject player)
    {
        var o = new SceneObject("MiniMap") { Tag = "MiniMap" };
        o.AddComponent<Canvas>(c => c.SortOrder = 6);
        var frame = new SceneObject("MapFrame", o.Transform);
        frame.AddComponent<UiRect>(r => r.Place(new Vector2(1, 0), new Vector2(-20, 100), new Vector2(212, 212)));
        frame.AddComponent<Image>(i =>
        {
            i.Color = PanelColor;
            i.CornerRadius = 12;
            i.RaycastTarget = false;
        });
        var map = new SceneObject("Map", frame.Transform);
        // 196 inside a frame of 212, centred, leaves a border of 8 on each side.
        map.AddComponent<UiRect>(r => r.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(196, 196)));
        var picture = map.AddComponent<Image>(i =>
        {
            i.Color = Color.White;
            i.RaycastTarget = false;
        });
        o.AddComponent<MiniMap>(m =>
        {
            m.mapImage = picture;
            m.target = player;
            m.viewRadius = 40f;
        });
        // M switches the map; the switch sits outside the map so it can bring it back.
        new SceneObject("MiniMapSwitch").AddComponent<MinimapOnOffC>(s => s.minimapCam = o);
    }
}
