using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Game.Kit;

namespace Wildstrike.Game.Tests.Kit;

public sealed class TaggedCharactersTests : IDisposable
{
    readonly KitScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void TheSameCrowd_KeepsItsList_ButItsPlacesFollowItEveryFrame_AndSomeoneLeavingMakesANewList()
    {
        var a = scene.Character("A", "Enemy", new Vector3(2, 0, 0));
        var b = scene.Character("B", "Enemy", new Vector3(-2, 0, 0));
        scene.Step();
        var first = TaggedCharacters.Get("Enemy");
        Assert.Equal([a, b], first);
        Assert.Equal(new Vector3(2, 0, 0).X, TaggedCharacters.Places("Enemy")[0].Position.X, 3);

        // Next frame, nobody joined or left: the same list, but the places are where they stand now.
        a.Transform.Position = new Vector3(9, 0, 0);
        scene.Step();
        Assert.Same(first, TaggedCharacters.Get("Enemy"));
        Assert.Equal(9f, TaggedCharacters.Places("Enemy")[0].Position.X, 3);

        // One left the fight: a new list without it; the one a caller still holds is left as it was.
        b.SetActive(false);
        scene.Step();
        var after = TaggedCharacters.Get("Enemy");
        Assert.Equal([a], after);
        Assert.Single(TaggedCharacters.Places("Enemy"));
        Assert.Equal([a, b], first);
    }
}
