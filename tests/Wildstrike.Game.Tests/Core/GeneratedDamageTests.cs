using CsCheck;
using Wildstrike.Engine;
using Wildstrike.Tests.Shared;

namespace Wildstrike.Game.Tests.Core;

/// <summary>
/// Generated damage of every saved file, each started through the real loaders (longer runs:
/// <c>bench damage</c>). The trial says what must hold; here it runs a few hundred cases per file, and every
/// truncation of each file.
/// </summary>
public sealed class GeneratedDamageTests : IDisposable
{
    readonly bool consoleWas = Log.ConsoleEnabled;

    public GeneratedDamageTests() => Log.ConsoleEnabled = false;

    public void Dispose()
    {
        Log.ConsoleEnabled = consoleWas;
        Wildstrike.Engine.Storage.PreferenceStore.Current = null;
        Wildstrike.Engine.Storage.DataPaths.Current = null;
    }

    [Theory]
    [InlineData(SavedGameFile.Preferences)]
    [InlineData(SavedGameFile.JungleProgress)]
    [InlineData(SavedGameFile.CityProgress)]
    [InlineData(SavedGameFile.CoinRecord)]
    public void GeneratedDamage_NeverEscapes_IsKeptAside_AndLeavesTheOtherFiles(SavedGameFile file) =>
        // One thread: the engine has one current runtime.
        SavedFileDamage.Of(SavedGameTrial.Good(file)).Sample(d => SavedGameTrial.Run(file, d.Bytes), iter: 400, threads: 1);

    [Theory]
    [InlineData(SavedGameFile.Preferences)]
    [InlineData(SavedGameFile.JungleProgress)]
    [InlineData(SavedGameFile.CityProgress)]
    [InlineData(SavedGameFile.CoinRecord)]
    public void EveryTruncation_NeverEscapes_IsKeptAside_AndLeavesTheOtherFiles(SavedGameFile file)
    {
        byte[] good = SavedGameTrial.Good(file);
        for (int n = 0; n < good.Length; n++)
            SavedGameTrial.Run(file, good[..n]);
    }
}
