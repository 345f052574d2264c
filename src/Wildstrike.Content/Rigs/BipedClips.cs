/*
 * Builds the named animation clips of a two-legged character from formulas and key poses. Build is
 * the way in: it takes the body's proportions from the look and tempo, reach and fighting style
 * from the motion settings, then fills one ClipSet. The walking, running, strafing and backing
 * clips come from one parametrised cycle, Gait, and AddAttacks picks three attack clips from the
 * small builders at the end. Curves are written over clip time from 0 to 1, whatever the clip's
 * length. Joints are addressed by name, with "L" or "R" added for the paired ones, so these
 * strings must agree with the rig.
 */
using System.Numerics;
using Wildstrike.Engine.Animation;
using static Wildstrike.Content.Rigs.ClipKit;

namespace Wildstrike.Content.Rigs;

/// <summary>How a two-legged character fights.</summary>
public enum BipedAttack
{
    /// <summary>Punches, then an overhead two-handed slam (apes, robots).</summary>
    Punch,

    /// <summary>Baton strikes (guards).</summary>
    Baton,

    /// <summary>Aim and fire, then a kick (police, hunters).</summary>
    Shoot,
}

/// <summary>
/// Settings that Build reads to scale and choose clips. They are init-only, so a motion stays fixed
/// once created, and the defaults give a light puncher at normal tempo.
/// </summary>
public sealed class BipedMotion
{
    /// <summary>
    /// Multiplies clip length, so a larger value is slower: 1.5 stretches the walk from 1.05 to
    /// 1.575. It reaches the idle and the five gaits; jumps, attacks and reactions keep their fixed
    /// lengths.
    /// </summary>
    public float Pace { get; init; } = 1f;
    /// <summary>
    /// Multiplies the leg, knee and arm swing angles of the gaits. At 0.5 the walk's 28, 45 and 24
    /// degrees become 14, 22.5 and 12. Hip bob, lean and the resting elbow bend are not scaled by
    /// it.
    /// </summary>
    public float Stride { get; init; } = 1f;
    public BipedAttack Attack { get; init; } = BipedAttack.Punch;

    /// <summary>Heavy characters beat their chest for a skill; the others raise their arms.</summary>
    public bool Heavy { get; init; }
}

/// <summary>The procedural clip set of a two-legged rig (<see cref="BipedRig"/>).</summary>
public static class BipedClips
{
    /// <summary>
    /// One row per body side. The text completes a joint name ("arm" + "L"), the sign mirrors
    /// sideways angles so that one curve serves both sides, and the phase sets the right side half
    /// a cycle from the left.
    /// </summary>
    static readonly (string side, float sign, float phase)[] Sides = [("L", -1, 0f), ("R", 1, 0.5f)];

    public static ClipSet Build(string name, BipedLook s, BipedMotion m)
    {
        var set = new ClipSet(name);
        // Hip movements are fractions of this height, so tall and short characters crouch and hop
        // in proportion; angles need no such scaling. With legs of 0.8 and a torso of 0.6 it is
        // 1.4, and the jump's crouch of 0.16 becomes 0.224.
        float size = s.LegLength + s.TorsoHeight;
        float a = m.Stride, pace = m.Pace;

        // The head's turn has a dead zone: the wave must pass 0.3 in size before anything shows. A
        // value of 0.2 gives no turn, a value of 1 gives 16 * 0.7 = 11.2 degrees, so the character
        // looks ahead for a while between glances.
        var idle = set.Add(new AnimationClip(ClipNames.Idle, 2.6f * pace, WrapMode.Loop))
            .Move("hips", Y(t => 0.006f * size * S(t)))
            .Rotate("torso", X(t => 1.5f * S(t, 1, 0.2f)))
            .Rotate("head", t => new Vector3(-2 * S(t, 1, 0.2f), 16 * S(t, 0.5f) * Pos(MathF.Abs(S(t, 0.5f)) - 0.3f), 0));
        foreach (var (sd, sign, ph) in Sides)
        {
            // The curves capture sd, sign and ph. A foreach variable is new in each round, so the
            // left arm's curve keeps the left values after the loop moves on.
            idle.Rotate("arm" + sd, t => new Vector3(2 * S(t, 1, ph), 0, sign * (2 + 1.5f * S(t, 1, 0.2f))))
                .Rotate("foreArm" + sd, X(t => -4 - 2 * S(t, 1, ph)));
        }

        set.Add(Gait(ClipNames.Walk, 1.05f * pace, 28 * a, 45 * a, 24 * a, -15, 0.02f * size, 0, 1, lean: 3));
        set.Add(Gait(ClipNames.Run, 0.62f * pace, 48 * a, 85 * a, 45 * a, -75, 0.045f * size, 0, 1, lean: 14));
        // The two strafes differ only in the side argument, -1 or 1, which mirrors the body turn
        // and the sideways leg swing.
        set.Add(Gait(ClipNames.StrafeLeft, 0.85f * pace, 10 * a, 30 * a, 10 * a, -15, 0.015f * size, -1, 1, lean: 0));
        set.Add(Gait(ClipNames.StrafeRight, 0.85f * pace, 10 * a, 30 * a, 10 * a, -15, 0.015f * size, 1, 1, lean: 0));
        // The direction of -1 runs the cycle backwards through time, and the negative lean tips
        // the torso slightly back.
        set.Add(Gait(ClipNames.Back, 1.2f * pace, 20 * a, 35 * a, 16 * a, -15, 0.015f * size, 0, -1, lean: -4));

        // The clip does not return to rest: it ends with bent legs and raised arms. Land starts
        // close to that pose (legs -30 against -25, shins 50 against 40), so the two join without
        // a visible snap. Change the last keys here and the first keys there together.
        var jump = set.Add(new AnimationClip(ClipNames.Jump, 0.75f, WrapMode.Once))
            .Move("hips", YK((0, 0), (0.2f, -0.16f * size), (0.4f, 0.04f * size), (1, 0)))
            .Rotate("torso", XK((0, 0), (0.2f, 22), (0.4f, -6), (0.8f, 10), (1, 6)))
            .Rotate("head", XK((0, 0), (0.2f, -15), (0.4f, 0)));
        var land = set.Add(new AnimationClip(ClipNames.Land, 0.35f, WrapMode.Once))
            .Move("hips", YK((0, 0), (0.3f, -0.14f * size), (1, 0)))
            .Rotate("torso", XK((0, 8), (0.3f, 20), (1, 0)));
        foreach (var (sd, sign, _) in Sides)
        {
            // At the crouch, leg, shin and foot turn by -45, 85 and -35, which adds up to only 5
            // degrees, so the sole stays nearly level on the ground. Land does the same with -55,
            // 95 and -38.
            jump.Rotate("leg" + sd, XK((0, 0), (0.2f, -45), (0.45f, 5), (0.8f, -50), (1, -30)))
                .Rotate("shin" + sd, XK((0, 0), (0.2f, 85), (0.45f, 5), (0.8f, 80), (1, 50)))
                .Rotate("foot" + sd, XK((0, 0), (0.2f, -35), (0.45f, 30), (1, 0)))
                .Rotate("arm" + sd, XYZ(K((0, 0), (0.2f, 35), (0.45f, -160), (0.8f, -120), (1, -60)), null, Mul(sign, K((0, 0), (0.45f, 20), (1, 10)))));
            land.Rotate("leg" + sd, XK((0, -25), (0.3f, -55), (1, 0)))
                .Rotate("shin" + sd, XK((0, 40), (0.3f, 95), (1, 0)))
                .Rotate("foot" + sd, XK((0, -15), (0.3f, -38), (1, 0)))
                .Rotate("arm" + sd, XYZ(K((0, -40), (0.3f, -20), (1, 0)), null, Mul(sign, K((0, 25), (1, 0)))));
        }

        AddAttacks(set, m, size);

        // Skill: heavy characters beat their chest, the others raise both arms and cast.
        var skill = set.Add(new AnimationClip(ClipNames.Skill, 1.1f, WrapMode.Once))
            .Rotate("torso", XK((0, 0), (0.2f, -14), (0.8f, -14), (1, 0)))
            .Rotate("head", XK((0, 0), (0.2f, -18), (0.8f, -18), (1, 0)));
        // A fade from 0 to 1 and back that multiplies the arm angles below, so the arms leave the
        // rest pose and return to it whatever the faster motion inside is doing.
        var hold = K((0, 0), (0.15f, 1), (0.85f, 1), (1, 0));
        foreach (var (sd, sign, ph) in Sides)
        {
            // The heavy version uses -sign to bring the arms inwards over the chest, between 10
            // and 25 degrees, with ph setting the two fists apart in time. The other version uses
            // +sign to spread the raised arms.
            if (m.Heavy)
                skill.Rotate("arm" + sd, t => new Vector3(-60 * hold(t), 0, -sign * (10 + 15 * Pos(S(t, 4, ph))) * hold(t)))
                    .Rotate("foreArm" + sd, X(t => -100 * hold(t)));
            else
                skill.Rotate("arm" + sd, t => new Vector3(-150 * hold(t), 0, sign * 25 * hold(t)))
                    .Rotate("foreArm" + sd, X(t => -10 * hold(t)))
                    .Rotate("hand" + sd, X(t => -40 * hold(t) + 10 * S(t, 3) * hold(t)));
        }
        if (m.Heavy)
            skill.Move("hips", Y(t => 0.02f * size * hold(t)));

        // The recoil peaks at 0.15 of a 0.4 long clip, that is after 0.06, and the rest is a slow
        // return, so the blow reads as sudden.
        var hurt = set.Add(new AnimationClip(ClipNames.Hurt, 0.4f, WrapMode.Once))
            .Move("hips", ZK((0, 0), (0.15f, -0.06f * size), (1, 0)))
            .Rotate("torso", XYZ(K((0, 0), (0.15f, -16), (1, 0)), K((0, 0), (0.15f, 10), (1, 0)), null))
            .Rotate("head", XK((0, 0), (0.15f, -22), (1, 0)));
        foreach (var (sd, sign, _) in Sides)
            hurt.Rotate("arm" + sd, XYZ(K((0, 0), (0.15f, -30), (1, 0)), null, Mul(sign, K((0, 0), (0.15f, 35), (1, 0)))))
                .Rotate("foreArm" + sd, XK((0, 0), (0.15f, -40), (1, 0)));

        var stun = set.Add(new AnimationClip(ClipNames.Stun, 1.3f, WrapMode.Loop))
            .Rotate("hips", Z(t => 4 * S(t)))
            .Rotate("torso", t => new Vector3(10, 0, -6 * S(t)))
            .Rotate("head", t => new Vector3(12 + 8 * S(t, 1, 0.25f), 20 * S(t), 15 * S(t, 1, 0.25f)));
        foreach (var (sd, sign, ph) in Sides)
            stun.Rotate("arm" + sd, t => new Vector3(6 * S(t, 1, ph), 0, sign * 5))
                .Rotate("leg" + sd, _ => new Vector3(-6, 0, sign * 4))
                .Rotate("shin" + sd, X(_ => 12));

        // Torso, head, arms and legs hold constant angles; only the hips tremble sideways, by
        // 0.005 of the body size, which reads as shivering in a stiff pose.
        var iced = set.Add(new AnimationClip(ClipNames.Iced, 0.5f, WrapMode.Loop))
            .Move("hips", t => new Vector3(0.005f * size * S(t, 6), 0, 0))
            .Rotate("torso", X(_ => -4))
            .Rotate("head", X(_ => -10));
        foreach (var (sd, sign, _) in Sides)
            iced.Rotate("arm" + sd, t => new Vector3(-35, 0, sign * 30))
                .Rotate("foreArm" + sd, X(_ => -60))
                .Rotate("leg" + sd, Z(_ => sign * 6));

        var webbed = set.Add(new AnimationClip(ClipNames.Webbed, 0.9f, WrapMode.Loop))
            .Rotate("torso", t => new Vector3(8 * S(t, 2), 18 * S(t), 6 * S(t, 1, 0.3f)))
            .Rotate("head", Y(t => -14 * S(t, 1, 0.2f)));
        foreach (var (sd, sign, ph) in Sides)
            webbed.Rotate("arm" + sd, t => new Vector3(-80 + 30 * S(t, 2, ph), 0, sign * (20 + 15 * S(t, 2, ph + 0.25f))))
                .Rotate("foreArm" + sd, X(t => -60 - 30 * S(t, 2, ph)))
                .Rotate("leg" + sd, X(t => -10 * S(t, 2, ph)));

        // Death: falls flat on the back; revive plays it backwards.
        float drop = s.LegLength - s.TorsoDepth * 0.5f;
        // The hips sink by the leg length less half the torso's depth: legs of 0.8 and a depth of
        // 0.3 give 0.65, leaving them 0.15 up, so the back rests on the ground. Tilt and drop both
        // arrive at 0.65, followed by a small bounce in the tilt (-88, -84, -86). ClampForever
        // keeps the body lying there.
        var death = set.Add(new AnimationClip(ClipNames.Death, 1.1f, WrapMode.ClampForever))
            .Rotate("hips", XK((0, 0), (0.15f, 8), (0.65f, -88), (0.75f, -84), (1, -86)))
            .Move("hips", YK((0, 0), (0.2f, -0.1f * size), (0.65f, -drop), (1, -drop)))
            .Rotate("head", XYZ(K((0, 0), (0.65f, -15), (1, -8)), K((0, 0), (0.8f, 25)), null));
        // Keyed on its own rather than derived from the death clip, so its first keys must be kept
        // equal to the other's last ones: hips at -86 and -drop, arms -20 and 70, legs 5, shins 8.
        // The head shake is faded in from 0.6 and out from 0.85, once the body is up.
        var revive = set.Add(new AnimationClip(ClipNames.Revive, 1.2f, WrapMode.Once))
            .Rotate("hips", XK((0, -86), (0.5f, 10), (0.7f, 0)))
            .Move("hips", YK((0, -drop), (0.5f, -0.1f * size), (0.7f, 0)))
            .Rotate("head", t => new Vector3(0, 20 * S(t, 4) * Curves.Span(t, 0.6f, 0.7f) * (1 - Curves.Span(t, 0.85f, 1)), 0));
        foreach (var (sd, sign, _) in Sides)
        {
            death.Rotate("arm" + sd, XYZ(K((0, 0), (0.65f, -20)), null, Mul(sign, K((0, 0), (0.65f, 60), (1, 70)))))
                .Rotate("leg" + sd, XYZ(K((0, 0), (0.4f, -30), (0.7f, 5)), null, Mul(sign, K((0, 0), (0.7f, 10)))))
                .Rotate("shin" + sd, XK((0, 0), (0.4f, 50), (0.7f, 8)));
            revive.Rotate("arm" + sd, XYZ(K((0, -20), (0.5f, -40), (0.7f, 0)), null, Mul(sign, K((0, 70), (0.5f, 20), (0.7f, 0)))))
                .Rotate("leg" + sd, XK((0, 5), (0.5f, -60), (0.7f, 0)))
                .Rotate("shin" + sd, XK((0, 8), (0.5f, 100), (0.7f, 0)));
        }

        // Special: a leaping spin that slams down with both arms.
        var special = set.Add(new AnimationClip(ClipNames.Special, 1.1f, WrapMode.Once))
            .Move("hips", Y(t => 0.5f * size * Arc(Curves.Span(t, 0.15f, 0.75f)) - 0.12f * size * Arc(Curves.Span(t, 0.72f, 1))))
            .Rotate("hips", Y(t => 360 * Curves.Smooth(Curves.Span(t, 0.15f, 0.7f))))
            .Rotate("torso", XK((0, 0), (0.15f, 15), (0.5f, -10), (0.8f, 35), (1, 0)));
        // The limbs follow the hips' leap, which runs from 0.15 to 0.75. The legs crouch at 0.15,
        // tuck in the air, stretch at 0.75 to meet the ground and bend again at 0.85 to take the
        // landing, while the arms come down from -165 to -50 by 0.8.
        foreach (var (sd, sign, _) in Sides)
            special.Rotate("arm" + sd, XYZ(K((0, 0), (0.15f, 20), (0.5f, -165), (0.8f, -50), (1, 0)), null, Mul(sign, K((0, 0), (0.5f, 20), (0.8f, 10), (1, 0)))))
                .Rotate("leg" + sd, XK((0, 0), (0.15f, -40), (0.45f, -60), (0.75f, -10), (0.85f, -45), (1, 0)))
                .Rotate("shin" + sd, XK((0, 0), (0.15f, 80), (0.45f, 100), (0.75f, 10), (0.85f, 85), (1, 0)));

        // Dodge: a forward roll, tucked.
        var roll = Curves.Span;
        // The roll is a full 360 degrees, so the clip ends facing as it began. It runs from 0.1 to
        // 0.85, inside the tuck's 0.05 to 0.95, so the body is already folding when it starts to
        // turn and unfolds after it stops.
        var dodge = set.Add(new AnimationClip(ClipNames.Dodge, 0.65f, WrapMode.Once))
            .Rotate("hips", X(t => 360 * Curves.Smooth(roll(t, 0.1f, 0.85f))))
            .Move("hips", t => new Vector3(0, -s.LegLength * 0.55f * Arc(roll(t, 0.05f, 0.95f)), 0))
            .Rotate("torso", X(t => 40 * Arc(roll(t, 0.05f, 0.95f))))
            .Rotate("head", X(t => 30 * Arc(roll(t, 0.05f, 0.95f))));
        foreach (var (sd, _, _) in Sides)
            dodge.Rotate("leg" + sd, X(t => -95 * Arc(roll(t, 0.05f, 0.95f))))
                .Rotate("shin" + sd, X(t => 120 * Arc(roll(t, 0.05f, 0.95f))))
                .Rotate("arm" + sd, X(t => -70 * Arc(roll(t, 0.05f, 0.95f))))
                .Rotate("foreArm" + sd, X(t => -80 * Arc(roll(t, 0.05f, 0.95f))));
        return set;
    }

    /// <summary>Legs swing in opposition with knee and foot lift, arms counter-swing, hips bob and twist.</summary>
    static AnimationClip Gait(string name, float length, float swing, float knee, float armSwing, float elbow, float bob, float side, float direction, float lean)
    {
        // The bob formula maps a wave of -1 to 1 onto 0 to bob, so the hips rise from their rest
        // height and do not dip below it. With a side of 0 hips and torso twist against each
        // other; a strafe holds a fixed turn instead, 12 degrees at the hips and 8 back at the
        // torso.
        var clip = new AnimationClip(name, length, WrapMode.Loop)
            .Move("hips", Y(t => bob * 0.5f * (1 + S(t, 2, 0.1f))))
            .Rotate("hips", Y(t => side == 0 ? 6 * S(direction * t) : side * 12))
            .Rotate("torso", t => new Vector3(lean, side == 0 ? -8 * S(direction * t) : -side * 8, 0));
        foreach (var (sd, sign, ph) in Sides)
        {
            float dir = direction;
            // Forward and backward gaits swing the legs fore and aft only. A strafe splits the
            // swing: 10 gives 5 degrees fore and aft and 15 sideways.
            if (side == 0)
                clip.Rotate("leg" + sd, X(t => -swing * S(dir * t, 1, ph)));
            else
                clip.Rotate("leg" + sd, t => new Vector3(-swing * 0.5f * S(t, 1, ph), 0, side * swing * 1.5f * S(t, 1, ph)));
            // Pos drops the negative half of the cycle, so the knee only ever bends one way and is
            // straight for the rest. The foot takes 0.3 of the knee's angle, 13.5 for a knee of
            // 45. The arm has the opposite sign to the leg on its own side, which gives the
            // counter-swing.
            clip.Rotate("shin" + sd, X(t => knee * Pos(C(dir * t, 1, ph))))
                .Rotate("foot" + sd, X(t => -0.3f * knee * Pos(C(dir * t, 1, ph + 0.1f))))
                .Rotate("arm" + sd, t => new Vector3(armSwing * S(dir * t, 1, ph), 0, sign * 4))
                .Rotate("foreArm" + sd, X(t => elbow - 0.3f * armSwing * Pos(S(dir * t, 1, ph + 0.5f))));
        }
        return clip;
    }

    /// <summary>
    /// Each style fills the same three names, Attack1 to Attack3, so code that plays attacks by
    /// name need not know the style. The default case serves Punch and also any value outside the
    /// enum.
    /// </summary>
    static void AddAttacks(ClipSet set, BipedMotion m, float size)
    {
        switch (m.Attack)
        {
            case BipedAttack.Baton:
                set.Add(Strike(ClipNames.Attack1, size, overhead: true));
                set.Add(Strike(ClipNames.Attack2, size, overhead: false));
                set.Add(Punch(ClipNames.Attack3, "R", size));
                break;
            case BipedAttack.Shoot:
                set.Add(Shoot(ClipNames.Attack1, size, 1));
                set.Add(Shoot(ClipNames.Attack2, size, 2));
                set.Add(Kick(ClipNames.Attack3, size));
                break;
            default:
                set.Add(Punch(ClipNames.Attack1, "R", size));
                set.Add(Punch(ClipNames.Attack2, "L", size));
                set.Add(Slam(ClipNames.Attack3, size));
                break;
        }
    }

    static AnimationClip Punch(string name, string sd, float size)
    {
        // The fist's side decides the sign that mirrors the twist. Pass "L" or "R": anything but
        // "L" counts as right here, yet the text is also used to form the joint names.
        float sign = sd == "L" ? -1 : 1;
        string other = sd == "L" ? "R" : "L";
        // Wind-up at 0.3, full reach at 0.5. For a right punch the torso goes from 22 to -28
        // degrees, carrying the shoulder through, while the forearm snaps from -110 to nearly
        // straight at -4. The other arm and leg move the opposite way for balance.
        return new AnimationClip(name, 0.5f, WrapMode.Once)
            .Rotate("torso", YK((0, 0), (0.3f, sign * 22), (0.5f, -sign * 28), (1, 0)))
            .Move("hips", ZK((0, 0), (0.5f, 0.1f * size), (1, 0)))
            .Rotate("arm" + sd, XYZ(K((0, 0), (0.3f, -25), (0.5f, -92), (0.7f, -85), (1, 0)), null, Mul(sign, K((0, 0), (0.3f, 25), (0.5f, -8), (1, 0)))))
            .Rotate("foreArm" + sd, XK((0, 0), (0.3f, -110), (0.5f, -4), (0.7f, -10), (1, 0)))
            .Rotate("arm" + other, XK((0, 0), (0.3f, -45), (0.5f, 20), (1, 0)))
            .Rotate("foreArm" + other, XK((0, 0), (0.3f, -90), (1, 0)))
            .Rotate("leg" + sd, XK((0, 0), (0.5f, 15), (1, 0)))
            .Rotate("leg" + other, XK((0, 0), (0.5f, -22), (1, 0)))
            .Rotate("shin" + other, XK((0, 0), (0.5f, 18), (1, 0)));
    }

    static AnimationClip Slam(string name, float size)
    {
        // The arms fall from -170 to -55 between 0.35 and 0.55, just as the torso pitches from -20
        // to 42. The hips drop at the same moment as the knees bend, which keeps the feet near the
        // ground.
        var clip = new AnimationClip(name, 0.8f, WrapMode.Once)
            .Rotate("torso", XK((0, 0), (0.35f, -20), (0.55f, 42), (0.75f, 38), (1, 0)))
            .Move("hips", YK((0, 0), (0.35f, 0.04f * size), (0.55f, -0.14f * size), (0.8f, -0.1f * size), (1, 0)));
        foreach (var (sd, sign, _) in Sides)
            clip.Rotate("arm" + sd, XYZ(K((0, 0), (0.35f, -170), (0.55f, -55), (0.8f, -50), (1, 0)), null, Mul(sign, K((0, 0), (0.35f, -10), (0.55f, 10), (1, 0)))))
                .Rotate("foreArm" + sd, XK((0, 0), (0.35f, -30), (0.55f, 0), (1, 0)))
                .Rotate("leg" + sd, XK((0, 0), (0.55f, -30), (1, 0)))
                .Rotate("shin" + sd, XK((0, 0), (0.55f, 50), (1, 0)));
        return clip;
    }

    static AnimationClip Strike(string name, float size, bool overhead)
    {
        var clip = new AnimationClip(name, 0.55f, WrapMode.Once)
            .Move("hips", ZK((0, 0), (0.5f, 0.08f * size), (1, 0)));
        // The overhead blow swings the arm down and pitches the torso; the other keeps the arm
        // level at -80 and sweeps it across from 50 to -30 while the torso turns with it. The left
        // arm and leg step added afterwards are common to both.
        if (overhead)
            clip.Rotate("armR", XYZ(K((0, 0), (0.3f, -165), (0.5f, -45), (0.7f, -35), (1, 0)), null, K((0, 0), (0.3f, 10), (1, 0))))
                .Rotate("foreArmR", XK((0, 0), (0.3f, -60), (0.5f, -5), (1, 0)))
                .Rotate("torso", XK((0, 0), (0.3f, -10), (0.5f, 18), (1, 0)));
        else
            clip.Rotate("armR", XYZ(K((0, 0), (0.3f, -80), (0.5f, -80), (1, 0)), null, K((0, 0), (0.3f, 50), (0.5f, -30), (1, 0))))
                .Rotate("foreArmR", XK((0, 0), (0.3f, -70), (0.5f, -10), (1, 0)))
                .Rotate("torso", YK((0, 0), (0.3f, 35), (0.5f, -30), (1, 0)));
        return clip.Rotate("armL", XK((0, 0), (0.4f, -30), (1, 0)))
            .Rotate("legL", XK((0, 0), (0.5f, -20), (1, 0)))
            .Rotate("shinL", XK((0, 0), (0.5f, 18), (1, 0)));
    }

    static AnimationClip Shoot(string name, float size, int shots)
    {
        // Raise, aim down the arm with both hands, fire (a kick of recoil per shot), lower.
        var aim = K((0, 0), (0.25f, 1), (0.85f, 1), (1, 0));
        // Sums one short pulse per shot, at 0.4, 0.6 and so on. Each is 0.06 wide on either side
        // and cut to 0.3 before its moment, so the recoil jumps: about 0.25 at 0.39, 1 at 0.4, 0.5
        // at 0.43. Aim is held until 0.85, so a fourth shot, at 1, would fall after the arms are
        // lowered.
        float kick(float t)
        {
            float k = 0;
            for (int i = 0; i < shots; i++)
            {
                float at = 0.4f + i * 0.2f;
                k += Pos(1 - MathF.Abs(t - at) / 0.06f) * (t >= at ? 1 : 0.3f);
            }
            return k;
        }
        _ = size;
        // The clip grows with the shots: 0.7 for one, 0.9 for two. The hand's 88 degrees undo the
        // arm's -88, and the head turns back 10 of the torso's 14 so that the face stays nearly on
        // the target.
        return new AnimationClip(name, 0.5f + 0.2f * shots, WrapMode.Once)
            .Rotate("armR", t => new Vector3(-88 * aim(t) - 12 * kick(t), 0, -6 * aim(t)))
            .Rotate("foreArmR", X(t => -4 * aim(t)))
            .Rotate("handR", X(t => 88 * aim(t)))
            .Rotate("armL", t => new Vector3(-70 * aim(t) - 8 * kick(t), 0, -38 * aim(t)))
            .Rotate("foreArmL", X(t => -40 * aim(t)))
            .Rotate("torso", t => new Vector3(-3 * kick(t), 14 * aim(t), 0))
            .Rotate("head", Y(t => -10 * aim(t)));
    }

    /// <summary>
    /// The knee is drawn up first (leg -30, shin 90 at 0.3), then the leg shoots out almost
    /// straight (-85 and 5 at 0.5) and folds again on the way back. The torso leans back and the
    /// arms part to balance it.
    /// </summary>
    static AnimationClip Kick(string name, float size) =>
        new AnimationClip(name, 0.6f, WrapMode.Once)
            .Rotate("legR", XK((0, 0), (0.3f, -30), (0.5f, -85), (0.7f, -40), (1, 0)))
            .Rotate("shinR", XK((0, 0), (0.3f, 90), (0.5f, 5), (0.7f, 40), (1, 0)))
            .Rotate("torso", XK((0, 0), (0.5f, -18), (1, 0)))
            .Move("hips", ZK((0, 0), (0.5f, 0.05f * size), (1, 0)))
            .Rotate("armL", XYZ(K((0, 0), (0.5f, -40), (1, 0)), null, K((0, 0), (0.5f, -30), (1, 0))))
            .Rotate("armR", XYZ(K((0, 0), (0.5f, 30), (1, 0)), null, K((0, 0), (0.5f, 35), (1, 0))));
}
