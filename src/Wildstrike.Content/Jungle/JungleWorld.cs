using System.Numerics;
using Wildstrike.Content.Arena;
using Wildstrike.Content.Players;
using Wildstrike.Engine;
using Wildstrike.Engine.Rendering;
using Wildstrike.Engine.Storage;
using Wildstrike.Engine.Ui;
using Wildstrike.Game.Core;
using Wildstrike.Game.Kit;
using Wildstrike.Game.Level;

namespace Wildstrike.Content.Jungle;

/// <summary>What <see cref="JungleWorld.Build"/> made, for tests and the benchmark.</summary>
public sealed record JungleParts(QuestManager Controller, SceneObject Player, JungleQuests.Built[] Levels);

/// <summary>
/// Builds the scene "Jungle": sky, sun and fog, the terrain and its scenery, the ambient loop, every level's
/// quest object and start point from the level table, the chosen animal, and the level controller with its
/// cameras and interface.
/// </summary>
public static class JungleWorld
{
    public const string SceneName = "Jungle";

    public static JungleParts Build()
    {
        Sky();
        JungleTerrain.Build();
        JungleScenery.Build();
        JungleAmbience.Build();

        var cast = new JungleCast();
        var levels = JungleQuests.Build(JungleLevelTable.Levels, cast);

        // The player starts where the chosen level starts; the controller moves it there again when the quest loads.
        int level = Math.Clamp(PreferenceStore.Current.GetInt(PreferenceKeys.CurrentLevel) - 1, 0, levels.Length - 1);
        var start = levels[level].Start;

        var player = PlayerTemplates.SpawnChosen(start.Position, start.Rotation, withControls: false);
        player.AddComponent<MiniMapMarker>(m => m.color = new Color(1f, 0.85f, 0.2f));
        ArenaHud.Build(player);
        var other = new SceneObject("OtherCam");
        other.AddComponent<Camera>(c => c.FieldOfView = 55);
        other.AddComponent<PresentationCamera>(p => p.around = start);

        // Made after the player: its creation loads the quest, which places that player.
        var controller = new SceneObject("QuestManager").AddComponent<QuestManager>(q =>
        {
            q.Quest = [.. levels.Select(l => l.Quest)];
            q.QuestObjective = [.. JungleLevelTable.Levels.Select(l => l.Objective)];
            q.activePlayerAt = [.. levels.Select(l => l.Start)];
            q.EnemyKillInLevel = [.. JungleLevelTable.Levels.Select(l => l.Kill)];
            q.ObjectsDestroyInLevel = [.. JungleLevelTable.Levels.Select(l => l.Destroy)];
            q.CheckPointsInLevel = [.. JungleLevelTable.Levels.Select(l => l.CheckPoints)];
            q.ScoreInLevel = [.. JungleLevelTable.Levels.Select(l => l.Score)];
            q.Player = player;
            q.MainCam = PlayerTemplates.OrbitOf(player)?.SceneObject;
            q.OtherCam = other;
            q.GameBtns = SceneObject.Find(OnScreenControls.ObjectName);
            q.mapPnl = SceneObject.Find("MiniMap")?.GetComponent<Canvas>();
            JungleInterim.InstructionPanel(q);
        });
        return new JungleParts(controller, player, levels);
    }

    static void Sky()
    {
        RenderSettings.Reset();
        RenderSettings.SkyTopColor = Color.FromHex("#3C7FD0");
        RenderSettings.SkyHorizonColor = Color.FromHex("#D4E8D6");
        RenderSettings.FogColor = Color.FromHex("#C2DACB");
        RenderSettings.FogStart = 45f;
        RenderSettings.FogEnd = 170f;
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
