using System.Numerics;
using Wildstrike.Content.Players;
using Wildstrike.Engine;
using Wildstrike.Engine.Rendering;
using Wildstrike.Game.Combat;
using Wildstrike.Game.Kit;

namespace Wildstrike.Content.Arena;

/// <summary>What <see cref="ArenaWorld.Build"/> made, for tests and the benchmark.</summary>
public sealed record ArenaParts(SceneObject Tiger, SceneObject Ally, OrbitCamera Camera, IReadOnlyList<EnemyAI> Hyenas, IReadOnlyList<SceneObject> Props, ArenaDirector Director);

/// <summary>
/// Builds the arena: a jungle clearing, the chosen animal (the stored "Player": tiger, gorilla or rex) under
/// its orbit camera, a pack of hyenas, the young gorilla at its side, crates to smash, the HUD and the mini-map.
/// </summary>
public static class ArenaWorld
{
    /// <summary>Where the tiger starts, looking north across the clearing.</summary>
    public static readonly Vector3 TigerStart = new(0, 0, -6);

    public static ArenaParts Build(int hyenas = 3, bool hud = true)
    {
        LightAndSky();
        ArenaTerrain.Build();
        var popup = ArenaCast.Popup();

        // The animal chosen on the menu ("Player"), with its own camera rig; the arena's HUD adds the controls.
        var tiger = PlayerTemplates.SpawnChosen(OnGround(TigerStart), Quaternion.Identity, withControls: false);
        tiger.AddComponent<MiniMapMarker>(m => m.color = new Color(1f, 0.85f, 0.2f));
        var camera = PlayerTemplates.OrbitOf(tiger)!;
        var ally = ArenaCast.YoungGorilla(OnGround(TigerStart + new Vector3(-2.5f, 0, -1.5f)), tiger.Transform, popup);

        var template = ArenaCast.Hyena(popup);
        var pack = new List<EnemyAI>(hyenas);
        for (int i = 0; i < hyenas; i++)
        {
            var at = PackPlace(i, hyenas);
            var h = SceneObject.Instantiate(template, OnGround(at), Transform.FromEuler(0, 180f + (i % 5 - 2) * 25f, 0));
            h.Name = $"Hyena {i + 1}";
            pack.Add(h.GetComponent<EnemyAI>()!);
        }

        var props = new List<SceneObject>
        {
            // One right in front of the tiger, to try a swipe on.
            ArenaCast.Crate("Crate 1", OnGround(TigerStart + new Vector3(0.3f, 0, 2.2f)), 10f, 1f),
            ArenaCast.Crate("Crate 2", OnGround(new Vector3(-7, 0, 2)), 35f, 1.2f),
            ArenaCast.Crate("Crate 3", OnGround(new Vector3(-8.2f, 0, 3.4f)), 5f, 0.9f),
            ArenaCast.Crate("Crate 4", OnGround(new Vector3(8, 0, -3)), 60f, 1.1f),
            ArenaCast.Crate("Crate 5", OnGround(new Vector3(5, 0, 9)), 20f, 1f),
        };

        var director = new SceneObject("Arena").AddComponent<ArenaDirector>(d =>
        {
            d.player = tiger.GetComponent<StatusC>();
            d.hyenaTemplate = template;
            d.props = [.. props];
            d.spawnPoints = [OnGround(new Vector3(-16, 0, 18)), OnGround(new Vector3(0, 0, 21)), OnGround(new Vector3(16, 0, 18)), OnGround(new Vector3(20, 0, 0))];
        });
        director.Placed(hyenas);

        if (hud)
            ArenaHud.Build(tiger, director);
        return new ArenaParts(tiger, ally, camera, pack, props, director);
    }

    /// <summary>The clearing's sky, fog, ambient light and sun, for any scene on the arena's terrain.</summary>
    public static void LightAndSky()
    {
        RenderSettings.Reset();
        RenderSettings.SkyTopColor = Color.FromHex("#3C7FD0");
        RenderSettings.SkyHorizonColor = Color.FromHex("#CFE6D8");
        RenderSettings.FogColor = Color.FromHex("#BFD9C8");
        RenderSettings.FogStart = 40f;
        RenderSettings.FogEnd = 150f;
        RenderSettings.AmbientColor = Color.FromHex("#A8C4B0");
        RenderSettings.AmbientIntensity = 0.6f;
        RenderSettings.GroundHeightAt = ArenaTerrain.Height;

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Transform.FromEuler(48f, -30f, 0f);
        sun.AddComponent<Light>(l =>
        {
            l.Color = Color.FromHex("#FFF0D2");
            l.Intensity = 0.95f;
        });
    }

    /// <summary>The first three hyenas wait across the clearing; a larger pack spreads in rings around it.</summary>
    static Vector3 PackPlace(int i, int count)
    {
        if (count <= 3)
            return new Vector3((i - 1) * 4f, 0, 8f + (i % 2) * 1.5f);
        float a = i * 2.39996f;
        float r = 9f + (i % 4) * 3.5f;
        return new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
    }

    /// <summary>A point a little above the ground at <paramref name="p"/>'s x and z, for characters to drop onto.</summary>
    public static Vector3 OnGround(Vector3 p) => new(p.X, ArenaTerrain.Height(p.X, p.Z) + 0.05f, p.Z);
}
