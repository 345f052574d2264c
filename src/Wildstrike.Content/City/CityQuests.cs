using Wildstrike.Content.Jungle;
using Wildstrike.Content.Levels;
using Wildstrike.Engine;
using Wildstrike.Game.Combat;
using static Wildstrike.Content.City.CityLevel;

namespace Wildstrike.Content.City;

/// <summary>
/// Turns the city's level table into the scene's quest objects and start points: one hidden object per level
/// holding its enemies, street furniture, vehicles, buildings, checkpoints and spawners, shown when its level
/// starts.
/// </summary>
public static class CityQuests
{
    /// <summary>The rows the shared level scene is built from, one per level of the table, each filling its quest object.</summary>
    public static List<LevelRow> Rows(IReadOnlyList<CityLevel> levels, CityCast cast) =>
        [.. levels.Select(level => LevelFilling.Row(level.Objective, level.Kill, level.Destroy, level.CheckPoints, level.Score,
            CityGround.OnGround(level.StartAt.At, 0.1f), level.StartAt.Yaw, level.Rule, q =>
            {
                cast.Popup ??= q.Popup;
                int seq = 0;
                foreach (var h in level.Holds)
                    Fill(q, level, h, cast, ref seq);
            }))];

    static void Fill(LevelQuest q, CityLevel level, Holding h, CityCast cast, ref int seq)
    {
        var quest = q.Root;
        switch (h)
        {
            case Pack p:
                for (int k = 0; k < p.Count; k++)
                {
                    var at = CityGround.OnGround(LevelFilling.Scatter(p.At, p.Spread, k, p.Count));
                    var e = SceneObject.Instantiate(cast.Enemy(p.Kind), at, Transform.FromEuler(0, 180f + (k % 5 - 2) * 30f, 0), quest.Transform);
                    e.Name = p.Count == 1 ? p.Kind : $"{p.Kind} {k + 1}";
                    LevelFilling.Toughen(e, level.Tough);
                }
                break;
            case PropGroup p:
                for (int k = 0; k < p.Count; k++)
                    cast.Prop(p.Kinds[k % p.Kinds.Length], CityGround.OnGround(LevelFilling.Scatter(p.At, p.Spread, k, p.Count), 0f), k * 37f, quest.Transform);
                break;
            case Traffic t:
                var route = t.Route.Select(r => CityGround.OnGround(r, 0.2f)).ToArray();
                for (int k = 0; k < t.Count; k++)
                    cast.Vehicle(t.Kind, route, k * route.Length / Math.Max(1, t.Count), t.Marked, quest.Transform);
                break;
            case Building b:
                cast.Building(b.Kind, CityGround.OnGround(b.At, 0f), b.Yaw, b.Marked, quest.Transform);
                break;
            case Goals g:
                foreach (var point in g.Points)
                    q.CheckPoint(CityGround.OnGround(point, 0f), $"CheckPoint {++seq}");
                break;
            case Waves w:
                var points = w.Points.Select(p => CityGround.OnGround(p, 0.3f)).ToArray();
                LevelSpawner.Build(cast.Enemy(w.Kind), w.Every, w.Limit, points, quest.Transform);
                break;
        }
    }
}
