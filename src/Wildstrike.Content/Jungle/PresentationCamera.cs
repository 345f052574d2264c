using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Game.Level;

namespace Wildstrike.Content.Jungle;

/// <summary>
/// The level's presentation camera: while the objective is read and when the level ends, it circles the
/// player slowly from above and behind.
/// </summary>
public sealed class PresentationCamera : Behaviour
{
    /// <summary>Looked at until the level controller has a player.</summary>
    public Transform? around;
    public float radius = 11f;
    public float height = 6f;

    /// <summary>Degrees per second.</summary>
    public float speed = 8f;

    float angle;

    protected override void OnEnable()
    {
        var target = Target();
        // Start behind the player's back.
        angle = target != null ? target.EulerAngles.Y + 180f : 0f;
        Place();
    }

    protected override void OnLateUpdate()
    {
        angle += speed * Clock.UnscaledDeltaTime;
        Place();
    }

    Transform? Target() => QuestManager.ins?.Player?.Transform ?? around;

    void Place()
    {
        var target = Target();
        if (target == null)
            return;
        var centre = target.Position + new Vector3(0, 1.2f, 0);
        float a = angle * MathF.PI / 180f;
        Transform.Position = centre + new Vector3(MathF.Sin(a) * radius, height, MathF.Cos(a) * radius);
        Transform.LookAt(centre);
    }
}
