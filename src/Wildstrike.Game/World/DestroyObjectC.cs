using System.Collections;
using Wildstrike.Engine;
using Wildstrike.Engine.Physics;

namespace Wildstrike.Game.World;

/// <summary>
/// Removes its object after <see cref="duration"/> seconds; with a <see cref="DestroyEffect"/> it plays the
/// effect, loses its box collider after 3 seconds and goes 3 seconds later, whatever the duration. Left
/// disabled in a scene (a vehicle's wreck removal), it starts counting when enabled.
/// </summary>
public class DestroyObjectC : Behaviour
{
    public const float EffectWait = 3f;

    public float duration;
    public SceneObject? DestroyEffect;

    protected override void OnStart() => StartSequence(Run());

    IEnumerator Run()
    {
        if (!DestroyEffect.IsAlive())
        {
            Destroy(SceneObject, duration);
            yield break;
        }
        Instantiate(DestroyEffect!, Transform.Position, DestroyEffect!.Transform.Rotation);
        yield return Wait.Seconds(EffectWait);
        var box = GetComponent<BoxCollider>();
        if (box != null)
            box.Enabled = false;
        Destroy(SceneObject, EffectWait);
    }
}
