using Wildstrike.Engine.Input;

namespace Wildstrike.Engine;

/// <summary>
/// Runs the engine without a window, frame by frame with a fixed delta and scripted input: what every test
/// and the headless benchmarks stand on. The program builds the same runtime with a window on top.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(int seed = 1, string? dataDirectory = null, bool rethrow = true)
    {
        Log.ClearRecent();
        // A run without a folder of its own still never touches the player's saves.
        if (dataDirectory == null)
        {
            ownedDirectory = Path.Combine(Path.GetTempPath(), "wildstrike-host-" + Guid.NewGuid().ToString("N"));
            dataDirectory = ownedDirectory;
        }
        DataDirectory = dataDirectory;
        Runtime = new Runtime(new RuntimeOptions { Seed = seed, DataDirectory = dataDirectory, RethrowExceptions = rethrow });
        InputSystem = Runtime.AddSystem(new InputSystem { Source = Input });
    }

    readonly string? ownedDirectory;

    public Runtime Runtime { get; }

    /// <summary>The root under which this run keeps its saves, settings and log.</summary>
    public string DataDirectory { get; }

    public InputSystem InputSystem { get; }

    public ScriptedInput Input { get; } = new();

    /// <summary>Real time per frame; 1/60 s by default.</summary>
    public float FrameDelta { get; set; } = 1f / 60f;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            Runtime.Tick(FrameDelta);
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of real time have passed (game time follows the time scale).</summary>
    public void Advance(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameDelta - 1e-4f);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Steps until the condition holds; false if it did not within <paramref name="maxSeconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / FrameDelta);
        for (int i = 0; i < frames; i++)
        {
            if (condition())
                return true;
            Runtime.Tick(FrameDelta);
        }
        return condition();
    }

    /// <summary>Builds a scene in code as the scene loader would: creation calls run when the build ends.</summary>
    public void Build(Action build)
    {
        using (Runtime.DeferCreation())
            build();
    }

    public void LoadScene(string name) => Runtime.LoadSceneNow(name);

    public void Dispose()
    {
        Runtime.Dispose();
        if (ownedDirectory != null && Directory.Exists(ownedDirectory))
        {
            try
            {
                Directory.Delete(ownedDirectory, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
