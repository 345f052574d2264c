/*
 * Generates the animation clips of a four- or six-legged rig from its body measurements and motion
 * settings. Build fills one ClipSet: Cycle makes the walking, running, strafing and backing gaits,
 * AddAttacks picks one of three attack trios, and the remaining clips are written out in place.
 * Tracks find their joints by name, and the fourth and fifth letters of a leg's name tell back
 * from front and left from right, with "2" appended for the lower leg. Offsets scale with the
 * body's measurements while angles do not, so one set of poses serves small and large animals.
 */
using System.Numerics;
using Wildstrike.Engine.Animation;
using static Wildstrike.Content.Rigs.ClipKit;

namespace Wildstrike.Content.Rigs;

/// <summary>How an animal fights with its front end.</summary>
public enum AttackStyle
{
    /// <summary>Paw swipes, then a bite (cats, bears).</summary>
    Claw,

    /// <summary>Head-down charges and tosses (buffalo, rhino).</summary>
    Horns,

    /// <summary>Snapping lunges (dogs, hyenas, crocodiles, insects).</summary>
    Bite,
}

/// <summary>Gait and temperament of an animal's clips.</summary>
public sealed class QuadrupedMotion
{
    /// <summary>Seconds of a walk cycle; the run takes a little over half.</summary>
    public float Pace { get; init; } = 1f;

    /// <summary>Multiplies leg swings.</summary>
    public float Stride { get; init; } = 1f;

    /// <summary>
    /// Chooses the clips for all three attack slots; a value other than Claw or Horns gets the Bite
    /// set.
    /// </summary>
    public AttackStyle Attack { get; init; } = AttackStyle.Claw;
}

/// <summary>The procedural clip set of a four-legged rig (<see cref="QuadrupedRig"/>).</summary>
public static class QuadrupedClips
{
    // Leg phases of a walk (lateral sequence) and a gallop; middle legs of insects fall between.
    static readonly Dictionary<string, float> WalkPhase = new() { ["legBL"] = 0f, ["legFL"] = 0.25f, ["legBR"] = 0.5f, ["legFR"] = 0.75f, ["legML"] = 0.6f, ["legMR"] = 0.1f };
    /// <summary>
    /// Front legs fall almost together and back legs half a cycle later. Both tables need an entry
    /// for each leg a rig can have, since a missing key throws when the gait is built.
    /// </summary>
    static readonly Dictionary<string, float> RunPhase = new() { ["legFL"] = 0f, ["legFR"] = 0.1f, ["legBL"] = 0.5f, ["legBR"] = 0.6f, ["legML"] = 0.3f, ["legMR"] = 0.8f };

    /// <summary>
    /// Times inside the tracks run from 0 to 1 over a clip, whatever its length in seconds. Pace
    /// stretches only the idle and the gaits, so a larger value is slower; the other clips have
    /// fixed lengths. Stride scales the leg swing and knee lift of the gaits and nothing else.
    /// </summary>
    public static ClipSet Build(string name, QuadrupedLook s, QuadrupedMotion m)
    {
        var set = new ClipSet(name);
        // Unit for body offsets: with BodyY 1 the walk's bob is 0.018, with BodyY 0.5 it is 0.009.
        float size = s.BodyY;
        float a = m.Stride;
        var legs = (s.SixLegs ? QuadrupedRig.Legs.Concat(QuadrupedRig.MidLegs) : QuadrupedRig.Legs).ToArray();
        float pace = m.Pace;

        // Idle: breathing, a slow look around, ears flick, tail sways.
        set.Add(new AnimationClip(ClipNames.Idle, 2.4f * pace, WrapMode.Loop))
            .Move("body", t => new Vector3(0, 0.012f * size * S(t), 0))
            .Rotate("neck", X(t => 3 * S(t, 1, 0.25f)))
            .Rotate("head", t => new Vector3(-2 * S(t, 1, 0.25f), 14 * S(t, 0.5f) * Pos(MathF.Abs(S(t, 0.5f)) - 0.3f), 0))
            .Rotate("earL", Z(t => -14 * Pos(S(t, 1, 0.1f) - 0.85f) * 6))
            .Rotate("earR", Z(t => 14 * Pos(S(t, 1, 0.6f) - 0.85f) * 6))
            .Rotate("tail", Y(t => 12 * S(t)))
            .Rotate("tail2", Y(t => 16 * S(t, 1, -0.15f)))
            .Rotate("tail3", Y(t => 18 * S(t, 1, -0.3f)));

        // Add hands back the clip it stored, so the body, neck and tail tracks below are put on
        // the clip that is already in the set.
        var walk = set.Add(Cycle(ClipNames.Walk, 1.0f * pace, legs, WalkPhase, 24 * a, 40 * a, size * 0.018f, 1, side: 0));
        walk.Rotate("body", Z(t => 2 * S(t)))
            .Rotate("neck", X(t => 4 * S(t, 2, 0.1f)))
            .Rotate("head", X(t => -3 * S(t, 2, 0.1f)))
            .Rotate("tail", Y(t => 10 * S(t)))
            .Rotate("tail2", Y(t => 14 * S(t, 1, -0.15f)));

        var run = set.Add(Cycle(ClipNames.Run, 0.55f * pace, legs, RunPhase, 42 * a, 65 * a, size * 0.04f, 1, side: 0));
        run.Rotate("body", X(t => 6 * S(t, 1, 0.25f)))
            .Rotate("neck", X(t => -6 * S(t, 1, 0.3f) + 8))
            .Rotate("head", X(t => -4 - 4 * S(t, 1, 0.3f)))
            .Rotate("earL", X(_ => -25))
            .Rotate("earR", X(_ => -25))
            .Rotate("tail", X(t => 12 + 8 * S(t)))
            .Rotate("tail2", X(t => 8 * S(t, 1, -0.2f)));

        // The sign mirrors the body, neck and tail angles. Passed on as side, it also selects the
        // sideways branch in Cycle, because it is not 0.
        foreach (var (clip, dir) in new[] { (ClipNames.StrafeLeft, -1f), (ClipNames.StrafeRight, 1f) })
        {
            set.Add(Cycle(clip, 0.8f * pace, legs, WalkPhase, 10 * a, 30 * a, size * 0.015f, 1, side: dir))
                .Rotate("body", t => new Vector3(0, dir * 12, -dir * 4 + 2 * S(t)))
                .Rotate("neck", Y(_ => dir * 18))
                .Rotate("tail", Y(t => -dir * 15 + 8 * S(t)));
        }

        // Direction -1 runs the legs through the walk's motion in reverse, with smaller swings and
        // a longer cycle than the forward walk.
        set.Add(Cycle(ClipNames.Back, 1.2f * pace, legs, WalkPhase, 16 * a, 30 * a, size * 0.012f, -1, side: 0))
            .Rotate("neck", X(_ => 10))
            .Rotate("head", X(_ => -6))
            .Rotate("tail", Y(t => 8 * S(t)));

        // Jump: crouch, spring with the front reaching and the back pushing, tuck in the air.
        var jump = set.Add(new AnimationClip(ClipNames.Jump, 0.7f, WrapMode.Once))
            .Move("body", YK((0, 0), (0.2f, -0.14f * size), (0.4f, 0.05f * size), (1, 0.02f * size)))
            .Rotate("body", XK((0, 0), (0.2f, 4), (0.4f, -16), (0.8f, 4), (1, 0)))
            .Rotate("neck", XK((0, 0), (0.2f, 10), (0.45f, -10), (1, 0)))
            .Rotate("tail", XK((0, 0), (0.4f, 25), (1, 10)));
        foreach (var leg in legs)
        {
            // The test is "not back", so the middle legs of a six-legged animal move like front
            // legs: "legML" has 'M' at index 3. The upper legs end at -20 and 15 rather than 0,
            // leaving the animal in an airborne pose close to the one Land starts from.
            bool front = leg[3] != 'B';
            jump.Rotate(leg, front ? XK((0, 0), (0.2f, 20), (0.45f, -65), (0.8f, -35), (1, -20)) : XK((0, 0), (0.2f, -25), (0.45f, 55), (0.8f, 30), (1, 15)))
                .Rotate(leg + "2", front ? XK((0, 0), (0.2f, 30), (0.45f, 10), (0.8f, 70), (1, 40)) : XK((0, 0), (0.2f, -40), (0.45f, 0), (0.8f, -40), (1, -25)));
        }

        var land = set.Add(new AnimationClip(ClipNames.Land, 0.35f, WrapMode.Once))
            .Move("body", YK((0, 0), (0.3f, -0.11f * size), (1, 0)))
            .Rotate("neck", XK((0, 0), (0.3f, 12), (1, 0)))
            .Rotate("tail", XK((0, 15), (1, 0)));
        foreach (var leg in legs)
        {
            bool front = leg[3] != 'B';
            // Starts the legs slightly spread, bends the knees most at 0.3 together with the
            // body's dip, and ends at 0, the rest pose.
            land.Rotate(leg, XK((0, front ? -15 : 10), (0.3f, front ? -10 : 20), (1, 0)))
                .Rotate(leg + "2", XK((0, 0), (0.3f, front ? 25 : -30), (1, 0)));
        }

        AddAttacks(set, m, size);

        // Skill: rears up on the hind legs and roars.
        float rear = 24;
        // Height that goes with the 24 degree pitch over the hip span, so that the body rises as
        // it tips up; a HipSpan of 1 gives about 0.41.
        float lift = s.HipSpan * MathF.Sin(rear * MathF.PI / 180f);
        // One envelope shared by most tracks of the skill: 0 at both ends and 1 from 0.25 to 0.75.
        // Multiplying by it keeps the body, neck and legs in step and returns them to rest
        // together.
        var rise = K((0, 0), (0.25f, 1), (0.75f, 1), (1, 0));
        var skill = set.Add(new AnimationClip(ClipNames.Skill, 1.1f, WrapMode.Once))
            .Rotate("body", X(t => -rear * rise(t)))
            .Move("body", Y(t => lift * rise(t)))
            .Rotate("neck", X(t => 8 * rise(t)))
            .Rotate("head", X(t => 8 * rise(t) - 8 * Pos(S(t, 1, 0)) * rise(t)))
            .Rotate("jaw", XK((0, 0), (0.3f, 38), (0.75f, 38), (1, 0)))
            .Rotate("earL", X(t => -30 * rise(t)))
            .Rotate("earR", X(t => -30 * rise(t)))
            .Rotate("tail", X(t => 25 * rise(t)));
        foreach (var leg in legs)
        {
            float side = leg[4] == 'L' ? -1 : 1;
            // Back legs turn by the opposite of the body's pitch, -24 + 24 = 0, so they stay
            // upright under the raised body. Other legs lift forward and paw, with the side sign
            // mirroring left and right.
            if (leg[3] == 'B')
                skill.Rotate(leg, X(t => rear * rise(t)));
            else
                skill.Rotate(leg, t => new Vector3(-50 * rise(t) + 12 * S(t, 3, side * 0.25f) * rise(t), 0, side * 8 * rise(t)))
                    .Rotate(leg + "2", X(t => 45 * rise(t)));
        }

        // The recoil peaks at 0.15, which is 0.06 s into the clip, and each track then eases back
        // to 0 over the rest.
        set.Add(new AnimationClip(ClipNames.Hurt, 0.4f, WrapMode.Once))
            .Move("body", ZK((0, 0), (0.15f, -0.08f * size), (1, 0)))
            .Rotate("body", XYZ(K((0, 0), (0.15f, -8), (1, 0)), null, K((0, 0), (0.15f, 6), (1, 0))))
            .Rotate("neck", XK((0, 0), (0.15f, -22), (1, 0)))
            .Rotate("head", XK((0, 0), (0.15f, -12), (1, 0)))
            .Rotate("jaw", XK((0, 0), (0.15f, 22), (1, 0)))
            .Rotate("earL", XK((0, 0), (0.15f, -40), (1, 0)))
            .Rotate("earR", XK((0, 0), (0.15f, -40), (1, 0)))
            .Rotate("tail", XK((0, 0), (0.15f, -20), (1, 0)));

        // Stun: dazed, head circling, ears and tail down.
        var stun = set.Add(new AnimationClip(ClipNames.Stun, 1.2f, WrapMode.Loop))
            .Rotate("body", Z(t => 5 * S(t)))
            .Rotate("neck", X(_ => 18))
            .Rotate("head", t => new Vector3(6 * S(t, 1, 0.25f), 22 * S(t), 14 * S(t, 1, 0.25f)))
            .Rotate("jaw", X(_ => 10))
            .Rotate("earL", Z(_ => -35))
            .Rotate("earR", Z(_ => 35))
            .Rotate("tail", X(_ => -25));
        // The sign from the fifth letter tilts left and right legs in opposite directions, so the
        // stance widens.
        foreach (var leg in legs)
            stun.Rotate(leg, Z(t => (leg[4] == 'L' ? -1 : 1) * (6 + 3 * S(t, 1, 0.25f))));

        // Iced: frozen stiff, a fine shiver.
        var iced = set.Add(new AnimationClip(ClipNames.Iced, 0.5f, WrapMode.Loop))
            .Move("body", t => new Vector3(0.006f * size * S(t, 6), -0.03f * size, 0))
            .Rotate("neck", X(_ => -6))
            .Rotate("jaw", X(_ => 6))
            .Rotate("earL", X(_ => 15))
            .Rotate("earR", X(_ => 15))
            .Rotate("tail", X(_ => 8))
            .Rotate("tail2", X(_ => 8));
        foreach (var leg in legs)
            iced.Rotate(leg, Z(_ => (leg[4] == 'L' ? -1 : 1) * 9));

        // Webbed: struggling against the strands.
        var webbed = set.Add(new AnimationClip(ClipNames.Webbed, 0.9f, WrapMode.Loop))
            .Rotate("body", t => new Vector3(4 * S(t, 2), 8 * S(t, 1, 0.3f), 10 * S(t)))
            .Move("body", Y(t => -0.06f * size))
            .Rotate("neck", Y(t => 22 * S(t, 1, 0.1f)))
            .Rotate("head", X(t => 10 * S(t, 2)))
            .Rotate("jaw", X(t => 15 + 15 * S(t, 2)))
            .Rotate("tail", Y(t => 25 * S(t, 2)));
        foreach (var leg in legs)
        {
            // Reuses the walk's phases so that the legs tug at different moments instead of
            // together.
            float ph = WalkPhase[leg];
            webbed.Rotate(leg, X(t => -28 * S(t, 2, ph)))
                .Rotate(leg + "2", X(t => 35 * Pos(S(t, 2, ph + 0.25f))));
        }

        // Death: collapses onto its side (flat animals roll onto their back); revive plays the fall
        // backwards and shakes off.
        bool flat = s.BodyWidth > s.BodyHeight * 1.5f;
        // A body wider than 1.5 times its height counts as flat: 1.0 wide and 0.5 high passes, as
        // 1.0 > 0.75. Such an animal turns right over, while others stop near a quarter turn.
        float roll = flat ? 178 : 86;
        // Distance the body must sink to lie on the ground: its height matters on its back, its
        // width on its side. With BodyY 0.8 and a width of 0.4 the drop is 0.6, leaving the centre
        // 0.2 up, half the width.
        float drop = s.BodyY - (flat ? s.BodyHeight : s.BodyWidth) * 0.5f;
        // The roll hits its full angle at 0.6, rebounds by 6 degrees and settles 2 short: 86, 80,
        // 84. ClampForever then holds that last pose.
        var death = set.Add(new AnimationClip(ClipNames.Death, 1.2f, WrapMode.ClampForever))
            .Rotate("body", ZK((0, 0), (0.15f, -8), (0.6f, roll), (0.7f, roll - 6), (1, roll - 2)))
            .Move("body", YK((0, 0), (0.15f, -0.03f * size), (0.6f, -drop), (1, -drop)))
            .Rotate("neck", XK((0, 0), (0.6f, 25), (1, 20)))
            .Rotate("head", XYZ(K((0, 0), (0.6f, 10), (1, 15)), null, K((0, 0), (0.6f, -10), (1, -20))))
            .Rotate("jaw", XK((0, 0), (0.5f, 25), (1, 14)))
            .Rotate("tail", XK((0, 0), (0.6f, -10), (1, -5)));
        foreach (var leg in legs)
            death.Rotate(leg, XK((0, 0), (0.6f, leg[3] == 'B' ? 20 : -20), (1, leg[3] == 'B' ? 15 : -15)));

        // Body, neck, jaw and leg tracks begin at the values where Death ends, such as roll - 2
        // and -drop. Change the two clips together or the animal jumps when it is revived.
        var revive = set.Add(new AnimationClip(ClipNames.Revive, 1.3f, WrapMode.Once))
            .Rotate("body", XYZ(null, t => 6 * S(t, 4) * Curves.Span(t, 0.6f, 1) * (1 - Curves.Span(t, 0.85f, 1)), K((0, roll - 2), (0.45f, -6), (0.6f, 0))))
            .Move("body", YK((0, -drop), (0.45f, 0.02f * size), (0.6f, 0)))
            .Rotate("neck", XK((0, 20), (0.45f, -10), (0.6f, 0)))
            .Rotate("head", t => new Vector3(0, 0, 25 * S(t, 5) * Curves.Span(t, 0.6f, 0.7f) * (1 - Curves.Span(t, 0.85f, 1))))
            .Rotate("jaw", XK((0, 14), (0.4f, 0)));
        foreach (var leg in legs)
            revive.Rotate(leg, XK((0, leg[3] == 'B' ? 15 : -15), (0.45f, 0)));

        // Special: a spinning pounce.
        var special = set.Add(new AnimationClip(ClipNames.Special, 1.1f, WrapMode.Once))
            .Move("body", t => new Vector3(0, 0.7f * size * Arc(Curves.Span(t, 0.15f, 0.8f)) - 0.1f * size * Pos(S(Curves.Span(t, 0, 0.15f), 0.5f)), 0))
            .Rotate("body", XYZ(K((0, 0), (0.15f, 6), (0.3f, -14), (0.7f, 10), (1, 0)), t => 360 * Curves.Smooth(Curves.Span(t, 0.15f, 0.8f)), null))
            .Rotate("jaw", XK((0, 0), (0.3f, 35), (0.8f, 35), (0.9f, 0)))
            .Rotate("tail", X(t => 30 * Arc(t)));
        foreach (var leg in legs)
        {
            bool front = leg[3] != 'B';
            // Front and back legs spread in opposite directions during the leap, which with its
            // full turn lasts from 0.15 to 0.8, and are back at rest by the end.
            special.Rotate(leg, XK((0, 0), (0.15f, front ? 15 : -20), (0.35f, front ? -70 : 50), (0.8f, front ? -40 : 30), (1, 0)));
        }

        // Dodge: a sideways roll.
        var dodge = set.Add(new AnimationClip(ClipNames.Dodge, 0.6f, WrapMode.Once))
            .Rotate("body", Z(t => -360 * Curves.Smooth(Curves.Span(t, 0.1f, 0.85f))))
            .Move("body", Y(t => 0.25f * size * Arc(Curves.Span(t, 0.05f, 0.9f)) - (s.BodyY - s.BodyHeight * 0.5f) * 0.5f * Arc(Curves.Span(t, 0.1f, 0.85f))))
            .Rotate("neck", X(t => 25 * Arc(t)))
            .Rotate("tail", X(t => -30 * Arc(t)));
        // The legs' window, 0.05 to 0.95, encloses the roll's 0.1 to 0.85, so they begin to fold
        // before the body turns and finish unfolding after it.
        foreach (var leg in legs)
            dodge.Rotate(leg, X(t => (leg[3] == 'B' ? -45 : 45) * Arc(Curves.Span(t, 0.05f, 0.95f))))
                .Rotate(leg + "2", X(t => (leg[3] == 'B' ? -60 : 70) * Arc(Curves.Span(t, 0.05f, 0.95f))));

        return set;
    }

    /// <summary>A gait: each leg swings about its phase with a knee lift during the forward swing; the body bobs twice per cycle.</summary>
    static AnimationClip Cycle(string name, float length, string[] legs, Dictionary<string, float> phase, float swing, float knee, float bob, float direction, float side)
    {
        var clip = new AnimationClip(name, length, WrapMode.Loop)
            .Move("body", Y(t => bob * 0.5f * (1 + S(t, 2, 0.1f))));
        foreach (var leg in legs)
        {
            // Declared inside the loop so that each leg's functions capture their own phase; they
            // run later, when the clip is sampled.
            float ph = phase[leg];
            float dir = direction;
            if (side == 0)
            {
                clip.Rotate(leg, X(t => -swing * S(dir * t, 1, ph)))
                    .Rotate(leg + "2", X(t => knee * Pos(C(dir * t, 1, ph))));
            }
            else
            {
                float sgn = side;
                // Strafing swings the legs mostly sideways: a swing of 10 gives 10 * 1.6 = 16
                // degrees across and 10 * 0.4 = 4 along. The side's sign flips only the sideways
                // part, and direction is not used here.
                clip.Rotate(leg, t => new Vector3(-swing * 0.4f * S(t, 1, ph), 0, sgn * swing * 1.6f * S(t, 1, ph)))
                    .Rotate(leg + "2", X(t => knee * Pos(C(t, 1, ph))));
            }
        }
        return clip;
    }

    static void AddAttacks(ClipSet set, QuadrupedMotion m, float size)
    {
        // Each branch fills Attack1, Attack2 and Attack3, so the set has all three names whatever
        // the style.
        switch (m.Attack)
        {
            case AttackStyle.Claw:
                set.Add(Swipe(ClipNames.Attack1, "legFR", size));
                set.Add(Swipe(ClipNames.Attack2, "legFL", size));
                set.Add(Bite(ClipNames.Attack3, size, 0.6f, 45));
                break;
            case AttackStyle.Horns:
                set.Add(Toss(ClipNames.Attack1, size, 0));
                set.Add(Toss(ClipNames.Attack2, size, 1));
                set.Add(Charge(ClipNames.Attack3, size));
                break;
            default:
                set.Add(Bite(ClipNames.Attack1, size, 0.45f, 38));
                set.Add(SideBite(ClipNames.Attack2, size));
                set.Add(Bite(ClipNames.Attack3, size, 0.65f, 55).Rotate("body", YK((0, 0), (0.3f, -12), (0.5f, 12), (1, 0))));
                break;
        }
    }

    static AnimationClip Swipe(string name, string paw, float size)
    {
        // Expects a leg name such as "legFR", whose fifth letter sets the sign that mirrors the
        // sweep and the body's twist. The paw winds up until 0.3 and strikes by 0.55, swinging
        // from -110 to -25 in about 0.14 s.
        float side = paw[4] == 'L' ? -1 : 1;
        return new AnimationClip(name, 0.55f, WrapMode.Once)
            .Rotate(paw, XYZ(K((0, 0), (0.3f, -110), (0.55f, -25), (1, 0)), null, Mul(side, K((0, 0), (0.3f, 22), (0.55f, -28), (1, 0)))))
            .Rotate(paw + "2", XK((0, 0), (0.3f, -25), (0.55f, 45), (1, 0)))
            .Rotate("body", XYZ(K((0, 0), (0.3f, -12), (0.55f, 6), (1, 0)), Mul(side, K((0, 0), (0.3f, -8), (0.55f, 10), (1, 0))), null))
            .Move("body", ZK((0, 0), (0.3f, -0.04f * size), (0.55f, 0.12f * size), (1, 0)))
            .Rotate("neck", XK((0, 0), (0.3f, -10), (0.55f, 10), (1, 0)))
            .Rotate("jaw", XK((0, 0), (0.3f, 18), (0.55f, 28), (1, 0)))
            .Rotate("earL", XK((0, 0), (0.3f, -30), (1, 0)))
            .Rotate("earR", XK((0, 0), (0.3f, -30), (1, 0)));
    }

    /// <summary>
    /// The jaw is widest at 0.3 and shuts at 0.5, just as the lunge is furthest forward. A second
    /// snap opens it half as far at 0.6, so an open of 38 gives 19, and it is closed again by 0.72.
    /// </summary>
    static AnimationClip Bite(string name, float size, float length, float open) =>
        new AnimationClip(name, length, WrapMode.Once)
            .Move("body", ZK((0, 0), (0.3f, -0.05f * size), (0.5f, 0.22f * size), (1, 0)))
            .Rotate("body", XK((0, 0), (0.3f, -5), (0.5f, 8), (1, 0)))
            .Rotate("neck", XK((0, 0), (0.3f, -18), (0.5f, 16), (1, 0)))
            .Rotate("head", XK((0, 0), (0.3f, -10), (0.5f, 6), (1, 0)))
            .Rotate("jaw", XK((0, 0), (0.3f, open), (0.5f, 0), (0.6f, open * 0.5f), (0.72f, 0)))
            .Rotate("earL", XK((0, 0), (0.3f, -35), (1, 0)))
            .Rotate("earR", XK((0, 0), (0.3f, -35), (1, 0)))
            .Rotate("legFL", XK((0, 0), (0.5f, -18), (1, 0)))
            .Rotate("legFR", XK((0, 0), (0.5f, -18), (1, 0)));

    /// <summary>
    /// Body and neck swing from one side at 0.3 across to the other at 0.55, where the jaw closes,
    /// so the bite lands at the end of the sweep.
    /// </summary>
    static AnimationClip SideBite(string name, float size) =>
        new AnimationClip(name, 0.5f, WrapMode.Once)
            .Rotate("body", YK((0, 0), (0.3f, 18), (0.55f, -14), (1, 0)))
            .Move("body", ZK((0, 0), (0.5f, 0.12f * size), (1, 0)))
            .Rotate("neck", XYZ(K((0, 0), (0.3f, -10), (0.55f, 12), (1, 0)), K((0, 0), (0.3f, 28), (0.55f, -25), (1, 0)), null))
            .Rotate("jaw", XK((0, 0), (0.3f, 40), (0.55f, 0), (1, 0)));

    static AnimationClip Toss(string name, float size, float side)
    {
        // Works as a switch: 0 tosses straight up, and any other value, whatever its sign or size,
        // sweeps the neck from -25 to 25.
        float yaw = side == 0 ? 0 : 25;
        return new AnimationClip(name, 0.7f, WrapMode.Once)
            .Rotate("neck", XYZ(K((0, 0), (0.35f, 32), (0.6f, -28), (1, 0)), K((0, 0), (0.35f, -yaw), (0.6f, yaw), (1, 0)), null))
            .Rotate("head", XK((0, 0), (0.35f, 18), (0.6f, -18), (1, 0)))
            .Rotate("body", XK((0, 0), (0.35f, 7), (0.6f, -9), (1, 0)))
            .Move("body", ZK((0, 0), (0.35f, -0.05f * size), (0.6f, 0.25f * size), (1, 0)))
            .Rotate("legFL", XK((0, 0), (0.35f, -12), (0.6f, 10), (1, 0)))
            .Rotate("legFR", XK((0, 0), (0.35f, -12), (0.6f, 10), (1, 0)))
            .Rotate("tail", XK((0, 0), (0.6f, 30), (1, 0)));
    }

    static AnimationClip Charge(string name, float size)
    {
        // The head goes down by 0.2 and stays down until 0.7; the upward toss peaks at 0.85, just
        // after the body is furthest forward at 0.75.
        var clip = new AnimationClip(name, 0.9f, WrapMode.Once)
            .Rotate("neck", XK((0, 0), (0.2f, 30), (0.7f, 30), (0.85f, -20), (1, 0)))
            .Move("body", ZK((0, 0), (0.2f, -0.08f * size), (0.75f, 0.45f * size), (1, 0)))
            .Rotate("body", XK((0, 0), (0.2f, 6), (0.75f, 4), (0.85f, -8), (1, 0)))
            .Rotate("tail", X(t => 35 * Arc(t)));
        // Only the four corner legs gallop here; middle legs get no track in this clip.
        foreach (var leg in QuadrupedRig.Legs)
        {
            float ph = RunPhase[leg];
            clip.Rotate(leg, X(t => -38 * S(t, 2, ph) * Arc(t)))
                .Rotate(leg + "2", X(t => 50 * Pos(C(t, 2, ph)) * Arc(t)));
        }
        return clip;
    }
}
