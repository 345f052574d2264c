namespace Wildstrike.Bench;

/// <summary>
/// Frame cost of a city level while the level bot plays it, measured the same way as the jungle's: level 15
/// by default, the final showdown (the most officers shooting, a robot, the market's spawner and the traffic).
/// Arguments: [level] [frames] [headless|rendered|both].
/// </summary>
public sealed class CityBench : JungleBench
{
    public override string Name => "city";

    public override string Description => "a city level played by the bot (15 by default): frame cost headless and rendered";

    protected override (string Scene, int Map, int Level) Map => ("City", 1, 15);
}
