using System.Numerics;
using Wildstrike.Engine.Animation;

namespace Wildstrike.Engine.Tests.Animation;

/// <summary>
/// A small rig (model → body → torso → arm, body → leg) in a headless runtime, with clips that hold one
/// part at a fixed angle about X, so a test reads back which clip won by the angle.
/// </summary>
public sealed class RigFixture : IDisposable
{
    public HeadlessHost Host { get; } = new(seed: 1);
    public SceneObject Model { get; }
    public Transform Body { get; }
    public Transform Torso { get; }
    public Transform Arm { get; }
    public Transform Leg { get; }
    public EventRecorder Events { get; }

    public RigFixture()
    {
        Model = new SceneObject("Model");
        Body = new SceneObject("body", Model.Transform).Transform;
        Torso = new SceneObject("torso", Body).Transform;
        Arm = new SceneObject("arm", Torso).Transform;
        Leg = new SceneObject("leg", Body).Transform;
        Leg.LocalPosition = new Vector3(0, -1, 0);
        Events = Model.AddComponent<EventRecorder>();
    }

    /// <summary>A clip that holds each named part at its angle (degrees about X) the whole time.</summary>
    public static AnimationClip Hold(string name, float length, WrapMode wrap, params (string part, float degrees)[] parts)
    {
        var clip = new AnimationClip(name, length, wrap);
        foreach (var (part, deg) in parts)
            clip.Rotate(part, _ => new Vector3(deg, 0, 0));
        return clip;
    }

    /// <summary>The angle about X, in degrees, of a part's local rotation.</summary>
    public static float AngleX(Transform t)
    {
        var q = t.LocalRotation;
        return 2 * MathF.Atan2(q.X, q.W) * 180f / MathF.PI;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose() => Host.Dispose();
}

/// <summary>Receives animation events on the animated object.</summary>
public sealed class EventRecorder : Component
{
    public List<string> Calls { get; } = [];
    public List<float> Waits { get; } = [];

    public void Hit() => Calls.Add("Hit");

    public void Step() => Calls.Add("Step");

    public void waitForAnimation(float x) => Waits.Add(x);
}
