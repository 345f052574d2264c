using System.Numerics;
using Wildstrike.Content.Arena;
using Wildstrike.Content.Levels;
using Wildstrike.Engine;
using Wildstrike.Game.Combat;
using Wildstrike.Game.Frontend;

namespace Wildstrike.Content.TestLevel;

/// <summary>
/// A three-level map on the arena's terrain for trying the level interface before the real maps: a hyena pack to
/// defeat, glowing stones to reach, then a lookout stone; crates to smash on the way.
/// </summary>
public static class TestLevelMap
{
    public const string ProgressFile = "TestLevels";

    public static readonly Vector3 Den = new(0, 0, -6);

    /// <summary>Hyenas of the first level: enough to bring the player down within seconds when it does not fight back.</summary>
    public const int PackSize = 6;

    /// <summary>The pack's attack: a standing player falls in a few seconds, a fighting one has time to win.</summary>
    public const int FierceAttack = 20;

    public static LevelSceneParts Build()
    {
        ArenaWorld.LightAndSky();
        ArenaTerrain.Build();
        SceneObject? hyena = null, fierce = null;
        SceneObject Hyena(LevelQuest q) => hyena ??= ArenaCast.Hyena(q.Popup);
        SceneObject Fierce(LevelQuest q)
        {
            if (fierce != null)
                return fierce;
            fierce = ArenaCast.Hyena(q.Popup);
            fierce.Name = "Fierce Hyena";
            fierce.GetComponent<StatusC>()!.atk = FierceAttack;
            return fierce;
        }

        LevelRow[] table =
        [
            new()
            {
                Objective = "The hyena pack is back. Defeat 3 of them and make 200 points.",
                Kill = 3, Score = 200, Start = Den, Rule = "any enemy counts; every defeated enemy scores 75 to 149",
                Fill = q =>
                {
                    for (int i = 0; i < PackSize; i++)
                        q.Spawn(Fierce(q), new Vector3((i - (PackSize - 1) / 2f) * 3f, 0, 8f + (i % 2) * 1.5f), 180f, $"Hyena {i + 1}");
                    Crates(q, new Vector3(-7, 0, 2), new Vector3(6, 0, -2));
                },
            },
            new()
            {
                // Straight ahead of the start, so a walk forward reaches all three.
                Objective = "Reach the 3 glowing stones.",
                CheckPoints = 3, Start = Den,
                Fill = q =>
                {
                    q.CheckPoint(new Vector3(0, 0, 0), "Stone 1");
                    q.CheckPoint(new Vector3(1, 0, 7), "Stone 2");
                    q.CheckPoint(new Vector3(-1, 0, 14), "Stone 3");
                    Crates(q, new Vector3(4, 0, 3), new Vector3(-5, 0, 9));
                },
            },
            new()
            {
                Objective = "Climb to the lookout stone, past two hyenas.",
                CheckPoints = 1, Start = Den, Rule = "last level",
                Fill = q =>
                {
                    q.CheckPoint(new Vector3(0, 0, 3), "Lookout");
                    q.Spawn(Hyena(q), new Vector3(-6, 0, 12), 150f, "Hyena 1");
                    q.Spawn(Hyena(q), new Vector3(6, 0, 12), 210f, "Hyena 2");
                    Crates(q, new Vector3(3, 0, 6));
                },
            },
        ];
        // Its own progress file, so finishing a test level never unlocks a level of the real maps.
        new SceneObject("LevelManger").AddComponent<LevelManger>(m =>
        {
            m.FileName = ProgressFile;
            m.TotalLevels = table.Length;
        });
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
            q.Add(ArenaCast.Crate($"Crate {i + 1}", q.OnGround(at[i]), i * 25f, 1f));
    }
}
