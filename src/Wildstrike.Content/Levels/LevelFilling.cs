using System.Numerics;
using Wildstrike.Game.Combat;
using Wildstrike.Engine;

namespace Wildstrike.Content.Levels;

/// <summary>
/// What every map's level table needs to turn its rows into quest objects: the row itself, with its quest
/// object standing where the level starts, the loose groups things stand in, and enemies made tougher for
/// later levels.
/// </summary>
public static class LevelFilling
{
    /// <summary>
    /// A row of the shared level scene. Its quest object stands at <paramref name="start"/> (the tutorial puts the
    /// player at the first one) before <paramref name="fill"/> puts the level's contents in it.
    /// </summary>
    public static LevelRow Row(string objective, int kill, int destroy, int checkPoints, int score,
        Vector3 start, float startYaw, string rule, Action<LevelQuest> fill) => new()
    {
        Objective = objective,
        Kill = kill,
        Destroy = destroy,
        CheckPoints = checkPoints,
        Score = score,
        Start = start,
        StartYaw = startYaw,
        Rule = rule,
        Fill = q =>
        {
            q.Root.Transform.Position = start;
            fill(q);
        },
    };

    /// <summary>Point <paramref name="k"/> of <paramref name="count"/> in a loose sunflower round <paramref name="centre"/>.</summary>
    public static Vector2 Scatter(Vector2 centre, float spread, int k, int count)
    {
        if (count <= 1 || spread <= 0f)
            return centre;
        float r = spread * MathF.Sqrt((k + 0.5f) / count);
        float a = k * 2.39996f;
        return centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
    }

    /// <summary>Scales an enemy's health and attack for its level.</summary>
    public static void Toughen(SceneObject enemy, float tough)
    {
        var s = enemy.GetComponentInChildren<StatusC>();
        if (s == null)
            return;
        s.maxHealth = Math.Max(1, (int)MathF.Round(s.maxHealth * tough));
        s.health = s.maxHealth;
        s.atk = Math.Max(1, (int)MathF.Round(s.atk * tough));
        s.matk = (int)MathF.Round(s.matk * tough);
    }
}
