/*
 * Reads the command line and starts the fuzzing runs, the kill run, or the endless save loop that
 * the kill run launches as its child process. The exit code is 0 when a run finds no fault, 1 when
 * it finds some and 2 when the command is missing or unknown. A number that does not parse ends
 * the program with an exception.
 */
using CatCup.Fuzz.Tests.Fuzzing;
using CatCup.Fuzz.Tests.Saving;
using CatCup.Fuzz.Tests.Targets;

namespace CatCup.Fuzz.Tests;

/// <summary>The long runs: `fuzz [target|all]`, `kill`, and the child process of the kill run.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var command = args.Length > 0 ? args[0] : "help";
        var options = Options(args.Skip(1).ToArray(), out var positional);
        switch (command)
        {
            case "fuzz":
                return Fuzz(positional.FirstOrDefault() ?? "all", options);
            case "kill":
                return Kill(options);
            case SaveLoop.Command:
                // The loop has no exit of its own, so this process lasts until it is killed. The
                // arguments are the folder and the first generation to save.
                SaveLoop.Run(positional[0], int.Parse(positional[1]));
                return 0;
            default:
                Console.WriteLine("usage: fuzz [target|all] [--seconds N] [--inputs N] [--seed N] [--out DIR]");
                Console.WriteLine("       kill [--kills N] [--seed N]");
                Console.WriteLine("targets: " + string.Join(", ", FuzzTargets.Names));
                return 2;
        }
    }

    private static int Fuzz(string which, Dictionary<string, string> options)
    {
        // "wav,ogg" runs both targets in that order, each with the full time and the same seed.
        var names = which == "all" ? FuzzTargets.Names : which.Split(',');
        var seconds = double.Parse(options.GetValueOrDefault("seconds", "60"));
        var inputs = long.Parse(options.GetValueOrDefault("inputs", long.MaxValue.ToString()));
        var seed = int.Parse(options.GetValueOrDefault("seed", "1"));
        // Relative to the current directory; each target gets a subfolder of its own.
        var output = options.GetValueOrDefault("out", Path.Combine("artifacts", "fuzz"));
        var faults = 0;
        foreach (var name in names)
        {
            var target = FuzzTargets.Create(name);
            // An exception from a run still disposes the target, then ends the command without
            // trying the remaining names.
            try
            {
                var report = FuzzRun.Run(target, seed, TimeSpan.FromSeconds(seconds), inputs, output);
                Console.WriteLine(report);
                faults += report.Findings.Count;
            }
            finally
            {
                (target as IDisposable)?.Dispose();
            }
        }

        Console.WriteLine($"{faults} distinct faults");
        return faults == 0 ? 0 : 1;
    }

    private static int Kill(Dictionary<string, string> options)
    {
        var kills = int.Parse(options.GetValueOrDefault("kills", "2000"));
        var seed = int.Parse(options.GetValueOrDefault("seed", "1"));
        var report = KillRun.Run(kills, seed, Console.WriteLine);
        Console.WriteLine(report);
        return report.Faults.Count == 0 ? 0 : 1;
    }

    private static Dictionary<string, string> Options(string[] args, out List<string> positional)
    {
        var options = new Dictionary<string, string>();
        positional = [];
        for (var i = 0; i < args.Length; i++)
        {
            // "--seed 5 wav" stores "5" under "seed" and leaves "wav" positional. An option given
            // twice keeps its last value, and a final "--" word with nothing after it becomes
            // positional.
            if (args[i].StartsWith("--", StringComparison.Ordinal) && i + 1 < args.Length)
            {
                options[args[i][2..]] = args[++i];
            }
            else
            {
                positional.Add(args[i]);
            }
        }

        return options;
    }
}
