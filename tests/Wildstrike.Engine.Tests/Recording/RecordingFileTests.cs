/*
 * Guards the text format of recorded runs, both for single frames and for whole recordings. Valid
 * data is written out, parsed back and compared, and writing the parsed copy again must give the
 * same text. Damaged data is made by spoiling the lines of a good sample in one chosen way, and
 * parsing must then throw a FormatException that says what is wrong. Sample supplies the same two
 * frames and header at every call, so tests can call it again for the expected values. The damage
 * cases rely on the position of its lines.
 */
using System.Numerics;
using Wildstrike.Engine.Input;
using Wildstrike.Engine.Recording;

namespace Wildstrike.Engine.Tests.Recording;

public sealed class RecordingFileTests
{
    static RecordedFrame Frame(float delta, ulong digest, Action<InputState> fill)
    {
        var f = new RecordedFrame { Delta = delta, Digest = digest };
        fill(f.Input);
        return f;
    }

    static RunRecording Sample()
    {
        var r = new RunRecording
        {
            GameVersion = "0.1.0",
            Seed = -7,
            Scene = "Arena",
            ScreenWidth = 1280,
            ScreenHeight = 720,
            Mute = true,
            SavedFiles = [("preferences.json", "{\"format\":1}"u8.ToArray())],
        };
        // The two digests cover awkward 64-bit values: one starts with a zero hex digit, the other
        // has every bit set.
        r.Frames.Add(Frame(1f / 60f, 0x0123456789abcdefUL, i => i.Held.Add("a")));
        r.Frames.Add(Frame(0.1f, ulong.MaxValue, i => i.Axes["Vertical"] = 0.6f));
        return r;
    }

    [Fact]
    public void AFrame_ReadsBackExactly_EvenWithSpacesInNamesAndFloatsThatDoNotPrintShort()
    {
        // One third has no finite decimal form, so the delta survives just if enough digits are
        // written. float.Epsilon below is the smallest positive float and would turn into 0 if
        // rounded.
        var f = Frame(1f / 3f, 42, i =>
        {
            i.Axes["Mouse X"] = -0.1f;
            i.Axes["odd=name%"] = float.Epsilon;
            i.Held.Add("Jump");
            i.Held.Add("escape");
            i.Pointer = new Vector2(640.25f, 359.75f);
            i.Touches.Add(new Touch(0, new Vector2(1, 2), new Vector2(-3, 4.5f), TouchPhase.Moved));
            i.Touches.Add(new Touch(1, new Vector2(5, 6), Vector2.Zero, TouchPhase.Ended));
            i.TypedText = "hi there 100%";
            i.KeysOrPadInUse = true;
        });
        f.Screen = (1920, 1080);

        var back = RecordedFrame.Parse(f.ToLine(), out var error);

        Assert.Null(error);
        Assert.NotNull(back);
        Assert.Equal(f.Delta, back.Delta);
        Assert.Equal(42UL, back.Digest);
        // Sorted by name because the comparison goes item by item, while the order of the axes
        // carries no meaning.
        Assert.Equal(f.Input.Axes.OrderBy(kv => kv.Key), back.Input.Axes.OrderBy(kv => kv.Key));
        Assert.True(f.Input.Held.SetEquals(back.Input.Held));
        Assert.Equal(f.Input.Pointer, back.Input.Pointer);
        Assert.Equal(f.Input.Touches, back.Input.Touches);
        Assert.Equal("hi there 100%", back.Input.TypedText);
        // The on-screen controls stood aside in this frame: a replay hides them too, so clicks land the same.
        Assert.True(back.Input.KeysOrPadInUse);
        Assert.Equal((1920, 1080), back.Screen);
        // One spelling per frame, whatever order the input was filled in.
        Assert.Equal(f.ToLine(), back.ToLine());
    }

    [Fact]
    public void AWholeRecording_ReadsBackWithItsSettingsSavedGameAndFrames()
    {
        var text = Sample().ToText();

        var back = RunRecording.Parse(text);

        Assert.Equal(("0.1.0", -7, "Arena", 1280, 720, true), (back.GameVersion, back.Seed, back.Scene, back.ScreenWidth, back.ScreenHeight, back.Mute));
        var (name, content) = Assert.Single(back.SavedFiles);
        Assert.Equal("preferences.json", name);
        Assert.Equal("{\"format\":1}"u8.ToArray(), content);
        // Frames are compared by their written lines, which cover input, delta and digest
        // together.
        Assert.Equal(Sample().Frames.Select(f => f.ToLine()), back.Frames.Select(f => f.ToLine()));
        Assert.Equal(text, back.ToText());
    }

    [Theory]
    [InlineData("empty", "cut short")]
    [InlineData("not a run", "this is not a recorded run")]
    [InlineData("newer format", "recorded in format 2 by a newer game")]
    [InlineData("cut before the end", "cut short")]
    [InlineData("a frame edited", "the checksum does not match")]
    [InlineData("frame count changed", "it says 3 frames but holds 2")]
    [InlineData("garbage frame", "line 10: 'xyz' is not an input")]
    [InlineData("bad seed", "line 3: the seed is not a whole number")]
    [InlineData("saved file outside the data folder", "plain file name")]
    [InlineData("text after the end", "more after the 'end' line")]
    public void ADamagedRecording_IsRefusedWithTheLineAndWhatIsWrong(string damage, string message)
    {
        // The trailing line break is cut first, otherwise Split would add an empty last item and
        // lines[^1] would not be the 'end' line.
        var lines = Sample().ToText().TrimEnd('\n').Split('\n').ToList();
        int firstFrame = lines.IndexOf("frames") + 1;
        switch (damage)
        {
            case "empty":
                lines.Clear();
                break;
            case "not a run":
                lines[0] = "{\"format\":1}";
                break;
            case "newer format":
                lines[0] = "wildstrike-run 2";
                break;
            case "cut before the end":
                lines.RemoveAt(lines.Count - 1);
                break;
            case "a frame edited":
                // The result is still a well-formed frame, so parsing the line finds nothing wrong
                // and the checksum has to catch it.
                lines[firstFrame] = lines[firstFrame].Replace("H:a", "H:r");
                break;
            case "frame count changed":
                // Replace leaves the text as it was if it finds no match. Should the format
                // change, the recording would then parse and Assert.Throws would fail, so a case
                // cannot pass without its damage.
                lines[^1] = lines[^1].Replace("end 2 ", "end 3 ");
                break;
            case "garbage frame":
                lines[firstFrame + 1] += " xyz";
                break;
            case "bad seed":
                lines[2] = "seed seven";
                break;
            case "saved file outside the data folder":
                lines[6] = lines[6].Replace("preferences.json", "../../.bashrc");
                break;
            case "text after the end":
                lines.Add("0.016 00");
                break;
        }

        var e = Assert.Throws<FormatException>(() => RunRecording.Parse(string.Join('\n', lines)));
        Assert.Contains(message, e.Message);
    }
}
