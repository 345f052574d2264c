using System.Numerics;
using Wildstrike.Content.Rigs;
using Wildstrike.Engine;
using Wildstrike.Engine.Physics;
using Wildstrike.Game.World;

namespace Wildstrike.Content.Creatures;

/// <summary>
/// The wandering creatures: a rig with legacy clips (idle, walk) under a small character controller, and a
/// <see cref="MyPatrollingAIScript"/> that idles, picks a heading, walks and turns away from whatever it
/// bumps into, on the ground wherever the ground goes. Harmless: no tag, no status.
/// <para>
/// <c>CreatureTemplates.Create(CreatureKind.Deer)</c> gives a template;
/// <c>CreatureTemplates.Place(CreatureKind.Cat, position, yaw)</c> puts one in the scene. Turns are relative
/// to the creature's heading, so creatures spread in every direction (see <see cref="MyPatrollingAIScript.relativeTurn"/>).
/// Anything they walk on should be named "…Terrain…" on the default layer, or they shy from it too.
/// </para>
/// </summary>
public static class CreatureTemplates
{
    /// <summary>One kind: walking speed, seconds idle and walking, and the body's radius for the controller.</summary>
    public sealed record Design(CharacterKind Rig, float Speed, float Idle, float Move, float Radius);

    public static readonly Design Deer = new(CharacterKind.Deer, 2.2f, 3f, 3f, 0.4f);
    public static readonly Design Rabbit = new(CharacterKind.Rabbit, 2.6f, 1.6f, 1.2f, 0.2f);
    public static readonly Design Bird = new(CharacterKind.Bird, 1.1f, 2.5f, 1.5f, 0.18f);
    public static readonly Design Pigeon = new(CharacterKind.Pigeon, 0.9f, 2f, 1.6f, 0.15f);
    public static readonly Design Cat = new(CharacterKind.Cat, 1.6f, 3f, 2.5f, 0.2f);

    public static readonly IReadOnlyList<CreatureKind> Jungle = [CreatureKind.Deer, CreatureKind.Rabbit, CreatureKind.Bird];
    public static readonly IReadOnlyList<CreatureKind> City = [CreatureKind.Pigeon, CreatureKind.Cat];

    public static Design Of(CreatureKind kind) => kind switch
    {
        CreatureKind.Deer => Deer,
        CreatureKind.Rabbit => Rabbit,
        CreatureKind.Bird => Bird,
        CreatureKind.Pigeon => Pigeon,
        _ => Cat,
    };

    public static SceneObject Create(CreatureKind kind)
    {
        var t = SceneObject.Template(kind.ToString());
        Build(t, kind);
        return t;
    }

    public static SceneObject Place(CreatureKind kind, Vector3 at, float yaw = 0, Transform? parent = null)
    {
        var o = new SceneObject(kind.ToString(), parent);
        o.Transform.Position = at;
        o.Transform.Rotation = Transform.FromEuler(0, yaw, 0);
        Build(o, kind);
        return o;
    }

    static void Build(SceneObject o, CreatureKind kind)
    {
        var design = Of(kind);
        o.Layer = SceneObject.IgnoreRaycastLayer;
        float height = CharacterModels.Height(design.Rig);
        o.AddComponent<CharacterController>(c =>
        {
            c.Radius = design.Radius;
            c.Height = MathF.Max(height, design.Radius * 2.2f);
            c.Center = new Vector3(0, MathF.Max(height, design.Radius * 2.2f) * 0.5f + 0.02f, 0);
            c.StepOffset = MathF.Min(0.3f, height * 0.3f);
        });
        var model = CharacterModels.Build(design.Rig, o.Transform, ModelAnimation.Legacy);
        var clips = CharacterModels.Clips(design.Rig);
        o.AddComponent<MyPatrollingAIScript>(p =>
        {
            p.speed = design.Speed;
            p.idleDuration = design.Idle;
            p.moveDuration = design.Move;
            p.mainModel = model;
            p.idleAnimation = clips[ClipNames.Idle];
            p.movingAnimation = clips[ClipNames.Walk];
            p.relativeTurn = true;
        });
        o.AddComponent<GroundFollower>();
    }
}
