/*
 * Feeds damaged copies of a good settings file to SettingsTrial.Run, some generated and some cut
 * short, with console logging off meanwhile.
 */
using CsCheck;
using Wildstrike.Engine;
using Wildstrike.Tests.Shared;

namespace Wildstrike.Desktop.Tests.Input;

/// <summary>Generated damage of the settings file through the real loader (longer runs: <c>bench damage</c>).</summary>
public sealed class GeneratedSettingsDamageTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the earlier value for
    /// Dispose to restore.
    /// </summary>
    readonly bool consoleWas = Log.ConsoleEnabled;

    public GeneratedSettingsDamageTests() => Log.ConsoleEnabled = false;

    public void Dispose() => Log.ConsoleEnabled = consoleWas;

    [Fact]
    public void GeneratedDamage_NeverEscapes_KeepsAsideWhatIsNotSettings_AndLeavesNoHoles() =>
        SavedFileDamage.Of(SettingsTrial.Good).Sample(d => SettingsTrial.Run(d.Bytes), iter: 1000, threads: 1);

    [Fact]
    public void EveryTruncation_NeverEscapes()
    {
        for (int n = 0; n < SettingsTrial.Good.Length; n++)
            SettingsTrial.Run(SettingsTrial.Good[..n]);
    }
}
