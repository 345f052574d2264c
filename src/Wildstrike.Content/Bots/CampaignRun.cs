using Wildstrike.Content.Scenes;
using Wildstrike.Engine;
using Wildstrike.Engine.Host;
using Wildstrike.Engine.Ui;

namespace Wildstrike.Content.Bots;

/// <summary>
/// The game run headless in this process, started at the main menu like the program, with the
/// <see cref="CampaignBot"/> at the controls: the interface, a host that pays rewarded videos at once, a fixed
/// frame step. Every error line the game logs meanwhile is counted. Tests and benchmarks stand on it.
/// </summary>
public sealed class CampaignRun : IDisposable
{
    /// <summary>Error lines kept for the report; later ones are only counted.</summary>
    public const int KeptErrors = 20;

    readonly RecordingHostHelperFactory hostFactory = new();
    readonly ErrorCounter errors = new();

    /// <param name="plan">The levels the bot plays, in order.</param>
    /// <param name="seed">The seed of the game's random source.</param>
    /// <param name="dataDirectory">Where the run keeps its saved game; null for a temporary one, removed at the end.</param>
    /// <param name="animal">The animal the bot chooses.</param>
    public CampaignRun(IEnumerable<CampaignStop> plan, int seed = 7, string? dataDirectory = null, int animal = 0)
    {
        Host = new HeadlessHost(seed, dataDirectory);
        GameScenes.RegisterAll();
        Ui = Host.Runtime.AddSystem(new UiSystem());
        Host.Runtime.AddSystem(new HostBridge(hostFactory));
        Log.AddSink(errors);
        Bot = new CampaignBot(Host.Input, plan, animal) { FrameDelta = Host.FrameDelta };
        Host.LoadScene(MainMenuScene.SceneName);
    }

    public HeadlessHost Host { get; }

    public UiSystem Ui { get; }

    public CampaignBot Bot { get; }

    /// <summary>When set, every frame's inputs are written down as a script the program can play.</summary>
    public InputRecorder? Recorder { get; set; }

    /// <summary>Error lines logged since the run began.</summary>
    public int ErrorCount => errors.Count;

    /// <summary>The first <see cref="KeptErrors"/> error lines, formatted as the log shows them.</summary>
    public IReadOnlyList<string> Errors => errors.Kept;

    /// <summary>Frames stepped so far.</summary>
    public long Frames { get; private set; }

    /// <summary>One frame: the bot decides, the game steps.</summary>
    public void Step()
    {
        var d = Bot.Think();
        Recorder?.Record(d, Bot.Clicked, Host.FrameDelta, Bot.Typed);
        Host.Step();
        Frames++;
        // The host's messages are not needed here; kept, they would pile up over a long run.
        hostFactory.Helper.Clear();
    }

    /// <summary>Steps until the condition holds, the bot finishes its plan or gives up, or the time runs out; true when the condition held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        long frames = (long)MathF.Ceiling(maxSeconds / Host.FrameDelta);
        for (long i = 0; i < frames; i++)
        {
            if (condition())
                return true;
            if (Bot.Finished || Bot.Problem != null)
                break;
            Step();
        }
        return condition();
    }

    /// <summary>Plays the whole plan; true when every level of it was won within the time.</summary>
    public bool PlayAll(float maxSeconds) => RunUntil(() => Bot.Finished, maxSeconds);

    public void Dispose()
    {
        Log.RemoveSink(errors);
        Host.Dispose();
    }

    sealed class ErrorCounter : ILogSink
    {
        public int Count;
        public readonly List<string> Kept = [];

        public void Write(in LogEntry entry)
        {
            if (entry.Level != LogLevel.Error)
                return;
            Count++;
            if (Kept.Count < KeptErrors)
                Kept.Add(Log.Format(entry));
        }
    }
}
