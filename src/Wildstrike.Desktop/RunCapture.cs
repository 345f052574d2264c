/*
 * Settles how a run starts and keeps its record, digest and replay files in step with it. Prepare
 * builds the object and resolves the seed, scene, window size and data root, letting a replay
 * override the options before a recording header is made from them. Attach then joins the opened
 * writers and the replay to the runtime's per-frame digests, and must come before the first frame.
 * Finish reports the outcome and can change the exit code, and Dispose closes the writers and
 * removes the scratch folder.
 */
using System.Text;
using Wildstrike.Engine;
using Wildstrike.Engine.Input;
using Wildstrike.Engine.Recording;
using Wildstrike.Engine.Storage;

namespace Wildstrike.Desktop;

/// <summary>
/// The files a run reads or writes about itself: <c>--replay</c> (checked before anything opens, played
/// on a copy of the saved game it was recorded from, so the player's own saves are never touched),
/// <c>--record</c> and <c>--digest</c>.
/// </summary>
sealed class RunCapture : IDisposable
{
    /// <summary>The seed of a run given none, as the random source starts.</summary>
    public const int DefaultSeed = 12345;

    /// <summary>Largest replay read: hours of play; anything larger is not a recording (and /dev/zero never ends).</summary>
    public const int MaxReplayBytes = 512 * 1024 * 1024;

    readonly DesktopOptions options;
    readonly string? replayPath;
    /// <summary>
    /// Set only for a replay, and before the folder is created, so Dispose can also remove one that
    /// was only partly filled.
    /// </summary>
    string? scratchRoot;
    StreamWriter? recordWriter;
    StreamWriter? digestWriter;
    /// <summary>
    /// Null until Attach, even when a record file is already open.
    /// </summary>
    RunRecorder? recorder;
    /// <summary>
    /// Built in Open just before the record file is opened, so it is set whenever recordWriter is.
    /// </summary>
    RunRecording? header;

    RunCapture(DesktopOptions options)
    {
        this.options = options;
        replayPath = options.ReplayPath;
    }

    public RunReplay? Replay { get; private set; }

    public int Seed { get; private set; }

    /// <summary>
    /// Null when no scene was asked for; the recording header stores that as an empty string.
    /// </summary>
    public string? Scene { get; private set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public bool Mute { get; private set; }

    /// <summary>Whether the run is recorded, replayed or digested, so must repeat exactly.</summary>
    public bool Reproducible => recordWriter != null || digestWriter != null || Replay != null;

    /// <summary>The data root the runtime uses: a scratch copy in a replay, else the one asked for.</summary>
    public string? DataRoot { get; private set; }

    public static string GameVersion =>
        typeof(RunCapture).Assembly.GetName().Version is { } v ? $"{v.Major}.{v.Minor}.{v.Build}" : "0.0.0";

    /// <summary>Reads the replay and opens the files to write; null with <paramref name="error"/> when one cannot be used.</summary>
    public static RunCapture? Prepare(DesktopOptions options, DataPaths paths, out string? error)
    {
        var c = new RunCapture(options);
        error = c.Open(paths);
        if (error == null)
            return c;
        // A failure can come late, for example when the digest file cannot be opened after the
        // scratch folder and record file exist, so what was already made is released here.
        c.Dispose();
        return null;
    }

    /// <summary>
    /// Returns null on success, else the message for the player. The replay comes first because the
    /// recording header copies the seed, scene, size and mute it may replace.
    /// </summary>
    string? Open(DataPaths paths)
    {
        Seed = options.Seed ?? DefaultSeed;
        Scene = options.Scene;
        Width = options.Width ?? DesktopOptions.DefaultWidth;
        Height = options.Height ?? DesktopOptions.DefaultHeight;
        Mute = options.Mute;
        DataRoot = options.DataDirectory;

        if (replayPath != null)
        {
            RunRecording recording;
            var outcome = AtomicFile.Read(replayPath, MaxReplayBytes, out var bytes, out var problem);
            if (outcome != FileReadOutcome.Read)
                return $"Cannot replay {replayPath}: {(outcome == FileReadOutcome.Missing ? "the file does not exist" : problem)}";
            try
            {
                // The strict decoder throws on invalid bytes instead of putting replacement
                // characters in their place, so a damaged file is refused rather than parsed with
                // altered text.
                recording = RunRecording.Parse(new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes!));
            }
            catch (Exception e) when (e is FormatException or DecoderFallbackException)
            {
                return $"Cannot replay {replayPath}: {e.Message}";
            }
            if (!Scenes.IsRegistered(recording.Scene))
                return $"Cannot replay {replayPath}: it starts in the scene '{recording.Scene}', which this game does not have";
            // A different version is only logged; the digest check during the run shows whether
            // play really differs.
            if (recording.GameVersion != GameVersion)
                Log.Info($"The replay was recorded by Wildstrike {recording.GameVersion}; this is {GameVersion}, so it may play out differently");
            Replay = new RunReplay(recording);
            Seed = recording.Seed;
            Scene = recording.Scene;
            Width = recording.ScreenWidth;
            Height = recording.ScreenHeight;
            // The command line can silence a replay but not unmute one: a recording made muted
            // stays muted without the option.
            Mute = options.Mute || recording.Mute;
            try
            {
                // The fresh GUID gives each replay its own folder, so two running at once do not
                // share saved files.
                scratchRoot = Path.Combine(Path.GetTempPath(), "wildstrike-replay-" + Guid.NewGuid().ToString("N"));
                var data = DataPaths.UnderRoot(scratchRoot).DataDirectory;
                Directory.CreateDirectory(data);
                foreach (var (name, content) in recording.SavedFiles)
                    File.WriteAllBytes(Path.Combine(data, name), content);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"Cannot replay {replayPath}: no room for its saved game ({e.Message})";
            }
            // This is the root, not the data folder inside it that was just filled;
            // DataPaths.UnderRoot leads from one to the other.
            DataRoot = scratchRoot;
        }

        if (options.RecordPath is { } record)
        {
            header = new RunRecording
            {
                GameVersion = GameVersion,
                Seed = Seed,
                Scene = Scene ?? "",
                ScreenWidth = Width,
                ScreenHeight = Height,
                Mute = Mute,
                SavedFiles = SavedGame(paths.DataDirectory),
            };
            recordWriter = OpenForWriting(record, out var why);
            if (recordWriter == null)
                return $"Cannot record into {record}: {why}";
        }
        if (options.DigestPath is { } digest)
        {
            digestWriter = OpenForWriting(digest, out var why);
            if (digestWriter == null)
                return $"Cannot write the digests into {digest}: {why}";
            digestWriter.Write("# frame time random poses status objects sequences\n");
        }
        return null;
    }

    /// <summary>The files of the saved game as the run starts (the preference store, level progress).</summary>
    static List<(string, byte[])> SavedGame(string dataDirectory)
    {
        var files = new List<(string, byte[])>();
        if (!Directory.Exists(dataDirectory))
            return files;
        // GetFiles promises no order, so an ordinal sort makes the same folder give the same list
        // on every machine. Subfolders are not visited.
        foreach (var path in Directory.GetFiles(dataDirectory).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(path);
            // Skips temporary files, such as "progress.json.tmp", which may be half written.
            if (!RunRecording.IsPlainFileName(name) || name.EndsWith(".tmp", StringComparison.Ordinal))
                continue;
            try
            {
                // A file over the limit is left out, and one that fails to read is logged below;
                // neither stops the recording.
                if (new FileInfo(path).Length <= RunRecording.MaxSavedFileBytes)
                    files.Add((name, File.ReadAllBytes(path)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"The recording leaves out the saved file {name}: {e.Message}");
            }
        }
        return files;
    }

    static StreamWriter? OpenForWriting(string path, out string? why)
    {
        why = null;
        try
        {
            // A relative path is resolved against the working directory of this moment; the stream
            // then stays open, so a later change of directory does not move the file.
            var full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } dir)
                Directory.CreateDirectory(dir);
            return new StreamWriter(full, append: false, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            why = e.Message;
            return null;
        }
    }

    /// <summary>Hooks the recorder, the digest file and the replay's check into a runtime before its first frame.</summary>
    public void Attach(Runtime runtime)
    {
        // An ordinary run leaves here, so it neither needs an input system nor pays for digests.
        if (recordWriter == null && digestWriter == null && Replay == null)
            return;
        var input = runtime.GetSystem<InputSystem>() ?? throw new InvalidOperationException("the input system is added before the run's files");
        var digests = runtime.GetOrAddSystem(() => new FrameDigests());
        if (recordWriter != null)
            recorder = new RunRecorder(recordWriter, header!, input, digests);
        if (digestWriter != null)
        {
            // The handler holds the writer itself, not the field that Dispose clears, so no frame
            // may be digested after Dispose.
            var w = digestWriter;
            digests.Taken += d =>
            {
                w.Write(d.ToString());
                w.Write('\n');
            };
        }
        // Subscribed after the digest writer, so the line of a differing frame is written before
        // the replay compares it.
        if (Replay != null)
            digests.Taken += Replay.Check;
    }

    /// <summary>Closes the files and says how the replay went; the exit code of the run so far is passed through unless the replay parted from its recording.</summary>
    public int Finish(int frames, int exitCode)
    {
        if (recorder != null)
        {
            recorder.Dispose();
            Log.Info($"Recorded {recorder.Frames} frames into {options.RecordPath}");
        }
        // Only flushed here, so the lines reach the file now; Dispose closes it.
        digestWriter?.Flush();
        if (Replay is { } r)
        {
            int total = r.Recording.Frames.Count;
            if (r.FirstDifference is { } at)
            {
                Log.Error($"The replay of {replayPath} parted from the recorded run at frame {at} (state {r.DifferentDigest})");
                // Replaces even a different failure code from the run.
                exitCode = 1;
            }
            else if (r.CheckedFrames < total)
                Log.Info($"Replay of {replayPath} stopped after {r.CheckedFrames} of {total} frames, all as recorded");
            else
                Log.Info($"Replay of {replayPath} ended in the recorded state after {total} frames");
        }
        return exitCode;
    }

    public void Dispose()
    {
        // The recorder goes before the writer it was given. After Finish this is its second
        // Dispose, so RunRecorder must accept repeated calls.
        recorder?.Dispose();
        recordWriter?.Dispose();
        recordWriter = null;
        digestWriter?.Dispose();
        digestWriter = null;
        if (scratchRoot != null && Directory.Exists(scratchRoot))
        {
            try
            {
                Directory.Delete(scratchRoot, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A folder that cannot be deleted is only logged, so cleaning up does not hide the
                // run's own result.
                Log.Info($"Could not remove the replay's scratch folder {scratchRoot}: {e.Message}");
            }
        }
        scratchRoot = null;
    }
}
