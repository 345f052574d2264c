using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Rendering;

namespace Wildstrike.Content.Rigs;

public enum EarKind
{
    None,
    Pointed,
    Round,
    Long,
    Floppy,

    /// <summary>Thin feelers, for insects.</summary>
    Antenna,
}

/// <summary>Proportions (metres, degrees) and colours of a four-legged animal.</summary>
public sealed class QuadrupedLook
{
    public float BodyLength { get; init; } = 1.3f;
    public float BodyWidth { get; init; } = 0.5f;
    public float BodyHeight { get; init; } = 0.5f;

    /// <summary>Back legs, ground to hip.</summary>
    public float LegLength { get; init; } = 0.55f;

    /// <summary>Front legs; 0 means as long as the back ones. Longer front legs slope the back.</summary>
    public float FrontLegLength { get; init; }
    public float LegThickness { get; init; } = 0.14f;
    public float PawSize { get; init; } = 0.16f;

    /// <summary>Legs spread sideways from the hip, in degrees (crocodiles, insects).</summary>
    public float Splay { get; init; }
    public bool SixLegs { get; init; }

    public float NeckLength { get; init; } = 0.25f;
    public float NeckThickness { get; init; } = 0.28f;

    /// <summary>How far the neck rises from level, in degrees.</summary>
    public float NeckRaise { get; init; } = 30;
    public Vector3 HeadSize { get; init; } = new(0.36f, 0.32f, 0.36f);
    public float SnoutLength { get; init; } = 0.14f;

    /// <summary>Width of the snout against the head's.</summary>
    public float SnoutWidth { get; init; } = 0.6f;

    public float TailLength { get; init; } = 0.8f;
    public float TailThickness { get; init; } = 0.08f;

    /// <summary>Degrees above level (negative droops).</summary>
    public float TailRaise { get; init; } = -25;
    public int TailSegments { get; init; } = 2;

    public EarKind Ears { get; init; } = EarKind.Pointed;
    public float EarSize { get; init; } = 0.12f;

    public Color Fur { get; init; } = Color.Orange;
    public Color Belly { get; init; } = Color.White;
    public Color Muzzle { get; init; } = Color.White;

    /// <summary>Paws and nose.</summary>
    public Color Dark { get; init; } = new(0.12f, 0.1f, 0.1f);
    public Color Eye { get; init; } = new(0.95f, 0.8f, 0.2f);
    public bool GlowingEyes { get; init; }

    /// <summary>Stripes, spots, manes, horns: drawn on the finished rig.</summary>
    public Action<Rig, QuadrupedLook>? Markings { get; init; }

    internal float Front => FrontLegLength > 0 ? FrontLegLength : LegLength;

    /// <summary>The balls of the trunk (body space): the barrel, shoulders, haunches and, last, the belly.</summary>
    public (Vector3 center, Vector3 size)[] TrunkBalls =>
    [
        (Vector3.Zero, new Vector3(BodyWidth, BodyHeight, BodyLength)),
        // Shoulders and haunches give the trunk its animal outline.
        (new Vector3(0, BodyHeight * 0.04f, BodyLength * 0.28f), new Vector3(BodyWidth * 1.04f, BodyHeight * 1.04f, BodyLength * 0.5f)),
        (new Vector3(0, BodyHeight * 0.02f, -BodyLength * 0.3f), new Vector3(BodyWidth * 1.02f, BodyHeight, BodyLength * 0.45f)),
        (new Vector3(0, -BodyHeight * 0.14f, 0), new Vector3(BodyWidth * 0.8f, BodyHeight * 0.78f, BodyLength * 0.82f)),
    ];

    /// <summary>The trunk's surface, for markings on the "body" joint.</summary>
    public Ellipsoid[] Trunk => [.. TrunkBalls.Select(b => Ellipsoid.OfBall(b.center, b.size))];

    /// <summary>The head's surface without the snout, for markings on the "head" joint.</summary>
    public Ellipsoid[] Skull => [Ellipsoid.OfBall(new Vector3(0, 0.02f * HeadSize.Y, HeadSize.Z * 0.22f), HeadSize)];

    /// <summary>Half the distance between the front and back hips.</summary>
    public float HipSpan => BodyLength * 0.36f;

    /// <summary>Height of the body's centre above the ground at rest.</summary>
    public float BodyY => (ReachOf(LegLength) + ReachOf(Front)) * 0.5f + BodyHeight * 0.25f;

    /// <summary>How far down a leg of that length reaches once splayed.</summary>
    internal float ReachOf(float leg) => leg * 0.5f * MathF.Cos(Splay * MathF.PI / 180f) + leg * 0.5f;

    internal float BodyPitch => -MathF.Atan2(ReachOf(Front) - ReachOf(LegLength), 2 * HipSpan) * 180f / MathF.PI;
}

/// <summary>
/// Builds a four-legged animal: body, neck, head with jaw and ears, four legs in two segments each (six
/// for insects), a tail in segments. Joints: body, neck, head, jaw, earL, earR, legFL/legFR/legBL/legBR
/// (and legML/legMR) with their lower segments legFL2…, tail, tail2, tail3.
/// </summary>
public static class QuadrupedRig
{
    public static readonly string[] Legs = ["legFL", "legFR", "legBL", "legBR"];
    public static readonly string[] MidLegs = ["legML", "legMR"];

    public static Rig Build(SceneObject root, QuadrupedLook s)
    {
        var rig = new Rig(root);
        float w = s.BodyWidth, h = s.BodyHeight, l = s.BodyLength;
        float pitch = s.BodyPitch;
        rig.Joint("body", "", new Vector3(0, s.BodyY, 0), new Vector3(pitch, 0, 0));
        var trunk = s.TrunkBalls;
        for (int i = 0; i < trunk.Length; i++)
            rig.Shape("body", ShapeKind.Ball, trunk[i].center, trunk[i].size, i == trunk.Length - 1 ? s.Belly : s.Fur);

        var legNames = s.SixLegs ? Legs.Concat(MidLegs) : Legs;
        foreach (var leg in legNames)
            BuildLeg(rig, s, leg, pitch);

        // Neck and head.
        rig.Joint("neck", "body", new Vector3(0, h * 0.2f, l * 0.42f), new Vector3(-s.NeckRaise - pitch, 0, 0));
        if (s.NeckLength > 0.01f)
            rig.Limb("neck", new Vector3(0, 0, -s.NeckThickness * 0.3f), new Vector3(0, 0, s.NeckLength), s.NeckThickness, s.Fur);
        rig.Joint("head", "neck", new Vector3(0, 0, s.NeckLength), new Vector3(s.NeckRaise, 0, 0));
        var hs = s.HeadSize;
        rig.Shape("head", ShapeKind.Ball, new Vector3(0, 0.02f * hs.Y, hs.Z * 0.22f), hs, s.Fur);
        float snoutLen = s.SnoutLength + hs.Z * 0.3f;
        float snoutZ = hs.Z * 0.5f + s.SnoutLength * 0.35f;
        rig.Shape("head", ShapeKind.Ball, new Vector3(0, -hs.Y * 0.14f, snoutZ), new Vector3(hs.X * s.SnoutWidth, hs.Y * 0.48f, snoutLen), s.Muzzle);
        float nose = MathF.Max(0.03f, hs.X * 0.2f);
        rig.Shape("head", ShapeKind.Ball, new Vector3(0, -hs.Y * 0.02f, snoutZ + snoutLen * 0.46f), new Vector3(nose, nose * 0.7f, nose * 0.7f), s.Dark);
        foreach (var side in new[] { -1f, 1f })
        {
            var eye = new Vector3(side * hs.X * 0.27f, hs.Y * 0.2f, hs.Z * 0.52f);
            float e = hs.X * 0.17f;
            rig.Shape("head", ShapeKind.Ball, eye, new Vector3(e), s.Eye, glow: s.GlowingEyes);
            if (!s.GlowingEyes)
                rig.Shape("head", ShapeKind.Ball, eye + new Vector3(side * e * 0.05f, 0, e * 0.35f), new Vector3(e * 0.5f), s.Dark);
        }
        rig.Joint("jaw", "head", new Vector3(0, -hs.Y * 0.3f, hs.Z * 0.15f));
        float jawLen = hs.Z * 0.5f + s.SnoutLength;
        rig.Shape("jaw", ShapeKind.Ball, new Vector3(0, -0.01f, jawLen * 0.5f), new Vector3(hs.X * s.SnoutWidth * 0.8f, hs.Y * 0.2f, jawLen), s.Muzzle);
        BuildEars(rig, s);

        // Tail.
        int segs = Math.Max(1, s.TailSegments);
        float seg = s.TailLength / segs;
        string parent = "body";
        var at = new Vector3(0, h * 0.15f, -l * 0.46f);
        for (int i = 0; i < segs; i++)
        {
            string name = i == 0 ? "tail" : $"tail{i + 1}";
            rig.Joint(name, parent, at, i == 0 ? new Vector3(s.TailRaise - pitch, 0, 0) : default);
            float thick = s.TailThickness * (1 - 0.35f * i / segs);
            rig.Limb(name, Vector3.Zero, new Vector3(0, 0, -seg), thick, s.Fur);
            parent = name;
            at = new Vector3(0, 0, -seg);
        }
        s.Markings?.Invoke(rig, s);
        return rig;
    }

    static void BuildLeg(Rig rig, QuadrupedLook s, string leg, float bodyPitch)
    {
        bool front = leg[3] == 'F';
        bool mid = leg[3] == 'M';
        float side = leg[4] == 'L' ? -1 : 1;
        float length = front || mid ? s.Front : s.LegLength;
        float z = mid ? 0 : front ? s.HipSpan : -s.HipSpan;
        float x = side * (s.BodyWidth * 0.3f);
        // Splayed legs go out sideways and the lower half comes back down.
        float splay = side * s.Splay;
        rig.Joint(leg, "body", new Vector3(x, -s.BodyHeight * 0.25f, z), new Vector3(-bodyPitch, 0, splay));
        float upper = length * 0.5f, lower = length * 0.5f;
        float thick = s.LegThickness * (front ? 1.15f : 1.3f);
        rig.Limb(leg, new Vector3(0, thick * 0.3f, 0), new Vector3(0, -upper, 0), thick, s.Fur);
        string knee = leg + "2";
        rig.Joint(knee, leg, new Vector3(0, -upper, 0), new Vector3(0, 0, -splay));
        rig.Limb(knee, Vector3.Zero, new Vector3(0, -lower + s.PawSize * 0.3f, 0), s.LegThickness, s.Fur);
        float p = s.PawSize;
        rig.Shape(knee, ShapeKind.Ball, new Vector3(0, -lower + p * 0.28f, p * 0.22f), new Vector3(s.LegThickness * 1.35f, p * 0.55f, p * 1.25f), s.Dark);
    }

    static void BuildEars(Rig rig, QuadrupedLook s)
    {
        if (s.Ears == EarKind.None)
            return;
        var hs = s.HeadSize;
        float e = s.EarSize;
        foreach (var (name, side) in new[] { ("earL", -1f), ("earR", 1f) })
        {
            var at = s.Ears == EarKind.Antenna
                ? new Vector3(side * hs.X * 0.15f, hs.Y * 0.35f, hs.Z * 0.5f)
                : new Vector3(side * hs.X * 0.3f, hs.Y * 0.36f, hs.Z * 0.02f);
            rig.Joint(name, "head", at);
            switch (s.Ears)
            {
                case EarKind.Pointed:
                    rig.Shape(name, ShapeKind.Cone, new Vector3(0, e * 0.5f, 0), new Vector3(e, e * 1.3f, e * 0.45f), s.Fur, new Vector3(0, 0, -side * 12));
                    rig.Shape(name, ShapeKind.Cone, new Vector3(0, e * 0.42f, e * 0.08f), new Vector3(e * 0.6f, e * 0.95f, e * 0.3f), s.Dark, new Vector3(0, 0, -side * 12));
                    break;
                case EarKind.Round:
                    rig.Shape(name, ShapeKind.Ball, new Vector3(0, e * 0.3f, 0), new Vector3(e, e, e * 0.4f), s.Fur);
                    rig.Shape(name, ShapeKind.Ball, new Vector3(0, e * 0.3f, e * 0.1f), new Vector3(e * 0.6f, e * 0.6f, e * 0.3f), s.Dark);
                    break;
                case EarKind.Long:
                    rig.Shape(name, ShapeKind.Ball, new Vector3(side * e * 0.1f, e * 1.5f, -e * 0.2f), new Vector3(e * 0.55f, e * 3.2f, e * 0.3f), s.Fur, new Vector3(-12, 0, -side * 8));
                    rig.Shape(name, ShapeKind.Ball, new Vector3(side * e * 0.1f, e * 1.5f, -e * 0.12f), new Vector3(e * 0.3f, e * 2.6f, e * 0.2f), s.Belly, new Vector3(-12, 0, -side * 8));
                    break;
                case EarKind.Floppy:
                    rig.Shape(name, ShapeKind.Ball, new Vector3(side * e * 0.35f, -e * 0.45f, 0), new Vector3(e * 0.35f, e * 1.5f, e * 0.8f), s.Dark, new Vector3(0, 0, side * 15));
                    break;
                case EarKind.Antenna:
                    rig.Limb(name, Vector3.Zero, new Vector3(side * e * 0.6f, e * 2.2f, e * 1.6f), e * 0.12f, s.Dark);
                    rig.Shape(name, ShapeKind.Ball, new Vector3(side * e * 0.6f, e * 2.2f, e * 1.6f), new Vector3(e * 0.25f), s.Dark);
                    break;
            }
        }
    }
}
