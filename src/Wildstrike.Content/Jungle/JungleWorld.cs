using System.Numerics;
using Wildstrike.Content.Levels;
using Wildstrike.Engine;
using Wildstrike.Engine.Rendering;
using Wildstrike.Engine.Storage;
using Wildstrike.Engine.Ui;
using Wildstrike.Game.Core;
using Wildstrike.Game.Kit;
using Wildstrike.Game.Level;

namespace Wildstrike.Content.Jungle;

/// <summary>
/// Builds the scene "Jungle": sky, sun and fog, the terrain and its scenery, the ambient loop, then the shared
/// level scene over the jungle's level table (every level's quest object and start point, the chosen animal,
/// the level controller with its cameras, interface and panels).
/// </summary>
public static class JungleWorld
{
    public const string SceneName = "Jungle";

    public static LevelSceneParts Build()
    {
        Sky();
        JungleTerrain.Build();
        JungleScenery.Build();
        JungleAmbience.Build();
        var cast = new JungleCast();
        return LevelScene.Build(new LevelSceneSetup
        {
            MapName = SceneName,
            Levels = JungleQuests.Rows(JungleLevelTable.Levels, cast),
            GroundHeight = JungleTerrain.Height,
            QuestEndText = "The hive queen has fallen. The jungle is safe again!",
            MiniMapRadius = 40f,
            // Close in, so the den's rocks and the forest do not stand between the camera and the player.
            PresentationRadius = 10f,
            PresentationHeight = 6f,
        });
    }

    static void Sky()
    {
        RenderSettings.Reset();
        RenderSettings.SkyTopColor = Color.FromHex("#3C7FD0");
        RenderSettings.SkyHorizonColor = Color.FromHex("#D4E8D6");
        RenderSettings.FogColor = Color.FromHex("#C2DACB");
        RenderSettings.FogStart = 40f;
        RenderSettings.FogEnd = 150f;
        RenderSettings.AmbientColor = Color.FromHex("#A8C4B0");
        RenderSettings.AmbientIntensity = 0.6f;
        RenderSettings.SmallPropCullDistance = 80f;
        RenderSettings.GroundHeightAt = JungleTerrain.Height;

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Transform.FromEuler(50f, -35f, 0f);
        sun.AddComponent<Light>(l =>
        {
            l.Color = Color.FromHex("#FFEFD0");
            l.Intensity = 0.95f;
        });
    }
}
