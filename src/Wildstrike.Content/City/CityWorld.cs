using Wildstrike.Content.Levels;
using Wildstrike.Engine;
using Wildstrike.Engine.Rendering;

namespace Wildstrike.Content.City;

/// <summary>
/// Builds the scene "City": sky, sun and fog, the streets and blocks, the zoo, the market, the police station,
/// the traffic, the pigeons and cats, the ambient loop, then the shared level scene over the city's level
/// table (every level's quest object and start point, the chosen animal, the level controller with its
/// cameras, interface and panels).
/// </summary>
public static class CityWorld
{
    public const string SceneName = "City";

    public static LevelSceneParts Build()
    {
        Sky();
        CityGround.Build();
        CityScenery.Build();
        CityAmbience.Build();
        var cast = new CityCast();
        CityTraffic.Build(cast);
        return LevelScene.Build(new LevelSceneSetup
        {
            MapName = SceneName,
            Levels = CityQuests.Rows(CityLevelTable.Levels, cast),
            GroundHeight = CityGround.Height,
            QuestEndText = "The police gave up. The city is yours!",
            MiniMapRadius = 40f,
            PresentationRadius = 12f,
            PresentationHeight = 7f,
        });
    }

    static void Sky()
    {
        RenderSettings.Reset();
        RenderSettings.SkyTopColor = Color.FromHex("#4A86D0");
        RenderSettings.SkyHorizonColor = Color.FromHex("#DCE4EC");
        RenderSettings.FogColor = Color.FromHex("#CBD4DE");
        RenderSettings.FogStart = 45f;
        RenderSettings.FogEnd = 160f;
        RenderSettings.AmbientColor = Color.FromHex("#B4BCC8");
        RenderSettings.AmbientIntensity = 0.6f;
        RenderSettings.SmallPropCullDistance = 80f;
        RenderSettings.GroundHeightAt = CityGround.Height;

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Transform.FromEuler(50f, -35f, 0f);
        sun.AddComponent<Light>(l =>
        {
            l.Color = Color.FromHex("#FFF2DC");
            l.Intensity = 0.95f;
        });
    }
}
