using System.Numerics;
using Wildstrike.Content.Levels;
using Wildstrike.Content.Players;
using Wildstrike.Content.Rigs;
using Wildstrike.Engine;
using Wildstrike.Engine.Animation;
using Wildstrike.Game.Combat;
using static Wildstrike.Content.Jungle.JungleLevel;

namespace Wildstrike.Content.Jungle;

/// <summary>
/// Turns the level table into the scene's quest objects and start points: one hidden object per level
/// holding its enemies, props, jeeps, huts, checkpoints, markers and spawners, shown when its level starts.
/// </summary>
public static class JungleQuests
{
    /// <summary>The rows the shared level scene is built from, one per level of the table, each filling its quest object.</summary>
    public static List<LevelRow> Rows(IReadOnlyList<JungleLevel> levels, JungleCast cast) =>
        [.. levels.Select(level => LevelFilling.Row(level.Objective, level.Kill, level.Destroy, level.CheckPoints, level.Score,
            JungleTerrain.OnGround(level.StartAt.At, 0.1f), level.StartAt.Yaw, level.Rule, q =>
            {
                cast.Popup ??= q.Popup;
                int seq = 0;
                foreach (var h in level.Holds)
                    Fill(q, level, h, cast, ref seq);
            }))];

    static void Fill(LevelQuest q, JungleLevel level, Holding h, JungleCast cast, ref int seq)
    {
        var quest = q.Root;
        switch (h)
        {
            case Pack p:
                for (int k = 0; k < p.Count; k++)
                {
                    var at = JungleTerrain.OnGround(LevelFilling.Scatter(p.At, p.Spread, k, p.Count));
                    var e = SceneObject.Instantiate(cast.Enemy(TemplateKind(p.Kind)), at, Transform.FromEuler(0, 180f + (k % 5 - 2) * 30f, 0), quest.Transform);
                    e.Name = p.Count == 1 ? p.Kind : $"{p.Kind} {k + 1}";
                    LevelFilling.Toughen(e, level.Tough * p.Size * p.Size);
                    if (p.Size != 1f && e.GetComponentInChildren<Animator>()?.SceneObject is { } model)
                    {
                        // The model grows; the body the physics moves keeps its size, so the boss still fits the paths.
                        model.Transform.LocalScale *= p.Size;
                    }
                }
                break;
            case PropGroup p:
                for (int k = 0; k < p.Count; k++)
                {
                    var at = JungleTerrain.OnGround(LevelFilling.Scatter(p.At, p.Spread, k, p.Count), 0f);
                    cast.Prop(p.Kinds[k % p.Kinds.Length], at, k * 37f, quest.Transform);
                }
                break;
            case Jeeps j:
                var route = j.Route.Select(r => JungleTerrain.OnGround(r, 0.2f)).ToArray();
                for (int k = 0; k < j.Count; k++)
                    cast.Jeep(route, k * route.Length / Math.Max(1, j.Count), j.Marked, quest.Transform);
                break;
            case Huts u:
                foreach (var at in HutPlaces(u))
                    cast.Hut(JungleTerrain.OnGround(at, 0f), u.Yaw, u.Marked, quest.Transform);
                break;
            case Goals g:
                foreach (var point in g.Points)
                {
                    var cp = q.CheckPoint(JungleTerrain.OnGround(point, 0f), $"CheckPoint {seq + 1}");
                    Marker(g.Marker, cp.Transform, seq++);
                }
                break;
            case Mate m:
                var mate = Animal($"Mate", JungleTerrain.OnGround(m.At, 0f), m.Yaw, 1f, quest.Transform);
                // The level's end turns the player to the quest object's first child.
                mate.Transform.SetSiblingIndex(0);
                break;
            case Waves w:
                var points = w.Points.Select(p => JungleTerrain.OnGround(p, 0.3f)).ToArray();
                var template = cast.Enemy(TemplateKind(w.Kind));
                LevelSpawner.Build(template, w.Every, w.Limit, points, quest.Transform);
                break;
        }
    }

    /// <summary>Where a row of huts stands: side by side across their facing, 11 units apart.</summary>
    public static IEnumerable<Vector2> HutPlaces(Huts u)
    {
        var across = new Vector2(MathF.Cos(u.Yaw * MathF.PI / 180f), -MathF.Sin(u.Yaw * MathF.PI / 180f));
        for (int k = 0; k < u.Count; k++)
            yield return u.At + across * (k - (u.Count - 1) / 2f) * 11f;
    }

    /// <summary>The template a kind name is made from: its first word ("Insect Queen" is an insect).</summary>
    public static string TemplateKind(string kind)
    {
        int space = kind.IndexOf(' ');
        return space < 0 ? kind : kind[..space];
    }

    /// <summary>What the player finds at a checkpoint: a cub, the cubs, or nothing but the volume's own marker.</summary>
    static void Marker(string kind, Transform checkpoint, int seq)
    {
        var at = checkpoint.Position;
        switch (kind)
        {
            case "cub":
                Animal("Cub", at, seq * 70f, 0.42f, checkpoint);
                break;
            case "cubs":
                for (int k = 0; k < 3; k++)
                    Animal($"Cub {k + 1}", JungleTerrain.OnGround(new Vector2(at.X, at.Z) + new Vector2((k - 1) * 1.6f, -1.2f + (k % 2) * 0.8f), 0f), 180f + (k - 1) * 25f, 0.42f, checkpoint);
                break;
        }
    }

    /// <summary>The chosen animal's kin, posed idle: the mate full-grown, the cubs small.</summary>
    static SceneObject Animal(string name, Vector3 at, float yaw, float scale, Transform parent)
    {
        var kind = (CharacterKind)PlayerTemplates.Chosen();
        var o = new SceneObject(name, parent);
        o.Transform.Position = at;
        o.Transform.Rotation = Transform.FromEuler(0, yaw, 0);
        var model = CharacterModels.Build(kind, o.Transform);
        model.Transform.LocalScale = new Vector3(scale);
        return o;
    }
}
