/*
 * Starts the real program as a separate process over damaged, locked or wrong kinds of files, and
 * judges it by exit code, output, screenshot and what is left on disk. The first two tests expect
 * it to keep running with exit code 0; the start-up faults expect exit code 1 and a single error
 * line. The last test starts the program repeatedly against an X server of its own. The tests call
 * the stat, mkfifo and Xvfb commands, so these must be installed.
 */
using System.Diagnostics;
using System.Text;

namespace Wildstrike.Desktop.Tests;

/// <summary>
/// The real program started over saved files, settings, flags and folders that are damaged, locked or not
/// files at all: it plays on (or stops with one clear line and exit code 1), and the player's files stay as
/// they were.
/// </summary>
public sealed class StartupSafetyTests : IDisposable
{
    readonly TempDirectory temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// The start-up fault runs copy this, so the one error line they expect must name the fault in
    /// the row and not the lack of a display.
    /// </summary>
    static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null };

    /// <summary>
    /// Asks stat for the kind of file instead of opening it, because opening a pipe to read blocks
    /// until something writes to it.
    /// </summary>
    static string FileKind(string path)
    {
        using var stat = Process.Start(new ProcessStartInfo("stat", ["-c", "%F", path]) { RedirectStandardOutput = true })!;
        string kind = stat.StandardOutput.ReadToEnd().Trim();
        stat.WaitForExit();
        return kind;
    }

    static void MakeFifo(string path)
    {
        using var mk = Process.Start("mkfifo", [path]);
        mk.WaitForExit();
        // A failed mkfifo stops the test here, before a missing pipe could be mistaken for a fault
        // of the program.
        Assert.Equal(0, mk.ExitCode);
    }

    /// <summary>
    /// Counts lines, not occurrences: a line that holds the text twice counts once.
    /// </summary>
    static int Lines(string output, string text) =>
        output.Split('\n').Count(l => l.Contains(text, StringComparison.Ordinal));

    const string ProgressFile = """{"type":"LevelData","version":1,"fields":{"Stars":[3,2,3,2,3,2,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0],"highScore":0,"Levels":[true,true,true,true,true,true,true,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false],"IsGameStartedFirstTime":false}}""";

    /// <summary>
    /// Valid JSON with awkward content: nulls where objects, lists or key names belong, the name
    /// Super twice in one object, and 1e39, which is beyond the largest float of about 3.4e38.
    /// </summary>
    const string HandEditedSettings = """
        { "bindings": {
            "buttons": { "Jump": null, "Fire2": { "keys": null }, "Super": { "keys": ["F"] }, "Super": { "keys": ["G"] } },
            "axes": { "Horizontal": { "positive": ["D", null], "negative": null } },
            "mouseSensitivity": 1e39 } }
        """;

    /// <summary>
    /// One run over everything at once: a relative data folder, a preference file with bytes that are not
    /// UTF-8, a hand-edited settings file, and a progress file another program holds locked.
    /// </summary>
    [Fact]
    public void ARunOverDamagedAndLockedFiles_PlaysOn_KeepsEveryFile_AndSaysSoOnScreen()
    {
        Display.Require();
        // The program gets only the relative name run and has temp.Path as its working directory,
        // so this absolute path is where its files must appear.
        string root = Path.Combine(temp.Path, "run");
        string data = Path.Combine(root, "data");
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(Path.Combine(root, "config"));
        // In UTF-8 the byte 0xC3 starts a two-byte character, but 0x28 is a plain bracket and
        // cannot continue it, so the text does not decode.
        byte[] prefs = [.. "{\"version\":1,\"strings\":{\"PlayerName\":\"Ti"u8, 0xC3, 0x28, .. "\"}}"u8];
        File.WriteAllBytes(Path.Combine(data, "prefs.json"), prefs);
        string settings = Path.Combine(root, "config", "settings.json");
        File.WriteAllText(settings, HandEditedSettings);
        string progress = Path.Combine(data, "JungleLevels.dat");
        File.WriteAllText(progress, ProgressFile);
        var shot = temp.File("shot.png");

        ProgramResult run;
        // The lock lasts for the whole run and ends before the checks, which have to read the same
        // file.
        using (new FileStream(progress, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            run = ProgramRunner.Run(["--data-dir", "run", "--scene", "JungleLevelSelection", "--frames", "20", "--screenshot", shot],
                workingDirectory: temp.Path);

        Assert.True(run.ExitCode == 0, run.Output);
        // The relative folder is the one asked for, not one inside the screenshots folder.
        Assert.False(Directory.Exists(Path.Combine(data, "screenshots", "run")), run.Output);
        Assert.True(File.Exists(Path.Combine(root, "state", "wildstrike.log")));
        // Undecodable preferences are kept aside byte for byte. The locked progress file is a
        // different case: it could not be read, but it is not damaged, so it gets no .corrupt
        // copy.
        Assert.Equal(prefs, File.ReadAllBytes(Path.Combine(data, "prefs.json.corrupt")));
        Assert.Equal(ProgressFile, File.ReadAllText(progress));
        Assert.False(File.Exists(progress + ".corrupt"));
        Assert.Equal(1, Lines(run.Stderr, "JungleLevels.dat could not be read"));
        Assert.Equal(HandEditedSettings, File.ReadAllText(settings));
        Assert.DoesNotContain("Exception", run.Output);

        // The notice strip runs along the bottom of the picture.
        var image = PngImage.Load(shot);
        var strip = Wildstrike.Desktop.Host.PlatformServices.NoticeStrip;
        // Packs the colour as red, green, blue, alpha from the highest byte down, the order Pixel
        // returns. The shifts work on int and a red of 128 or more makes the result negative,
        // hence the cast to uint.
        uint expected = (uint)(strip.R << 24 | strip.G << 16 | strip.B << 8 | strip.A);
        // One point near each bottom corner shows that the strip spans the full width.
        Assert.Equal(expected, image.Pixel(2, image.Height - 3));
        Assert.Equal(expected, image.Pixel(image.Width - 3, image.Height - 3));
    }

    [Fact]
    public void APipeInPlaceOfTheSavedGameAndSettings_DoesNotHangTheStart_AndStaysAPipe()
    {
        Display.Require();
        string data = Path.Combine(temp.Path, "data");
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(Path.Combine(temp.Path, "config"));
        string prefs = Path.Combine(data, "prefs.json");
        string settings = Path.Combine(temp.Path, "config", "settings.json");
        // Nothing writes to these pipes, so a plain blocking open would wait for ever; the timeout
        // on the run puts a limit on that.
        MakeFifo(prefs);
        MakeFifo(settings);

        var run = ProgramRunner.Run(["--data-dir", temp.Path, "--scene", "JungleLevelSelection", "--frames", "3"], timeout: TimeSpan.FromSeconds(90));

        Assert.True(run.ExitCode == 0, run.Output);
        // Still being pipes shows that the program did not put regular files in their place.
        Assert.Equal("fifo", FileKind(prefs));
        Assert.Equal("fifo", FileKind(settings));
        Assert.Equal(1, Lines(run.Stderr, "prefs.json could not be read"));
    }

    /// <summary>
    /// The columns are a name for the case, the flags, the XDG variable to point at a plain file
    /// (empty for none), and the text expected in the error line. The names in braces stand for
    /// paths that exist only once a test has its temporary folder.
    /// </summary>
    public static TheoryData<string, string[], string, string> StartupFaults => new()
    {
        { "data folder is a file", ["--data-dir", "{file}"], "", "Cannot use the saved-game folder" },
        { "data folder in /proc", ["--data-dir", "/proc/wildstrike-test"], "", "Cannot use the saved-game folder" },
        { "XDG data folder is a file", [], "XDG_DATA_HOME", "Cannot use the saved-game folder" },
        { "XDG state folder is a file", [], "XDG_STATE_HOME", "Cannot use the log folder" },
        { "script is endless", ["--script", "/dev/zero"], "", "Cannot use the input script /dev/zero: it is larger than" },
        { "script is a pipe", ["--script", "{fifo}"], "", "it is not a regular file" },
        { "script is missing", ["--script", "{missing}"], "", "the file does not exist" },
        { "script holds NaN", ["--script", "{nan}"], "", "line 2: an axis value must be a number" },
        { "script is not text", ["--script", "{binary}"], "", "it is not UTF-8 text" },
        { "script names no input", ["--script", "{unknown}"], "", "line 3: unknown input 'Jumpp'" },
        { "script names no key", ["--script", "{nokey}"], "", "line 1: unknown device key or button 'GamepadSouthWest'" },
    };

    [Theory]
    [MemberData(nameof(StartupFaults))]
    public void AStartUpFault_StopsWithOneClearLine_AndExitCodeOne(string what, string[] flags, string xdgFile, string message)
    {
        // The name only tells the rows apart in the test results.
        _ = what;
        string file = temp.File("a-file");
        File.WriteAllText(file, "not a folder");
        string fifo = temp.File("pipe");
        MakeFifo(fifo);
        File.WriteAllText(temp.File("nan.txt"), "0 tap Jump\n1 hold Vertical=NaN\n");
        File.WriteAllBytes(temp.File("binary.txt"), [0x30, 0x20, 0xFF, 0xFE, 0x0A]);
        File.WriteAllText(temp.File("unknown.txt"), "0 tap Jump\n# a comment\n1 hold Jumpp\n");
        File.WriteAllText(temp.File("nokey.txt"), "0 down GamepadSouthWest\n1 press Space\n");
        var args = flags.Select(f => f.Replace("{file}", file).Replace("{fifo}", fifo).Replace("{missing}", temp.File("none.txt"))
            .Replace("{nan}", temp.File("nan.txt")).Replace("{binary}", temp.File("binary.txt"))
            .Replace("{unknown}", temp.File("unknown.txt")).Replace("{nokey}", temp.File("nokey.txt"))).ToList();
        // HOME and the XDG folders all point into the temporary folder, so a run that falls back
        // on them stays away from the real user's files.
        var env = new Dictionary<string, string?>(NoDisplay)
        {
            ["HOME"] = temp.Path,
            ["XDG_DATA_HOME"] = Path.Combine(temp.Path, "xdg-data"),
            ["XDG_STATE_HOME"] = Path.Combine(temp.Path, "xdg-state"),
            ["XDG_CONFIG_HOME"] = Path.Combine(temp.Path, "xdg-config"),
        };
        if (xdgFile.Length > 0)
            env[xdgFile] = file;
        // Script rows get a usable data folder, so the script is the only fault. XDG rows must go
        // without the flag, because they test the folder taken from the environment.
        if (!args.Contains("--data-dir") && xdgFile.Length == 0)
            args.AddRange(["--data-dir", temp.File("d")]);

        var run = ProgramRunner.Run(args, env, TimeSpan.FromSeconds(90));

        Assert.True(run.ExitCode == 1, run.Output);
        Assert.Equal(1, Lines(run.Stderr, message));
        // Together with the next two checks this rules out a second error, an unhandled exception
        // and a .NET stack trace, whose lines begin with "   at ".
        Assert.Equal(1, Lines(run.Stderr, "[error]"));
        Assert.DoesNotContain("Unhandled", run.Output);
        Assert.DoesNotContain("   at ", run.Output);
        Assert.Equal("not a folder", File.ReadAllText(file));
    }

    /// <summary>
    /// An X server with no client but the game resets when its last client leaves. The game's own display
    /// check must not be that last client just before the window opens, or the window library finds the
    /// server gone and the process dies.
    /// </summary>
    [Fact]
    public void OnAFreshXServerWithNoOtherClient_EveryStartOpensItsWindow()
    {
        using var server = FreshXServer.Start();
        var env = new Dictionary<string, string?> { ["DISPLAY"] = server.Display };

        // ToList runs the ten starts one after another. Each exit leaves the server without a
        // client, so the next start meets a server that is resetting or has just reset.
        var runs = Enumerable.Range(0, 10)
            .Select(_ => ProgramRunner.Run(["--frames", "1", "--data-dir", temp.Path], env, TimeSpan.FromSeconds(90)))
            .ToList();

        Assert.All(runs, r => Assert.True(r.ExitCode == 0, r.Output));
    }

    /// <summary>An Xvfb of the test's own, without -noreset, on a display number it picks itself.</summary>
    sealed class FreshXServer : IDisposable
    {
        readonly Process process;

        FreshXServer(Process process, string display)
        {
            this.process = process;
            Display = display;
        }

        public string Display { get; }

        public static FreshXServer Start()
        {
            // With -displayfd 1 Xvfb picks a free display and writes its number to standard
            // output, which is redirected so that it can be read below.
            var info = new ProcessStartInfo("Xvfb", ["-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            var p = Process.Start(info) ?? throw new InvalidOperationException("Xvfb did not start");
            // The empty handler drains standard error; if nobody read it, a full pipe could block
            // the server.
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            // This waits until the server reports its display number, and gives null if the server
            // exits without doing so.
            string? line = p.StandardOutput.ReadLine();
            Assert.False(string.IsNullOrWhiteSpace(line), "Xvfb gave no display number");
            // A number such as 99 becomes the display name :99.
            return new FreshXServer(p, ":" + line!.Trim());
        }

        public void Dispose()
        {
            if (!process.HasExited)
                process.Kill();
            // Kill does not wait for the process to end, so this does before the handle is
            // released.
            process.WaitForExit();
            process.Dispose();
        }
    }
}
