/*
 * Holds the table that maps a CharacterKind to its Design: a display name, factories for the rig
 * and the clips, rough dimensions and clip aliases. Create fills the table once; each entry joins
 * a look method, such as Tiger or Guard, with motion settings through Quad, Biped or LongTail.
 * Those three work out the dimensions from the look and wrap the builders in lambdas, so no rig or
 * clips are made until a caller of Of invokes them. The look is shared by all rigs made from one
 * design, and its Markings callback adds the stripes, horns, belts and other details that the
 * general rig builders don't know.
 */
using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Rendering;

namespace Wildstrike.Content.Rigs;

/// <summary>What each character looks like and how it moves: rig proportions, colours, markings and gait.</summary>
internal static class CharacterDesigns
{
    /// <summary>
    /// BuildRig and BuildClips are factories, so invoking one runs its builder again and nothing is
    /// cached here. Height, Length and Footprint are estimates from the look's numbers, not
    /// measurements of the built shapes. Aliases pairs a state name with the clip that stands for
    /// it.
    /// </summary>
    internal sealed record Design(
        string DisplayName,
        Func<SceneObject, Rig> BuildRig,
        Func<ClipSet> BuildClips,
        float Height,
        float Length,
        float Footprint,
        (string state, string clip)[] Aliases);

    static readonly Dictionary<CharacterKind, Design> designs = Create();

    /// <summary>
    /// Throws KeyNotFoundException for a kind without an entry, so a new CharacterKind needs a line
    /// in Create before it is asked for.
    /// </summary>
    public static Design Of(CharacterKind kind) => designs[kind];

    static Color C(float r, float g, float b) => new(r, g, b);

    static readonly Color Ink = C(0.08f, 0.06f, 0.05f);
    static readonly Color Cream = C(0.97f, 0.94f, 0.88f);

    /// <summary>
    /// The indexer form overwrites silently: a kind listed twice keeps the later entry instead of
    /// throwing. Motion settings left out keep the defaults of the motion class. The name given
    /// here is also handed to the clip builder, so changing it affects more than the displayed
    /// text.
    /// </summary>
    static Dictionary<CharacterKind, Design> Create() => new()
    {
        [CharacterKind.Tiger] = Quad("Tiger", Tiger(), new QuadrupedMotion { Pace = 0.9f, Stride = 1.1f, Attack = AttackStyle.Claw }),
        [CharacterKind.Lion] = Quad("Lion", Lion(), new QuadrupedMotion { Pace = 1f, Attack = AttackStyle.Claw }),
        [CharacterKind.Cheetah] = Quad("Cheetah", Cheetah(), new QuadrupedMotion { Pace = 0.75f, Stride = 1.2f, Attack = AttackStyle.Claw }),
        [CharacterKind.Hyena] = Quad("Hyena", Hyena(), new QuadrupedMotion { Pace = 0.95f, Attack = AttackStyle.Bite }),
        [CharacterKind.Buffalo] = Quad("Buffalo", Buffalo(), new QuadrupedMotion { Pace = 1.15f, Stride = 0.85f, Attack = AttackStyle.Horns }),
        [CharacterKind.Rhino] = Quad("Rhino", Rhino(), new QuadrupedMotion { Pace = 1.2f, Stride = 0.8f, Attack = AttackStyle.Horns }),
        [CharacterKind.Crocodile] = Quad("Crocodile", Crocodile(), new QuadrupedMotion { Pace = 1.3f, Stride = 0.7f, Attack = AttackStyle.Bite }),
        [CharacterKind.Wolf] = Quad("Wolf", Wolf(), new QuadrupedMotion { Pace = 0.9f, Attack = AttackStyle.Bite }),
        [CharacterKind.Dog] = Quad("Dog", Dog(), new QuadrupedMotion { Pace = 0.7f, Attack = AttackStyle.Bite }),
        [CharacterKind.Cat] = Quad("Cat", Cat(), new QuadrupedMotion { Pace = 0.6f, Attack = AttackStyle.Claw }),
        [CharacterKind.Rabbit] = Quad("Rabbit", Rabbit(), new QuadrupedMotion { Pace = 0.55f, Stride = 0.9f, Attack = AttackStyle.Bite }),
        [CharacterKind.Deer] = Quad("Deer", Deer(), new QuadrupedMotion { Pace = 0.95f, Attack = AttackStyle.Horns }),
        [CharacterKind.Insect] = Quad("Giant insect", Insect(), new QuadrupedMotion { Pace = 0.6f, Stride = 0.8f, Attack = AttackStyle.Bite }),
        [CharacterKind.Gorilla] = Biped("Gorilla", Gorilla(), new BipedMotion { Pace = 1.15f, Stride = 0.9f, Attack = BipedAttack.Punch, Heavy = true }),
        [CharacterKind.Guard] = Biped("Guard", Guard(), new BipedMotion { Attack = BipedAttack.Baton }),
        [CharacterKind.Police] = Biped("Police", Police(), new BipedMotion { Attack = BipedAttack.Shoot }),
        [CharacterKind.Hunter] = Biped("Hunter", Hunter(), new BipedMotion { Attack = BipedAttack.Shoot }),
        [CharacterKind.Robo] = Biped("Robo", Robo(), new BipedMotion { Pace = 1.1f, Attack = BipedAttack.Punch }),
        [CharacterKind.Rex] = LongTail("Rex", Rex(), new LongTailMotion { Pace = 1.35f, Stride = 0.9f }, ("Rex|Stand1B1", ClipNames.Idle)),
        [CharacterKind.Bird] = LongTail("Bird", Bird(), new LongTailMotion { Pace = 0.5f }),
        [CharacterKind.Pigeon] = LongTail("Pigeon", Pigeon(), new LongTailMotion { Pace = 0.55f }),
    };

    /// <summary>
    /// Estimates the size of a four-legged animal from its look. Ears, horns and antlers are not
    /// counted, because they come from shapes these sums don't see.
    /// </summary>
    static Design Quad(string name, QuadrupedLook s, QuadrupedMotion m)
    {
        // NeckRaise is in degrees, while MathF.Sin and MathF.Cos take radians.
        float rad = s.NeckRaise * MathF.PI / 180f;
        // Height at the head: a little above the body's middle, plus the neck's rise, plus part of
        // the head. For the tiger that is BodyY + 0.11 + 0.05 + 0.24, or BodyY + 0.40. A negative
        // NeckRaise makes the neck term lower the result.
        float height = s.BodyY + s.BodyHeight * 0.2f + s.NeckLength * MathF.Sin(rad) + s.HeadSize.Y * 0.6f;
        // The neck counts only by its horizontal share and the tail by 80%. Tiger: 1.5 + 0.15 +
        // 0.4 + 0.1 + 0.8 = 2.95.
        float length = s.BodyLength + s.NeckLength * MathF.Cos(rad) + s.HeadSize.Z + s.SnoutLength + s.TailLength * 0.8f;
        // The larger of head height and back height wins, which matters for animals that carry the
        // head low: the rhino's head gives BodyY + 0.449 and its back BodyY + 0.45, so the back
        // decides. The footprint comes from the wider of body width and half the body length; for
        // the tiger, 0.75 * 0.75 = 0.56.
        return new Design(name, root => QuadrupedRig.Build(root, s), () => QuadrupedClips.Build(name, s, m),
            MathF.Max(height, s.BodyY + s.BodyHeight * 0.5f), length, MathF.Max(s.BodyWidth, s.BodyLength * 0.5f) * 0.75f, []);
    }

    static Design Biped(string name, BipedLook s, BipedMotion m)
    {
        // The legs count in full, but the upper body is shortened by its lean. The default look
        // gives 0.9 + 0.9 = 1.8, the gorilla 0.6 + 1.2 * cos 38 = 1.55. Hats are left out.
        float height = s.LegLength + (s.TorsoHeight + s.NeckLength + s.HeadSize) * MathF.Cos(s.Hunch * MathF.PI / 180f);
        // Length is the shoulder width, as a biped has no long body axis in its look. The
        // footprint compares that width with twice the torso depth, so a deep chest can decide it:
        // the gorilla gets 1.24 * 0.6 = 0.74, the default look 0.48 * 0.6 = 0.29.
        return new Design(name, root => BipedRig.Build(root, s), () => BipedClips.Build(name, s, m),
            height, s.ShoulderWidth, MathF.Max(s.ShoulderWidth, s.TorsoDepth * 2) * 0.6f, []);
    }

    /// <summary>
    /// Aliases are optional extra arguments; without them the array is empty, as for the bird and
    /// the pigeon.
    /// </summary>
    static Design LongTail(string name, LongTailLook s, LongTailMotion m, params (string, string)[] aliases)
    {
        float height = s.HipY + s.TorsoHeight * 0.4f + s.NeckLength * MathF.Sin(s.NeckRaise * MathF.PI / 180f) + s.HeadSize.Y;
        // Unlike in Quad, neck and tail count at full length whatever their angle. Rex: 2.4 + 0.55
        // + 1.4 + 3.4 = 7.75.
        float length = s.TorsoLength + s.NeckLength + s.HeadSize.Z + s.TailLength;
        return new Design(name, root => LongTailRig.Build(root, s), () => LongTailClips.Build(name, s, m),
            height, length, MathF.Max(s.TorsoWidth, s.TorsoLength * 0.5f) * 0.8f, aliases);
    }

    // ---- the cats ----

    static QuadrupedLook Tiger() => new()
    {
        BodyLength = 1.5f, BodyWidth = 0.52f, BodyHeight = 0.55f, LegLength = 0.6f, LegThickness = 0.16f, PawSize = 0.19f,
        NeckLength = 0.16f, NeckThickness = 0.36f, NeckRaise = 18, HeadSize = new(0.44f, 0.4f, 0.4f), SnoutLength = 0.1f, SnoutWidth = 0.62f,
        TailLength = 1f, TailThickness = 0.09f, TailRaise = -5, TailSegments = 3, Ears = EarKind.Round, EarSize = 0.13f,
        Fur = C(0.96f, 0.5f, 0.1f), Belly = Cream, Muzzle = Cream, Dark = Ink, Eye = C(0.95f, 0.78f, 0.15f),
        Markings = (rig, s) =>
        {
            // On the left of the lambda, Markings is the look's property; in here it is the static
            // helper class. Positions along the body are Z values from its joint, with the front
            // at +Z, so these stripes run from -0.63 to 0.54.
            Markings.Stripes(rig, "body", s.Trunk, 7, -s.BodyLength * 0.42f, s.BodyLength * 0.36f, 0.085f, Ink, reach: 85);
            foreach (var side in new[] { -1f, 1f })
            {
                // White cheeks and the dark lines across them and the brow.
                rig.Shape("head", ShapeKind.Ball, new Vector3(side * 0.15f, -0.06f, 0.2f), new Vector3(0.17f, 0.17f, 0.2f), Cream);
                // The face marks are given in metres and do not follow HeadSize, so resizing the
                // head means placing them again. The angle's sign picks the side; this line and
                // the next make mirrored pairs, and the brow mark at angle 0 is therefore drawn
                // once, after the loop.
                Markings.Patch(rig, "head", s.Skull, side * 72, 0.12f, 0.12f, 0.03f, Ink, 0.03f);
                Markings.Patch(rig, "head", s.Skull, side * 18, 0.22f, 0.1f, 0.025f, Ink, 0.03f);
            }
            Markings.Patch(rig, "head", s.Skull, 0, 0.12f, 0.14f, 0.03f, Ink, 0.03f);
            // Leg bands run down -Y, as a leg hangs from its joint, whereas tail bands run along
            // -Z.
            foreach (var leg in QuadrupedRig.Legs)
                Markings.Bands(rig, leg, -Vector3.UnitY, s.LegLength * 0.5f, 2, s.LegThickness * 1.3f, 0.035f, Ink, 0.35f, 0.85f);
            // Segment names and the divisor must agree with TailSegments: three segments are
            // called tail, tail2 and tail3, and each is a third of TailLength. Changing the count
            // without these lines would aim at the wrong joints.
            foreach (var seg in new[] { "tail2", "tail3" })
                Markings.Bands(rig, seg, -Vector3.UnitZ, s.TailLength / 3, 2, s.TailThickness, 0.05f, Ink);
            // Sits at the far end of the last segment and is 1.2 times the tail's thickness, so it
            // caps the tip.
            rig.Shape("tail3", ShapeKind.Ball, new Vector3(0, 0, -s.TailLength / 3), new Vector3(s.TailThickness * 1.2f), Ink);
        },
    };

    static QuadrupedLook Lion() => new()
    {
        BodyLength = 1.6f, BodyWidth = 0.55f, BodyHeight = 0.6f, LegLength = 0.65f, LegThickness = 0.17f, PawSize = 0.2f,
        NeckLength = 0.2f, NeckThickness = 0.38f, NeckRaise = 22, HeadSize = new(0.46f, 0.42f, 0.44f), SnoutLength = 0.12f, SnoutWidth = 0.6f,
        TailLength = 1f, TailThickness = 0.08f, TailRaise = -25, TailSegments = 2, Ears = EarKind.Round, EarSize = 0.11f,
        Fur = C(0.86f, 0.64f, 0.33f), Belly = C(0.93f, 0.82f, 0.62f), Muzzle = C(0.94f, 0.86f, 0.72f), Dark = C(0.2f, 0.12f, 0.08f), Eye = C(0.9f, 0.7f, 0.2f),
        Markings = (rig, s) =>
        {
            var mane = C(0.5f, 0.27f, 0.1f);
            var hs = s.HeadSize;
            // The main ruff is 1.7 times as wide and 1.75 times as tall as the head but set back
            // by a fifth of its depth, so it shows as a ring around the face.
            rig.Shape("head", ShapeKind.Ball, new Vector3(0, hs.Y * 0.05f, -hs.Z * 0.2f), new Vector3(hs.X * 1.7f, hs.Y * 1.75f, hs.Z * 1.1f), mane);
            rig.Shape("head", ShapeKind.Ball, new Vector3(0, -hs.Y * 0.42f, hs.Z * 0.05f), new Vector3(hs.X * 1.05f, hs.Y * 0.7f, hs.Z * 0.85f), mane);
            // The added 0.35 makes this ball longer than the 0.2 neck. It reaches from -0.195 to
            // 0.355 and so runs into both the body and the head without a gap.
            rig.Shape("neck", ShapeKind.Ball, new Vector3(0, s.NeckThickness * 0.1f, s.NeckLength * 0.4f), new Vector3(s.NeckThickness * 2.2f, s.NeckThickness * 2.3f, s.NeckLength + 0.35f), mane);
            // With two tail segments, tail2 is the last one and its end lies half a TailLength
            // behind its joint.
            rig.Shape("tail2", ShapeKind.Ball, new Vector3(0, 0, -s.TailLength / 2), new Vector3(0.16f, 0.16f, 0.22f), mane * 0.7f);
        },
    };

    static QuadrupedLook Cheetah() => new()
    {
        BodyLength = 1.3f, BodyWidth = 0.34f, BodyHeight = 0.42f, LegLength = 0.74f, LegThickness = 0.1f, PawSize = 0.13f,
        NeckLength = 0.22f, NeckThickness = 0.22f, NeckRaise = 20, HeadSize = new(0.27f, 0.25f, 0.28f), SnoutLength = 0.06f, SnoutWidth = 0.62f,
        TailLength = 0.9f, TailThickness = 0.06f, TailRaise = -15, TailSegments = 3, Ears = EarKind.Round, EarSize = 0.08f,
        Fur = C(0.93f, 0.76f, 0.42f), Belly = C(0.97f, 0.92f, 0.8f), Muzzle = C(0.95f, 0.88f, 0.72f), Dark = Ink, Eye = C(0.9f, 0.7f, 0.25f),
        Markings = (rig, s) =>
        {
            // The seed is a constant, so each cheetah asks for the same arrangement of spots.
            Markings.Spots(rig, "body", s.Trunk, 60, 0.06f, Ink, -s.BodyLength * 0.45f, s.BodyLength * 0.45f, reach: 105, seed: 3);
            // One dark, thin line beside each side of the nose. Both the X offset and the roll are
            // multiplied by side, because mirroring only the position would tilt the two lines the
            // same way.
            foreach (var side in new[] { -1f, 1f })
                rig.Shape("head", ShapeKind.Ball, new Vector3(side * 0.075f, -0.02f, 0.2f), new Vector3(0.022f, 0.13f, 0.025f), Ink, new Vector3(-20, 0, side * 8));
            foreach (var leg in QuadrupedRig.Legs)
                Markings.Bands(rig, leg, -Vector3.UnitY, s.LegLength * 0.5f, 2, s.LegThickness * 1.3f, 0.025f, Ink, 0.3f, 0.8f);
            Markings.Bands(rig, "tail3", -Vector3.UnitZ, s.TailLength / 3, 3, s.TailThickness, 0.04f, Ink);
        },
    };

    // ---- other animals of the jungle ----

    static QuadrupedLook Hyena() => new()
    {
        BodyLength = 1.2f, BodyWidth = 0.46f, BodyHeight = 0.55f, LegLength = 0.48f, FrontLegLength = 0.68f, LegThickness = 0.13f,
        NeckLength = 0.22f, NeckThickness = 0.32f, NeckRaise = 12, HeadSize = new(0.36f, 0.34f, 0.36f), SnoutLength = 0.17f, SnoutWidth = 0.58f,
        TailLength = 0.4f, TailThickness = 0.09f, TailRaise = -45, TailSegments = 2, Ears = EarKind.Round, EarSize = 0.15f,
        Fur = C(0.72f, 0.62f, 0.45f), Belly = C(0.8f, 0.72f, 0.56f), Muzzle = C(0.25f, 0.2f, 0.15f), Dark = C(0.15f, 0.12f, 0.1f), Eye = C(0.65f, 0.45f, 0.2f),
        Markings = (rig, s) =>
        {
            // The ridge and its part on the neck use this colour times 0.7, so they follow if it
            // is changed.
            var spot = C(0.36f, 0.26f, 0.16f);
            Markings.Spots(rig, "body", s.Trunk, 34, 0.08f, spot, -s.BodyLength * 0.45f, s.BodyLength * 0.35f, reach: 100, seed: 7);
            // The bristly ridge along the neck and back.
            for (int i = 0; i < 7; i++)
                Markings.Patch(rig, "body", s.Trunk, 0, s.BodyLength * (0.45f - i * 0.1f), 0.14f, 0.1f, spot * 0.7f, 0.08f);
            // Carries the ridge on from the body, whose patches run from Z 0.54 back to -0.18.
            // Being a child of the neck joint, this piece moves with the neck.
            rig.Shape("neck", ShapeKind.Ball, new Vector3(0, s.NeckThickness * 0.45f, s.NeckLength * 0.5f), new Vector3(0.08f, 0.12f, s.NeckLength + 0.1f), spot * 0.7f);
            rig.Shape("tail2", ShapeKind.Ball, new Vector3(0, 0, -s.TailLength / 2), new Vector3(0.13f, 0.13f, 0.16f), Ink);
        },
    };

    static QuadrupedLook Buffalo() => new()
    {
        BodyLength = 1.9f, BodyWidth = 0.85f, BodyHeight = 0.95f, LegLength = 0.62f, LegThickness = 0.22f, PawSize = 0.2f,
        NeckLength = 0.1f, NeckThickness = 0.55f, NeckRaise = -5, HeadSize = new(0.52f, 0.52f, 0.56f), SnoutLength = 0.12f, SnoutWidth = 0.72f,
        TailLength = 0.8f, TailThickness = 0.06f, TailRaise = -70, TailSegments = 2, Ears = EarKind.Round, EarSize = 0.13f,
        Fur = C(0.22f, 0.18f, 0.16f), Belly = C(0.17f, 0.14f, 0.12f), Muzzle = C(0.34f, 0.31f, 0.29f), Dark = C(0.09f, 0.08f, 0.08f), Eye = C(0.25f, 0.12f, 0.08f),
        Markings = (rig, s) =>
        {
            var horn = C(0.55f, 0.5f, 0.43f);
            // The shoulder hump has the fur colour, so it changes the outline and not the pattern.
            // Its top is about 0.60 above the body joint, against 0.475 for half the body's
            // height.
            rig.Shape("body", ShapeKind.Ball, new Vector3(0, s.BodyHeight * 0.33f, s.BodyLength * 0.22f), new Vector3(s.BodyWidth * 0.72f, s.BodyHeight * 0.6f, s.BodyLength * 0.4f), s.Fur);
            // A flat plate across the forehead that joins the two horns; they start inside it, at
            // 0.2 from the middle.
            rig.Shape("head", ShapeKind.Ball, new Vector3(0, 0.25f, 0.06f), new Vector3(0.52f, 0.14f, 0.24f), horn);
            foreach (var side in new[] { -1f, 1f })
            {
                // A horn is a chain of three pieces, thinning from 0.13 to 0.09 to 0.075. Each
                // limb starts where the one before ended, so a bend point must be changed in both
                // lines or the horn breaks apart. The cone at the end is placed by its centre,
                // slightly beyond the last point.
                rig.Limb("head", new Vector3(side * 0.2f, 0.25f, 0.06f), new Vector3(side * 0.46f, 0.12f, 0.03f), 0.13f, horn);
                rig.Limb("head", new Vector3(side * 0.46f, 0.12f, 0.03f), new Vector3(side * 0.54f, 0.32f, 0.1f), 0.09f, horn);
                rig.Shape("head", ShapeKind.Cone, new Vector3(side * 0.55f, 0.39f, 0.12f), new Vector3(0.075f, 0.16f, 0.075f), horn * 0.9f, new Vector3(15, 0, -side * 10));
            }
            rig.Shape("tail2", ShapeKind.Ball, new Vector3(0, 0, -s.TailLength / 2), new Vector3(0.1f, 0.1f, 0.18f), s.Dark);
        },
    };

    static QuadrupedLook Rhino() => new()
    {
        BodyLength = 2f, BodyWidth = 0.95f, BodyHeight = 0.9f, LegLength = 0.55f, LegThickness = 0.26f, PawSize = 0.22f,
        NeckLength = 0.12f, NeckThickness = 0.6f, NeckRaise = -15, HeadSize = new(0.5f, 0.5f, 0.75f), SnoutLength = 0.25f, SnoutWidth = 0.75f,
        TailLength = 0.5f, TailThickness = 0.06f, TailRaise = -70, TailSegments = 2, Ears = EarKind.Pointed, EarSize = 0.14f,
        Fur = C(0.56f, 0.55f, 0.54f), Belly = C(0.63f, 0.61f, 0.59f), Muzzle = C(0.58f, 0.56f, 0.55f), Dark = C(0.3f, 0.29f, 0.28f), Eye = C(0.08f, 0.08f, 0.08f),
        Markings = (rig, s) =>
        {
            var horn = C(0.78f, 0.73f, 0.64f);
            // A cone points up along +Y. The turn of -12 degrees about X leans the tip of this
            // front horn back towards the head; the smaller one behind it stands straight.
            rig.Shape("head", ShapeKind.Cone, new Vector3(0, 0.13f, 0.6f), new Vector3(0.2f, 0.52f, 0.2f), horn, new Vector3(-12, 0, 0));
            rig.Shape("head", ShapeKind.Cone, new Vector3(0, 0.22f, 0.36f), new Vector3(0.14f, 0.28f, 0.14f), horn);
            var fold = C(0.45f, 0.44f, 0.43f);
            // A count of 1 with the same start and end puts a single narrow stripe at that spot.
            // The two calls draw skin folds at Z 0.4, behind the shoulders, and at -0.5, before
            // the hips.
            Markings.Stripes(rig, "body", s.Trunk, 1, s.BodyLength * 0.2f, s.BodyLength * 0.2f, 0.05f, fold, reach: 100);
            Markings.Stripes(rig, "body", s.Trunk, 1, -s.BodyLength * 0.25f, -s.BodyLength * 0.25f, 0.05f, fold, reach: 100);
        },
    };

    static QuadrupedLook Crocodile() => new()
    {
        BodyLength = 1.9f, BodyWidth = 0.62f, BodyHeight = 0.32f, LegLength = 0.32f, LegThickness = 0.13f, PawSize = 0.16f, Splay = 55,
        NeckLength = 0.12f, NeckThickness = 0.34f, NeckRaise = 0, HeadSize = new(0.42f, 0.24f, 0.5f), SnoutLength = 0.6f, SnoutWidth = 0.52f,
        TailLength = 2f, TailThickness = 0.3f, TailRaise = -4, TailSegments = 3, Ears = EarKind.None,
        Fur = C(0.3f, 0.4f, 0.2f), Belly = C(0.8f, 0.78f, 0.52f), Muzzle = C(0.32f, 0.42f, 0.22f), Dark = C(0.15f, 0.18f, 0.1f), Eye = C(0.85f, 0.8f, 0.2f),
        Markings = (rig, s) =>
        {
            var scute = C(0.18f, 0.26f, 0.12f);
            // Two rows of plates along the back and one down the tail.
            for (int i = 0; i < 8; i++)
            {
                // Eight rows, each a tenth of the body length behind the last: from 0.722 for i =
                // 0 to -0.608 for i = 7.
                float z = s.BodyLength * (0.38f - i * 0.1f);
                // Surface finds the point and outward normal on the trunk at this angle and
                // position. When it returns false the plate is skipped, so p and n are used only
                // after a hit. FromTo turns the cone's +Y axis onto the normal, which makes the
                // plate stand out from the curved back.
                foreach (var side in new[] { -1f, 1f })
                    if (Markings.Surface(s.Trunk, side * 14, z, out var p, out var n))
                        rig.Shape("body", ShapeKind.Cone, p, new Vector3(0.07f, 0.08f, 0.07f), scute, Transform.ToEuler(Rig.FromTo(Vector3.UnitY, n)));
            }
            // A third of the tail, to match the three segments named in the loop below.
            float seg = s.TailLength / 3;
            foreach (var (tail, k) in new[] { ("tail", 0), ("tail2", 1), ("tail3", 2) })
            {
                // Follows the taper of the tail so that the plates sit on its top: the thickness
                // is 0.30, 0.265 and 0.23 for k = 0, 1 and 2. The 3 in the divisor is the number
                // of segments.
                float thick = s.TailThickness * (1 - 0.35f * k / 3);
                // Plates stand at 0.2, 0.5 and 0.8 of the segment. The step across a joint, from
                // 0.8 to 1.2, is a little wider than the 0.3 within a segment.
                for (int i = 0; i < 3; i++)
                    rig.Shape(tail, ShapeKind.Cone, new Vector3(0, thick * 0.45f, -seg * (0.2f + i * 0.3f)), new Vector3(0.06f, 0.09f, 0.06f), scute);
            }
            var teeth = C(0.95f, 0.93f, 0.85f);
            var hs = s.HeadSize;
            // Five teeth on either side, from Z 0.225 to 0.665, so they run from under the skull
            // out along the snout. The turn of 180 degrees about X makes the cones point down.
            // They hang on the head and not the jaw, so they stay still when the mouth opens.
            for (int i = 0; i < 5; i++)
                foreach (var side in new[] { -1f, 1f })
                    rig.Shape("head", ShapeKind.Cone, new Vector3(side * hs.X * 0.24f, -hs.Y * 0.32f, hs.Z * 0.45f + i * 0.11f), new Vector3(0.03f, 0.06f, 0.03f), teeth, new Vector3(180, 0, 0));
            // A raised brow in the fur colour, on top of the head and towards its front.
            rig.Shape("head", ShapeKind.Ball, new Vector3(0, hs.Y * 0.3f, hs.Z * 0.45f), new Vector3(hs.X * 0.7f, hs.Y * 0.35f, hs.Z * 0.3f), s.Fur);
        },
    };

    static QuadrupedLook Wolf() => new()
    {
        BodyLength = 1.25f, BodyWidth = 0.42f, BodyHeight = 0.5f, LegLength = 0.66f, LegThickness = 0.12f,
        NeckLength = 0.24f, NeckThickness = 0.3f, NeckRaise = 25, HeadSize = new(0.34f, 0.32f, 0.34f), SnoutLength = 0.2f, SnoutWidth = 0.52f,
        TailLength = 0.75f, TailThickness = 0.14f, TailRaise = -35, TailSegments = 2, Ears = EarKind.Pointed, EarSize = 0.14f,
        Fur = C(0.55f, 0.56f, 0.6f), Belly = C(0.86f, 0.86f, 0.86f), Muzzle = C(0.86f, 0.86f, 0.88f), Dark = C(0.12f, 0.12f, 0.13f), Eye = C(0.95f, 0.8f, 0.2f),
        Markings = (rig, s) =>
        {
            // The dark saddle is made of 18 patches, six rows of three. Rows lie 0.1375 apart
            // while the patches measure 0.2 by 0.16, so they overlap and look like one coat. Fewer
            // rows or smaller patches would leave gaps.
            var saddle = C(0.33f, 0.34f, 0.38f);
            for (int i = 0; i < 6; i++)
                foreach (var a in new[] { -35f, 0f, 35f })
                    Markings.Patch(rig, "body", s.Trunk, a, s.BodyLength * (0.3f - i * 0.11f), 0.2f, 0.16f, saddle, 0.05f);
            rig.Shape("tail2", ShapeKind.Ball, new Vector3(0, 0, -s.TailLength / 2), new Vector3(0.16f, 0.16f, 0.16f), saddle * 0.6f);
        },
    };

    static QuadrupedLook Deer() => new()
    {
        BodyLength = 1.15f, BodyWidth = 0.38f, BodyHeight = 0.5f, LegLength = 0.85f, LegThickness = 0.075f, PawSize = 0.09f,
        NeckLength = 0.42f, NeckThickness = 0.18f, NeckRaise = 50, HeadSize = new(0.2f, 0.22f, 0.3f), SnoutLength = 0.12f, SnoutWidth = 0.55f,
        TailLength = 0.14f, TailThickness = 0.08f, TailRaise = 25, TailSegments = 1, Ears = EarKind.Pointed, EarSize = 0.14f,
        Fur = C(0.72f, 0.46f, 0.25f), Belly = C(0.95f, 0.9f, 0.8f), Muzzle = C(0.82f, 0.7f, 0.56f), Dark = C(0.15f, 0.1f, 0.08f), Eye = C(0.08f, 0.06f, 0.05f),
        Markings = (rig, s) =>
        {
            Markings.Spots(rig, "body", s.Trunk, 22, 0.05f, Cream, -s.BodyLength * 0.4f, s.BodyLength * 0.3f, reach: 55, seed: 11);
            // One tail segment means that the only joint is called tail; this light ball covers
            // most of the short stump.
            rig.Shape("tail", ShapeKind.Ball, new Vector3(0, -0.02f, -0.1f), new Vector3(0.1f, 0.12f, 0.1f), Cream);
            var antler = C(0.85f, 0.78f, 0.62f);
            foreach (var side in new[] { -1f, 1f })
            {
                // The main beam runs from the skull to a fork at (0.16, 0.36, -0.02), and the next
                // two limbs both start there. Move the fork in all three lines together.
                rig.Limb("head", new Vector3(side * 0.05f, 0.1f, 0.04f), new Vector3(side * 0.16f, 0.36f, -0.02f), 0.035f, antler);
                rig.Limb("head", new Vector3(side * 0.16f, 0.36f, -0.02f), new Vector3(side * 0.21f, 0.55f, 0.06f), 0.03f, antler);
                rig.Limb("head", new Vector3(side * 0.16f, 0.36f, -0.02f), new Vector3(side * 0.32f, 0.46f, -0.06f), 0.028f, antler);
                // The front tine starts at (0.1, 0.22, 0.01), a point just under halfway along the
                // lower beam. If that beam moves, this start must move too, or the tine will
                // float.
                rig.Limb("head", new Vector3(side * 0.1f, 0.22f, 0.01f), new Vector3(side * 0.08f, 0.36f, 0.12f), 0.026f, antler);
            }
        },
    };

    static QuadrupedLook Insect() => new()
    {
        BodyLength = 0.62f, BodyWidth = 0.42f, BodyHeight = 0.4f, LegLength = 0.62f, LegThickness = 0.055f, PawSize = 0.06f, Splay = 55, SixLegs = true,
        NeckLength = 0.04f, NeckThickness = 0.16f, NeckRaise = 10, HeadSize = new(0.36f, 0.3f, 0.28f), SnoutLength = 0.02f, SnoutWidth = 0.5f,
        TailLength = 0.95f, TailThickness = 0.42f, TailRaise = 12, TailSegments = 2, Ears = EarKind.Antenna, EarSize = 0.16f,
        Fur = C(0.12f, 0.1f, 0.12f), Belly = C(0.16f, 0.13f, 0.15f), Muzzle = C(0.2f, 0.17f, 0.1f), Dark = C(0.05f, 0.05f, 0.06f), Eye = C(1f, 0.2f, 0.1f), GlowingEyes = true,
        Markings = (rig, s) =>
        {
            var yellow = C(0.98f, 0.8f, 0.1f);
            // The tail serves as the abdomen here, in two segments of 0.475 each.
            float seg = s.TailLength / 2;
            foreach (var (tail, k) in new[] { ("tail", 0), ("tail2", 1) })
            {
                // Same taper rule as for the crocodile, but divided by 2 for two segments: 0.42,
                // then about 0.35.
                float thick = s.TailThickness * (1 - 0.35f * k / 2);
                // The ball is 1.15 times the segment's length, so it sticks out by 0.036 at both
                // ends and neighbouring parts overlap.
                rig.Shape(tail, ShapeKind.Ball, new Vector3(0, 0, -seg * 0.5f), new Vector3(thick * 1.02f, thick * 0.98f, seg * 1.15f), yellow);
                Markings.Bands(rig, tail, -Vector3.UnitZ, seg, 2, thick, 0.06f, s.Fur, 0.3f, 0.75f);
            }
            // The sting: a turn of -90 degrees about X swings the cone from +Y to -Z, so it points
            // backwards from the end of the abdomen.
            rig.Shape("tail2", ShapeKind.Cone, new Vector3(0, 0, -seg * 1.05f), new Vector3(0.06f, 0.2f, 0.06f), s.Dark, new Vector3(-90, 0, 0));
            var wing = C(0.78f, 0.86f, 0.95f);
            foreach (var side in new[] { -1f, 1f })
            {
                // A wing is a ball flattened to 0.02. Yaw and roll change sign with the side, so
                // the rear ends spread outwards and the outer edges lift on both sides.
                rig.Shape("body", ShapeKind.Ball, new Vector3(side * 0.2f, s.BodyHeight * 0.48f, -0.2f), new Vector3(0.34f, 0.02f, 0.75f), wing, new Vector3(0, -side * 22, side * 8));
                // These big eyes glow by an explicit argument, so turning off GlowingEyes in the
                // look would not dim them.
                rig.Shape("head", ShapeKind.Ball, new Vector3(side * 0.13f, 0.04f, 0.1f), new Vector3(0.13f, 0.16f, 0.14f), s.Eye, glow: true);
                // The pincers belong to the jaw joint and so move when it bites. The 90 degree
                // turn about X points them forwards.
                rig.Shape("jaw", ShapeKind.Cone, new Vector3(side * 0.07f, 0, 0.14f), new Vector3(0.05f, 0.16f, 0.05f), C(0.35f, 0.2f, 0.1f), new Vector3(90, side * 20, 0));
            }
        },
    };

    // ---- city animals ----

    static QuadrupedLook Dog() => new()
    {
        BodyLength = 0.85f, BodyWidth = 0.3f, BodyHeight = 0.36f, LegLength = 0.42f, LegThickness = 0.09f, PawSize = 0.11f,
        NeckLength = 0.16f, NeckThickness = 0.2f, NeckRaise = 30, HeadSize = new(0.24f, 0.24f, 0.25f), SnoutLength = 0.12f, SnoutWidth = 0.6f,
        TailLength = 0.35f, TailThickness = 0.06f, TailRaise = 40, TailSegments = 2, Ears = EarKind.Floppy, EarSize = 0.1f,
        Fur = C(0.62f, 0.4f, 0.2f), Belly = Cream, Muzzle = Cream, Dark = C(0.28f, 0.17f, 0.09f), Eye = C(0.3f, 0.2f, 0.1f),
        Markings = (rig, s) =>
        {
            // The collar's cylinder is turned so that its axis lies along the neck, which runs in
            // Z. At 0.22 wide it stands just clear of the 0.2 neck; a thicker neck would hide it.
            rig.Shape("neck", ShapeKind.Cylinder, new Vector3(0, 0, s.NeckLength * 0.3f), new Vector3(0.22f, 0.05f, 0.22f), C(0.85f, 0.12f, 0.1f), new Vector3(90, 0, 0));
            // The tag hangs 0.11 below the neck's axis, exactly the collar's radius, so half of it
            // shows under the rim.
            rig.Shape("neck", ShapeKind.Ball, new Vector3(0, -0.11f, s.NeckLength * 0.3f), new Vector3(0.04f), C(1f, 0.85f, 0.2f));
            rig.Shape("body", ShapeKind.Ball, new Vector3(0, -0.02f, s.BodyLength * 0.35f), new Vector3(0.24f, 0.3f, 0.22f), Cream);
        },
    };

    static QuadrupedLook Cat() => new()
    {
        BodyLength = 0.6f, BodyWidth = 0.22f, BodyHeight = 0.25f, LegLength = 0.27f, LegThickness = 0.065f, PawSize = 0.08f,
        NeckLength = 0.08f, NeckThickness = 0.15f, NeckRaise = 30, HeadSize = new(0.2f, 0.18f, 0.18f), SnoutLength = 0.03f, SnoutWidth = 0.55f,
        TailLength = 0.55f, TailThickness = 0.045f, TailRaise = 55, TailSegments = 3, Ears = EarKind.Pointed, EarSize = 0.075f,
        Fur = C(0.93f, 0.6f, 0.28f), Belly = Cream, Muzzle = Cream, Dark = C(0.3f, 0.16f, 0.1f), Eye = C(0.4f, 0.85f, 0.3f),
        Markings = (rig, s) =>
        {
            var stripe = C(0.7f, 0.36f, 0.12f);
            Markings.Stripes(rig, "body", s.Trunk, 6, -s.BodyLength * 0.38f, s.BodyLength * 0.3f, 0.035f, stripe, reach: 75, depth: 0.02f);
            // All three segments get one band, so the rings go on from the base of the tail to its
            // end.
            foreach (var seg in new[] { "tail", "tail2", "tail3" })
                Markings.Bands(rig, seg, -Vector3.UnitZ, s.TailLength / 3, 1, s.TailThickness, 0.03f, stripe);
        },
    };

    /// <summary>
    /// The front legs are shorter than the hind legs (0.12 against 0.16). Where FrontLegLength is
    /// left out, as for most animals here, the look gives only one leg length.
    /// </summary>
    static QuadrupedLook Rabbit() => new()
    {
        BodyLength = 0.42f, BodyWidth = 0.3f, BodyHeight = 0.32f, LegLength = 0.16f, FrontLegLength = 0.12f, LegThickness = 0.07f, PawSize = 0.1f,
        NeckLength = 0.04f, NeckThickness = 0.16f, NeckRaise = 40, HeadSize = new(0.18f, 0.18f, 0.2f), SnoutLength = 0.03f, SnoutWidth = 0.6f,
        TailLength = 0.04f, TailThickness = 0.05f, TailRaise = 20, TailSegments = 1, Ears = EarKind.Long, EarSize = 0.06f,
        Fur = C(0.62f, 0.56f, 0.5f), Belly = Cream, Muzzle = C(0.95f, 0.9f, 0.88f), Dark = C(0.85f, 0.55f, 0.6f), Eye = C(0.12f, 0.08f, 0.08f),
        Markings = (rig, s) =>
        {
            // The puff is 0.11 across and spans Z 0.025 to -0.085, which hides the whole 0.04 tail
            // stump inside it.
            rig.Shape("tail", ShapeKind.Ball, new Vector3(0, 0, -0.03f), new Vector3(0.11f), Color.White);
            // Round haunches in the fur colour, placed at 0.09 to either side and behind the
            // middle of the body.
            foreach (var side in new[] { -1f, 1f })
                rig.Shape("body", ShapeKind.Ball, new Vector3(side * s.BodyWidth * 0.3f, -0.02f, -s.BodyLength * 0.25f), new Vector3(0.14f, 0.22f, 0.24f), s.Fur);
        },
    };

    // ---- people and machines ----

    static BipedLook Gorilla() => new()
    {
        LegLength = 0.6f, LegThickness = 0.26f, TorsoHeight = 0.78f, TorsoWidth = 0.85f, TorsoDepth = 0.62f, Hunch = 38,
        ShoulderWidth = 1f, ArmLength = 1.2f, ArmThickness = 0.24f, HandSize = 0.22f, HeadSize = 0.42f, NeckLength = 0,
        Skin = C(0.3f, 0.27f, 0.26f), Shirt = C(0.15f, 0.15f, 0.17f), LongSleeves = true, Pants = C(0.15f, 0.15f, 0.17f),
        Shoes = C(0.26f, 0.23f, 0.22f), Hair = C(0.15f, 0.15f, 0.17f), Eye = C(0.35f, 0.15f, 0.05f),
        Markings = (rig, s) =>
        {
            // Shapes on the torso joint lean with the 38 degree hunch, while those on the head do
            // not, because BipedRig turns the head back by the same angle.
            float th = s.TorsoHeight, tw = s.TorsoWidth, td = s.TorsoDepth, hs = s.HeadSize;
            // The silver back reaches 0.36 behind the torso's axis, where the torso ball ends at
            // 0.31, so it shows from behind. Move it forward by more than 0.05 and it sinks out of
            // sight.
            rig.Shape("torso", ShapeKind.Ball, new Vector3(0, th * 0.55f, -td * 0.22f), new Vector3(tw * 0.92f, th * 0.8f, td * 0.72f), C(0.64f, 0.64f, 0.68f));
            // The bare chest stands out by only about 0.006, with its front at 0.316 against 0.31.
            rig.Shape("torso", ShapeKind.Ball, new Vector3(0, th * 0.5f, td * 0.26f), new Vector3(tw * 0.62f, th * 0.62f, td * 0.5f), C(0.3f, 0.28f, 0.3f));
            rig.Shape("head", ShapeKind.Ball, new Vector3(0, hs * 0.34f, hs * 0.36f), new Vector3(hs * 0.62f, hs * 0.42f, hs * 0.36f), C(0.36f, 0.32f, 0.3f));
            rig.Shape("head", ShapeKind.Ball, new Vector3(0, hs * 0.66f, hs * 0.36f), new Vector3(hs * 0.78f, hs * 0.15f, hs * 0.22f), s.Hair);
            rig.Shape("head", ShapeKind.Ball, new Vector3(0, hs * 0.95f, -hs * 0.08f), new Vector3(hs * 0.6f, hs * 0.38f, hs * 0.62f), s.Hair);
        },
    };

    /// <summary>
    /// LongSleeves is not set, so the forearms take the skin colour and only the upper arms match
    /// the shirt. Sizes left out are the BipedLook defaults, which give a height of 1.8.
    /// </summary>
    static BipedLook Guard() => new()
    {
        Shirt = C(0.52f, 0.62f, 0.74f), Pants = C(0.16f, 0.18f, 0.28f), Shoes = C(0.06f, 0.06f, 0.07f), Hair = C(0.2f, 0.13f, 0.08f),
        Hat = HatKind.Cap, HatColor = C(0.13f, 0.16f, 0.3f), Held = HeldItem.Baton,
        Markings = (rig, s) =>
        {
            // The belt is a little wider and deeper than the hips (0.96 and 1.02 against 0.92 and
            // 0.95), so its edges show all round.
            rig.Shape("hips", ShapeKind.Box, new Vector3(0, 0.07f, 0), new Vector3(s.TorsoWidth * 0.96f, 0.05f, s.TorsoDepth * 1.02f), C(0.08f, 0.08f, 0.08f));
            rig.Shape("torso", ShapeKind.Box, new Vector3(0, s.TorsoHeight * 0.55f, s.TorsoDepth * 0.47f), new Vector3(0.05f, 0.3f, 0.02f), C(0.12f, 0.14f, 0.26f));
            // The badge is at negative X, the wearer's left, as armL is also on that side.
            rig.Shape("torso", ShapeKind.Ball, new Vector3(-0.11f, s.TorsoHeight * 0.72f, s.TorsoDepth * 0.44f), new Vector3(0.06f, 0.07f, 0.02f), C(0.95f, 0.8f, 0.25f));
        },
    };

    static BipedLook Police() => new()
    {
        Shirt = C(0.12f, 0.2f, 0.45f), LongSleeves = true, Pants = C(0.1f, 0.12f, 0.25f), Shoes = C(0.05f, 0.05f, 0.06f), Hair = C(0.1f, 0.08f, 0.06f),
        Skin = C(0.78f, 0.58f, 0.42f), Hat = HatKind.PeakedCap, HatColor = C(0.1f, 0.15f, 0.35f), Held = HeldItem.Pistol,
        Markings = (rig, s) =>
        {
            float th = s.TorsoHeight, tw = s.TorsoWidth, td = s.TorsoDepth;
            // The vest is a ball 7% wider and 14% deeper than the torso, so it covers the shirt.
            // It spans only 0.08 to 0.82 of the torso's height, which leaves the shoulders in the
            // shirt colour.
            rig.Shape("torso", ShapeKind.Ball, new Vector3(0, th * 0.45f, 0), new Vector3(tw * 1.07f, th * 0.74f, td * 1.14f), C(0.82f, 0.95f, 0.15f));
            // The stripe must be larger than the vest to be seen on it: 1.09 and 1.16 against 1.07
            // and 1.14. Enlarge the vest and this has to grow as well.
            rig.Shape("torso", ShapeKind.Ball, new Vector3(0, th * 0.36f, 0), new Vector3(tw * 1.09f, 0.05f, td * 1.16f), C(0.86f, 0.86f, 0.88f));
            rig.Shape("hips", ShapeKind.Box, new Vector3(0, 0.07f, 0), new Vector3(tw * 0.96f, 0.05f, td * 1.02f), C(0.05f, 0.05f, 0.05f));
        },
    };

    static BipedLook Hunter() => new()
    {
        Shirt = C(0.62f, 0.56f, 0.36f), Pants = C(0.36f, 0.38f, 0.22f), Shoes = C(0.3f, 0.2f, 0.12f), Hair = C(0.35f, 0.22f, 0.12f),
        Hat = HatKind.WideBrim, HatColor = C(0.45f, 0.3f, 0.15f), Held = HeldItem.Rifle,
        Markings = (rig, s) =>
        {
            float th = s.TorsoHeight, tw = s.TorsoWidth, td = s.TorsoDepth, hs = s.HeadSize;
            // The backpack spans from 0.37 to 1.07 torso depths behind the axis. The torso's back
            // is at 0.5, so the pack is partly sunk in and doesn't hang in the air.
            rig.Shape("torso", ShapeKind.Box, new Vector3(0, th * 0.52f, -td * 0.72f), new Vector3(tw * 0.72f, th * 0.72f, td * 0.7f), C(0.42f, 0.28f, 0.15f));
            // One box rolled by 35 degrees makes the strap on both chest and back, since it is
            // deeper than the torso (1.08) and pokes out on either side.
            rig.Shape("torso", ShapeKind.Box, new Vector3(0, th * 0.55f, 0), new Vector3(0.07f, th * 1.1f, td * 1.08f), C(0.3f, 0.18f, 0.1f), new Vector3(0, 0, 35));
            rig.Shape("head", ShapeKind.Ball, new Vector3(0, hs * 0.26f, hs * 0.3f), new Vector3(hs * 0.6f, hs * 0.36f, hs * 0.42f), C(0.42f, 0.3f, 0.2f));
        },
    };

    /// <summary>
    /// Boxy makes BipedRig draw the body, limbs and head as boxes, and leaves out hair and nose. A
    /// Sleeve of its own, with LongSleeves, colours the arms and the shoulder yoke differently from
    /// the chest.
    /// </summary>
    static BipedLook Robo() => new()
    {
        Boxy = true, LegLength = 1f, LegThickness = 0.2f, TorsoHeight = 0.72f, TorsoWidth = 0.64f, TorsoDepth = 0.4f,
        ShoulderWidth = 0.8f, ArmLength = 0.75f, ArmThickness = 0.16f, HandSize = 0.16f, HeadSize = 0.36f, NeckLength = 0.08f,
        Skin = C(0.8f, 0.82f, 0.87f), Shirt = C(0.7f, 0.73f, 0.78f), Sleeve = C(0.46f, 0.48f, 0.54f), LongSleeves = true,
        Pants = C(0.42f, 0.44f, 0.5f), Shoes = C(0.25f, 0.26f, 0.3f), Eye = C(0.3f, 0.95f, 1f), GlowingEyes = true, Hat = HatKind.Antenna,
        Markings = (rig, s) =>
        {
            float th = s.TorsoHeight, td = s.TorsoDepth, hs = s.HeadSize;
            var glow = C(0.3f, 0.95f, 1f);
            rig.Shape("torso", ShapeKind.Box, new Vector3(0, th * 0.62f, td * 0.5f), new Vector3(0.22f, 0.14f, 0.04f), glow, glow: true);
            rig.Shape("torso", ShapeKind.Box, new Vector3(0, th * 0.3f, td * 0.5f), new Vector3(0.34f, 0.04f, 0.03f), C(0.3f, 0.32f, 0.36f));
            // The visor's front is at 0.47 head sizes, while the eyes drawn by BipedRig end at
            // 0.46. It is also wider and taller than they are, so it covers them.
            rig.Shape("head", ShapeKind.Box, new Vector3(0, hs * 0.55f, hs * 0.455f), new Vector3(hs * 0.82f, hs * 0.22f, hs * 0.03f), C(0.08f, 0.1f, 0.14f));
            foreach (var side in new[] { -1f, 1f })
            {
                // Draws the eyes again in front of the visor, with their faces at 0.485 head sizes
                // against its 0.47. If the visor moves forward, these must follow.
                rig.Shape("head", ShapeKind.Box, new Vector3(side * hs * 0.2f, hs * 0.55f, hs * 0.47f), new Vector3(hs * 0.22f, hs * 0.1f, hs * 0.03f), glow, glow: true);
                // The pads hang on the arm joints, so they swing with the arms. The suffix follows
                // BipedRig's naming, where -1 is L and 1 is R.
                rig.Shape("arm" + (side < 0 ? "L" : "R"), ShapeKind.Box, new Vector3(side * 0.03f, 0.03f, 0), new Vector3(0.26f, 0.16f, 0.28f), C(0.3f, 0.32f, 0.36f));
            }
        },
    };

    // ---- long tails ----

    static LongTailLook Rex() => new()
    {
        ThighLength = 1f, ShinLength = 1f, LegThickness = 0.5f, FootLength = 0.65f,
        TorsoLength = 2.4f, TorsoWidth = 1.2f, TorsoHeight = 1.35f, TorsoRaise = 14,
        NeckLength = 0.55f, NeckThickness = 0.75f, NeckRaise = 20, HeadSize = new(0.8f, 0.85f, 1.4f),
        ArmLength = 0.55f, ArmThickness = 0.13f, TailLength = 3.4f, TailThickness = 0.75f, TailRaise = 5,
        Skin = C(0.36f, 0.56f, 0.24f), Belly = C(0.88f, 0.82f, 0.55f), Accent = C(0.2f, 0.33f, 0.13f), Eye = C(0.98f, 0.72f, 0.1f),
        Markings = (rig, s) =>
        {
            // Stripes needs a surface to lie on, so an ellipsoid with the torso's measures is made
            // here, centred 0.84 in front of the joint. It must be kept in step with the torso, or
            // the stripes will float or sink.
            var torso = new[] { Ellipsoid.OfBall(new Vector3(0, 0, s.TorsoLength * 0.35f), new Vector3(s.TorsoWidth, s.TorsoHeight, s.TorsoLength)) };
            Markings.Stripes(rig, "torso", torso, 4, s.TorsoLength * 0.0f, s.TorsoLength * 0.75f, 0.17f, s.Accent, reach: 60, depth: 0.08f);
            float seg = s.TailLength / 3;
            foreach (var (tail, k) in new[] { ("tail", 0), ("tail2", 1), ("tail3", 2) })
            {
                // Thickness at the start and end of the segment. Each loses 30% of the base value,
                // and one segment's end is the next one's start: 0.75 to 0.525, to 0.3, to 0.075.
                float t0 = s.TailThickness * (1 - k * 0.3f), t1 = s.TailThickness * (1 - (k + 1) * 0.3f);
                // Uses the mean thickness as the height, since (t0 + t1) * 0.5 is the average:
                // 0.6375 for the first segment. The width is a tenth more.
                var shape = new[] { Ellipsoid.OfBall(new Vector3(0, 0, -seg * 0.5f), new Vector3((t0 + t1) * 0.55f, (t0 + t1) * 0.5f, seg * 1.25f)) };
                // One stripe in the middle of each segment, given by an equal start and end.
                Markings.Stripes(rig, tail, shape, 1, -seg * 0.5f, -seg * 0.5f, 0.14f, s.Accent, reach: 60, depth: 0.06f);
            }
            var hs = s.HeadSize;
            foreach (var side in new[] { -1f, 1f })
                rig.Shape("head", ShapeKind.Ball, new Vector3(side * hs.X * 0.38f, hs.Y * 0.42f, hs.Z * 0.33f), new Vector3(hs.X * 0.3f, hs.Y * 0.12f, hs.Z * 0.22f), s.Accent);
        },
    };

    /// <summary>
    /// The wings use the arm fields: ArmLength is the wing's length and ArmThickness its thickness.
    /// The overall length comes to 0.28 + 0.05 + 0.11 + 0.3 = 0.74, without the beak.
    /// </summary>
    static LongTailLook Bird() => new()
    {
        ThighLength = 0.07f, ShinLength = 0.08f, LegThickness = 0.035f, FootLength = 0.06f,
        TorsoLength = 0.28f, TorsoWidth = 0.16f, TorsoHeight = 0.18f, TorsoRaise = 35,
        NeckLength = 0.05f, NeckThickness = 0.1f, NeckRaise = 20, HeadSize = new(0.1f, 0.1f, 0.11f), Beak = 0.06f,
        Wings = true, ArmLength = 0.26f, ArmThickness = 0.04f, TailLength = 0.3f, TailThickness = 0.07f, TailRaise = -35, TailFan = true,
        Skin = C(0.9f, 0.15f, 0.12f), Belly = C(0.86f, 0.2f, 0.12f), Accent = C(0.15f, 0.35f, 0.85f), Eye = Color.White,
        Claw = C(0.35f, 0.33f, 0.32f), BeakColor = C(0.93f, 0.9f, 0.82f),
        Markings = (rig, s) =>
        {
            // The joints can be looped over by name because the patch has no X offset or roll to
            // mirror. At 1.1 times the wing's thickness it shows on both faces.
            foreach (var side in new[] { "armL", "armR" })
                rig.Shape(side, ShapeKind.Ball, new Vector3(0, -s.TorsoHeight * 0.05f, -s.ArmLength * 0.15f), new Vector3(s.ArmThickness * 1.1f, s.TorsoHeight * 0.3f, s.ArmLength * 0.5f), C(1f, 0.85f, 0.15f));
        },
    };

    static LongTailLook Pigeon() => new()
    {
        ThighLength = 0.05f, ShinLength = 0.06f, LegThickness = 0.03f, FootLength = 0.05f,
        TorsoLength = 0.24f, TorsoWidth = 0.15f, TorsoHeight = 0.15f, TorsoRaise = 18,
        NeckLength = 0.06f, NeckThickness = 0.08f, NeckRaise = 45, HeadSize = new(0.075f, 0.075f, 0.085f), Beak = 0.025f,
        Wings = true, ArmLength = 0.2f, ArmThickness = 0.035f, TailLength = 0.14f, TailThickness = 0.05f, TailRaise = -10, TailFan = true,
        Skin = C(0.56f, 0.59f, 0.66f), Belly = C(0.7f, 0.72f, 0.77f), Accent = C(0.5f, 0.53f, 0.6f), Eye = C(1f, 0.55f, 0.15f),
        Claw = C(0.9f, 0.45f, 0.5f), BeakColor = C(0.25f, 0.25f, 0.27f),
        Markings = (rig, s) =>
        {
            // Two balls wider than the 0.08 neck give it a green and a purple zone. The second is
            // wider but flatter and sits further back, so it shows at the sides and base while the
            // green stays on top.
            rig.Shape("neck", ShapeKind.Ball, new Vector3(0, 0, s.NeckLength * 0.4f), new Vector3(0.1f, 0.1f, 0.1f), C(0.3f, 0.55f, 0.45f));
            rig.Shape("neck", ShapeKind.Ball, new Vector3(0, -0.005f, s.NeckLength * 0.15f), new Vector3(0.105f, 0.07f, 0.09f), C(0.5f, 0.32f, 0.55f));
            // Two dark bars on each wing, 0.05 apart. They are 1.15 times as thick as the wing and
            // so come through on both faces.
            foreach (var side in new[] { "armL", "armR" })
                foreach (var z in new[] { -0.06f, -0.11f })
                    rig.Shape(side, ShapeKind.Box, new Vector3(0, -s.TorsoHeight * 0.18f, z), new Vector3(s.ArmThickness * 1.15f, s.TorsoHeight * 0.35f, 0.02f), C(0.22f, 0.22f, 0.26f));
        },
    };
}
