/*
 * Builds the twenty clips of ClipNames.All for a two-legged, long-tailed body out of formulas and
 * key lists over normalised time, 0 to 1 per pass. Build makes the set and writes the idle,
 * attacks, reactions and acrobatics itself, while the five moving gaits come from Gait with
 * different numbers. Turns are in degrees; hip shifts are fractions of the hip height, so one
 * recipe fits small and large bodies. LongTailMotion tunes only the idle and the gaits. Tracks
 * address parts by name, and CharacterModels prunes those a rig lacks, so a misspelt part name
 * vanishes instead of failing.
 */
using System.Numerics;
using Wildstrike.Engine.Animation;
using static Wildstrike.Content.Rigs.ClipKit;

namespace Wildstrike.Content.Rigs;

public sealed class LongTailMotion
{
    /// <summary>
    /// Multiplies the length of the idle and gait clips, so larger is slower: at 2 the run lasts
    /// 1.4 s instead of 0.7 s. Attacks, reactions and the other clips keep fixed lengths.
    /// </summary>
    public float Pace { get; init; } = 1f;
    /// <summary>
    /// Multiplies leg swing and knee bend in the gaits; it changes neither their duration nor the
    /// hip bob.
    /// </summary>
    public float Stride { get; init; } = 1f;
}

/// <summary>The procedural clip set of a long-tailed two-legged rig (<see cref="LongTailRig"/>): bites, tail swipes and stomps; wings flap on birds.</summary>
public static class LongTailClips
{
    /// <summary>
    /// The sign mirrors sideways turns between left and right; the phase puts the right leg half a
    /// cycle behind the left, so the legs alternate.
    /// </summary>
    static readonly (string side, float sign, float phase)[] Sides = [("L", -1, 0f), ("R", 1, 0.5f)];

    /// <summary>
    /// Needs a positive hip height for the shifts to point the right way, and yields a set for
    /// which Missing returns nothing.
    /// </summary>
    public static ClipSet Build(string name, LongTailLook s, LongTailMotion m)
    {
        // Add stores the clip and hands the same instance back, so tracks put on a clip after it
        // was added still belong to the set.
        var set = new ClipSet(name);
        float size = s.HipY;
        float a = m.Stride, pace = m.Pace;
        bool wings = s.Wings;

        // Idle: breathing and a swaying tail; birds peck at the ground now and then.
        var idle = set.Add(new AnimationClip(ClipNames.Idle, 2.8f * pace, WrapMode.Loop))
            .Move("hips", Y(t => 0.01f * size * S(t)))
            .Rotate("torso", X(t => 1.5f * S(t, 1, 0.2f)))
            .Rotate("tail", Y(t => 8 * S(t)))
            .Rotate("tail2", Y(t => 11 * S(t, 1, -0.15f)))
            .Rotate("tail3", Y(t => 14 * S(t, 1, -0.3f)));
        // Subtracting 0.6 keeps only the crest of the sine, and 2.5 scales the remaining 0.4 back
        // to 1: the neck dips up to 55 degrees twice a pass and rests in between. Without wings,
        // the head's half-cycle turn goes 0, 12, 0 and still meets itself at the loop.
        if (wings)
            idle.Rotate("neck", X(t => 55 * Pos(S(t, 2, 0.1f) - 0.6f) * 2.5f))
                .Rotate("head", X(t => 25 * Pos(S(t, 2, 0.1f) - 0.6f) * 2.5f));
        else
            idle.Rotate("neck", X(t => 3 * S(t, 1, 0.25f)))
                .Rotate("head", t => new Vector3(-2 * S(t, 1, 0.25f), 12 * S(t, 0.5f), 0))
                .Rotate("jaw", X(t => 6 * Pos(S(t, 1, 0.4f) - 0.7f) * 3));

        set.Add(Gait(ClipNames.Walk, 1.2f * pace, 26 * a, 45 * a, 0.025f * size, 0, 1, wings));
        // Gait leaves the torso alone, so the constant forward lean is added here.
        set.Add(Gait(ClipNames.Run, 0.7f * pace, 42 * a, 75 * a, 0.05f * size, 0, 1, wings).Rotate("torso", X(_ => 6)));
        set.Add(Gait(ClipNames.StrafeLeft, 0.95f * pace, 10 * a, 30 * a, 0.02f * size, -1, 1, wings));
        set.Add(Gait(ClipNames.StrafeRight, 0.95f * pace, 10 * a, 30 * a, 0.02f * size, 1, 1, wings));
        // Direction -1 runs the leg cycle backwards in time, so the knee bends while the leg
        // travels back.
        set.Add(Gait(ClipNames.Back, 1.4f * pace, 18 * a, 35 * a, 0.02f * size, 0, -1, wings));

        // Ends in an airborne pose, not at rest: legs at -20 and shins at 30, close to the -15 and
        // 20 where the landing starts. The hips rise only 0.04 of hip height, so the clip poses
        // the body and barely lifts it.
        var jump = set.Add(new AnimationClip(ClipNames.Jump, 0.8f, WrapMode.Once))
            .Move("hips", YK((0, 0), (0.2f, -0.18f * size), (0.4f, 0.04f * size), (1, 0)))
            .Rotate("torso", XK((0, 0), (0.2f, 12), (0.45f, -15), (1, -4)))
            .Rotate("tail", XK((0, 0), (0.2f, -10), (0.5f, 20), (1, 8)));
        var land = set.Add(new AnimationClip(ClipNames.Land, 0.4f, WrapMode.Once))
            .Move("hips", YK((0, 0), (0.3f, -0.14f * size), (1, 0)))
            .Rotate("torso", XK((0, 0), (0.3f, 12), (1, 0)))
            .Rotate("tail", XK((0, 12), (0.3f, -8), (1, 0)));
        foreach (var (sd, sign, _) in Sides)
        {
            jump.Rotate("leg" + sd, XK((0, 0), (0.2f, -30), (0.45f, 25), (0.8f, -35), (1, -20)))
                .Rotate("shin" + sd, XK((0, 0), (0.2f, 45), (0.45f, -20), (0.8f, 50), (1, 30)));
            land.Rotate("leg" + sd, XK((0, -15), (0.3f, -35), (1, 0)))
                .Rotate("shin" + sd, XK((0, 20), (0.3f, 55), (1, 0)));
            if (wings)
            {
                // Pos drops the negative half of the wave, giving three upstrokes from rest
                // without the wing passing below its rest angle.
                jump.Rotate("arm" + sd, Z(t => sign * 70 * Pos(S(t, 3))));
                land.Rotate("arm" + sd, Z(Mul(sign, K((0, 60), (0.4f, 20), (1, 0)))));
            }
        }

        // Attacks: a lunging bite, a spinning tail swipe, a stomp.
        set.Add(new AnimationClip(ClipNames.Attack1, 0.6f, WrapMode.Once)
            .Move("hips", ZK((0, 0), (0.3f, -0.06f * size), (0.5f, 0.2f * size), (1, 0)))
            .Rotate("torso", XK((0, 0), (0.3f, -8), (0.5f, 12), (1, 0)))
            .Rotate("neck", XK((0, 0), (0.3f, -20), (0.5f, 22), (1, 0)))
            .Rotate("head", XK((0, 0), (0.3f, -14), (0.5f, 8), (1, 0)))
            .Rotate("jaw", XK((0, 0), (0.3f, 45), (0.5f, 0), (0.62f, 18), (0.75f, 0)))
            .Rotate("tail", XK((0, 0), (0.5f, 14), (1, 0))));
        // The tail segments reach their far point one after another, at 0.55, 0.6 and 0.65, so the
        // swing travels to the tip like a whip. The neck turns against the hips.
        var swipe = set.Add(new AnimationClip(ClipNames.Attack2, 0.8f, WrapMode.Once)
            .Rotate("hips", YK((0, 0), (0.25f, 35), (0.55f, -75), (0.75f, -60), (1, 0)))
            .Rotate("tail", YK((0, 0), (0.25f, -20), (0.55f, 35), (1, 0)))
            .Rotate("tail2", YK((0, 0), (0.3f, -25), (0.6f, 40), (1, 0)))
            .Rotate("tail3", YK((0, 0), (0.35f, -30), (0.65f, 45), (1, 0)))
            .Rotate("neck", YK((0, 0), (0.25f, -25), (0.55f, 40), (1, 0))));
        // The impact is at 0.55: the right leg comes down, the hips are lowest, the left knee
        // gives and the jaw opens there. Move those keys together when retiming.
        var stomp = set.Add(new AnimationClip(ClipNames.Attack3, 0.8f, WrapMode.Once)
            .Rotate("legR", XK((0, 0), (0.35f, -55), (0.55f, 8), (1, 0)))
            .Rotate("shinR", XK((0, 0), (0.35f, 40), (0.55f, 0), (1, 0)))
            .Rotate("torso", XK((0, 0), (0.35f, -16), (0.55f, 10), (1, 0)))
            .Move("hips", YK((0, 0), (0.35f, 0.06f * size), (0.55f, -0.1f * size), (0.7f, -0.06f * size), (1, 0)))
            .Rotate("legL", XK((0, 0), (0.55f, 10), (1, 0)))
            .Rotate("shinL", XK((0, 0), (0.55f, 22), (1, 0)))
            .Rotate("head", XK((0, 0), (0.55f, 12), (1, 0)))
            .Rotate("jaw", XK((0, 0), (0.55f, 25), (1, 0))));
        if (wings)
            foreach (var (sd, sign, _) in Sides)
            {
                swipe.Rotate("arm" + sd, Z(t => sign * 80 * Arc(t)));
                stomp.Rotate("arm" + sd, Z(t => sign * 60 * Pos(S(t, 2))));
            }

        // Skill: rears back and roars, jaw wide.
        var rise = K((0, 0), (0.25f, 1), (0.8f, 1), (1, 0));
        // Each track is multiplied by the same rise curve, including the neck's tremor, so the
        // pose builds by 0.25, holds to 0.8 and returns to rest without a jump.
        var skill = set.Add(new AnimationClip(ClipNames.Skill, 1.2f, WrapMode.Once)
            .Rotate("torso", X(t => -18 * rise(t)))
            .Rotate("neck", X(t => -20 * rise(t) + 5 * S(t, 4) * rise(t)))
            .Rotate("head", X(t => -10 * rise(t)))
            .Rotate("jaw", X(t => 50 * rise(t)))
            .Rotate("tail", X(t => -12 * rise(t))));
        // Wings open sideways and need the sign; arms pitch about X, which is the same for both
        // sides.
        foreach (var (sd, sign, _) in Sides)
            skill.Rotate("arm" + sd, wings ? Z(t => sign * 85 * rise(t) + sign * 25 * S(t, 5) * rise(t)) : X(t => -30 * rise(t)));

        // The recoil peaks at 0.15 of the pass, about 0.07 s in, and the rest is recovery.
        var hurt = set.Add(new AnimationClip(ClipNames.Hurt, 0.45f, WrapMode.Once)
            .Move("hips", ZK((0, 0), (0.15f, -0.06f * size), (1, 0)))
            .Rotate("torso", XYZ(K((0, 0), (0.15f, -12), (1, 0)), K((0, 0), (0.15f, 10), (1, 0)), null))
            .Rotate("neck", XK((0, 0), (0.15f, -22), (1, 0)))
            .Rotate("jaw", XK((0, 0), (0.15f, 30), (1, 0)))
            .Rotate("tail", YK((0, 0), (0.15f, -25), (1, 0))));

        // Looping clips use whole cycles or constants here, so the last frame meets the first.
        var stun = set.Add(new AnimationClip(ClipNames.Stun, 1.3f, WrapMode.Loop)
            .Rotate("hips", Z(t => 4 * S(t)))
            .Rotate("neck", X(_ => 20))
            .Rotate("head", t => new Vector3(8 * S(t, 1, 0.25f), 22 * S(t), 14 * S(t, 1, 0.25f)))
            .Rotate("jaw", X(_ => 12))
            .Rotate("tail", X(_ => -18)));
        // A held pose with a shiver of six cycles in half a second.
        var iced = set.Add(new AnimationClip(ClipNames.Iced, 0.5f, WrapMode.Loop)
            .Move("hips", t => new Vector3(0.005f * size * S(t, 6), -0.03f * size, 0))
            .Rotate("neck", X(_ => -8))
            .Rotate("jaw", X(_ => 8))
            .Rotate("tail", X(_ => 10)));
        var webbed = set.Add(new AnimationClip(ClipNames.Webbed, 0.9f, WrapMode.Loop)
            .Rotate("torso", t => new Vector3(6 * S(t, 2), 14 * S(t), 8 * S(t, 1, 0.3f)))
            .Rotate("neck", Y(t => 25 * S(t, 1, 0.1f)))
            .Rotate("jaw", X(t => 18 + 18 * S(t, 2)))
            .Rotate("tail", Y(t => 30 * S(t, 2))));
        foreach (var (sd, sign, ph) in Sides)
        {
            stun.Rotate("leg" + sd, Z(_ => sign * 5));
            iced.Rotate("leg" + sd, Z(_ => sign * 7));
            webbed.Rotate("leg" + sd, X(t => -15 * S(t, 2, ph)));
            if (wings)
            {
                iced.Rotate("arm" + sd, Z(_ => sign * 25));
                // The offset equals the amplitude, so the wing beats between 0 and 60 degrees
                // outwards and does not cross the body.
                webbed.Rotate("arm" + sd, Z(t => sign * (30 + 30 * S(t, 3, ph))));
            }
        }

        // Death: topples onto its side; revive rolls back up and shakes.
        float drop = s.HipY - s.TorsoWidth * 0.5f;
        // The drop leaves the hips half a torso width above the ground: hip height 1 and width 0.4
        // lower them by 0.8, to 0.2. ClampForever holds the final pose.
        var death = set.Add(new AnimationClip(ClipNames.Death, 1.3f, WrapMode.ClampForever)
            .Rotate("hips", ZK((0, 0), (0.2f, -6), (0.65f, 84), (0.75f, 78), (1, 82)))
            .Move("hips", YK((0, 0), (0.2f, -0.05f * size), (0.65f, -drop), (1, -drop)))
            .Rotate("neck", XK((0, 0), (0.65f, 22), (1, 18)))
            .Rotate("jaw", XK((0, 0), (0.55f, 30), (1, 18)))
            .Rotate("tail", XK((0, 0), (0.65f, -12), (1, -8))));
        // The first keys repeat the last death keys of hips, neck and jaw (roll 82, -drop, 18,
        // 18), and the legs below do likewise; change both clips together or the body snaps. The
        // yaw shake is faded in only after the roll reaches 0 at 0.6.
        var revive = set.Add(new AnimationClip(ClipNames.Revive, 1.3f, WrapMode.Once)
            .Rotate("hips", XYZ(null, t => 6 * S(t, 4) * Curves.Span(t, 0.6f, 0.7f) * (1 - Curves.Span(t, 0.85f, 1)), K((0, 82), (0.45f, -6), (0.6f, 0))))
            .Move("hips", YK((0, -drop), (0.45f, 0.02f * size), (0.6f, 0)))
            .Rotate("neck", XK((0, 18), (0.45f, -12), (0.6f, 0)))
            .Rotate("jaw", XK((0, 18), (0.4f, 0))));
        foreach (var (sd, sign, _) in Sides)
        {
            death.Rotate("leg" + sd, XK((0, 0), (0.65f, sign * 15), (1, sign * 10)));
            revive.Rotate("leg" + sd, XK((0, sign * 10), (0.45f, -20), (0.6f, 0)));
        }

        // Special: leaps, spins with the tail out and lands hard.
        var special = set.Add(new AnimationClip(ClipNames.Special, 1.2f, WrapMode.Once)
            .Move("hips", Y(t => 0.55f * size * Arc(Curves.Span(t, 0.15f, 0.75f)) - 0.12f * size * Arc(Curves.Span(t, 0.72f, 1))))
            .Rotate("hips", Y(t => 360 * Curves.Smooth(Curves.Span(t, 0.15f, 0.7f))))
            .Rotate("tail", XK((0, 0), (0.3f, 15), (0.7f, 10), (1, 0)))
            .Rotate("jaw", XK((0, 0), (0.3f, 35), (0.8f, 35), (0.9f, 0))));
        foreach (var (sd, sign, _) in Sides)
        {
            // Keyed to the hips' leap: crouched at take-off (0.15), tucked at the top (0.45),
            // straight at 0.75 and bent again at 0.85, near the bottom of the landing dip.
            special.Rotate("leg" + sd, XK((0, 0), (0.15f, -25), (0.45f, -45), (0.75f, 0), (0.85f, -30), (1, 0)))
                .Rotate("shin" + sd, XK((0, 0), (0.15f, 40), (0.45f, 70), (0.75f, 0), (0.85f, 50), (1, 0)));
            if (wings)
                special.Rotate("arm" + sd, Z(t => sign * 80 * Pos(S(t, 4))));
        }

        // A full turn ends in the starting orientation. Hop and sink both peak at 0.475; with hip
        // height 1 and drop 0.8 that is 0.2 - 0.36, so the body rolls 0.16 lower.
        var dodge = set.Add(new AnimationClip(ClipNames.Dodge, 0.65f, WrapMode.Once)
            .Rotate("hips", Z(t => -360 * Curves.Smooth(Curves.Span(t, 0.1f, 0.85f))))
            .Move("hips", Y(t => 0.2f * size * Arc(Curves.Span(t, 0.05f, 0.9f)) - drop * 0.45f * Arc(Curves.Span(t, 0.1f, 0.85f))))
            .Rotate("neck", X(t => 30 * Arc(t)))
            .Rotate("tail", X(t => -20 * Arc(t))));
        foreach (var (sd, sign, _) in Sides)
        {
            dodge.Rotate("leg" + sd, X(t => -45 * Arc(Curves.Span(t, 0.05f, 0.95f))))
                .Rotate("shin" + sd, X(t => 70 * Arc(Curves.Span(t, 0.05f, 0.95f))));
            if (wings)
                dodge.Rotate("arm" + sd, Z(t => sign * 40 * Arc(t)));
        }
        return set;
    }

    /// <summary>
    /// Makes one looping stride, two steps per pass. Swing and knee are peak degrees and bob is the
    /// peak hip lift; side is -1, 0 or 1 for left, straight or right, and direction 1 or -1 for
    /// forward or back.
    /// </summary>
    static AnimationClip Gait(string name, float length, float swing, float knee, float bob, float side, float direction, bool wings)
    {
        // The bob runs from 0 to its full value twice a pass, once per step, and does not sink
        // below rest. Straight gaits sway the hips by 5 degrees, while strafes hold them turned 14
        // degrees to their side.
        var clip = new AnimationClip(name, length, WrapMode.Loop)
            .Move("hips", Y(t => bob * 0.5f * (1 + S(t, 2, 0.1f))))
            .Rotate("hips", t => new Vector3(0, side == 0 ? 5 * S(direction * t) : side * 14, 2.5f * S(direction * t)))
            .Rotate("neck", X(t => 5 * S(t, 2, 0.15f)))
            .Rotate("head", X(t => -4 * S(t, 2, 0.15f)))
            .Rotate("tail", Y(t => -8 * S(direction * t)))
            .Rotate("tail2", Y(t => -10 * S(direction * t, 1, -0.1f)))
            .Rotate("tail3", Y(t => -12 * S(direction * t, 1, -0.2f)));
        foreach (var (sd, sign, ph) in Sides)
        {
            float dir = direction;
            // Walking at stride 1, the left leg passes 0 at t = 0 with the knee bent 45, reaches
            // -26 at 0.25 with it straight, and +26 at 0.75. Strafes halve the fore-and-aft swing
            // and add a sideways one: swing 10 gives 5 and 14.
            if (side == 0)
                clip.Rotate("leg" + sd, X(t => -swing * S(dir * t, 1, ph)));
            else
                clip.Rotate("leg" + sd, t => new Vector3(-swing * 0.5f * S(t, 1, ph), 0, side * swing * 1.4f * S(t, 1, ph)));
            // Pos bends the knee only during one half of the cycle and keeps it straight in the
            // other, when the leg carries weight. The foot turns back half as far, a tenth of a
            // cycle earlier.
            clip.Rotate("shin" + sd, X(t => knee * Pos(C(dir * t, 1, ph))))
                .Rotate("foot" + sd, X(t => -0.5f * knee * Pos(C(dir * t, 1, ph + 0.1f))));
            // Arms use the opposite sign to the leg on their side, so they counter-swing; wings
            // just lift 6 degrees with each step.
            if (wings)
                clip.Rotate("arm" + sd, Z(t => sign * 6 * Pos(S(t, 2))));
            else
                clip.Rotate("arm" + sd, X(t => 8 * S(dir * t, 1, ph)));
        }
        return clip;
    }
}
