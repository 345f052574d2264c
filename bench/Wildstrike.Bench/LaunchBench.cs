using System.Diagnostics;
using Raylib_cs;

namespace Wildstrike.Bench;

/// <summary>
/// From process start to the first drawn frame of the main menu, and to the menu answering a click (the
/// splash taken away by a click sent through the X server, which the desktop host logs), against a bare
/// Raylib-cs window started the same way in the same run; the Arena's first frame for comparison. Needs a
/// display and xdotool. Arguments: [rounds].
/// </summary>
public sealed class LaunchBench : IBenchMode
{
    public string Name => "launch";

    public string Description => "launch to the menu's first frame and first answered click, against a bare window (needs a display)";

    const string FirstFrame = "First frame drawn";
    const string ClickAnswered = "Host: LoadMainMenuScene";

    public void Run(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 5;
        if (!BenchWindow.HasDisplay)
        {
            Console.WriteLine("launch: needs a display (run under Xvfb)");
            return;
        }
        var r = Measure(rounds);
        Console.WriteLine($"launch: median of {rounds} rounds, milliseconds from process start");
        Console.WriteLine($"  bare Raylib-cs window, first frame   {r.Bare,7:0}");
        Console.WriteLine($"  main menu, first frame               {r.Menu,7:0}   ({r.Menu / r.Bare:0.0}x the bare window)");
        Console.WriteLine($"  main menu, first click answered      {r.Click,7:0}");
        Console.WriteLine($"  arena, first frame                   {r.Arena,7:0}   ({r.Arena / r.Bare:0.0}x)");
    }

    /// <summary>Medians, in milliseconds from process start, of the bare window's first frame and the game's.</summary>
    public sealed record Result(int Rounds, double Bare, double Menu, double Click, double Arena)
    {
        public static Result Unmeasured => new(0, double.NaN, double.NaN, double.NaN, double.NaN);

        public IEnumerable<Figure> Figures() =>
        [
            new("launch to the main menu's first frame", "ms", Menu, Bare, new Goal(MaxRatio: 2)),
            new("launch to the main menu answering a click", "ms", Click, Bare, new Goal(Limit: 600)),
            new("launch to the arena's first frame", "ms", Arena, Bare, Goal.None),
        ];
    }

    /// <summary>A throw-away round of each, then <paramref name="rounds"/> rounds of the bare window, the menu and the arena in turn.</summary>
    public static Result Measure(int rounds)
    {
        string here = AppContext.BaseDirectory;
        string game = Path.Combine(here, "Wildstrike.dll");
        string bench = Path.Combine(here, "Wildstrike.Bench.dll");
        var data = Directory.CreateTempSubdirectory("wildstrike-launch-").FullName;
        try
        {
            var bare = new List<double>();
            var menu = new List<double>();
            var click = new List<double>();
            var arena = new List<double>();
            // One throw-away round of each warms the disk cache and leaves the game's start-up compile
            // profile, as a player's second start would find them; the game's run a few frames to its end.
            Start(bench, ["minimal-window"], FirstFrame, null);
            Start(game, ["--data-dir", data, "--frames", "10"], FirstFrame, null, toTheEnd: true);
            Start(game, ["--data-dir", data, "--scene", "Arena", "--frames", "10"], FirstFrame, null, toTheEnd: true);
            for (int i = 0; i < rounds; i++)
            {
                bare.Add(Start(bench, ["minimal-window"], FirstFrame, null).first);
                var m = Start(game, ["--data-dir", data], FirstFrame, ClickAnswered);
                menu.Add(m.first);
                click.Add(m.answered);
                arena.Add(Start(game, ["--data-dir", data, "--scene", "Arena"], FirstFrame, null).first);
            }
            return new Result(rounds, Median(bare), Median(menu), Median(click), Median(arena));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    // Rounds that never drew or never answered are left out: NaN would sort first and pull the median down.
    static double Median(List<double> xs)
    {
        var s = xs.Where(double.IsFinite).Order().ToList();
        return s.Count == 0 ? double.NaN : s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    /// <summary>
    /// Starts <paramref name="dll"/>, times the stdout line holding <paramref name="first"/>; then, when
    /// <paramref name="answer"/> is given, clicks the window's middle over and over until that line
    /// comes. Ends the process either way, or with <paramref name="toTheEnd"/> waits (30 s at most) for it to end.
    /// </summary>
    static (double first, double answered) Start(string dll, string[] args, string first, string? answer, bool toTheEnd = false)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(dll);
        foreach (var a in args)
            info.ArgumentList.Add(a);
        double firstAt = double.NaN, answeredAt = double.NaN;
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(info)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var firstSeen = new ManualResetEventSlim();
        var answerSeen = new ManualResetEventSlim();
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null)
                return;
            if (!firstSeen.IsSet && e.Data.Contains(first, StringComparison.Ordinal))
            {
                firstAt = clock.Elapsed.TotalMilliseconds;
                firstSeen.Set();
            }
            if (answer != null && !answerSeen.IsSet && e.Data.Contains(answer, StringComparison.Ordinal))
            {
                answeredAt = clock.Elapsed.TotalMilliseconds;
                answerSeen.Set();
            }
        };
        p.BeginOutputReadLine();
        try
        {
            if (!firstSeen.Wait(TimeSpan.FromSeconds(30)))
                Console.WriteLine($"  {Path.GetFileName(dll)} {string.Join(' ', args)}: no first frame in 30 s");
            else if (answer != null)
            {
                string? window = WindowId();
                while (window != null && !answerSeen.IsSet && clock.Elapsed < TimeSpan.FromSeconds(30))
                {
                    // Held for a few frames: the game reads the button's state once a frame.
                    Xdotool(["mousemove", "--window", window, "640", "360", "mousedown", "1", "sleep", "0.05", "mouseup", "1"]);
                    answerSeen.Wait(5);
                }
            }
        }
        finally
        {
            if (toTheEnd)
                p.WaitForExit(TimeSpan.FromSeconds(30));
            if (!p.HasExited)
                p.Kill(entireProcessTree: true);
            p.WaitForExit();
        }
        return (firstAt, answeredAt);
    }

    static string? WindowId()
    {
        var output = Xdotool(["search", "--sync", "--name", "^Wildstrike$"]);
        var id = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        if (id == null)
            Console.WriteLine("  no window found to click (is xdotool installed?)");
        return id;
    }

    static string Xdotool(string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(info)!;
            var text = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return text;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return "";
        }
    }
}

/// <summary>The launch benchmark's baseline: a bare Raylib-cs window that draws a few frames and closes.</summary>
public sealed class MinimalWindowBench : IBenchMode
{
    public string Name => "minimal-window";

    public string Description => "a bare Raylib-cs window (the launch mode's baseline)";

    public void Run(string[] args)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // As the game's window opens with the default settings: no multisampling.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "Wildstrike minimal");
        for (int i = 0; i < 30 && !Raylib.WindowShouldClose(); i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.DarkGreen);
            Raylib.DrawText("minimal window", 20, 20, 40, Color.RayWhite);
            Raylib.EndDrawing();
            if (i == 0)
                Console.WriteLine("First frame drawn");
        }
        Raylib.CloseWindow();
    }
}
