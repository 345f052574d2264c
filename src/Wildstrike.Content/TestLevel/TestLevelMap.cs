using System.Numerics;
using Wildstrike.Content.Arena;
using Wildstrike.Content.Levels;
using Wildstrike.Engine;

namespace Wildstrike.Content.TestLevel;

/// <summary>
/// A three-level map on the arena's terrain for trying the level interface before the real maps: hyenas to
/// defeat, glowing stones to reach, then a score to make; crates to smash on the way.
/// </summary>
public static class TestLevelMap
{
    public static readonly Vector3 Den = new(0, 0, -6);

    public static LevelSceneParts Build()
    {
        ArenaWorld.LightAndSky();
        ArenaTerrain.Build();
        SceneObject? hyena = null;
        SceneObject Hyena(LevelQuest q) => hyena ??= ArenaCast.Hyena(q.Popup);

        LevelRow[] table =
        [
            new()
            {
                Objective = "Hyenas prowl the clearing. Defeat 3 of them.",
                Kill = 3, Start = Den, Rule = "any enemy counts",
                Fill = q =>
                {
                    for (int i = 0; i < 3; i++)
                        q.Spawn(Hyena(q), new Vector3((i - 1) * 4f, 0, 8f + (i % 2) * 1.5f), 180f, $"Hyena {i + 1}");
                    Crates(q, new Vector3(-7, 0, 2), new Vector3(6, 0, -2));
                },
            },
            new()
            {
                Objective = "Reach the 3 glowing stones around the clearing.",
                CheckPoints = 3, Start = Den, StartYaw = 20f,
                Fill = q =>
                {
                    q.CheckPoint(new Vector3(0, 0, 4), "Stone 1");
                    q.CheckPoint(new Vector3(9, 0, 10), "Stone 2");
                    q.CheckPoint(new Vector3(-10, 0, 12), "Stone 3");
                    Crates(q, new Vector3(4, 0, 6));
                },
            },
            new()
            {
                Objective = "Fight on: make 300 points.",
                Score = 300, Start = Den, Rule = "every defeated enemy scores 75 to 149",
                Fill = q =>
                {
                    for (int i = 0; i < 4; i++)
                        q.Spawn(Hyena(q), new Vector3((i - 1.5f) * 4f, 0, 9f), 180f, $"Hyena {i + 1}");
                    Crates(q, new Vector3(-6, 0, 0), new Vector3(7, 0, 4));
                },
            },
        ];
        return LevelScene.Build(new LevelSceneSetup
        {
            MapName = "Test",
            Levels = table,
            GroundHeight = ArenaTerrain.Height,
            QuestEndText = "Every test level is done.",
        });
    }

    static void Crates(LevelQuest q, params Vector3[] at)
    {
        for (int i = 0; i < at.Length; i++)
            q.Add(ArenaCast.Crate($"Crate {i + 1}", q.OnGround(at[i]), i * 25f, 1f, q.Popup));
    }
}
