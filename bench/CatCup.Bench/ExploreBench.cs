/*
 * Parses the command line into one of three jobs: listing the saved states, writing one of them
 * into a folder, or walking them with DeadEndExplorer. Listing and writing return from inside the
 * option loop, so no walk follows them. The exit code is 0 on success, 1 when the walk's report
 * did not pass and 2 for an option that was not understood.
 */
using System.Diagnostics;
using System.Globalization;
using CatCup.Testing;

namespace CatCup.Bench;

/// <summary>
/// The full dead-end walk: every saved state of the table, walked through the player's driver; prints the screens
/// and transitions covered and every dead end and fault; exits 1 when it found any. Also writes a state into a
/// data folder for the App (<c>--write STATE DIR</c>), through the game's own records.
/// </summary>
public sealed class ExploreBench : IBenchmark
{
    public string Name => "explore";

    public string Description => "walks the game from every saved state looking for dead ends (args: [--states a,b] [--steps 400] [--songs 12] [--seed 7] [--test-buttons]; --write STATE DIR; --list)";

    public int Run(string[] args)
    {
        IEnumerable<SavedState> states = SavedState.All;
        var steps = 400;
        var songs = 12;
        var seed = 7;
        var testButtons = false;
        // Options that take a value advance the index past it. Their guards check that the value
        // exists, so a trailing `--steps` falls through to the default case and is reported as
        // unknown.
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--list":
                    Console.WriteLine(string.Join(Environment.NewLine, SavedState.All.Select(s => s.Name)));
                    return 0;
                // Needs two values after it, hence i + 2. Options further along the line are not
                // read.
                case "--write" when i + 2 < args.Length:
                    var state = SavedState.Named(args[i + 1]);
                    var folder = args[i + 2];
                    state.Write(folder, new CatCup.Engine.Services.FilePreferences(new CatCup.Engine.IO.LocalFileSystem(), new CatCup.Engine.IO.AppPaths(folder)), SavedState.AppSongs());
                    Console.WriteLine($"{state.Name} written to {folder}");
                    return 0;
                case "--states" when i + 1 < args.Length:
                    // ToList looks the names up now, while parsing, instead of later in the middle
                    // of the walk.
                    states = args[++i].Split(',').Select(SavedState.Named).ToList();
                    break;
                case "--steps" when i + 1 < args.Length:
                    steps = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--songs" when i + 1 < args.Length:
                    songs = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--seed" when i + 1 < args.Length:
                    seed = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--test-buttons":
                    testButtons = true;
                    break;
                default:
                    Console.Error.WriteLine($"explore: unknown option {args[i]}");
                    return 2;
            }
        }

        var watch = Stopwatch.StartNew();
        // The catalogue is handed over as a factory, which builds one with the chosen number of
        // songs each time it is called.
        var explorer = new DeadEndExplorer(new ExplorerOptions
        {
            Catalogue = () => ExplorerOptions.ShortCatalogue(songs, 8f),
            MaxSteps = steps,
            Seed = seed,
            TestButtons = testButtons,
        });
        // Each progress line is stamped with the seconds since just before the explorer was
        // created.
        var report = explorer.Explore(states, line => Console.WriteLine($"{watch.Elapsed.TotalSeconds,6:F1} s  {line}"));
        Console.WriteLine(report.Table());
        Console.WriteLine($"{watch.Elapsed.TotalSeconds:F1} s");
        return report.Passed ? 0 : 1;
    }
}
