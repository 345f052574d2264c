/*
 * Launches the game through ProgramRunner and judges it from outside, by its exit code, printed
 * text, screenshots and the files in its data directory. Tests that need a window call
 * Display.Require before launching. The tests for refused command lines and a missing display
 * remove DISPLAY from the child's environment instead, and the help test needs neither.
 */
namespace Wildstrike.Desktop.Tests;

/// <summary>The real program, started as a process, with its flags.</summary>
public sealed class ProgramTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every theory row gets its own directory
    /// and settings left by one case cannot reach another.
    /// </summary>
    readonly TempDirectory temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// The first row gives no size and so pins the default of 1280x720; the second shows that the
    /// size flags reach both the window and the screenshot.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 1280, 720)]
    [InlineData(new[] { "--width", "640", "--height", "360" }, 640, 360)]
    public void SteppedRun_QuitsCleanlyAndSavesItsLastFrameAtTheWindowSize(string[] extra, int width, int height)
    {
        Display.Require();
        var shot = temp.File("shot.png");

        // The sandbox, not the menu: the menu's first seconds are its nearly one-coloured splash.
        var run = ProgramRunner.Run(["--scene", "Sandbox", "--frames", "60", "--screenshot", shot, "--data-dir", temp.Path, .. extra]);

        // Assert.True rather than Assert.Equal, because it takes a message: a failure then shows
        // everything the program printed.
        Assert.True(run.ExitCode == 0, run.Output);
        // No settings file: the window is made without the costly multisampling.
        Assert.Contains("Window opened without multisampling", run.Stdout);
        Assert.True(File.Exists(shot), "no screenshot was written\n" + run.Output);
        Assert.Equal((width, height), PngImage.ReadSize(shot));
        var image = PngImage.Load(shot);
        // Counts the pixels of each colour, to tell a drawn scene from a blank or nearly blank
        // frame.
        var counts = new Dictionary<uint, int>();
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
                counts[image.Pixel(x, y)] = counts.GetValueOrDefault(image.Pixel(x, y)) + 1;
        Assert.True(counts.Count >= 8, $"the frame has only {counts.Count} colours");
        // At 1280x720 the limit is 829,440 of 921,600 pixels.
        Assert.True(counts.Values.Max() < image.Width * image.Height * 0.9, "one colour covers nearly the whole frame");
    }

    /// <summary>
    /// The second row holds the text "yes" where a boolean belongs: the program must still start,
    /// exit with 0 and leave multisampling off.
    /// </summary>
    [Theory]
    [InlineData("""{ "multisampling": true, "vsync": false }""", true)]
    [InlineData("""{ "multisampling": "yes", "vsync": false }""", false)]
    public void TheWindow_TakesMultisamplingFromTheSettingsFile_AndOnlyWhenItIsOn(string settings, bool on)
    {
        Display.Require();
        // Built from the same root that is passed as --data-dir, so this is the file the program
        // reads. Its folder has to be made here because the program has not run yet.
        var file = Wildstrike.Engine.Storage.DataPaths.UnderRoot(temp.Path).SettingsFile;
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, settings);
        var run = ProgramRunner.Run(["--scene", "Sandbox", "--frames", "3", "--data-dir", temp.Path]);
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains(on ? "Window opened with 4x multisampling" : "Window opened without multisampling", run.Stdout);
        // Read, never rewritten by a run that changed nothing.
        Assert.Equal(settings, File.ReadAllText(file));
    }

    /// <summary>
    /// Both runs share one data directory, so the second starts with whatever the first saved
    /// there, and the frames must match even so.
    /// </summary>
    [Fact]
    public void SameSeedAndFrameCount_DrawTheSameLastFrame()
    {
        Display.Require();
        var first = temp.File("first.png");
        var second = temp.File("second.png");

        var a = ProgramRunner.Run("--frames", "30", "--seed", "7", "--screenshot", first, "--data-dir", temp.Path);
        var b = ProgramRunner.Run("--frames", "30", "--seed", "7", "--screenshot", second, "--data-dir", temp.Path);

        Assert.True(a.ExitCode == 0, a.Output);
        Assert.True(b.ExitCode == 0, b.Output);
        // Compares decoded pixels, not file bytes, so only a difference in the picture counts.
        // Arrays of different lengths also compare as unequal.
        Assert.True(PngImage.Load(first).Rgba.AsSpan().SequenceEqual(PngImage.Load(second).Rgba), "two identical stepped runs drew different last frames");
    }

    /// <summary>
    /// Each row pairs arguments with a part of the expected message; the size rows stop at "must be
    /// between" and so do not pin the limits. The test creates no run.replay, so the clash with
    /// --seed must be reported without that file.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "0" }, "--frames must be at least 1")]
    [InlineData(new[] { "--frames", "many" }, "Cannot parse argument 'many' for option '--frames'")]
    [InlineData(new[] { "--width", "20" }, "--width must be between")]
    [InlineData(new[] { "--height", "100000" }, "--height must be between")]
    [InlineData(new[] { "--fullscreen", "--windowed" }, "--fullscreen and --windowed cannot be used together")]
    [InlineData(new[] { "--screenshot", "shot.jpg" }, "--screenshot must name a .png file")]
    [InlineData(new[] { "--no-such-flag" }, "Unrecognized command or argument '--no-such-flag'")]
    [InlineData(new[] { "--scene", "NoSuchScene" }, "Scene 'NoSuchScene' is not registered")]
    [InlineData(new[] { "--headless" }, "--headless needs --frames or --replay")]
    [InlineData(new[] { "--headless", "--frames", "5", "--screenshot", "x.png" }, "--screenshot needs a window")]
    [InlineData(new[] { "--headless", "--frames", "5", "--record", "run.txt", "--digest", "run.txt" }, "--record and --digest need files of their own")]
    [InlineData(new[] { "--replay", "run.replay", "--seed", "3" }, "--replay takes the seed, scene, screen size and inputs from its file; drop --seed")]
    public void BadCommandLine_FailsWithAMessageBeforeOpeningAWindow(string[] args, string message)
    {
        // No display on purpose: a bad command line must be refused before any window is tried.
        var run = ProgramRunner.Run([.. args, "--data-dir", temp.Path], new Dictionary<string, string?> { ["DISPLAY"] = null });

        // A run killed on timeout reports -1, so a hang cannot pass for a refusal.
        Assert.True(run.ExitCode == 1, run.Output);
        Assert.Contains(message, run.Stderr);
        // The library's name in the output is taken as the sign that a window was tried.
        Assert.DoesNotContain("raylib", run.Stdout);
    }

    [Fact]
    public void NoDisplay_FailsWithAClearMessageInsteadOfCrashing()
    {
        // A null value makes ProgramRunner remove the variable. The arguments themselves are
        // valid, so the failure has to come from opening the window.
        var run = ProgramRunner.Run(["--frames", "1", "--data-dir", temp.Path], new Dictionary<string, string?> { ["DISPLAY"] = null });

        Assert.True(run.ExitCode == 1, run.Output);
        Assert.Contains("Could not open the game window: DISPLAY is not set", run.Stderr);
    }

    [Fact]
    public void Help_ListsEveryFlag()
    {
        var run = ProgramRunner.Run("--help");

        Assert.True(run.ExitCode == 0, run.Output);
        foreach (var flag in new[] { "--data-dir", "--frames", "--screenshot", "--scene", "--seed", "--width", "--height", "--fullscreen", "--windowed", "--mute", "--script", "--headless", "--record", "--replay", "--digest", "--help" })
            Assert.Contains(flag, run.Stdout);
        // The names a script may use: every logical input and axis, and the device keys and pad buttons.
        var help = string.Join(" ", run.Stdout.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));
        // Splitting on whitespace and joining with single spaces undoes line wrapping, so "Mouse
        // X" is found even when the help breaks it across two lines. Names in InputNames.Buttons
        // are checked from the list itself, so a button added there must also appear in the help.
        foreach (var name in Wildstrike.Engine.Input.InputNames.Buttons.Concat(["Mouse X", "Vertical", "LeftCtrl", "GamepadSouth", "GamepadLeftY", "press", "down"]))
            Assert.Contains(name, help);
    }
}
