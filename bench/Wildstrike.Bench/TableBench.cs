/*
 * Turns the arguments into a set of sections, measures each wanted one in a fixed order and prints
 * the results as one markdown table. Run checks the arguments before measuring anything, then
 * passes each section through its local Add, which appends to a shared list of figures. The
 * rendered sections share one window, which is closed before launch is measured. The header is put
 * together last, so it can give the total time and the load before and after.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Wildstrike.Bench;

/// <summary>
/// Every figure the README states, each against its raw baseline measured in the same run, as one markdown
/// table: engine core, animation, physics, the render test scene, the arena with 3, 20 and 60 hyenas, the
/// heaviest level of each map, launch. The rendered parts and launch need a display; without one they are
/// "not measured". Arguments: [--quick] (fewer frames and rounds) [--out FILE] (the table also written there)
/// [SECTION ...] (only those of core, animation, physics, render, arena, levels, launch).
/// </summary>
public sealed class TableBench : IBenchMode
{
    public string Name => "table";

    public string Description => "one markdown table of every figure of the README against its raw baseline ([--quick] [--out FILE] [SECTION ...])";

    /// <summary>
    /// These names are both the accepted arguments and the list in the error text. Each needs a
    /// matching Wants block in Run, or it would be accepted and measure nothing.
    /// </summary>
    static readonly string[] Sections = ["core", "animation", "physics", "render", "arena", "levels", "launch"];

    public void Run(string[] args)
    {
        bool quick = args.Contains("--quick");
        int outAt = Array.IndexOf(args, "--out");
        // Null when --out is missing or is the last argument; the check below tells the two apart
        // through outAt.
        string? outFile = outAt >= 0 && outAt + 1 < args.Length ? args[outAt + 1] : null;
        // The word after --out is a file name even if it spells a section: "--out core" writes to
        // a file called core and leaves this set empty, so everything runs.
        var asked = args.Where((a, i) => Sections.Contains(a) && !(outAt >= 0 && i == outAt + 1)).ToHashSet();
        // Only bare words can count as unknown; arguments starting with -- are passed over here.
        var unknown = args.Where((a, i) => !a.StartsWith("--", StringComparison.Ordinal) && !Sections.Contains(a) && !(outAt >= 0 && i == outAt + 1)).ToList();
        if (unknown.Count > 0 || (outAt >= 0 && outFile == null))
        {
            Console.WriteLine($"table: unknown {(unknown.Count > 0 ? "section " + string.Join(", ", unknown) : "--out without a file")}; sections: {string.Join(", ", Sections)}");
            Environment.ExitCode = 2;
            return;
        }
        // An empty set means no section was named, which selects them all.
        bool Wants(string section) => asked.Count == 0 || asked.Contains(section);

        // Frames per rendered measurement, and launch rounds: a few minutes in all by default.
        int renderFrames = quick ? 150 : 600, arenaFrames = quick ? 150 : 600, levelFrames = quick ? 240 : 900, rounds = quick ? 2 : 5;
        var clock = Stopwatch.StartNew();
        // Read before any measuring, because the later reading also contains the load the bench
        // itself caused.
        string loadBefore = LoadAverage();
        var figures = new List<Figure>();
        // Takes a delegate so that the label prints before the work starts. AddRange enumerates
        // the result inside the timed span, so lazily produced figures are counted too.
        void Add(string what, Func<IEnumerable<Figure>> measure)
        {
            Console.WriteLine($"measuring {what}…");
            var t0 = clock.Elapsed;
            figures.AddRange(measure());
            Console.WriteLine($"  done in {(clock.Elapsed - t0).TotalSeconds:0} s");
        }

        if (Wants("core"))
            Add("the engine core", () => CoreBench.Measure().Figures());
        if (Wants("animation"))
            Add("animation", () => AnimBench.Measure().Figures());
        if (Wants("physics"))
            Add("physics", () => PhysicsBench.Measure().Figures());

        // Kept outside the block below because launch needs it as well.
        bool display = BenchWindow.HasDisplay;
        if (Wants("render") || Wants("arena") || Wants("levels"))
        {
            if (!display)
                Console.WriteLine("no DISPLAY: the rendered figures are not measured (run under Xvfb)");
            using var window = display ? BenchWindow.Open("Wildstrike figures") : null;
            if (Wants("render"))
                Add("the render test scene", () => display ? RenderBench.Measure(frames: renderFrames).Figures() : RenderBench.Result.Unmeasured.Figures());
            if (Wants("arena"))
                foreach (int hyenas in new[] { 3, 20, 60 })
                    Add($"the arena with {hyenas} hyenas", () => display ? ArenaBench.MeasureRendered(hyenas, arenaFrames).Figures() : ArenaBench.Rendered.Unmeasured(hyenas).Figures());
            // CityBench is held as a JungleBench, so both maps go through the same calls.
            if (Wants("levels"))
                foreach (var map in new JungleBench[] { new(), new CityBench() })
                    Add($"the {map.Name} level {map.HeaviestLevel}", () => display ? map.MeasureRendered(map.HeaviestLevel, levelFrames).Figures() : map.Unmeasured().Figures());
        }
        if (Wants("launch"))
            Add("launch", () => display ? LaunchBench.Measure(rounds).Figures() : LaunchBench.Result.Unmeasured.Figures());

        string table = FigureTable.Markdown(figures);
        // The header text ends with a newline, so the extra one written to the file leaves a blank
        // line, which ends the paragraph before the markdown table.
        var header = new StringBuilder();
        header.AppendLine($"Measured {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC in {clock.Elapsed.TotalMinutes:0.0} min{(quick ? " (--quick)" : "")}: " +
            $"{Processor()}, {Environment.ProcessorCount} logical processors, {RuntimeInformation.OSDescription}, .NET {Environment.Version}; " +
            $"load average {loadBefore} before, {LoadAverage()} after.");
        header.AppendLine("Frame figures are medians; rendered ones at 1280×720 without multisampling.");
        Console.WriteLine();
        Console.Write(header);
        Console.WriteLine();
        Console.Write(table);
        if (outFile != null)
            File.WriteAllText(outFile, header + "\n" + table);
    }

    /// <summary>
    /// Keeps the first three fields: "0.52 0.58 0.59 1/467 1234" gives "0.52 0.58 0.59". A missing
    /// file or directory raises an IOException, which becomes "unknown".
    /// </summary>
    static string LoadAverage()
    {
        try
        {
            return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    static string Processor()
    {
        try
        {
            // ReadLines is lazy, so reading stops at the first match. The part after the first
            // colon is the name; without such a line the process architecture stands in.
            var line = File.ReadLines("/proc/cpuinfo").FirstOrDefault(l => l.StartsWith("model name", StringComparison.Ordinal));
            return line == null ? RuntimeInformation.ProcessArchitecture.ToString() : line[(line.IndexOf(':') + 1)..].Trim();
        }
        catch (IOException)
        {
            return RuntimeInformation.ProcessArchitecture.ToString();
        }
    }
}
