/*
 * Finds the benchmarks by reflection, picks those named by the first argument and runs them one
 * after another. Main passes the remaining arguments on to each and returns the highest exit code,
 * so one failure is not hidden by a later success.
 */
using System.Reflection;

namespace CatCup.Bench;

/// <summary>Runs one benchmark by name. Benchmarks register themselves by implementing <see cref="IBenchmark"/>.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var benchmarks = Assembly.GetExecutingAssembly().GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();

        if (args.Length == 0)
        {
            PrintUsage(benchmarks);
            return 0;
        }

        // Names match by exact case; "all" keeps the full list in ordinal order.
        var chosen = benchmarks.Where(b => args[0] == "all" || b.Name == args[0]).ToList();
        if (chosen.Count == 0)
        {
            Console.Error.WriteLine($"unknown benchmark \"{args[0]}\"");
            PrintUsage(benchmarks);
            return 1;
        }

        var exit = 0;
        foreach (var b in chosen)
        {
            Console.WriteLine($"== {b.Name}: {b.Description}");
            exit = Math.Max(exit, b.Run(args[1..]));
        }

        return exit;
    }

    private static void PrintUsage(List<IBenchmark> benchmarks)
    {
        Console.WriteLine("usage: catcup-bench <name>|all [args]");
        foreach (var b in benchmarks)
        {
            Console.WriteLine($"  {b.Name,-16} {b.Description}");
        }
    }
}
