using Wildstrike.Desktop.Tests.Levels;

namespace Wildstrike.Desktop.Tests.City;

/// <summary>
/// City levels played to their end by the real program from a script: the level bot plays the level
/// headless with the same seed and writes its inputs down, and the program, given that script, must win
/// the level the same way (the same coins paid) and show the end of it.
/// </summary>
public sealed class CityProgramTests : IDisposable
{
    readonly TempDirectory temp = new();

    public void Dispose() => temp.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(10)]
    [InlineData(15)]
    public void AScriptedCityLevel_IsWonByTheProgram_AsTheBotWonItHeadless(int level) =>
        // The end panel shows 2 s after the win; then a moment to look at it.
        new ScriptedLevelWin(temp, "City", mapIndex: 1).ProgramWins(level, $"city level {level}", 2.5f,
            run => Assert.Contains("enemy Dead", run.Stdout));
}
