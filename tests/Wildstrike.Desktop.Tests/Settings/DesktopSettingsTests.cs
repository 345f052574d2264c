/*
 * Checks that the desktop settings survive being written to and read from a JSON file, including
 * files that are missing, damaged, out of range or unreadable. Each test works on one path in its
 * own temporary folder, usually writes a file there by hand or through Save, loads it, and
 * compares the result through the Json helper. Changed supplies the altered settings that the
 * round-trip, command-line and apply tests share. Applying settings changes static engine state,
 * so Dispose puts that back before it deletes the folder.
 */
using System.Text.Json;
using Wildstrike.Desktop.Input;
using Wildstrike.Desktop.Settings;
using Wildstrike.Desktop.Tests.Input;
using Wildstrike.Engine;
using Wildstrike.Engine.Audio;

namespace Wildstrike.Desktop.Tests.Settings;

public sealed class DesktopSettingsTests : IDisposable
{
    readonly TempDirectory dir = new();
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees a file left by another.
    /// </summary>
    readonly string file;

    public DesktopSettingsTests()
    {
        Log.ClearRecent();
        file = dir.File("config/settings.json");
        // File.WriteAllText does not create folders, so config must exist before a test writes its
        // file.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
    }

    public void Dispose()
    {
        // These values are static and outlive the test instance; left at 0.3 or 0, they would leak
        // into whichever test ran next.
        AudioSettings.Volume = AudioSettings.MusicVolume = AudioSettings.EffectsVolume = 1f;
        Comfort.Reset();
        Wildstrike.Engine.Input.InputPrompts.Reset();
        dir.Dispose();
    }

    /// <summary>
    /// The values differ from defaults seen in these tests, such as VSync true, Multisampling false
    /// and MasterVolume 1, so an entry lost on the way to disk shows up as a difference. The zeros
    /// check that 0 is kept as a value and not taken for a missing one.
    /// </summary>
    static DesktopSettings Changed()
    {
        var s = new DesktopSettings
        {
            Width = 1600,
            Height = 900,
            WindowMode = WindowMode.Borderless,
            VSync = false,
            Multisampling = true,
            MasterVolume = 0.3f,
            MusicVolume = 0f,
            EffectsVolume = 0.55f,
            CameraShake = 0f,
            FlashStrength = 0.25f,
            PauseOnFocusLoss = false,
            TextSize = 1.25f,
        };
        s.Bindings.MouseSensitivity = 0.5f;
        s.Bindings.InvertLookY = true;
        s.Bindings.StickDeadZone = 0.35f;
        Rebinding.BindKey(s.Bindings, BindingTarget.All.Single(t => t.Label == "Attack"), Raylib_cs.KeyboardKey.G);
        return s;
    }

    /// <summary>
    /// Flattens the settings to text so that two objects can be compared by value. A setting
    /// missing from this list is not compared, so a new one has to be added here to be covered.
    /// </summary>
    static string Json(DesktopSettings s) =>
        JsonSerializer.Serialize(new
        {
            s.Width, s.Height, s.WindowMode, s.VSync, s.Multisampling, s.MasterVolume, s.MusicVolume, s.EffectsVolume, s.CameraShake,
            s.FlashStrength, s.PauseOnFocusLoss, s.TextSize, Bindings = s.Bindings.ToJson()!.ToJsonString(),
        });

    [Fact]
    public void EverySetting_SurvivesASaveAndALoad_InAFileWithItsVersionAndReadableKeyNames()
    {
        var saved = Changed();
        Assert.True(saved.Save(file));
        var loaded = DesktopSettings.Load(file);
        Assert.Equal(Json(saved), Json(loaded));

        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        Assert.Equal(DesktopSettings.FormatVersion, doc.RootElement.GetProperty("version").GetInt32());
        Assert.Equal("Borderless", doc.RootElement.GetProperty("windowMode").GetString());
        var buttons = doc.RootElement.GetProperty("bindings").GetProperty("buttons");
        Assert.Equal("G", buttons.GetProperty("a").GetProperty("keys")[0].GetString());
        // Changed rebinds only the attack, so finding Fire1 and Jump here shows that untouched
        // bindings are written out too.
        Assert.Equal("LeftCtrl", buttons.GetProperty("Fire1").GetProperty("keys")[0].GetString());
        Assert.Equal("GamepadSouth", buttons.GetProperty("Jump").GetProperty("gamepad")[0].GetString());
        // No temporary file may remain beside the settings after a successful save.
        Assert.False(File.Exists(file + ".tmp"));
    }

    [Fact]
    public void NoFile_GivesTheDefaults_AndSavingKeepsEntriesThisBuildDoesNotKnow()
    {
        Assert.Equal(Json(new DesktopSettings()), Json(DesktopSettings.Load(file)));
        Assert.False(new DesktopSettings().Multisampling);
        // An unknown entry must come back out of the save below, while the old volume entry must
        // be gone, its 0.4 now stored as masterVolume.
        File.WriteAllText(file, """{ "version": 7, "futureThing": { "x": 1 }, "volume": 0.4 }""");
        var s = DesktopSettings.Load(file);
        // The one volume of older files is the master volume; files from before multisampling was a setting
        // play without it.
        Assert.Equal(0.4f, s.MasterVolume);
        Assert.False(s.Multisampling);
        s.Save(file);
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        Assert.Equal(1, doc.RootElement.GetProperty("futureThing").GetProperty("x").GetInt32());
        Assert.False(doc.RootElement.TryGetProperty("volume", out _));
        Assert.Equal(0.4f, doc.RootElement.GetProperty("masterVolume").GetSingle());
    }

    /// <summary>
    /// The first text is cut off and does not parse. The other two are valid JSON, but their root
    /// is an array or a string instead of an object.
    /// </summary>
    [Theory]
    [InlineData("{ \"width\": 1600, \"height\": ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\"just text\"")]
    public void ADamagedFile_FallsBackToTheDefaults_AndIsKeptAsideAsItWas(string damaged)
    {
        File.WriteAllText(file, damaged);
        var s = DesktopSettings.Load(file);
        Assert.Equal(Json(new DesktopSettings()), Json(s));
        // The damaged text moves to the .corrupt name unchanged, which leaves the settings path
        // free.
        Assert.Equal(damaged, File.ReadAllText(file + ".corrupt"));
        Assert.False(File.Exists(file));
        // The next save starts a fresh file and leaves the kept copy alone.
        Assert.True(s.Save(file));
        Assert.Equal(damaged, File.ReadAllText(file + ".corrupt"));
        Assert.Equal(Json(s), Json(DesktopSettings.Load(file)));
    }

    /// <summary>
    /// A value out of range gives the default and is not clamped: volume -0.01 gives 1, not 0, and
    /// text size 0.74 gives 1. Width 160 is accepted and 159 is not. Types are strict as well: 0 is
    /// no boolean, and "1" is no window mode although .NET's enum parsing accepts numbers in text.
    /// </summary>
    [Theory]
    [InlineData("width", "159", DesktopOptions.DefaultWidth)]
    [InlineData("width", "160", 160)]
    [InlineData("width", "1600.5", DesktopOptions.DefaultWidth)]
    [InlineData("width", "\"1600\"", DesktopOptions.DefaultWidth)]
    [InlineData("masterVolume", "1.01", 1f)]
    [InlineData("masterVolume", "0", 0f)]
    [InlineData("masterVolume", "-0.01", 1f)]
    [InlineData("textSize", "0.74", 1f)]
    [InlineData("textSize", "1.5", 1.5f)]
    [InlineData("windowMode", "\"Fullscreen\"", "Fullscreen")]
    [InlineData("windowMode", "\"1\"", "Windowed")]
    [InlineData("windowMode", "\"Maximised\"", "Windowed")]
    [InlineData("vsync", "0", true)]
    [InlineData("multisampling", "1", false)]
    [InlineData("multisampling", "\"true\"", false)]
    [InlineData("multisampling", "null", false)]
    [InlineData("multisampling", "true", true)]
    public void AnEntryThatDoesNotRead_KeepsItsDefault_AndTheOthersStillRead(string name, string value, object expected)
    {
        // The width row with 159 becomes { "width": 159, "cameraShake": 0.5 }. The second entry
        // comes after the tested one, so it shows that reading carries on past a bad value.
        File.WriteAllText(file, $$"""{ "{{name}}": {{value}}, "cameraShake": 0.5 }""");
        var s = DesktopSettings.Load(file);
        // Only vsync relies on the last arm; a row with another new name needs its own arm, or it
        // would be compared with VSync.
        object actual = name switch
        {
            "width" => s.Width,
            "masterVolume" => s.MasterVolume,
            "textSize" => s.TextSize,
            "windowMode" => s.WindowMode.ToString(),
            "multisampling" => s.Multisampling,
            _ => s.VSync,
        };
        // The boxed values must have the same type to be equal, so the expected one is first
        // converted to the type of the setting.
        Assert.Equal(Convert.ChangeType(expected, actual.GetType(), System.Globalization.CultureInfo.InvariantCulture), actual);
        Assert.Equal(0.5f, s.CameraShake);
        // One bad entry does not make the whole file count as damaged.
        Assert.False(File.Exists(file + ".corrupt"));
    }

    [Fact]
    public void AFileThatCannotBeRead_IsNeverWrittenOver()
    {
        // A folder where the file should be: there, but not readable as a file.
        Directory.CreateDirectory(file);
        var s = DesktopSettings.Load(file);
        // A load that could not read what is there turns saving off for that object, so the
        // changed volume below must not reach the disk.
        Assert.False(s.CanSave);
        s.MasterVolume = 0.1f;
        Assert.False(s.Save(file));
        Assert.True(Directory.Exists(file));
        Assert.False(File.Exists(file + ".corrupt"));
    }

    /// <summary>
    /// The saved settings are 1600 by 900, Borderless. A null option leaves the saved value: width
    /// 800 alone gives 800 by 900. Fullscreen has three states, where null keeps Borderless but
    /// false forces Windowed.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, false, 1600, 900, WindowMode.Borderless, false)]
    [InlineData(800, null, null, false, 800, 900, WindowMode.Borderless, false)]
    [InlineData(800, 600, true, true, 800, 600, WindowMode.Fullscreen, true)]
    [InlineData(null, null, false, false, 1600, 900, WindowMode.Windowed, false)]
    public void TheCommandLine_OverridesForOneRun_AndIsNeverWritten(int? width, int? height, bool? fullscreen, bool mute,
        int runWidth, int runHeight, WindowMode runMode, bool runMute)
    {
        var saved = Changed();
        saved.Save(file);
        var before = File.ReadAllText(file);
        var loaded = DesktopSettings.Load(file);
        var run = loaded.ForRun(new DesktopOptions { Width = width, Height = height, Fullscreen = fullscreen, Mute = mute });
        Assert.Equal(new RunSettings(runWidth, runHeight, runMode, runMute), run);
        // What the player set is what is saved again, whatever this run was told.
        loaded.Save(file);
        Assert.Equal(before, File.ReadAllText(file));
    }

    [Fact]
    public void ApplyingSettings_TakesEffectAtOnce_AndSavesThem()
    {
        var raw = new FakeRawInput();
        var input = new DesktopInput(raw, InputBindings.Defaults());
        // There is no window here, so the test sees only the effects on sound, comfort, prompts,
        // input and the file.
        var service = new SettingsService(file, DesktopSettings.Load(file), window: null, input, stepped: true);
        var next = Changed();
        Assert.True(service.Apply(next));
        Assert.Equal(0.3f, AudioSettings.Volume);
        Assert.Equal(0f, AudioSettings.MusicVolume);
        Assert.Equal(0.55f, AudioSettings.EffectsVolume);
        Assert.Equal(0f, Comfort.ShakeStrength);
        Assert.Equal(0.25f, Comfort.FlashStrength);
        Assert.Equal(1.25f, Comfort.TextScale);
        Assert.Equal("G", Wildstrike.Engine.Input.InputPrompts.For("a"));
        var state = new Wildstrike.Engine.Input.InputState();
        raw.Keys.Add(Raylib_cs.KeyboardKey.G);
        // The input object was built with the default bindings, so G can reach the attack only if
        // Apply gave this same object the new ones.
        input.Fill(state);
        Assert.Contains("a", state.Held);
        Assert.Equal(Json(next), Json(DesktopSettings.Load(file)));
        // The service keeps its own copy: editing what was applied changes nothing.
        next.MasterVolume = 0.9f;
        Assert.Equal(0.3f, service.Current.MasterVolume);
    }
}
