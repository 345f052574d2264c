using Raylib_cs;

namespace Wildstrike.Bench;

/// <summary>The 1280×720 window the rendered benchmarks draw in: no frame cap, raylib's chatter kept to warnings.</summary>
public sealed class BenchWindow : IDisposable
{
    public const int Width = 1280, Height = 720;

    BenchWindow()
    {
    }

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static BenchWindow Open(string title, ConfigFlags flags = 0)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Width, Height, title);
        Raylib.SetTargetFPS(0);
        // Which the figures are for: the game's window has multisampling only when the player turns it on.
        Console.WriteLine(flags.HasFlag(ConfigFlags.Msaa4xHint) ? "window with 4x multisampling" : "window without multisampling (the game's default)");
        return new BenchWindow();
    }

    public void Dispose() => Raylib.CloseWindow();
}
