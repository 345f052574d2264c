using Wildstrike.Game.Services;
using static Wildstrike.Game.Services.SoundManager;

namespace Wildstrike.Game.Tests.Services;

public sealed class SoundTableTests
{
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
