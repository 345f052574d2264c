/*
 * Checks the character models, their clips and their animator controllers, mostly for each kind in
 * CharacterModels.All and otherwise on one example kind. The clip tests evaluate channels directly
 * over a time from 0 to 1, with no frames run. The playing tests build a model in the headless
 * host, set animator parameters or play a state, then advance time and read state names and joint
 * poses. Clips and models are tied together by part names alone, so renaming a joint on one side
 * breaks the other.
 */
using System.Numerics;
using Wildstrike.Content.Rigs;
using Wildstrike.Engine;
using Wildstrike.Engine.Animation;
using Wildstrike.Engine.Rendering;

namespace Wildstrike.Content.Tests.Rigs;

public sealed class CharacterModelTests : IDisposable
{
    readonly HeadlessHost host = new(seed: 1);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Spread from the models' own list, so a kind added there is tested without a change here.
    /// </summary>
    public static TheoryData<CharacterKind> Kinds => [.. CharacterModels.All];

    /// <summary>
    /// Walks depth first, each parent before its children, and leaves out the starting transform,
    /// so the model's root does not count as a part that clips may move.
    /// </summary>
    static IEnumerable<Transform> Descendants(Transform t)
    {
        foreach (var c in t.Children)
        {
            yield return c;
            foreach (var d in Descendants(c))
                yield return d;
        }
    }

    /// <summary>
    /// Gives the angle of a rotation from w, the cosine of half of it: a quarter turn has w =
    /// 0.7071, whose arc cosine is 45°, doubled to 90°. Taking the absolute value treats q and -q,
    /// which are the same rotation, alike, so the result lies between 0 and 180. The clamp stops a
    /// w rounded just above 1 from giving NaN.
    /// </summary>
    static float Degrees(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        return 2 * MathF.Acos(Math.Clamp(MathF.Abs(q.W), 0f, 1f)) * 180f / MathF.PI;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EveryClipOfACharacterMovesOnlyPartsItsModelHas(CharacterKind kind)
    {
        var model = CharacterModels.Build(kind);
        var names = Descendants(model.Transform).Select(t => t.Name).ToHashSet();
        var clips = CharacterModels.Clips(kind);
        Assert.Empty(clips.Missing());
        foreach (var clip in clips.Clips)
        {
            Assert.NotEmpty(clip.Channels);
            foreach (var ch in clip.Channels)
                Assert.True(names.Contains(ch.Part), $"{kind} {clip.Name} moves missing part {ch.Part}");
        }
        // The gaits move every leg the animal has.
        var walked = clips[ClipNames.Walk].Channels.Select(c => c.Part).ToHashSet();
        // The leg names are filtered from those the model has, so two-legged and four-legged kinds
        // go through the same check.
        foreach (var leg in names.Where(n => n is "legFL" or "legFR" or "legBL" or "legBR" or "legL" or "legR"))
            Assert.Contains(leg, walked);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void LoopingClipsJoinUpAndOneShotsEndAtRest(CharacterKind kind)
    {
        // One-shot clips that must bring the pose back to rest. One that is neither listed here
        // nor looping, such as the death that ends lying down, is only checked for finite values.
        var returning = new[] { ClipNames.Attack1, ClipNames.Attack2, ClipNames.Attack3, ClipNames.Skill, ClipNames.Hurt, ClipNames.Land, ClipNames.Special, ClipNames.Dodge, ClipNames.Revive };
        // Position tolerances grow with the character: at a height of 2 a loop may be off by 0.01
        // * 2 + 0.002 = 0.022.
        float size = CharacterModels.Height(kind);
        foreach (var clip in CharacterModels.Clips(kind).Clips)
        {
            foreach (var ch in clip.Channels)
            {
                var start = ch.Evaluate(0);
                // Adding 0.05 twenty times in floats can land slightly above 1, so the bound has a
                // little slack to keep the last sample.
                for (float t = 0; t <= 1.0001f; t += 0.05f)
                {
                    var p = ch.Evaluate(t);
                    // A NaN or an infinity in any component makes the whole sum non-finite, so one
                    // test covers all seven numbers.
                    Assert.True(float.IsFinite(p.Rotation.X + p.Rotation.Y + p.Rotation.Z + p.Rotation.W + p.Position.X + p.Position.Y + p.Position.Z),
                        $"{kind} {clip.Name} {ch.Part} at {t}");
                }
                if (clip.IsLooping)
                {
                    // Sampled just short of 1, so that a wrap back to 0 could not compare the
                    // start with itself and hide a jump.
                    var end = ch.Evaluate(0.9999f);
                    // The conjugate of the start times the end is the turn between the two, so the
                    // limit holds whatever pose the loop starts in.
                    Assert.True(Degrees(Quaternion.Conjugate(start.Rotation) * end.Rotation) < 2.5f, $"{kind} {clip.Name} {ch.Part} jumps at the loop");
                    Assert.True((start.Position - end.Position).Length() < 0.01f * size + 0.002f, $"{kind} {clip.Name} {ch.Part} jumps at the loop");
                }
                else if (returning.Contains(clip.Name))
                {
                    var end = ch.Evaluate(1);
                    // Channel values are offsets from the rest pose, so no rotation and a zero
                    // position mean being at rest.
                    Assert.True(Degrees(end.Rotation) < 3f, $"{kind} {clip.Name} {ch.Part} ends {Degrees(end.Rotation)}° off rest");
                    Assert.True(end.Position.Length() < 0.02f * size + 0.002f, $"{kind} {clip.Name} {ch.Part} ends {end.Position} off rest");
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void StandardController_WalksDiesAndRevives(CharacterKind kind)
    {
        Animator animator = null!;
        SceneObject model = null!;
        host.Build(() =>
        {
            model = CharacterModels.Build(kind, new SceneObject("holder").Transform);
            animator = model.GetComponent<Animator>()!;
        });
        // Models differ in the name of their trunk joint, so hips is used where there is no body.
        var trunk = model.Transform.FindDeep("body") ?? model.Transform.FindDeep("hips")!;
        host.Step(2);
        float restY = trunk.Position.Y;
        Assert.Equal(ClipNames.Locomotion, animator.CurrentStateName);

        animator.SetFloat("vertical", 1);
        host.Advance(0.5f);
        // Walking swings the legs away from rest.
        var leg = model.Transform.FindDeep("legFL") ?? model.Transform.FindDeep("legL")!;
        // The largest angle over 40 steps is kept, because a single sample could catch the leg
        // just as it passes through rest.
        float swing = 0;
        for (int i = 0; i < 40; i++)
        {
            host.Step();
            swing = MathF.Max(swing, Degrees(leg.LocalRotation));
        }
        Assert.True(swing > 10, $"{kind} legs swing {swing}°");

        animator.SetTrigger("isDead");
        host.Advance(2f);
        Assert.Equal(ClipNames.Death, animator.CurrentStateName);
        // Lying down is judged by the trunk: one that stands at 1.0 must have sunk below 0.75.
        Assert.True(trunk.Position.Y < restY * 0.75f, $"{kind} lies at {trunk.Position.Y} (stands at {restY})");

        // The walk input is still on from before the death. It is cleared first, so that the
        // revived trunk is compared with the height measured while standing.
        animator.SetFloat("vertical", 0);
        animator.SetTrigger("Revive");
        host.Advance(3f);
        Assert.Equal(ClipNames.Locomotion, animator.CurrentStateName);
        Assert.InRange(trunk.Position.Y, restY * 0.93f, restY * 1.07f);
        Assert.False(Log.Recent.Any(e => e.Level == LogLevel.Error), string.Join("\n", Log.Recent.Select(e => e.Message)));
    }

    [Fact]
    public void AttackStatesPlayByNameAndGoBackToLocomotion()
    {
        Animator animator = null!;
        host.Build(() => animator = CharacterModels.Build(CharacterKind.Tiger, new SceneObject("Player").Transform).GetComponent<Animator>()!);
        host.Step();
        foreach (var attack in new[] { ClipNames.Attack1, ClipNames.Attack2, ClipNames.Attack3 })
        {
            animator.Play(attack);
            // Checked without a step in between, so Play has to switch the state at once.
            Assert.Equal(attack, animator.CurrentStateName);
            // Long enough for each of the three attacks to finish and hand back to locomotion by
            // itself.
            host.Advance(1.2f);
            Assert.Equal(ClipNames.Locomotion, animator.CurrentStateName);
        }
        // Stun plays three passes, then locomotion again.
        animator.Play(ClipNames.Stun);
        // The two waits bracket the length of the stun: it must still run after 2 seconds and be
        // over after 4.5.
        host.Advance(2f);
        Assert.Equal(ClipNames.Stun, animator.CurrentStateName);
        host.Advance(2.5f);
        Assert.Equal(ClipNames.Locomotion, animator.CurrentStateName);
    }

    [Fact]
    public void RunBlend_EasesFromWalkToRunWithTheRunFlag()
    {
        Animator animator = null!;
        host.Build(() => animator = CharacterModels.Build(CharacterKind.Wolf, new SceneObject("w").Transform).GetComponent<Animator>()!);
        host.Step();
        animator.SetBool("isRunning", true);
        host.Advance(0.15f);
        // The speed must be part of the way after 0.15 seconds and exactly 1 after 0.45, so it has
        // to arrive and stop there. A steady rise taking 0.3 seconds, for instance, would read 0.5
        // here.
        Assert.InRange(animator.GetFloat("speed"), 0.3f, 0.7f);
        host.Advance(0.3f);
        Assert.Equal(1, animator.GetFloat("speed"));
    }

    [Fact]
    public void RexKeepsItsMenuPoseState()
    {
        Assert.True(CharacterModels.Controller(CharacterKind.Rex).HasState("Rex|Stand1B1"));
    }

    [Fact]
    public void LegacyModels_HoldEveryClipByNameAndPlayIdle()
    {
        SceneObject model = null!;
        host.Build(() => model = CharacterModels.Build(CharacterKind.Deer, new SceneObject("deer").Transform, ModelAnimation.Legacy));
        var anim = model.GetComponent<LegacyAnimation>()!;
        // The legacy mode carries a LegacyAnimation in place of an Animator, never both.
        Assert.Null(model.GetComponent<Animator>());
        foreach (var name in ClipNames.All)
            Assert.True(anim.HasClip(name), name);
        host.Step(3);
        Assert.True(anim.IsPlaying(ClipNames.Idle));
        anim.CrossFade(ClipNames.Walk, 0.2f);
        // Well past the 0.2 second fade, so idle must have stopped and not merely be fading out.
        host.Advance(0.5f);
        Assert.True(anim.IsPlaying(ClipNames.Walk));
        Assert.False(anim.IsPlaying(ClipNames.Idle));
    }

    [Fact]
    public void TemplateCopies_AnimateOnTheirOwnAndShareClipsMeshesAndMaterials()
    {
        // Built with no parent and outside host.Build, which makes the model a template to copy
        // from and not a live object of the scene.
        var template = CharacterModels.Build(CharacterKind.Hyena);
        Assert.True(template.IsTemplate);
        SceneObject a = null!, b = null!;
        host.Build(() =>
        {
            a = SceneObject.Instantiate(template, new Vector3(0, 0, 0), Quaternion.Identity);
            b = SceneObject.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        });
        host.Step();
        a.GetComponent<Animator>()!.Play(ClipNames.Attack1);
        // A short advance that stops inside the attack, while the jaw is still open.
        host.Advance(0.12f);
        // The copy that attacks has its jaw open; the other one stands.
        var jawA = a.Transform.FindDeep("jaw")!;
        var jawB = b.Transform.FindDeep("jaw")!;
        Assert.True(Degrees(Quaternion.Conjugate(jawB.LocalRotation) * jawA.LocalRotation) > 20);
        var ra = a.GetComponentsInChildren<MeshRenderer>();
        var rb = b.GetComponentsInChildren<MeshRenderer>();
        // Zip stops at the shorter list, so without equal lengths an extra part on one copy would
        // go unnoticed below.
        Assert.Equal(ra.Length, rb.Length);
        // Same meshes and materials part for part, so a pack draws as one instanced call per part.
        Assert.All(ra.Zip(rb), p =>
        {
            Assert.Same(p.First.Mesh, p.Second.Mesh);
            Assert.Same(p.First.Material, p.Second.Material);
        });
        // Each copy's parts switch detail with their own copy, not with the template or the other copy.
        Assert.All(ra, r => Assert.Same(a.GetComponent<LodGroup>(), r.LodGroup));
        Assert.All(rb, r => Assert.Same(b.GetComponent<LodGroup>(), r.LodGroup));
        // A model built apart from the template still shares them.
        var c = CharacterModels.Build(CharacterKind.Hyena).GetComponentsInChildren<MeshRenderer>(true);
        Assert.Equal(ra.Select(r => r.Mesh), c.Select(r => r.Mesh));
    }

    /// <summary>
    /// The colours are matched exactly against the vertex colours, so a change to a kind's palette
    /// has to be made here too.
    /// </summary>
    [Theory]
    [InlineData(CharacterKind.Tiger, 0.96f, 0.5f, 0.1f)]
    [InlineData(CharacterKind.Police, 0.82f, 0.95f, 0.15f)]
    [InlineData(CharacterKind.Rex, 0.36f, 0.56f, 0.24f)]
    public void SignatureColoursAreOnTheModel(CharacterKind kind, float r, float g, float b)
    {
        var model = CharacterModels.Build(kind);
        // Baked into the vertices, under the plain white material.
        Assert.Contains(model.GetComponentsInChildren<MeshRenderer>(true), x => x.Material!.Color == Color.White && x.Mesh!.Colors!.Contains(new Color(r, g, b)));
    }
}
