using System.Globalization;
using CatCup.Testing.Soak;

namespace CatCup.Bench;

/// <summary>
/// The long soak: a scripted player plays the whole game through its windows for an hour of game time (or as long
/// as asked) on a headless world and reports exceptions, logged warnings and errors, the managed heap and the
/// counts that must stay flat across reloads, and whether the saved records match the play.
/// </summary>
public sealed class SoakBench : IBenchmark
{
    public string Name => "soak";

    public string Description => "an hour of scripted play through the windows; memory, counts, logs, records (args: [--minutes 60] [--songs game|short] [--seed 7] [--cache DIR])";

    public int Run(string[] args)
    {
        var minutes = 60.0;
        var songs = "game";
        var seed = 7;
        var cache = Path.Combine(Path.GetTempPath(), "catcup-bench", "soak-song-cache");
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--minutes":
                    minutes = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--songs":
                    songs = args[i + 1];
                    break;
                case "--seed":
                    seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--cache":
                    cache = args[i + 1];
                    break;
                default:
                    Console.Error.WriteLine($"soak: unknown option {args[i]}");
                    return 2;
            }
        }

        var folder = Path.Combine(Path.GetTempPath(), "catcup-bench", "soak-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        Directory.CreateDirectory(cache);
        try
        {
            var report = SoakRun.Play(new SoakOptions
            {
                Minutes = minutes,
                DataFolder = folder,
                Seed = seed,
                Content = songs == "short" ? SoakContent.ShortSongs() : SoakContent.GameSongs(cache),
                Sampled = s => Console.WriteLine(FormattableString.Invariant(
                    $"soak: level {s.Level,4} song {s.Song,2} at {s.GameSeconds / 60,6:F1} min: heap {s.ManagedBytes / 1024,7} KiB, objects {s.Census.Objects - s.ApartObjects}, updating {s.Census.Updating}, tweens {s.Census.Tweens}, tasks {s.Census.FrameTasks}, scopes {s.Census.Scopes}, mixer {s.MixerSources}, pool {s.PooledNotes}")),
            });
            Console.Write(report);
            var clean = report.Stopped is null && report.Exceptions == 0 && report.Errors.Count == 0 && report.Mismatches.Count == 0 && report.Growth().Count == 0;
            return clean ? 0 : 1;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
