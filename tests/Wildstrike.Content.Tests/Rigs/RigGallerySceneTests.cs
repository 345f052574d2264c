/*
 * Loads the gallery scene and checks that it shows each character kind under its name and that the
 * clip cyclers move on without errors in the log.
 */
using Wildstrike.Content.Rigs;
using Wildstrike.Content.Scenes;
using Wildstrike.Engine;

namespace Wildstrike.Content.Tests.Rigs;

public sealed class RigGallerySceneTests : IDisposable
{
    readonly HeadlessHost host = new(seed: 1);

    public void Dispose() => host.Dispose();

    [Fact]
    public void LinesUpEveryCharacterWithItsNameAndCyclesItsClips()
    {
        GameScenes.RegisterAll();
        host.LoadScene("RigGallery");
        var tags = SceneObject.FindObjectsOfType<NameTag>();
        // Equal counts, together with a match for each kind below, rule out a kind shown twice.
        Assert.Equal(CharacterModels.All.Count, tags.Length);
        foreach (var kind in CharacterModels.All)
            Assert.Contains(tags, t => t.Text == CharacterModels.DisplayName(kind) && t.SceneObject.Name == kind.ToString());

        var cyclers = SceneObject.FindObjectsOfType<ClipCycler>();
        host.Step();
        var first = cyclers.ToDictionary(c => c, c => c.Current);
        // Long enough for each cycler to have left its first clip.
        host.Advance(6f);
        Assert.All(cyclers, c => Assert.NotEqual(first[c], c.Current));
        Assert.DoesNotContain(Log.Recent, e => e.Level == LogLevel.Error);
        Assert.DoesNotContain(Log.Recent, e => e.Message.Contains("does not have", StringComparison.Ordinal));
    }
}
