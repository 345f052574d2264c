using System.Numerics;
using Wildstrike.Engine;

namespace Wildstrike.Content.Levels;

/// <summary>
/// What a level's <see cref="LevelRow.Fill"/> builds into: the quest object (hidden until the level's play
/// starts, so nothing in it moves or counts before), with helpers to place things in it.
/// </summary>
public sealed class LevelQuest
{
    internal LevelQuest(int index, LevelRow row, SceneObject root, SceneObject popup, Func<Vector3, Vector3> onGround)
    {
        Index = index;
        Row = row;
        Root = root;
        Popup = popup;
        OnGround = onGround;
    }

    /// <summary>Zero-based level (the controller's <c>currentQuest</c>).</summary>
    public int Index { get; }

    public LevelRow Row { get; }

    /// <summary>The quest object, placed at the level's start; everything of the level goes below it (positions stay in world space).</summary>
    public SceneObject Root { get; }

    /// <summary>The scene's damage-popup template, for enemies' and props' carriers.</summary>
    public SceneObject Popup { get; }

    /// <summary>The point on the ground below (or above) a point.</summary>
    public Func<Vector3, Vector3> OnGround { get; }

    /// <summary>A copy of <paramref name="template"/> on the ground at <paramref name="at"/>, inside the quest object.</summary>
    public SceneObject Spawn(SceneObject template, Vector3 at, float yaw = 0, string? name = null)
    {
        var o = SceneObject.Instantiate(template, OnGround(at), Transform.FromEuler(0, yaw, 0), Root.Transform);
        if (name != null)
            o.Name = name;
        return o;
    }

    /// <summary>Moves an object made elsewhere into the quest object, keeping where it is.</summary>
    public SceneObject Add(SceneObject obj)
    {
        obj.Transform.SetParent(Root.Transform);
        return obj;
    }

    /// <summary>A checkpoint volume with its glowing marker on the ground at <paramref name="at"/>.</summary>
    public SceneObject CheckPoint(Vector3 at, string? name = null) =>
        LevelCheckPoint.Build(Root.Transform, OnGround(at), name ?? $"CheckPoint {Root.Transform.Children.Count + 1}");
}
