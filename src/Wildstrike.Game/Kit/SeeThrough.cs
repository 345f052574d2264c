using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Rendering;

namespace Wildstrike.Game.Kit;

/// <summary>
/// On a camera rig with an <see cref="OrbitCamera"/>: whatever stands between the camera and the
/// character it follows (an ally, a canopy, a trunk, a wall) fades to see-through while it is in the way,
/// and fades back once it is not, so the player is always in sight. Solid walls also make the orbit pull
/// in; this is for the rest.
/// <para>
/// An object is in the way when the line from the camera to the character's head, middle, flanks or lower body
/// passes through its box (a little shrunk, since boxes sit loose round rounded shapes); a tree the camera
/// stands under counts too, as the line starts inside it. The ground and other
/// very large meshes never fade, nor does the character itself; a character in the way fades whole (not
/// just the limb on the line), and an enemy fades less, so the fight stays readable. Fading changes only the renderers' tint, never how the game plays.
/// </para>
/// </summary>
public class SeeThrough : Behaviour
{
    /// <summary>Opacity of what is in the way.</summary>
    public float fadedAlpha = 0.28f;

    /// <summary>Opacity of an enemy in the way: still there to be fought, without hiding the player.</summary>
    public float enemyAlpha = 0.55f;

    /// <summary>Opacity changes by this much per second, each way.</summary>
    public float fadeSpeed = 5f;

    /// <summary>Meshes whose box is larger than this (radius) never fade: the ground, a whole district.</summary>
    public float maxRadius = 14f;

    /// <summary>Share of its box an object is taken to fill when testing the line against it.</summary>
    public float boxShrink = 0.8f;

    sealed class Faded
    {
        public MeshRenderer Renderer = null!;
        public float BaseAlpha;
        public float Amount;
        public float Alpha;
        public bool InWay;
    }

    // In the order they first faded: walked in a fixed order, so nothing depends on hash codes.
    readonly List<Faded> faded = [];
    // Entries that faded back, kept for the next: things step in and out of the way all through a fight.
    readonly List<Faded> spare = [];
    OrbitCamera? orbit;

    /// <summary>Renderers now faded at least a little, for tests.</summary>
    public int FadedCount => faded.Count;

    /// <summary>How far <paramref name="r"/> is faded now: 0 not at all, 1 fully.</summary>
    public float FadeOf(MeshRenderer r)
    {
        foreach (var f in faded)
            if (f.Renderer == r)
                return f.Amount;
        return 0f;
    }

    protected override void OnStart() => orbit = GetComponent<OrbitCamera>();

    protected override void OnLateUpdate()
    {
        orbit ??= GetComponent<OrbitCamera>();
        var world = RenderWorld.Current;
        foreach (var f in faded)
            f.InWay = false;
        if (orbit != null && orbit.target.IsAlive() && world != null)
            Mark(world, Transform.Position, orbit);
        Ease(Clock.UnscaledDeltaTime);
    }

    protected override void OnDisable()
    {
        foreach (var f in faded)
            if (f.Renderer.IsAlive())
                f.Renderer.Tint = f.Renderer.Tint.WithAlpha(f.BaseAlpha);
        faded.Clear();
    }

    void Mark(RenderWorld world, Vector3 eye, OrbitCamera o)
    {
        var target = o.target!;
        var head = o.Pivot;
        var middle = target.Position + new Vector3(0, o.targetHeight * 0.5f, 0);
        var low = target.Position + new Vector3(0, o.targetHeight * 0.2f, 0);
        // The flanks too, so a hyena that hides half of the body counts.
        var side = Transform.Right * (o.targetHeight * 0.3f);
        foreach (var r in world.Renderers.Items)
        {
            if (r.Mesh == null || r.Material == null || r.SceneObject.IsRemoved)
                continue;
            var b = r.WorldBounds;
            if (b.Radius > maxRadius || Belongs(r.Transform, target, o.targetBody))
                continue;
            var box = b with { Extents = b.Extents * boxShrink };
            if (!Blocks(box, eye, head) && !Blocks(box, eye, middle) && !Blocks(box, eye, low)
                && !Blocks(box, eye, middle + side) && !Blocks(box, eye, middle - side))
                continue;
            var character = CharacterOf(r.Transform);
            if (character == null)
                InWay(r);
            else if (!charactersInWay.Contains(character))
            {
                // A character fades whole, once however many of its parts are on the line.
                charactersInWay.Add(character);
                character.SceneObject.GetComponentsInChildren(parts);
                foreach (var part in parts)
                    InWay(part);
            }
        }
        charactersInWay.Clear();
        parts.Clear();
    }

    // Reused from frame to frame: this runs every frame.
    readonly List<Transform> charactersInWay = [];
    readonly List<MeshRenderer> parts = [];

    void InWay(MeshRenderer r)
    {
        var f = Find(r);
        if (f == null)
        {
            if (spare.Count > 0)
            {
                f = spare[^1];
                spare.RemoveAt(spare.Count - 1);
            }
            else
                f = new Faded();
            f.Renderer = r;
            f.BaseAlpha = r.Tint.A;
            f.Alpha = IsEnemy(r.Transform) ? enemyAlpha : fadedAlpha;
            f.Amount = 0f;
            faded.Add(f);
        }
        f.InWay = true;
    }

    /// <summary>The character (an object moved by a character controller) a renderer is part of, if any.</summary>
    static Transform? CharacterOf(Transform t)
    {
        for (var at = t; at != null; at = at.Parent)
            if (at.SceneObject.GetComponent<Engine.Physics.CharacterController>() != null)
                return at;
        return null;
    }

    void Ease(float dt)
    {
        float step = MathF.Max(fadeSpeed, 0f) * MathF.Max(dt, 0f);
        for (int i = faded.Count - 1; i >= 0; i--)
        {
            var f = faded[i];
            if (!f.Renderer.IsAlive() || f.Renderer.SceneObject.IsRemoved)
            {
                Retire(i);
                continue;
            }
            f.Amount = Math.Clamp(f.Amount + (f.InWay ? step : -step), 0f, 1f);
            if (f.Amount <= 0f && !f.InWay)
            {
                f.Renderer.Tint = f.Renderer.Tint.WithAlpha(f.BaseAlpha);
                Retire(i);
                continue;
            }
            float alpha = f.BaseAlpha * (1f + (f.Alpha - 1f) * f.Amount);
            f.Renderer.Tint = f.Renderer.Tint.WithAlpha(alpha);
        }
    }

    void Retire(int i)
    {
        var f = faded[i];
        faded.RemoveAt(i);
        f.Renderer = null!;
        spare.Add(f);
    }

    Faded? Find(MeshRenderer r)
    {
        foreach (var f in faded)
            if (f.Renderer == r)
                return f;
        return null;
    }

    static bool IsEnemy(Transform t)
    {
        var root = t;
        while (root.Parent != null)
            root = root.Parent;
        return root.SceneObject.CompareTag("Enemy");
    }

    static bool Belongs(Transform t, Transform target, Transform? body) =>
        t == target || t.IsChildOf(target) || (body.IsAlive() && (t == body || t.IsChildOf(body!)));

    /// <summary>
    /// Whether <paramref name="box"/> stands in the way of a look from <paramref name="eye"/> at
    /// <paramref name="at"/>: the segment between them passes through it. A box holding the point looked at
    /// (a canopy over the character's head) is in the way too.
    /// </summary>
    public static bool Blocks(Bounds box, Vector3 eye, Vector3 at)
    {
        var d = at - eye;
        float t0 = 0f, t1 = 1f;
        var min = box.Min;
        var max = box.Max;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = Component(eye, axis), v = Component(d, axis);
            float lo = Component(min, axis), hi = Component(max, axis);
            if (MathF.Abs(v) < 1e-7f)
            {
                if (o < lo || o > hi)
                    return false;
                continue;
            }
            float a = (lo - o) / v, b = (hi - o) / v;
            if (a > b)
                (a, b) = (b, a);
            t0 = MathF.Max(t0, a);
            t1 = MathF.Min(t1, b);
            if (t0 > t1)
                return false;
        }
        return true;
    }

    static float Component(Vector3 v, int axis) => axis switch
    {
        0 => v.X,
        1 => v.Y,
        _ => v.Z,
    };
}
