using System.Diagnostics;
using System.Globalization;
using Wildstrike.Tests.Shared;

namespace Wildstrike.Bench;

/// <summary>
/// The long run of the killed-saves test: the real program's save churn killed (SIGKILL) at random moments,
/// restarted on what each kill left, and the folder judged after every kill. `killsaves [KILLS] [SEED]`;
/// prints the kills, restarts, files and values checked, which write of each value was found and the
/// failures by kind. The folder is kept when anything failed.
/// </summary>
public sealed class KillSavesBench : IBenchMode
{
    public string Name => "killsaves";

    public string Description => "kill the real program while it saves, restart, check every file (default 1000 kills)";

    public void Run(string[] args)
    {
        int kills = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1000;
        int seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 22;
        string program = Path.Combine(AppContext.BaseDirectory, "Wildstrike.dll");
        string root = Path.Combine(Path.GetTempPath(), "wildstrike-killsaves-" + Guid.NewGuid().ToString("N"));
        var trial = new SaveKillTrial(program, root, seed);
        var clock = Stopwatch.StartNew();
        trial.Run(kills);
        Console.WriteLine($"killsaves: {kills} kills, seed {seed}, {clock.Elapsed.TotalSeconds:F0} s");
        Console.Write(trial.Counts.Report());
        if (trial.Counts.Failures == 0)
            Directory.Delete(root, recursive: true);
        else
            Console.WriteLine($"the folder is kept in {root}");
        Environment.ExitCode = trial.Counts.Failures == 0 ? 0 : 1;
    }
}
