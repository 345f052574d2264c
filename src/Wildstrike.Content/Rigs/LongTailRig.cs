/*
 * Assembles the joints and shapes of a two-legged, long-tailed animal from a set of proportions
 * and colours. LongTailRig.Build reads a LongTailLook, starts at the hips and works outward,
 * making each parent joint before the joints that hang from it. Joint angles are relative to the
 * parent, so several joints take out the tilt they inherit to end at a chosen angle from level.
 * Options in the look choose between beak and toothed jaw, wings and arms, and fan and pointed
 * tail, while the joint names stay the same. The look's Markings callback runs last, on the
 * finished rig.
 */
using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Rendering;

namespace Wildstrike.Content.Rigs;

/// <summary>Proportions (metres, degrees) and colours of a two-legged animal with a long tail: dinosaurs and birds.</summary>
public sealed class LongTailLook
{
    public float ThighLength { get; init; } = 0.6f;
    public float ShinLength { get; init; } = 0.6f;
    public float LegThickness { get; init; } = 0.3f;
    public float FootLength { get; init; } = 0.4f;

    public float TorsoLength { get; init; } = 1.5f;
    public float TorsoWidth { get; init; } = 0.8f;
    public float TorsoHeight { get; init; } = 0.9f;

    /// <summary>Degrees the body tilts up from level.</summary>
    public float TorsoRaise { get; init; } = 12;

    public float NeckLength { get; init; } = 0.45f;
    public float NeckThickness { get; init; } = 0.45f;
    public float NeckRaise { get; init; } = 30;
    public Vector3 HeadSize { get; init; } = new(0.5f, 0.55f, 0.9f);

    /// <summary>Length of a beak instead of a toothy jaw; 0 for jaws.</summary>
    public float Beak { get; init; }

    public float ArmLength { get; init; } = 0.35f;
    public float ArmThickness { get; init; } = 0.1f;

    /// <summary>Arms are wings (birds).</summary>
    public bool Wings { get; init; }

    public float TailLength { get; init; } = 2.2f;
    public float TailThickness { get; init; } = 0.45f;
    /// <summary>
    /// Degrees from the hips, which carry no tilt, so changing TorsoRaise leaves the tail's angle
    /// alone.
    /// </summary>
    public float TailRaise { get; init; } = 5;

    /// <summary>A fan at the end of the tail instead of a point (birds).</summary>
    public bool TailFan { get; init; }

    public Color Skin { get; init; } = new(0.35f, 0.55f, 0.25f);
    public Color Belly { get; init; } = new(0.85f, 0.8f, 0.55f);
    public Color Accent { get; init; } = new(0.2f, 0.32f, 0.14f);
    public Color Eye { get; init; } = new(0.95f, 0.75f, 0.1f);
    public Color Claw { get; init; } = new(0.92f, 0.9f, 0.82f);

    /// <summary>Beak colour; defaults to the claws'.</summary>
    public Color? BeakColor { get; init; }

    public Action<Rig, LongTailLook>? Markings { get; init; }

    // Digitigrade legs: the thigh reaches forward, the shin back, the foot lies flat.
    internal const float ThighAngle = -28, ShinAngle = 56;

    /// <summary>
    /// Height of the hips at which the bent legs stand: each bone contributes its length times the
    /// cosine of its angle from vertical, and the shin's angle is -28 + 56 = 28. The defaults give
    /// 0.53 + 0.53 + 0.075, about 1.13 m. Changing either leg angle changes this height too.
    /// </summary>
    public float HipY => ThighLength * MathF.Cos(ThighAngle * MathF.PI / 180f) + ShinLength * MathF.Cos((ThighAngle + ShinAngle) * MathF.PI / 180f) + LegThickness * 0.25f;
}

/// <summary>
/// Builds a two-legged, long-tailed animal: hips, a torso leaning forward, neck, head with jaw, short arms
/// (or wings), legs with shins and feet, a tail in three segments. Joints: hips, torso, neck, head, jaw,
/// armL/armR, foreArmL/foreArmR, legL/legR, shinL/shinR, footL/footR, tail, tail2, tail3.
/// </summary>
public static class LongTailRig
{
    public static Rig Build(SceneObject root, LongTailLook s)
    {
        var rig = new Rig(root);
        // The hips stay untilted, so the legs and tail that hang from them do not lean when the
        // torso is raised.
        rig.Joint("hips", "", new Vector3(0, s.HipY, 0));
        rig.Shape("hips", ShapeKind.Ball, Vector3.Zero, new Vector3(s.TorsoWidth * 0.85f, s.TorsoHeight * 0.8f, s.TorsoLength * 0.45f), s.Skin);

        rig.Joint("torso", "hips", new Vector3(0, 0, s.TorsoLength * 0.1f), new Vector3(-s.TorsoRaise, 0, 0));
        rig.Shape("torso", ShapeKind.Ball, new Vector3(0, 0, s.TorsoLength * 0.35f), new Vector3(s.TorsoWidth, s.TorsoHeight, s.TorsoLength), s.Skin);
        // The belly ball is smaller but set lower: it reaches 0.54 of TorsoHeight below the
        // joint's axis against the skin's 0.5, so it shows only on the underside.
        rig.Shape("torso", ShapeKind.Ball, new Vector3(0, -s.TorsoHeight * 0.14f, s.TorsoLength * 0.38f), new Vector3(s.TorsoWidth * 0.78f, s.TorsoHeight * 0.8f, s.TorsoLength * 0.85f), s.Belly);

        // With the defaults, -30 + 12 = -18 here on top of the torso's -12 gives -30 from level,
        // so NeckRaise does not depend on TorsoRaise. The head then adds +30 and faces straight
        // ahead.
        rig.Joint("neck", "torso", new Vector3(0, s.TorsoHeight * 0.15f, s.TorsoLength * 0.78f), new Vector3(-s.NeckRaise + s.TorsoRaise, 0, 0));
        rig.Limb("neck", new Vector3(0, 0, -s.NeckThickness * 0.3f), new Vector3(0, 0, s.NeckLength), s.NeckThickness, s.Skin);
        rig.Joint("head", "neck", new Vector3(0, 0, s.NeckLength), new Vector3(s.NeckRaise, 0, 0));
        var hs = s.HeadSize;
        rig.Shape("head", ShapeKind.Ball, new Vector3(0, hs.Y * 0.1f, hs.Z * 0.3f), hs, s.Skin);
        foreach (var side in new[] { -1f, 1f })
        {
            var eye = new Vector3(side * hs.X * 0.4f, hs.Y * 0.28f, hs.Z * 0.35f);
            rig.Shape("head", ShapeKind.Ball, eye, new Vector3(hs.X * 0.2f), s.Eye);
            // The pupil is half the eye's size and shifted outward and forward. Its far edge lies
            // about 0.12 of the head's width from the eye's centre, against the eye's radius of
            // 0.1, so it breaks the surface.
            rig.Shape("head", ShapeKind.Ball, eye + new Vector3(side * hs.X * 0.05f, 0, hs.X * 0.05f), new Vector3(hs.X * 0.1f), Color.Black);
        }
        rig.Joint("jaw", "head", new Vector3(0, -hs.Y * 0.22f, hs.Z * 0.05f));
        if (s.Beak > 0)
        {
            // Turning the cone 90 degrees about X lays its Y axis along +Z, so the second size is
            // the beak's length and the third its height.
            rig.Shape("head", ShapeKind.Cone, new Vector3(0, hs.Y * 0.05f, hs.Z * 0.72f + s.Beak * 0.4f), new Vector3(hs.X * 0.5f, s.Beak, hs.Y * 0.35f), s.BeakColor ?? s.Claw, new Vector3(90, 0, 0));
            rig.Shape("jaw", ShapeKind.Cone, new Vector3(0, 0.01f, hs.Z * 0.62f + s.Beak * 0.3f), new Vector3(hs.X * 0.4f, s.Beak * 0.8f, hs.Y * 0.2f), (s.BeakColor ?? s.Claw) * 0.85f, new Vector3(90, 0, 0));
        }
        else
        {
            float jawLen = hs.Z * 0.95f;
            rig.Shape("jaw", ShapeKind.Ball, new Vector3(0, -hs.Y * 0.02f, jawLen * 0.5f), new Vector3(hs.X * 0.8f, hs.Y * 0.3f, jawLen), s.Skin);
            rig.Shape("jaw", ShapeKind.Ball, new Vector3(0, -hs.Y * 0.08f, jawLen * 0.45f), new Vector3(hs.X * 0.66f, hs.Y * 0.24f, jawLen * 0.9f), s.Belly);
            // Teeth along the upper and the lower jaw.
            for (int i = 0; i < 4; i++)
            {
                float z = hs.Z * (0.35f + i * 0.15f);
                foreach (var side in new[] { -1f, 1f })
                {
                    float x = side * hs.X * (0.32f - i * 0.03f);
                    rig.Shape("head", ShapeKind.Cone, new Vector3(x, -hs.Y * 0.3f, z), new Vector3(hs.X * 0.09f, hs.Y * 0.16f, hs.X * 0.09f), s.Claw, new Vector3(180, 0, 0));
                    // Lower teeth belong to the jaw joint, so they swing with it. They sit a
                    // little further back and inward than the upper ones, so the two rows do not
                    // coincide.
                    rig.Shape("jaw", ShapeKind.Cone, new Vector3(x * 0.9f, hs.Y * 0.1f, z - hs.Z * 0.04f), new Vector3(hs.X * 0.07f, hs.Y * 0.12f, hs.X * 0.07f), s.Claw);
                }
            }
        }

        foreach (var (side, sfx) in new[] { (-1f, "L"), (1f, "R") })
        {
            if (s.Wings)
            {
                // Adding TorsoRaise cancels the torso's tilt, so the folded wing lies level, with
                // both its parts stretching back along -Z.
                rig.Joint("arm" + sfx, "torso", new Vector3(side * s.TorsoWidth * 0.42f, s.TorsoHeight * 0.2f, s.TorsoLength * 0.45f), new Vector3(s.TorsoRaise, 0, side * 4));
                rig.Shape("arm" + sfx, ShapeKind.Ball, new Vector3(side * s.ArmThickness * 0.2f, -s.TorsoHeight * 0.18f, -s.ArmLength * 0.35f), new Vector3(s.ArmThickness, s.TorsoHeight * 0.55f, s.ArmLength * 0.9f), s.Accent, new Vector3(0, side * 5, 0));
                rig.Joint("foreArm" + sfx, "arm" + sfx, new Vector3(0, 0, -s.ArmLength * 0.75f));
                rig.Shape("foreArm" + sfx, ShapeKind.Ball, new Vector3(0, -s.TorsoHeight * 0.2f, -s.ArmLength * 0.3f), new Vector3(s.ArmThickness * 0.8f, s.TorsoHeight * 0.35f, s.ArmLength * 0.7f), s.Accent * 0.8f);
            }
            else
            {
                // Net pitch is -40 from level once the torso's tilt is cancelled; the forearm's
                // further -50 makes -90, so it points roughly straight ahead.
                rig.Joint("arm" + sfx, "torso", new Vector3(side * s.TorsoWidth * 0.4f, -s.TorsoHeight * 0.15f, s.TorsoLength * 0.7f), new Vector3(s.TorsoRaise - 40, 0, side * 10));
                rig.Limb("arm" + sfx, Vector3.Zero, new Vector3(0, -s.ArmLength * 0.5f, 0), s.ArmThickness * 1.2f, s.Skin);
                rig.Joint("foreArm" + sfx, "arm" + sfx, new Vector3(0, -s.ArmLength * 0.5f, 0), new Vector3(-50, 0, 0));
                rig.Limb("foreArm" + sfx, Vector3.Zero, new Vector3(0, -s.ArmLength * 0.5f, 0), s.ArmThickness, s.Skin);
                rig.Shape("foreArm" + sfx, ShapeKind.Cone, new Vector3(0, -s.ArmLength * 0.55f, s.ArmThickness * 0.3f), new Vector3(s.ArmThickness * 0.5f, s.ArmThickness * 1.2f, s.ArmThickness * 0.5f), s.Claw, new Vector3(160, 0, 0));
            }

            float thickness = s.LegThickness;
            rig.Joint("leg" + sfx, "hips", new Vector3(side * s.TorsoWidth * 0.38f, -s.TorsoHeight * 0.05f, 0), new Vector3(LongTailLook.ThighAngle, 0, 0));
            rig.Shape("leg" + sfx, ShapeKind.Ball, new Vector3(0, -s.ThighLength * 0.45f, 0), new Vector3(thickness * 1.5f, s.ThighLength * 1.15f, thickness * 1.9f), s.Skin);
            rig.Joint("shin" + sfx, "leg" + sfx, new Vector3(0, -s.ThighLength, 0), new Vector3(LongTailLook.ShinAngle, 0, 0));
            rig.Limb("shin" + sfx, Vector3.Zero, new Vector3(0, -s.ShinLength, 0), thickness * 0.75f, s.Skin);
            // Undoes the rotation of thigh and shin, -(-28 + 56) = -28, so the sole is level in
            // the rest pose.
            rig.Joint("foot" + sfx, "shin" + sfx, new Vector3(0, -s.ShinLength, 0), new Vector3(-(LongTailLook.ThighAngle + LongTailLook.ShinAngle), 0, 0));
            rig.Shape("foot" + sfx, ShapeKind.Box, new Vector3(0, -thickness * 0.12f, s.FootLength * 0.35f), new Vector3(thickness * 0.9f, thickness * 0.25f, s.FootLength), s.Wings ? s.Claw : s.Skin);
            for (int toe = -1; toe <= 1; toe++)
                rig.Shape("foot" + sfx, ShapeKind.Cone, new Vector3(toe * thickness * 0.3f, -thickness * 0.12f, s.FootLength * 0.88f), new Vector3(thickness * 0.15f, thickness * 0.4f, thickness * 0.15f), s.Claw, new Vector3(90, 0, 0));
        }

        string parent = "hips";
        var at = new Vector3(0, s.TorsoHeight * 0.05f, -s.TorsoLength * 0.2f);
        float seg = s.TailLength / 3;
        for (int i = 0; i < 3; i++)
        {
            string name = i == 0 ? "tail" : $"tail{i + 1}";
            // Each segment hangs from the end of the previous one and only the first is pitched,
            // so the tail is straight at rest. A positive angle raises it because it extends along
            // -Z.
            rig.Joint(name, parent, at, i == 0 ? new Vector3(s.TailRaise, 0, 0) : default);
            // Thickness at the start and end of the segment: a TailThickness of 0.45 runs 0.45 to
            // 0.315, then to 0.18, then to 0.045.
            float t0 = s.TailThickness * (1 - i * 0.3f), t1 = s.TailThickness * (1 - (i + 1) * 0.3f);
            // The fan reaches 2.5 segments behind its joint, so it ends 1.5 segments past
            // TailLength.
            if (s.TailFan && i == 2)
                rig.Shape(name, ShapeKind.Ball, new Vector3(0, 0, -seg * 1.2f), new Vector3(s.TorsoWidth * 0.9f, s.TailThickness * 0.3f, seg * 2.6f), s.Accent);
            else
                rig.Shape(name, ShapeKind.Ball, new Vector3(0, 0, -seg * 0.5f), new Vector3((t0 + t1) * 0.55f, (t0 + t1) * 0.5f, seg * 1.25f), s.Skin);
            parent = name;
            at = new Vector3(0, 0, -seg);
        }
        s.Markings?.Invoke(rig, s);
        return rig;
    }
}
