using System.Reflection;

namespace Wildstrike.Bench;

/// <summary>A benchmark mode: `dotnet run -c Release --project bench/Wildstrike.Bench -- NAME`.</summary>
public interface IBenchMode
{
    string Name { get; }

    string Description { get; }

    void Run(string[] args);
}

public static class Program
{
    public static int Main(string[] args)
    {
        var modes = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchMode).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchMode)Activator.CreateInstance(t)!)
            .OrderBy(m => m.Name)
            .ToList();
        if (args.Length == 0 || modes.All(m => m.Name != args[0]))
        {
            Console.WriteLine("usage: Wildstrike.Bench MODE [args]");
            foreach (var m in modes)
                Console.WriteLine($"  {m.Name,-10} {m.Description}");
            return args.Length == 0 ? 0 : 2;
        }
        // A mode that fails says so through Environment.ExitCode; returning 0 here would overwrite it.
        modes.First(m => m.Name == args[0]).Run(args[1..]);
        return Environment.ExitCode;
    }
}
