/*
 * Tests how an object's name is turned into an impact sound, how SoundManager plays it, and the
 * shape of the generated samples. The first class checks Classify alone, the second runs a manager
 * over a silent audio backend and reads the names of the started clips, and the third checks
 * sample arrays without a scene. Manager() also changes shared state: once the new manager has
 * started, SoundManager.ins points to it.
 */
using Wildstrike.Game.Services;
using static Wildstrike.Game.Services.SoundManager;

namespace Wildstrike.Game.Tests.Services;

public sealed class SoundTableTests
{
    /// <summary>
    /// Names match on a part of the text, and case counts: table gives Wood but Table gives None.
    /// WoodenCrate_table holds both Crate, which gives Metal in the first row, and table, and comes
    /// out as Wood, so the order of the groups decides.
    /// </summary>
    [Theory]
    [InlineData("Crate(Clone)", Impact.Metal)]
    [InlineData("Bench_Sign", Impact.Wood)]
    [InlineData("SignBench", Impact.Wood)]
    [InlineData("WoodenCrate_table", Impact.Wood)]
    [InlineData("Table", Impact.None)]
    [InlineData("table", Impact.Wood)]
    [InlineData("tree", Impact.Grass)]
    [InlineData("Palm tree 3", Impact.Grass)]
    [InlineData("Tree", Impact.None)]
    [InlineData("firewood", Impact.Wood)]
    [InlineData("welcome sign", Impact.Wood)]
    [InlineData("trash bin", Impact.Metal)]
    [InlineData("StreetLight", Impact.Metal)]
    [InlineData("Cube", Impact.Wood)]
    [InlineData("flowerbed", Impact.Grass)]
    [InlineData("Building", Impact.Building)]
    [InlineData("Vehicle", Impact.Vehicle)]
    [InlineData("vehicle", Impact.None)]
    [InlineData("Untagged", Impact.None)]
    [InlineData("", Impact.None)]
    public void TheFirstMatchingGroupPicksTheSound(string name, Impact expected) =>
        Assert.Equal(expected, Classify(name));
}

public sealed class SoundManagerTests : IDisposable
{
    readonly Wildstrike.Game.Tests.Core.SavedGameHost game = new();
    readonly Wildstrike.Engine.Audio.SilentAudioBackend speaker = new();

    /// <summary>
    /// The backend records what is started, so playing can be checked without a sound device.
    /// </summary>
    public SoundManagerTests() => game.Runtime.AddSystem(new Wildstrike.Engine.Audio.AudioSystem(speaker));

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Builds a manager and steps once so that it starts. The source is added and the clips are
    /// assigned before that step, so both are there when starting looks for them.
    /// </summary>
    SoundManager Manager(bool withSource = true)
    {
        var obj = new Wildstrike.Engine.SceneObject("Sounds");
        if (withSource)
            obj.AddComponent<Wildstrike.Engine.Audio.AudioSource>();
        var m = obj.AddComponent<SoundManager>();
        ImpactSounds.Assign(m);
        game.Host.Step();
        return m;
    }

    IEnumerable<string> Heard => speaker.Started.Select(s => s.Clip.Name);

    [Fact]
    public void PlaySound_AddsTheMatchingClip_OverWhatAlreadyPlays()
    {
        var m = Manager();
        Assert.Same(m, SoundManager.ins);

        m.PlaySound("Crate(Clone)");
        m.PlaySound("Bench Sign");
        m.PlaySound("Vehicle");
        m.PlaySound("Building");
        m.PlaySound("Palm tree");
        // Fits no group, so six calls start five clips.
        m.PlaySound("Rock");

        Assert.Equal(["Metal", "Wood", "CarHit", "BuildingHit", "Grass"], Heard);
        // Five still playing means that no later sound stopped an earlier one.
        Assert.Equal(5, speaker.PlayingCount);
    }

    [Fact]
    public void AnUnsetClip_OrNoAudioSource_PlaysNothing()
    {
        var m = Manager();
        // This manager has a source but no metal clip, and the second has clips but no source, so
        // each lack is tested alone.
        m.MetalSound = null;
        m.PlaySound("trash");

        var silent = Manager(withSource: false);
        silent.PlaySound("table");

        Assert.Null(silent.AS);
        Assert.Empty(Heard);
    }

    [Fact]
    public void TheLastManagerToStart_IsTheSharedOne()
    {
        Manager();
        var second = Manager();
        Assert.Same(second, SoundManager.ins);
    }
}

public sealed class ImpactSoundTests
{
    /// <summary>
    /// Rows hold the generators, not their arrays, so that the test can run each one twice.
    /// </summary>
    public static TheoryData<string, Func<float[]>> Sounds => new()
    {
        { "wood", ImpactSounds.WoodSamples },
        { "metal", ImpactSounds.MetalSamples },
        { "grass", ImpactSounds.GrassSamples },
        { "tree", ImpactSounds.TreeSamples },
        { "building", ImpactSounds.BuildingSamples },
        { "car", ImpactSounds.CarSamples },
    };

    [Theory]
    [MemberData(nameof(Sounds))]
    public void EachImpact_IsAudible_NeverClips_EndsSilent_AndIsTheSameEveryStart(string sound, Func<float[]> make)
    {
        var s = make();
        // Lengths are in samples, so the bounds are a tenth of a second and one second.
        Assert.InRange(s.Length, ImpactSounds.SampleRate / 10, ImpactSounds.SampleRate);
        // The limit is a little above 0.9 to leave room for float rounding.
        Assert.All(s, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 0.9001f, sound));
        Assert.True(s.Max(MathF.Abs) > 0.5f, $"{sound} is too quiet");
        // Ending on exactly zero avoids a click when the clip stops.
        Assert.Equal(0f, s[^1]);
        // A generator drawing on unseeded random numbers would fail here.
        Assert.Equal(s, make());
    }
}
