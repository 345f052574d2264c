/*
 * Assembles a two-legged figure from primitive shapes hung on a tree of named joints, sized and
 * coloured by a BipedLook. Build makes the hips, then the torso and head, then the arm and leg of
 * each side from the top down, so a parent joint is there before its children. Part and Limb
 * choose between boxes and rounded shapes, while BuildHat and BuildHeld add optional gear to the
 * head and right hand. The look's Markings callback runs last, once the joints are in place. Y is
 * up, the face points to +Z, and L is the -X side.
 */
using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Rendering;

namespace Wildstrike.Content.Rigs;

/// <summary>
/// None is the zero value, so a look that sets no Hat gets none: BuildHat has no case for it and
/// adds no shapes.
/// </summary>
public enum HatKind
{
    None,
    Cap,
    PeakedCap,
    WideBrim,
    Antenna,
}

/// <summary>
/// As with hats, None is the zero value and matches no case in BuildHeld, so the hand stays empty
/// unless a look asks for an item.
/// </summary>
public enum HeldItem
{
    None,
    Baton,
    Pistol,
    Rifle,
}

/// <summary>Proportions (metres, degrees) and colours of a two-legged character: people, apes, robots.</summary>
public sealed class BipedLook
{
    /// <summary>Ground to hip.</summary>
    public float LegLength { get; init; } = 0.9f;
    public float LegThickness { get; init; } = 0.15f;
    public float TorsoHeight { get; init; } = 0.58f;
    public float TorsoWidth { get; init; } = 0.42f;
    public float TorsoDepth { get; init; } = 0.24f;

    /// <summary>Forward lean of the upper body, in degrees (apes stoop).</summary>
    public float Hunch { get; init; }
    /// <summary>
    /// Distance between the two arm joints, which sit at half of it on either side: 0.24 m from the
    /// middle by default.
    /// </summary>
    public float ShoulderWidth { get; init; } = 0.48f;
    /// <summary>
    /// Shoulder to wrist takes 94% of this (0.5 upper arm, 0.44 forearm). The hand is sized by
    /// HandSize alone, so by default the fingertips end about 0.60 + 0.10 = 0.70 m from the
    /// shoulder.
    /// </summary>
    public float ArmLength { get; init; } = 0.64f;
    public float ArmThickness { get; init; } = 0.11f;
    public float HandSize { get; init; } = 0.1f;
    public float HeadSize { get; init; } = 0.25f;
    public float NeckLength { get; init; } = 0.07f;

    /// <summary>Boxes instead of rounded limbs, for machines.</summary>
    public bool Boxy { get; init; }

    public Color Skin { get; init; } = new(0.93f, 0.75f, 0.6f);
    public Color Shirt { get; init; } = Color.Blue;

    /// <summary>Upper arms; defaults to the shirt.</summary>
    public Color? Sleeve { get; init; }
    /// <summary>Forearms in the sleeve colour rather than bare.</summary>
    public bool LongSleeves { get; init; }
    public Color Pants { get; init; } = new(0.2f, 0.22f, 0.3f);
    public Color Shoes { get; init; } = new(0.1f, 0.08f, 0.08f);
    /// <summary>
    /// Has no effect when Boxy is set, because the box head is drawn without hair.
    /// </summary>
    public Color Hair { get; init; } = new(0.25f, 0.15f, 0.08f);
    public Color Eye { get; init; } = new(0.1f, 0.1f, 0.12f);
    public bool GlowingEyes { get; init; }

    public HatKind Hat { get; init; }
    public Color HatColor { get; init; } = new(0.1f, 0.12f, 0.25f);
    public HeldItem Held { get; init; }

    /// <summary>
    /// Called at the end of Build with the finished rig and this same look, so extra shapes can
    /// scale with its proportions. Null means no extras.
    /// </summary>
    public Action<Rig, BipedLook>? Markings { get; init; }

    /// <summary>
    /// Height of the head joint above the torso joint, 0.58 + 0.07 = 0.65 by default. No neck is
    /// drawn, so NeckLength only moves the head.
    /// </summary>
    public float HeadY => TorsoHeight + NeckLength;
}

/// <summary>
/// Builds a two-legged character: hips, torso, head, arms in two segments with hands, legs with shins and
/// feet. Joints: hips, torso, head, armL/armR, foreArmL/foreArmR, handL/handR, legL/legR, shinL/shinR, footL/footR.
/// </summary>
public static class BipedRig
{
    public static Rig Build(SceneObject root, BipedLook s)
    {
        var rig = new Rig(root);
        float thigh = s.LegLength * 0.5f, shin = s.LegLength * 0.44f;
        // The foot takes what thigh and shin leave, so the three always add up to LegLength: 0.45
        // + 0.396 + 0.054 = 0.9 by default.
        float footH = s.LegLength - thigh - shin;
        rig.Joint("hips", "", new Vector3(0, s.LegLength, 0));
        Part(rig, s, "hips", new Vector3(0, 0.02f, 0), new Vector3(s.TorsoWidth * 0.92f, s.LegThickness * 1.4f, s.TorsoDepth * 0.95f), s.Pants);

        // A positive turn about X tips the torso towards +Z. Its children inherit the lean, so the
        // head and arms below are given -Hunch to stay upright.
        rig.Joint("torso", "hips", new Vector3(0, 0.04f, 0), new Vector3(s.Hunch, 0, 0));
        Part(rig, s, "torso", new Vector3(0, s.TorsoHeight * 0.5f, 0), new Vector3(s.TorsoWidth, s.TorsoHeight, s.TorsoDepth), s.Shirt);
        // Shoulders: a rounded yoke wider than the waist.
        Part(rig, s, "torso", new Vector3(0, s.TorsoHeight * 0.85f, 0), new Vector3(s.ShoulderWidth * 0.95f, s.TorsoHeight * 0.32f, s.TorsoDepth * 1.05f), s.Sleeve ?? s.Shirt);

        rig.Joint("head", "torso", new Vector3(0, s.HeadY, s.Hunch > 0 ? s.TorsoDepth * 0.25f : 0), new Vector3(-s.Hunch, 0, 0));
        float hs = s.HeadSize;
        if (s.Boxy)
            rig.Shape("head", ShapeKind.Box, new Vector3(0, hs * 0.5f, 0), new Vector3(hs * 0.95f, hs * 0.85f, hs * 0.9f), s.Skin);
        else
        {
            rig.Shape("head", ShapeKind.Ball, new Vector3(0, hs * 0.52f, 0), new Vector3(hs * 0.86f, hs, hs * 0.92f), s.Skin);
            // Hair covers the crown and the back of the head.
            rig.Shape("head", ShapeKind.Ball, new Vector3(0, hs * 0.68f, -hs * 0.06f), new Vector3(hs * 0.9f, hs * 0.7f, hs * 0.88f), s.Hair);
            rig.Shape("head", ShapeKind.Ball, new Vector3(0, hs * 0.42f, hs * 0.46f), new Vector3(hs * 0.16f, hs * 0.2f, hs * 0.14f), s.Skin * 0.92f);
        }
        // The side value mirrors a shape by its sign: -1 for left, +1 for right.
        foreach (var side in new[] { -1f, 1f })
        {
            var eye = new Vector3(side * hs * 0.2f, hs * 0.55f, hs * 0.42f);
            rig.Shape("head", s.Boxy ? ShapeKind.Box : ShapeKind.Ball, eye, new Vector3(hs * (s.Boxy ? 0.22f : 0.12f), hs * 0.12f, hs * 0.08f), s.Eye, glow: s.GlowingEyes);
        }
        BuildHat(rig, s);

        foreach (var (side, sfx) in new[] { (-1f, "L"), (1f, "R") })
        {
            float upper = s.ArmLength * 0.5f, fore = s.ArmLength * 0.44f;
            // The roll of 6 degrees times side swings each hanging arm away from the body, since
            // the sign follows the side.
            rig.Joint("arm" + sfx, "torso", new Vector3(side * s.ShoulderWidth * 0.5f, s.TorsoHeight * 0.9f, 0), new Vector3(-s.Hunch, 0, side * 6));
            Limb(rig, s, "arm" + sfx, new Vector3(0, s.ArmThickness * 0.3f, 0), new Vector3(0, -upper, 0), s.ArmThickness * 1.1f, s.Sleeve ?? s.Shirt);
            // The small negative turn about X brings the hand forward, giving a slightly bent
            // elbow at rest.
            rig.Joint("foreArm" + sfx, "arm" + sfx, new Vector3(0, -upper, 0), new Vector3(-8, 0, 0));
            Limb(rig, s, "foreArm" + sfx, Vector3.Zero, new Vector3(0, -fore, 0), s.ArmThickness, s.LongSleeves ? s.Sleeve ?? s.Shirt : s.Skin);
            rig.Joint("hand" + sfx, "foreArm" + sfx, new Vector3(0, -fore, 0));
            // The hand spans from 0.1 HandSize above the wrist to one HandSize below it, so it
            // overlaps the forearm and leaves no gap.
            Part(rig, s, "hand" + sfx, new Vector3(0, -s.HandSize * 0.45f, 0), new Vector3(s.HandSize * 0.9f, s.HandSize * 1.1f, s.HandSize * 0.7f), s.Skin);

            rig.Joint("leg" + sfx, "hips", new Vector3(side * s.TorsoWidth * 0.25f, -0.02f, 0));
            Limb(rig, s, "leg" + sfx, new Vector3(0, s.LegThickness * 0.3f, 0), new Vector3(0, -thigh, 0), s.LegThickness * 1.15f, s.Pants);
            rig.Joint("shin" + sfx, "leg" + sfx, new Vector3(0, -thigh, 0));
            Limb(rig, s, "shin" + sfx, Vector3.Zero, new Vector3(0, -shin, 0), s.LegThickness, s.Pants);
            rig.Joint("foot" + sfx, "shin" + sfx, new Vector3(0, -shin, 0));
            // The foot is pushed forward by half a leg thickness: its heel is 0.55 thicknesses
            // behind the ankle and its toe 1.55 in front.
            Part(rig, s, "foot" + sfx, new Vector3(0, -footH * 0.5f, s.LegThickness * 0.5f), new Vector3(s.LegThickness * 1.1f, footH, s.LegThickness * 2.1f), s.Shoes);
        }
        BuildHeld(rig, s);
        s.Markings?.Invoke(rig, s);
        return rig;
    }

    static void Part(Rig rig, BipedLook s, string joint, Vector3 center, Vector3 size, Color color) =>
        rig.Shape(joint, s.Boxy ? ShapeKind.Box : ShapeKind.Ball, center, size, color);

    static void Limb(Rig rig, BipedLook s, string joint, Vector3 from, Vector3 to, float thickness, Color color)
    {
        // The box is not rotated, so this branch suits only segments along Y, which is what Build
        // passes. For the default thigh, from 0.045 to -0.45, the box is centred at -0.2025 and
        // 0.495 long.
        if (s.Boxy)
            rig.Shape(joint, ShapeKind.Box, (from + to) * 0.5f, new Vector3(thickness, (to - from).Length(), thickness), color);
        else
            rig.Limb(joint, from, to, thickness, color);
    }

    static void BuildHat(Rig rig, BipedLook s)
    {
        // Hat measures are multiples of the head size from the head joint, so a hat keeps its fit
        // when HeadSize changes.
        float hs = s.HeadSize;
        var c = s.HatColor;
        switch (s.Hat)
        {
            case HatKind.Cap:
                rig.Shape("head", ShapeKind.Ball, new Vector3(0, hs * 0.82f, -hs * 0.02f), new Vector3(hs * 0.95f, hs * 0.5f, hs * 0.98f), c);
                rig.Shape("head", ShapeKind.Box, new Vector3(0, hs * 0.78f, hs * 0.5f), new Vector3(hs * 0.8f, hs * 0.06f, hs * 0.4f), c);
                break;
            case HatKind.PeakedCap:
                rig.Shape("head", ShapeKind.Cylinder, new Vector3(0, hs * 0.9f, 0), new Vector3(hs * 1.05f, hs * 0.3f, hs * 1.05f), c);
                rig.Shape("head", ShapeKind.Cylinder, new Vector3(0, hs * 0.76f, 0), new Vector3(hs * 0.92f, hs * 0.12f, hs * 0.92f), Color.Black);
                rig.Shape("head", ShapeKind.Box, new Vector3(0, hs * 0.74f, hs * 0.5f), new Vector3(hs * 0.7f, hs * 0.05f, hs * 0.3f), Color.Black);
                rig.Shape("head", ShapeKind.Ball, new Vector3(0, hs * 0.92f, hs * 0.52f), new Vector3(hs * 0.2f, hs * 0.2f, hs * 0.06f), new Color(0.95f, 0.8f, 0.25f));
                break;
            case HatKind.WideBrim:
                rig.Shape("head", ShapeKind.Cylinder, new Vector3(0, hs * 0.8f, 0), new Vector3(hs * 1.9f, hs * 0.06f, hs * 1.9f), c);
                rig.Shape("head", ShapeKind.Cylinder, new Vector3(0, hs * 0.98f, 0), new Vector3(hs * 0.95f, hs * 0.38f, hs * 0.95f), c);
                // The band is slightly wider than the crown (0.98 against 0.95), or it would be
                // hidden inside it.
                rig.Shape("head", ShapeKind.Cylinder, new Vector3(0, hs * 0.86f, 0), new Vector3(hs * 0.98f, hs * 0.08f, hs * 0.98f), new Color(0.3f, 0.18f, 0.1f));
                break;
            case HatKind.Antenna:
                rig.Limb("head", new Vector3(0, hs * 0.9f, 0), new Vector3(0, hs * 1.5f, 0), hs * 0.06f, Color.Grey);
                // The ball spans 1.47 to 1.63 head sizes and so swallows the rod's tip at 1.5.
                rig.Shape("head", ShapeKind.Ball, new Vector3(0, hs * 1.55f, 0), new Vector3(hs * 0.16f), new Color(1f, 0.25f, 0.2f), glow: true);
                break;
        }
    }

    static void BuildHeld(Rig rig, BipedLook s)
    {
        float h = s.HandSize;
        switch (s.Held)
        {
            case HeldItem.Baton:
                // A cylinder stands along Y, so the 90 degree turn lays it along Z. It reaches
                // from 0.55 hand sizes behind the hand to 4.95 in front.
                rig.Shape("handR", ShapeKind.Cylinder, new Vector3(0, -h * 0.6f, h * 2.2f), new Vector3(h * 0.35f, h * 5.5f, h * 0.35f), new Color(0.08f, 0.08f, 0.1f), new Vector3(90, 0, 0));
                break;
            case HeldItem.Pistol:
                rig.Shape("handR", ShapeKind.Box, new Vector3(0, -h * 0.7f, h * 1.1f), new Vector3(h * 0.4f, h * 0.5f, h * 1.8f), new Color(0.15f, 0.15f, 0.17f));
                break;
            case HeldItem.Rifle:
                rig.Shape("handR", ShapeKind.Box, new Vector3(0, -h * 0.7f, h * 2f), new Vector3(h * 0.45f, h * 0.7f, h * 3.6f), new Color(0.42f, 0.26f, 0.12f));
                // The barrel starts at 3.45 hand sizes and the stock ends at 3.8, so the two
                // overlap and read as one piece.
                rig.Shape("handR", ShapeKind.Cylinder, new Vector3(0, -h * 0.5f, h * 6.2f), new Vector3(h * 0.25f, h * 5.5f, h * 0.25f), new Color(0.12f, 0.12f, 0.14f), new Vector3(90, 0, 0));
                break;
        }
    }
}
