using System.Diagnostics;
using System.Text;

namespace Wildstrike.Desktop.Tests;

/// <summary>What one run of the real program did.</summary>
public sealed record ProgramResult(int ExitCode, string Stdout, string Stderr, bool TimedOut)
{
    /// <summary>Everything it printed, for assertion messages.</summary>
    public string Output => $"--- exit code {ExitCode}{(TimedOut ? " (killed: timed out)" : "")}\n--- stdout\n{Stdout}\n--- stderr\n{Stderr}";
}

/// <summary>
/// Starts the built game (<c>Wildstrike.dll</c>, copied next to the test assembly because this project
/// references the program) as its own process and waits for it to end.
/// </summary>
public static class ProgramRunner
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromMinutes(2);

    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "Wildstrike.dll");

    /// <summary>
    /// Runs the program with <paramref name="args"/>. <paramref name="environment"/> entries override the
    /// test process's variables; a null value removes one. The process is killed after
    /// <paramref name="timeout"/> so a hung window cannot hang the suite. It runs in
    /// <paramref name="workingDirectory"/> when one is given, else beside the tests.
    /// </summary>
    /// <remarks>
    /// A run is never retried: a start that fails on a fresh or busy X server is a fault of the program
    /// (it once was: the display check's own connection reset an otherwise empty server).
    /// </remarks>
    public static ProgramResult Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, TimeSpan? timeout = null,
        string? workingDirectory = null) =>
        RunOnce(args.ToList(), environment, timeout, workingDirectory);

    static ProgramResult RunOnce(List<string> args, IReadOnlyDictionary<string, string?>? environment, TimeSpan? timeout, string? workingDirectory)
    {
        if (!File.Exists(ProgramPath))
            throw new FileNotFoundException($"The game was not built next to the tests: {ProgramPath}");

        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? AppContext.BaseDirectory,
        };
        info.ArgumentList.Add(ProgramPath);
        foreach (var a in args)
            info.ArgumentList.Add(a);
        if (environment != null)
        {
            foreach (var (key, value) in environment)
            {
                if (value == null)
                    info.Environment.Remove(key);
                else
                    info.Environment[key] = value;
            }
        }

        using var process = new Process { StartInfo = info };
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (stdout) stdout.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        process.Start();
        process.StandardInput.Close();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        bool timedOut = !process.WaitForExit(timeout ?? DefaultTimeout);
        if (timedOut)
            process.Kill(entireProcessTree: true);
        // Waiting again without a limit drains the redirected streams.
        process.WaitForExit();
        lock (stdout)
            lock (stderr)
                return new ProgramResult(timedOut ? -1 : process.ExitCode, stdout.ToString(), stderr.ToString(), timedOut);
    }

    public static ProgramResult Run(params string[] args) => Run(args, null, null);

    // The SDK tells child processes where its dotnet host is; fall back to the one on PATH.
    static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return !string.IsNullOrEmpty(host) && File.Exists(host) ? host : "dotnet";
    }
}
