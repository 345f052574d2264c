using System.Diagnostics;

namespace Wildstrike.Desktop;

/// <summary>
/// Milliseconds from process start to named points of the start-up, written to standard error when
/// WILDSTRIKE_STARTUP_TRACE is set; silent (and nearly free) otherwise. For finding what holds up the
/// first frame; the launch benchmark measures the whole.
/// </summary>
static class StartupTrace
{
    public const string Variable = "WILDSTRIKE_STARTUP_TRACE";

    static readonly bool On = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable));
    static readonly DateTime Started = On ? Process.GetCurrentProcess().StartTime.ToUniversalTime() : default;

    public static void Mark(string point)
    {
        if (On)
            Console.Error.WriteLine($"startup {(DateTime.UtcNow - Started).TotalMilliseconds,7:0.0} ms  {point}");
    }
}
