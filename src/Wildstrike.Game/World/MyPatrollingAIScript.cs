using Wildstrike.Engine;
using Wildstrike.Engine.Animation;
using Wildstrike.Engine.Physics;
using Wildstrike.Game.Level;

namespace Wildstrike.Game.World;

/// <summary>
/// Makes a harmless creature wander: idle for <see cref="idleDuration"/>, then a random heading between 45
/// and 134 degrees walked for <see cref="moveDuration"/>, then idle again. Bumping into anything but the
/// terrain turns it at once. A global freeze or its own <see cref="freeze"/> holds it idle. The damage
/// carrier switches it off on a vehicle it hits.
/// </summary>
public class MyPatrollingAIScript : Behaviour, ICollisionHandler, IControllerHitHandler
{
    public const float FadeTime = 0.2f;
    public const int HeadingMin = 45;
    public const int HeadingMaxExclusive = 135;

    public float speed = 4f;

    /// <summary>0 idle, 1 moving.</summary>
    public int state;

    public AnimationClip? movingAnimation;
    public AnimationClip? idleAnimation;

    /// <summary>Whose legacy animation plays the clips; this object when unset on start.</summary>
    public SceneObject? mainModel;

    public float idleDuration = 2f;
    public float moveDuration = 3f;

    /// <summary>Time spent in the current state.</summary>
    public float wait;

    public bool freeze;

    /// <summary>
    /// Turn by the drawn 45 to 134 degrees, to either side, from the current heading instead of taking it as
    /// the heading: the drawn heading alone always points the same way, so a creature left to it drifts
    /// across the map and stays pressed against the first wall on that side. Off by default.
    /// </summary>
    public bool relativeTurn;

    CharacterController? controller;
    Collider? touching;
    int touchingFrame = -1;
    RigidBody? body;
    LegacyAnimation? animation;

    protected override void OnStart()
    {
        if (!mainModel.IsAlive())
            mainModel = SceneObject;
        controller = GetComponent<CharacterController>();
        body = GetComponent<RigidBody>();
        animation = mainModel!.GetComponent<LegacyAnimation>();
    }

    protected override void OnUpdate()
    {
        if (freeze || GlobalConditionC.freezeAll)
        {
            GoIdle();
            return;
        }
        float dt = Clock.DeltaTime;
        if (state >= 1)
        {
            var step = Transform.Forward * (speed * dt);
            if (controller != null)
                controller.Move(step);
            else if (body != null)
                body.MovePosition(Transform.Position + step);
        }
        if (wait >= idleDuration && state == 0)
            RandomTurning();
        if (wait >= moveDuration && state == 1)
            GoIdle();
        wait += dt;
    }

    void GoIdle()
    {
        if (idleAnimation != null)
            animation?.CrossFade(idleAnimation.Name, FadeTime);
        wait = 0;
        state = 0;
    }

    /// <summary>Sets an absolute heading between 45 and 134 degrees and starts walking.</summary>
    public void RandomTurning()
    {
        var e = Transform.EulerAngles;
        float heading = Rng.Range(HeadingMin, HeadingMaxExclusive);
        if (relativeTurn)
            heading = e.Y + (Rng.Range(0, 2) == 0 ? heading : -heading);
        Transform.Rotation = Engine.Transform.FromEuler(e.X, heading, e.Z);
        if (movingAnimation != null)
            animation?.CrossFade(movingAnimation.Name, FadeTime);
        wait = 0;
        state = 1;
    }

    public void OnCollisionEnter(Collision collision) => Bumped(collision.SceneObject);

    /// <summary>The controller reports every move's contacts; only the first frame of touching something counts as a bump.</summary>
    public void OnControllerColliderHit(ControllerColliderHit hit)
    {
        int frame = Clock.FrameCount;
        bool same = hit.Collider == touching && touchingFrame >= frame - 1;
        touching = hit.Collider;
        touchingFrame = frame;
        if (!same)
            Bumped(hit.SceneObject);
    }

    void Bumped(SceneObject other)
    {
        if (!IsActiveAndEnabled)
            return;
        if (other.Name.Contains("Terrain", StringComparison.Ordinal) && other.Layer == SceneObject.DefaultLayer)
            return;
        RandomTurning();
    }
}
