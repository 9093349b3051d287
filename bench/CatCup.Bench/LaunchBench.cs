/*
 * Runs the built App as a child process several times on one data folder and prints a line of
 * timings and memory for each launch. The order in Run matters: the cold start fills the folder,
 * its cache is then sized, and the warm and autoplay launches reuse what it left. Launch polls the
 * child, matches its output against the generated patterns, samples memory through Resident and
 * kills the child once the wanted samples are in or time runs out. The Launched object it fills
 * goes to Report.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace CatCup.Bench;

/// <summary>
/// The real App from launch to an interactive menu, as a player starts it: a cold start on an empty data folder
/// (every song rendered), then warm starts (the song cache in place). Reads the App's "Start-up:" log lines and
/// samples the process's resident memory from outside; one warm start lets the game's autoplayer open a level.
/// Needs a display: `xvfb-run -a dotnet run -c Release --project bench/CatCup.Bench -- launch [warm starts]`.
/// </summary>
public sealed partial class LaunchBench : IBenchmark
{
    public string Name => "launch";

    public string Description => "the App launched cold and warm: seconds to the menu, longest frame under the overlay, cache MB, resident MB in the menu and in a level (needs a display)";

    public int Run(string[] args)
    {
        var warmStarts = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 3;
        var app = FindApp();
        if (app is null)
        {
            Console.Error.WriteLine("launch: build the App first (dotnet build src/App -c Release)");
            return 1;
        }

        // Only a path is made here, with a fresh GUID, so the first launch cannot find a cache
        // from an earlier run.
        var folder = Path.Combine(Path.GetTempPath(), "catcup-launch-bench", Guid.NewGuid().ToString("N"));
        try
        {
            Report("cold", Launch(app, folder, autoplay: false));
            var cache = Directory.EnumerateFiles(Path.Combine(folder, "SongCache")).Sum(f => new FileInfo(f).Length);
            Console.WriteLine($"launch: song cache on disk {cache / 1e6:F1} MB");
            for (var i = 0; i < warmStarts; i++)
            {
                Report($"warm {i + 1}", Launch(app, folder, autoplay: false));
            }

            Report("warm, level", Launch(app, folder, autoplay: true));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }

        return 0;
    }

    /// <summary>
    /// A figure that Launch never filled prints as 0, or "?" for the longest frame; the level part
    /// is left out altogether. With the menu at 3.50 s and the first frame at 1.20 s, "from it"
    /// reads 2.30 s.
    /// </summary>
    private static void Report(string label, Launched run) => Console.WriteLine(FormattableString.Invariant(
        $"launch {label,-12}: menu {run.MenuSeconds,5:F2} s (first frame {run.FirstFrameSeconds:F2} s, from it {run.MenuSeconds - run.FirstFrameSeconds:F2} s); longest frame under the overlay {run.LongestFrame}; current song ready {run.SongSeconds,5:F2} s; every song stored {run.StoredSeconds,5:F2} s; resident in the menu {run.MenuResident:F0} MB, after the songs are stored {run.StoredResident:F0} MB (peak before the menu {run.PeakResident:F0} MB){(run.LevelResident > 0 ? FormattableString.Invariant($"; in the level {run.LevelResident:F0} MB") : string.Empty)}"));

    private static Launched Launch(string app, string folder, bool autoplay)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { app, "--data-dir", folder, "--frames", "100000" })
        {
            info.ArgumentList.Add(arg);
        }

        if (autoplay)
        {
            info.ArgumentList.Add("--autoplay");
        }

        var run = new Launched();
        using var process = Process.Start(info)!;
        // Output events arrive on other threads, so they only enqueue; the polling loop below is
        // the one place that parses lines and writes to run. Both streams are drained because a
        // full pipe would block the child.
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // Data is null at the end of the stream; the empty string put in its place matches none of
        // the patterns.
        process.OutputDataReceived += (_, e) => lines.Enqueue(e.Data ?? string.Empty);
        process.ErrorDataReceived += (_, e) => lines.Enqueue(e.Data ?? string.Empty);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // This clock only drives the time limit and the settling waits. The seconds reported are
        // those the App logs itself.
        var watch = Stopwatch.StartNew();
        double menuAt = -1, levelAt = -1, storedAt = -1;
        while (watch.Elapsed < TimeSpan.FromSeconds(autoplay ? 240 : 90) && !process.HasExited)
        {
            // Sampled before the lines are read, so the pass that finds the menu line does not
            // count its sample towards the peak.
            var resident = Resident(process.Id);
            while (lines.TryDequeue(out var line))
            {
                if (FirstFrame().Match(line) is { Success: true } first)
                {
                    run.FirstFrameSeconds = Number(first);
                }
                else if (MenuReady().Match(line) is { Success: true } menu)
                {
                    run.MenuSeconds = Number(menu);
                    run.LongestFrame = menu.Groups[2].Value;
                    menuAt = watch.Elapsed.TotalSeconds;
                }
                else if (SongReady().Match(line) is { Success: true } song)
                {
                    run.SongSeconds = Number(song);
                }
                else if (Stored().Match(line) is { Success: true } stored)
                {
                    run.StoredSeconds = Number(stored);
                }
                else if (line.Contains("autoplay: level", StringComparison.Ordinal))
                {
                    levelAt = watch.Elapsed.TotalSeconds;
                }
            }

            // Until the menu line is seen the highest sample is kept. After that, the first
            // non-zero sample more than 2 s later becomes the menu figure: a menu seen at 3.1 s is
            // sampled after 5.1 s. A failed reading is 0, so the next pass tries again.
            if (menuAt < 0)
            {
                run.PeakResident = Math.Max(run.PeakResident, resident);
            }
            else if (watch.Elapsed.TotalSeconds > menuAt + 2 && run.MenuResident == 0)
            {
                run.MenuResident = resident;
            }

            // A cold start stores the other songs after the menu opens: wait for them.
            if (storedAt < 0 && run.StoredSeconds > 0)
            {
                storedAt = watch.Elapsed.TotalSeconds;
            }

            // A plain launch ends here, 2 s after the stored line was noticed and only once the
            // menu sample exists. Autoplay launches are excluded, or they could stop before the
            // level opens.
            if (!autoplay && run.MenuResident > 0 && storedAt > 0 && watch.Elapsed.TotalSeconds > storedAt + 2)
            {
                run.StoredResident = resident;
                break;
            }

            if (levelAt > 0 && watch.Elapsed.TotalSeconds > levelAt + 1)
            {
                run.LevelResident = resident;
                break;
            }

            Thread.Sleep(50);
        }

        // Leaving the loop by a break or the time limit leaves the App running. It must be gone
        // before the next launch uses the folder or Run deletes it.
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
        }

        process.WaitForExit();
        return run;
    }

    private static double Number(Match match) => double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);

    /// <summary>Resident set of a process in MB, from /proc.</summary>
    private static double Resident(int pid)
    {
        // Returns 0 when the status entry cannot be read, for instance because the process has
        // just exited; callers take 0 as "no sample".
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                {
                    // The second field is the size in units of 1024 bytes, and the result is in
                    // decimal megabytes, as for the cache size: 250000 gives 256 MB.
                    return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024 / 1e6;
                }
            }
        }
        catch (IOException)
        {
        }

        return 0;
    }

    /// <summary>
    /// Climbs from the bench's own output folder to the first ancestor that holds a Release build
    /// of the App. Configuration and target framework are part of the path, so changing either in
    /// the App means changing it here.
    /// </summary>
    private static string? FindApp()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var dll = Path.Combine(dir.FullName, "src", "App", "bin", "Release", "net10.0", "catcup.dll");
            if (File.Exists(dll))
            {
                return dll;
            }
        }

        return null;
    }

    /// <summary>
    /// In this and the other patterns group 1 is the seconds that Number parses. They must follow
    /// the App's log wording; a line that no longer matches leaves its figure at the default.
    /// </summary>
    [GeneratedRegex(@"Start-up: first frame ([\d.]+) s")]
    private static partial Regex FirstFrame();

    /// <summary>
    /// Group 2 keeps its unit, such as "48 ms", and is printed as it stands.
    /// </summary>
    [GeneratedRegex(@"Start-up: menu ready ([\d.]+) s after launch; longest frame under the overlay (\d+ ms)")]
    private static partial Regex MenuReady();

    [GeneratedRegex(@"Start-up: current song ready ([\d.]+) s")]
    private static partial Regex SongReady();

    [GeneratedRegex(@"every song stored ([\d.]+) s")]
    private static partial Regex Stored();

    /// <summary>
    /// Filled piece by piece during a launch. Zero means "not seen yet", and the polling loop
    /// relies on that for MenuResident and StoredSeconds.
    /// </summary>
    private sealed class Launched
    {
        public double FirstFrameSeconds { get; set; }

        public double MenuSeconds { get; set; }

        public string LongestFrame { get; set; } = "?";

        public double StoredSeconds { get; set; }

        public double SongSeconds { get; set; }

        public double MenuResident { get; set; }

        public double PeakResident { get; set; }

        public double LevelResident { get; set; }

        public double StoredResident { get; set; }
    }
}
