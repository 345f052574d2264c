using System.Numerics;
using Wildstrike.Content.Rigs;
using Wildstrike.Engine;
using Wildstrike.Engine.Rendering;
using Xunit.Abstractions;

namespace Wildstrike.Content.Tests.Rigs;

/// <summary>What a character costs the renderer near and far, and which level of detail it is drawn at.</summary>
public sealed class CharacterDetailTests(ITestOutputHelper output) : IDisposable
{
    readonly HeadlessHost host = new(seed: 1);

    public void Dispose() => host.Dispose();

    public static TheoryData<CharacterKind> Kinds => [.. CharacterModels.All];

    static int VerticesAt(SceneObject model, int level) =>
        model.GetComponentsInChildren<MeshRenderer>().Sum(r => r.Mesh!.ForLevel(level)?.VertexCount ?? 0);

    static int Count(Transform t) => 1 + t.Children.Sum(Count);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EveryCharacterKeepsItsVertexBudgetAndGetsCheaperWithDistance(CharacterKind kind)
    {
        SceneObject model = null!;
        host.Build(() => model = CharacterModels.Build(kind, new SceneObject("holder").Transform));
        var levels = Enumerable.Range(0, LevelOfDetail.StandIn + 1).Select(l => VerticesAt(model, l)).ToArray();
        output.WriteLine($"{kind}: {string.Join(" / ", levels)} vertices by level");
        Assert.InRange(levels[0], 200, 1500);
        // Never dearer further away, and well cheaper from level 2 on (a robot of boxes is as cheap as it gets at level 1).
        for (int l = 1; l < levels.Length; l++)
            Assert.True(levels[l] <= levels[l - 1], $"{kind} level {l} draws {levels[l]} vertices, level {l - 1} {levels[l - 1]}");
        Assert.True(levels[2] * 3 <= levels[0] * 2, $"{kind} level 2 draws {levels[2]} of {levels[0]} vertices");
        Assert.True(levels[^1] <= 500, $"{kind} stand-in draws {levels[^1]} of {levels[0]} vertices");
        // Nothing of the model is drawn by more than one renderer per joint, whatever it is made of.
        Assert.True(model.GetComponentsInChildren<MeshRenderer>().Length <= Count(model.Transform));
    }
}
