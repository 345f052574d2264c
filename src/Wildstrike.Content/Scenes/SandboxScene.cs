/*
 * Builds a playable test field in code: each run of Build resets the render settings, then creates
 * the light, ground, props, fountain, player, camera and interface as scene objects. Height is the
 * one source for the ground's shape: the terrain mesh, the render settings, the prop and player
 * placement, the walker and the follow camera all take it, so a change there moves them together.
 * The player is made before the camera because each needs the other's transform, and the link back
 * to the walker is set last. The interface is built separately and joins its buttons to a
 * SandboxPanel through click handlers.
 */
using System.Numerics;
using Wildstrike.Content.Sandbox;
using Wildstrike.Engine;
using Wildstrike.Engine.Audio;
using Wildstrike.Engine.Host;
using Wildstrike.Engine.Rendering;
using Wildstrike.Engine.Ui;
using Wildstrike.Game.Services;

namespace Wildstrike.Content.Scenes;

/// <summary>
/// "Sandbox": a hilly field with coloured props, a capsule walked by the controls under a following camera,
/// a particle fountain humming to itself, the on-screen controls, a click-counting button and a button that
/// asks the host for a rewarded video. A place to try the engine's pieces together.
/// </summary>
public sealed class SandboxScene : IGameScene
{
    public const string SceneName = "Sandbox";

    public string Name => SceneName;

    public string Description => "a field with props, a walkable capsule, a fountain, sound and interface buttons";

    /// <summary>Gentle hills around a flat middle.</summary>
    public static float Height(float x, float z)
    {
        // Two crossed waves, at most 2.6 + 1.1 = 3.7 units up or down before the fade below.
        float hills = 2.6f * MathF.Sin(x * 0.07f) * MathF.Cos(z * 0.06f) + 1.1f * MathF.Sin(x * 0.15f + z * 0.11f);
        float r = MathF.Sqrt(x * x + z * z);
        // The hills fade in between 8 and 22 units from the centre: nothing at 8, half at 15, full
        // at 22. Past 55 a rim climbs 0.3 per unit, so a point 65 out gains 3 units.
        return hills * Math.Clamp((r - 8f) / 14f, 0f, 1f) + MathF.Max(0f, r - 55f) * 0.3f;
    }

    public void Build()
    {
        // Must come first, since the sky, fog and ground settings below would be lost to a later
        // reset.
        RenderSettings.Reset();
        RenderSettings.SkyTopColor = Color.FromHex("#4A8EE0");
        RenderSettings.SkyHorizonColor = Color.FromHex("#D2E8F7");
        RenderSettings.FogColor = Color.FromHex("#D2E8F7");
        RenderSettings.FogStart = 50f;
        RenderSettings.FogEnd = 160f;
        // Hands over the method itself, so ground queries are answered by the formula, not by the
        // mesh.
        RenderSettings.GroundHeightAt = Height;

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Transform.FromEuler(50f, 60f, 0f);
        sun.AddComponent<Light>(l => l.Intensity = 0.9f);

        BuildGround();
        BuildProps();
        BuildFountain();
        var player = BuildPlayer();

        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 6, -12);
        cam.AddComponent<AudioListener>();
        cam.AddComponent<Camera>(c => c.FieldOfView = 50);
        cam.AddComponent<SandboxFollowCamera>(c =>
        {
            c.Target = player.Transform;
            c.Ground = Height;
        });
        // Set here because the walker is built before the camera exists; the `!` relies on
        // BuildPlayer having added a SandboxWalker.
        player.GetComponent<SandboxWalker>()!.View = cam.Transform;

        BuildInterface();
    }

    static void BuildGround()
    {
        // Covers -70 to 70 on both axes, 140 units in 70 steps, so 2 units a step. The last
        // argument picks a colour from a point and its normal.
        var mesh = MeshFactory.Terrain(Height, -70, -70, 140, 140, 70, 70, (p, n) =>
        {
            // Runs from 0 to 1; the 0.7 below keeps the darker green from taking over completely.
            float patch = 0.5f + 0.5f * MathF.Sin(p.X * 0.2f) * MathF.Cos(p.Z * 0.17f);
            var grass = Color.Lerp(Color.FromHex("#80C457"), Color.FromHex("#5A9442"), patch * 0.7f);
            // Slopes steeper than about 26 degrees (normal Y under 0.9) turn from grass to stone
            // grey, reaching full grey at 0.775, about 39 degrees.
            return n.Y < 0.9f ? Color.Lerp(grass, Color.FromHex("#9A8F7E"), Math.Clamp((0.9f - n.Y) * 8f, 0f, 1f)) : grass;
        });
        var ground = new SceneObject("Ground") { IsStatic = true };
        // Has to match the -70, -70 corner given to the terrain, or the drawn hills part from what
        // Height reports.
        ground.Transform.Position = new Vector3(-70, 0, -70);
        ground.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = Material.Opaque(Color.White, "ground");
            r.CullDistance = -1f;
        });
    }

    static void BuildProps()
    {
        Color[] colours = new[] { "#E25B45", "#F2B33D", "#4F8FE0", "#9B6AD0", "#45B89A", "#F07FB0", "#E8E3D5" }.Select(Color.FromHex).ToArray();
        Mesh[] shapes = [MeshFactory.Box(1f), MeshFactory.Sphere(0.6f, 1), MeshFactory.Cylinder(0.5f, 1.4f, 10), MeshFactory.Cone(0.7f, 1.6f, 8)];
        var root = new SceneObject("Props");
        // Two rings of props around the middle, placed by angle so the scene looks the same every run.
        for (int i = 0; i < 36; i++)
        {
            // One prop every 10 degrees, with odd ones turned a further 0.09 radians, about 5
            // degrees.
            float a = i * (MathF.PI * 2f / 36f) + (i % 2) * 0.09f;
            // The radius cycles through 14, 21 and 28, all outside the flat middle. Prop 5, for
            // example, stands 28 out at about 55 degrees.
            float r = 14f + (i % 3) * 7f;
            float x = MathF.Cos(a) * r, z = MathF.Sin(a) * r;
            // Scale and shape both repeat every four props, so they stay paired: boxes 0.9,
            // spheres 1.25, cylinders 1.6, cones 1.95.
            float scale = 0.9f + (i % 4) * 0.35f;
            var o = new SceneObject($"Prop {i}", root.Transform) { IsStatic = true };
            // The lift grows with the scale, so larger props do not sink deeper into the hill.
            o.Transform.Position = new Vector3(x, Height(x, z) + 0.55f * scale, z);
            o.Transform.Rotation = Transform.FromEuler(0f, i * 37f, 0f);
            o.Transform.LocalScale = new Vector3(scale);
            o.AddComponent<MeshRenderer>(m =>
            {
                // Four shapes against seven colours: a pairing returns only after 28 props.
                m.Mesh = shapes[i % shapes.Length];
                m.Material = Material.Opaque(colours[i % colours.Length], $"prop {i % colours.Length}");
                m.CastShadow = true;
            });
            o.AddComponent<BlobShadow>(s => s.Radius = 0.9f * scale);
        }
    }

    static void BuildFountain()
    {
        var basin = new SceneObject("Fountain") { IsStatic = true };
        // Height is 0 here, 6 units from the centre, so half the basin's 0.6 height rests it on
        // the ground. Moving it beyond 8 units would call for Height as well.
        basin.Transform.Position = new Vector3(0, 0.3f, 6);
        basin.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Cylinder(2f, 0.6f, 16);
            r.Material = Material.Opaque(Color.FromHex("#D8D2C4"), "basin");
        });
        basin.AddComponent<AudioSource>(a =>
        {
            a.Clip = SandboxSounds.Hum();
            a.Loop = true;
            a.Volume = 0.35f;
            a.Spatial = true;
            a.MinDistance = 4f;
            a.MaxDistance = 45f;
            a.PlayOnEnable = true;
        });
        var jet = new SceneObject("Fountain Spray", basin.Transform);
        jet.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        // Tips the spray's forward axis to point straight up.
        jet.Transform.LocalRotation = Transform.FromEuler(-90f, 0f, 0f);
        jet.AddComponent<ParticleSystem>(p =>
        {
            p.EmissionRate = 80f;
            p.StartLifetime = 1.5f;
            p.StartSpeed = 7f;
            p.StartSize = 0.3f;
            p.ConeAngle = 12f;
            p.GravityModifier = 0.9f;
            // At 80 a second living 1.5 seconds, about 120 particles are alive at once, well under
            // this cap.
            p.MaxParticles = 300;
            p.ColorOverLife = new ColorGradient(Color.White, Color.FromHex("#5FB4F0").WithAlpha(0f));
        });
    }

    static SceneObject BuildPlayer()
    {
        var player = new SceneObject("Player") { Tag = "Player" };
        // The origin sits 1 unit above the ground, half the capsule's height of 2; the shadow's
        // foot offset of -1 undoes the same distance.
        player.Transform.Position = new Vector3(0, Height(0, -4) + 1f, -4);
        player.AddComponent<SandboxWalker>(w => w.Ground = Height);
        player.AddComponent<BlobShadow>(s =>
        {
            s.Radius = 0.9f;
            s.FootOffset = -1f;
        });
        var body = new SceneObject("Body", player.Transform);
        body.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Capsule(0.5f, 2f, 10, 3);
            r.Material = Material.Opaque(Color.FromHex("#F29B38"), "player");
        });
        // Marks the front, as the capsule looks alike from every side.
        var nose = new SceneObject("Nose", player.Transform);
        nose.Transform.LocalPosition = new Vector3(0, 0.5f, 0.5f);
        nose.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Sphere(0.18f, 1);
            r.Material = Material.Opaque(Color.FromHex("#3A2A22"), "nose");
        });
        return player;
    }

    static void BuildInterface()
    {
        OnScreenControls.Build();

        // The game's bridge to the host: the sender, and the receiver the host pays rewards back to.
        HostBridgeObjects.Build();
        var canvas = new SceneObject("SandboxPanel");
        canvas.AddComponent<Canvas>(c => c.SortOrder = 20);
        canvas.AddComponent<AudioSource>(a => a.Volume = 0.6f);

        var title = Widget(canvas.Transform, "Title", new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(640, 48));
        title.AddComponent<Text>(t =>
        {
            t.Value = "Wildstrike sandbox";
            t.FontSize = 34;
            t.Color = Color.White;
        });
        var hint = Widget(canvas.Transform, "Hint", new Vector2(0.5f, 0), new Vector2(0, 62), new Vector2(900, 28));
        hint.AddComponent<Text>(t =>
        {
            t.Value = "WASD or the stick to walk, Space to jump, R to run, right mouse to look";
            t.FontSize = 18;
            t.Color = new Color(1f, 1f, 1f, 0.85f);
        });

        var count = MakeButton(canvas.Transform, "CountButton", new Vector2(24, 110), "Click me", Color.FromHex("#3F7FD8"));
        var reward = MakeButton(canvas.Transform, "RewardButton", new Vector2(24, 180), "Watch a video", Color.FromHex("#D88A3F"));
        // Depends on MakeButton adding the label as the button's first child; another child put
        // before it would break this lookup.
        var countLabel = count.Transform.GetChild(0).SceneObject.GetComponent<Text>()!;
        // Starts 20 units right of the reward button (24 + 210 + 20) and shares its top and
        // height, so the two line up.
        var rewardLabel = Widget(canvas.Transform, "RewardStatus", new Vector2(0, 0), new Vector2(254, 180), new Vector2(200, 56)).AddComponent<Text>(t =>
        {
            t.Value = "";
            t.FontSize = 24;
            t.Alignment = TextAlign.MiddleLeft;
            t.Color = Color.Yellow;
        });
        var panel = canvas.AddComponent<SandboxPanel>(p =>
        {
            p.CountLabel = countLabel;
            p.RewardLabel = rewardLabel;
            p.ClickSound = SandboxSounds.Blip();
        });
        // Handlers are joined last, since they are methods of the panel, which itself needs both
        // labels first.
        count.GetComponent<Button>()!.OnClick.Add(panel.CountClick);
        reward.GetComponent<Button>()!.OnClick.Add(panel.AskForVideo);
    }

    /// <summary>
    /// Makes a child object with a placed UiRect; callers add what it shows.
    /// </summary>
    static SceneObject Widget(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>(r => r.Place(anchor, position, size));
        return o;
    }

    static SceneObject MakeButton(Transform parent, string name, Vector2 position, string label, Color colour)
    {
        var o = Widget(parent, name, Vector2.Zero, position, new Vector2(210, 56));
        o.AddComponent<Image>(i =>
        {
            i.Color = colour;
            i.CornerRadius = 14;
            i.OutlineWidth = 2;
            i.OutlineColor = new Color(1f, 1f, 1f, 0.6f);
        });
        o.AddComponent<Button>();
        // The zero size is only a placeholder, as Stretch then makes the label fill the button.
        var text = Widget(o.Transform, name + "Label", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        text.GetComponent<UiRect>()!.Stretch();
        text.AddComponent<Text>(t =>
        {
            t.Value = label;
            t.FontSize = 24;
            t.Color = Color.White;
        });
        return o;
    }
}
