/*
 * Launches the App's executable as a child process and turns its log lines and memory readings
 * into a table. Run makes three batches in order: first starts on new folders, then menu-only
 * starts and then levels, both on copies of the first run's folder. Launch polls one process until
 * it exits or is stopped, and passes its output lines to Read, whose patterns fill that run's
 * Figures. A figure no line reported stays NaN, and Row leaves it out of the median and worst. The
 * wording of the App's log lines is therefore a contract: changing it there silently empties rows
 * here.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace CatCup.Bench;

/// <summary>
/// Every start-up, memory and frame figure of the App as a player meets it, from the built App in a window: first
/// starts on fresh data folders (the songs synthesized while the scripted player plays a level), warm starts to the
/// menu, and scripted levels on a complete cache. Each kind runs several times; each figure is printed as its
/// median and its worst run. Figures come from the App's own "Start-up:", "Song cache:" and "level:" log lines and
/// from its resident memory read from outside (the peak is the kernel's high-water mark of the whole run).
/// Needs a display: `xvfb-run -a dotnet run -c Release --project bench/CatCup.Bench -- app [runs] [level seconds] [App]`
/// (the App's executable, by default this tree's Release build; an older build's shorter log lines give what they hold).
/// </summary>
public sealed partial class AppFiguresBench : IBenchmark
{
    public string Name => "app";

    public string Description => "the App itself, first start, warm start and a level, each run 3 times: every start-up, memory, frame-time and allocation figure, median and worst (needs a display)";

    public int Run(string[] args)
    {
        // A missing or unreadable number falls back to 3 runs and 60 seconds, and a run count
        // below 1 becomes 1. The level length is passed on as given. A path argument is only made
        // absolute, whereas FindApp returns null when it finds no build.
        var runs = args.Length > 0 && int.TryParse(args[0], out var n) ? Math.Max(1, n) : 3;
        var levelSeconds = args.Length > 1 && int.TryParse(args[1], out var s) ? s : 60;
        var app = args.Length > 2 ? Path.GetFullPath(args[2]) : FindApp();
        if (app is null)
        {
            Console.Error.WriteLine("app: build the App first (dotnet build src/App -c Release)");
            return 1;
        }

        // The random folder name keeps each invocation apart, so the cold folders below cannot
        // hold data from an earlier one.
        var root = Path.Combine(Path.GetTempPath(), "catcup-app-bench", Guid.NewGuid().ToString("N"));
        // Launch counts on a level run ending by itself: one still alive at its time limit is
        // recorded as failed.
        var level = new[] { "--autoplay", "--exit-on-finish", "--song-seconds", levelSeconds.ToString(CultureInfo.InvariantCulture) };
        Console.WriteLine($"app: {app}, {runs} runs each, levels cut to {levelSeconds} s; {Load()}");
        try
        {
            var cold = new List<Figures>();
            string? warmBase = null;
            for (var i = 0; i < runs; i++)
            {
                var folder = Path.Combine(root, $"cold{i}");
                cold.Add(Launch(app, folder, level, TimeSpan.FromMinutes(6)));
                // Only the first cold folder becomes the template. The App is not launched in it
                // again; later runs get copies, so each starts from the same stored data instead
                // of from what the previous run changed.
                warmBase ??= folder;
            }

            var warm = new List<Figures>();
            var levels = new List<Figures>();
            for (var i = 0; i < runs; i++)
            {
                warm.Add(Launch(app, Copy(warmBase!, Path.Combine(root, $"warm{i}")), ["--frames", "600"], TimeSpan.FromMinutes(2)));
            }

            for (var i = 0; i < runs; i++)
            {
                levels.Add(Launch(app, Copy(warmBase!, Path.Combine(root, $"level{i}")), level, TimeSpan.FromMinutes(6)));
            }

            Console.WriteLine($"app: done; {Load()}");
            Console.WriteLine("figure                                                      median      worst   runs");
            Row("peak resident, first start (whole run, MB)", cold, f => f.PeakMb, higherIsWorse: true);
            Row("peak resident, warm start (whole run to the menu + 5 s, MB)", warm, f => f.PeakMb, higherIsWorse: true);
            Row("resident in the menu, warm, 2 s after it opened (MB)", warm, f => f.MenuMb, higherIsWorse: true);
            Row("resident in a level, warm, as the song ends (MB)", levels, f => f.LevelMb, higherIsWorse: true);
            Row("peak resident, warm start and a level (MB)", levels, f => f.PeakMb, higherIsWorse: true);
            Row("longest frame under the overlay, warm (ms)", warm, f => f.OverlayMs, higherIsWorse: true);
            Row("longest frame under the overlay, first start (ms)", cold, f => f.OverlayMs, higherIsWorse: true);
            Row("frames over 50 ms under the overlay, warm", warm, f => f.OverlaySlow, higherIsWorse: true);
            Row("frames over 50 ms under the overlay, first start", cold, f => f.OverlaySlow, higherIsWorse: true);
            Row("first frame, warm (s from launch)", warm, f => f.FirstFrameS, higherIsWorse: true);
            Row("launch to interactive menu, warm (s)", warm, f => f.MenuS, higherIsWorse: true);
            Row("launch to interactive menu, first start (s)", cold, f => f.MenuS, higherIsWorse: true);
            Row("methods compiled on the frame loop to the menu, warm", warm, f => f.StartupCompiled, higherIsWorse: true);
            Row("every song stored, first start (s from launch)", cold, f => f.StoredS, higherIsWorse: true);
            Row("frame rate while the songs are synthesized, first start (fps)", cold, f => f.SynthFps, higherIsWorse: false);
            // Both sets were launched with the same level arguments, so their rows can be compared
            // directly.
            foreach (var (label, set) in new[] { ("level, warm", levels), ("level during synthesis, first start", cold) })
            {
                Row($"{label}: frame rate (fps)", set, f => f.Level.Fps, higherIsWorse: false);
                Row($"{label}: bytes allocated per frame", set, f => f.Level.BytesPerFrame, higherIsWorse: true);
                Row($"{label}: frames that allocated", set, f => f.Level.AllocatingFrames, higherIsWorse: true);
                Row($"{label}: step per frame (ms)", set, f => f.Level.StepMs, higherIsWorse: true);
                Row($"{label}: worst step (ms)", set, f => f.Level.WorstStepMs, higherIsWorse: true);
                Row($"{label}: draw per frame (ms)", set, f => f.Level.DrawMs, higherIsWorse: true);
                Row($"{label}: worst draw (ms)", set, f => f.Level.WorstDrawMs, higherIsWorse: true);
                Row($"{label}: step + draw per frame (ms)", set, f => f.Level.CpuMs, higherIsWorse: true);
                Row($"{label}: worst step + draw (ms)", set, f => f.Level.WorstCpuMs, higherIsWorse: true);
                Row($"{label}: longest frame, end to end (ms)", set, f => f.Level.LongestMs, higherIsWorse: true);
                Row($"{label}: collections", set, f => f.Level.Collections, higherIsWorse: true);
                Row($"{label}: game stopped by collections (ms)", set, f => f.Level.PausedMs, higherIsWorse: true);
                Row($"{label}: methods compiled on the frame loop", set, f => f.Level.Compiled, higherIsWorse: true);
            }

            // A failed run still contributes the figures it reported before failing, so this list
            // tells the reader which values to doubt. It does not alter the exit code.
            foreach (var failed in cold.Concat(warm).Concat(levels).Where(f => f.Error is not null))
            {
                Console.WriteLine($"app: a run failed: {failed.Error}");
            }
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }

        return 0;
    }

    /// <summary>
    /// Prints one line of the table. For a rate such as fps the smallest value is the worst, hence
    /// the flag.
    /// </summary>
    private static void Row(string label, List<Figures> runs, Func<Figures, double> figure, bool higherIsWorse)
    {
        // Runs without a value are dropped before sorting, so the median covers just those that
        // reported one.
        var values = runs.Select(figure).Where(v => !double.IsNaN(v)).OrderBy(v => v).ToArray();
        if (values.Length == 0)
        {
            Console.WriteLine($"{label,-58} {"-",10} {"-",10}   (no value)");
            return;
        }

        // An even count averages the two middle values: 1, 2, 4, 10 gives (2 + 4) / 2 = 3, with 10
        // as the worst, or 1 when lower is worse.
        var median = values.Length % 2 == 1 ? values[values.Length / 2] : (values[(values.Length / 2) - 1] + values[values.Length / 2]) / 2;
        var worst = higherIsWorse ? values[^1] : values[0];
        // The last column goes back to the unsorted list and prints "-" for NaN, so a value's
        // position still tells which run it came from.
        Console.WriteLine(FormattableString.Invariant($"{label,-58} {median,10:0.##} {worst,10:0.##}   {string.Join(" ", runs.Select(figure).Select(v => double.IsNaN(v) ? "-" : v.ToString("0.##", CultureInfo.InvariantCulture)))}"));
    }

    /// <summary>
    /// Runs the App once and returns what it measured. A timeout or a missing level line is stored
    /// in Error instead of thrown, so the remaining runs still take place.
    /// </summary>
    private static Figures Launch(string app, string folder, string[] extra, TimeSpan limit)
    {
        var info = new ProcessStartInfo(app) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // SDL's dummy driver lets the App run on a machine without a sound device.
        info.Environment["SDL_AUDIO_DRIVER"] = "dummy";
        // ArgumentList quotes each item itself, so a folder path with spaces stays one argument.
        foreach (var arg in new[] { "--data-dir", folder }.Concat(extra))
        {
            info.ArgumentList.Add(arg);
        }

        var figures = new Figures();
        using var process = Process.Start(info)!;
        // The output handlers run on other threads while the loop below dequeues, hence the
        // concurrent queue. The null that marks the end of a stream is queued as an empty line,
        // which matches no pattern.
        var lines = new ConcurrentQueue<string>();
        process.OutputDataReceived += (_, e) => lines.Enqueue(e.Data ?? string.Empty);
        process.ErrorDataReceived += (_, e) => lines.Enqueue(e.Data ?? string.Empty);
        // Both streams must be drained all the time; a full pipe would block the App in the middle
        // of a measurement.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // This clock only times the delays and the limit. The start-up figures come from the App's
        // own lines, so the 50 ms polling does not coarsen them.
        var watch = Stopwatch.StartNew();
        double menuAt = -1, levelShotAt = -1;
        // The presence of this argument is what marks a warm start: such a run is stopped on
        // purpose after the menu opens and is not expected to print a level line.
        var warm = extra.Contains("--frames");
        while (watch.Elapsed < limit && !process.HasExited)
        {
            // Memory is sampled before the lines are drained, so a level's end seen in this pass
            // is paired with a reading taken just before it was noticed.
            var (rss, peak) = Resident(process.Id);
            figures.PeakMb = Math.Max(figures.PeakMb, peak);
            while (lines.TryDequeue(out var line))
            {
                Read(line, figures);
                // True once, on the first pass after Read has filled in MenuS; menuAt then holds
                // the moment the line was seen here.
                if (menuAt < 0 && !double.IsNaN(figures.MenuS))
                {
                    menuAt = watch.Elapsed.TotalSeconds;
                }
                // The App logs the level's picture when the song is over (a line during the song would allocate).
                else if (line.Contains("autoplay: level", StringComparison.Ordinal) && !line.Contains("autoplay: level won", StringComparison.Ordinal) && !line.Contains("lost", StringComparison.Ordinal))
                {
                    levelShotAt = watch.Elapsed.TotalSeconds;
                }
            }

            // The NaN test makes this a single sample, about 2 s after the menu. If the reading
            // itself was NaN, the next pass tries again.
            if (menuAt >= 0 && double.IsNaN(figures.MenuMb) && watch.Elapsed.TotalSeconds > menuAt + 2)
            {
                figures.MenuMb = rss;
            }

            if (levelShotAt >= 0 && double.IsNaN(figures.LevelMb))
            {
                figures.LevelMb = rss;
            }

            // Five seconds leaves room for the 2 s sample above and lets the peak include some
            // time in the menu.
            if (warm && menuAt >= 0 && watch.Elapsed.TotalSeconds > menuAt + 5)
            {
                break;
            }

            Thread.Sleep(50);
        }

        // Reached either by the deliberate break of a warm start or by the time limit; for a level
        // run only the latter is possible, and that is an error.
        if (!process.HasExited)
        {
            if (!warm)
            {
                figures.Error = $"{folder}: still running after {limit.TotalMinutes:F0} min";
            }

            process.Kill(entireProcessTree: true);
        }

        // Without a timeout argument this call also waits for the redirected streams to end, so
        // the drain below sees the last lines. The level line may well be among them, as the App
        // exits soon after the song.
        process.WaitForExit();
        while (lines.TryDequeue(out var line))
        {
            Read(line, figures);
        }

        // Level starts as None, so a NaN rate means no level line was matched. The ??= keeps an
        // earlier timeout message, which is the more telling cause.
        if (!warm && double.IsNaN(figures.Level.Fps))
        {
            figures.Error ??= $"{folder}: no level line (exit code {process.ExitCode})";
        }

        Console.WriteLine(FormattableString.Invariant($"app: {Path.GetFileName(folder)}: menu {figures.MenuS:F2} s, overlay {figures.OverlayMs:F0} ms, peak {figures.PeakMb:F0} MB{(double.IsNaN(figures.Level.Fps) ? string.Empty : FormattableString.Invariant($", level {figures.Level.Fps:F1} fps {figures.Level.BytesPerFrame:F1} B/frame"))}"));
        return figures;
    }

    /// <summary>
    /// Matches one line against the patterns in turn and ignores it if none fits. The patterns are
    /// not anchored, so a log prefix does no harm, and a later match overwrites an earlier one.
    /// </summary>
    private static void Read(string line, Figures f)
    {
        if (FirstFrame().Match(line) is { Success: true } first)
        {
            f.FirstFrameS = Number(first, 1);
        }
        else if (MenuReady().Match(line) is { Success: true } menu)
        {
            f.MenuS = Number(menu, 1);
            f.OverlayMs = Number(menu, 2);
            f.OverlaySlow = Number(menu, 3);
            // Older builds end the line before this part. Parsing an unmatched group would throw
            // on its empty text, so the figure is left at NaN.
            if (menu.Groups[4].Success)
            {
                f.StartupCompiled = Number(menu, 4);
            }
        }
        else if (Stored().Match(line) is { Success: true } stored)
        {
            f.StoredS = Number(stored, 1);
            if (stored.Groups[2].Success)
            {
                f.SynthFps = Number(stored, 2);
            }
        }
        else if (OlderLevelLine().Match(line) is { Success: true } older)
        {
            // Starting from None keeps the figures this shorter line lacks, such as step and draw,
            // at NaN instead of 0.
            f.Level = LevelFigures.None with
            {
                Fps = Number(older, 1),
                WorstCpuMs = Number(older, 3),
                BytesPerFrame = Number(older, 4),
                AllocatingFrames = Number(older, 5),
                CpuMs = Number(older, 2),
            };
        }
        else if (LevelLine().Match(line) is { Success: true } level)
        {
            // Groups are passed in the constructor's order; group 11, the pause time, is optional
            // and therefore set apart. The mean CPU time is the sum of step and draw: 1.2 ms and
            // 2.3 ms give 3.5 ms.
            f.Level = new LevelFigures(
                Number(level, 1), Number(level, 2), Number(level, 3), Number(level, 4), Number(level, 5), Number(level, 6),
                Number(level, 7), Number(level, 8), Number(level, 9), Number(level, 10), Number(level, 12))
            {
                CpuMs = Number(level, 2) + Number(level, 4),
                PausedMs = level.Groups[11].Success ? Number(level, 11) : double.NaN,
            };
        }
    }

    /// <summary>
    /// The group must have matched. The invariant culture reads "1.5" the same way on a machine
    /// that writes decimals with a comma.
    /// </summary>
    private static double Number(Match match, int group) => double.Parse(match.Groups[group].Value, CultureInfo.InvariantCulture);

    /// <summary>
    /// Copies the files with their relative paths and returns the target, so the call can sit
    /// inside Launch's arguments. Empty folders are not carried over, and an existing target file
    /// makes it throw.
    /// </summary>
    private static string Copy(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        return to;
    }

    /// <summary>Resident set and its high-water mark in MB, from /proc.</summary>
    private static (double Rss, double Peak) Resident(int pid)
    {
        // The peak starts at 0 and not NaN because Launch folds it in with Math.Max, where a
        // single NaN would stick for the rest of the run.
        double rss = double.NaN, peak = 0;
        // The process can end between the HasExited check and this read, and its /proc entry goes
        // with it; the values gathered so far are then returned.
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                {
                    rss = Kilobytes(line) / 1e3;
                }
                else if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                {
                    peak = Kilobytes(line) / 1e3;
                }
            }
        }
        catch (IOException)
        {
        }

        return (rss, peak);
    }

    /// <summary>
    /// The kernel's "kB" is 1024 bytes, so the factor converts to units of 1000 bytes: 100000
    /// becomes 102400, which the caller divides into 102.4 MB.
    /// </summary>
    private static double Kilobytes(string line) =>
        long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1.024;

    /// <summary>
    /// The first three fields are the 1, 5 and 15 minute averages. Run prints them before and
    /// after, so a busy machine shows up beside the figures.
    /// </summary>
    private static string Load()
    {
        try
        {
            return "load average " + string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) + $" on {Environment.ProcessorCount} cores";
        }
        catch (IOException)
        {
            return "load unknown";
        }
    }

    /// <summary>
    /// Climbs from the bench's own output folder to the file system root and returns the first
    /// Release build on the way, or null. The framework folder and file name are fixed here and
    /// must follow the App's project.
    /// </summary>
    private static string? FindApp()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var app = Path.Combine(dir.FullName, "src", "App", "bin", "Release", "net10.0", "catcup");
            if (File.Exists(app))
            {
                return app;
            }
        }

        return null;
    }

    [GeneratedRegex(@"Start-up: first frame ([\d.]+) s")]
    private static partial Regex FirstFrame();

    /// <summary>
    /// Groups: seconds to the menu, longest frame, slow frames, and optionally the methods
    /// compiled. The total frame count is matched but not captured.
    /// </summary>
    [GeneratedRegex(@"Start-up: menu ready ([\d.]+) s after launch; longest frame under the overlay (\d+) ms, (\d+) of \d+ frames over 50 ms(?:.*; (\d+) methods compiled)?")]
    private static partial Regex MenuReady();

    [GeneratedRegex(@"every song stored ([\d.]+) s after launch(?:; \d+ frames since the first frame, ([\d.]+) fps)?")]
    private static partial Regex Stored();

    /// <summary>
    /// Cannot match the newer line, because it demands "CPU" right after the frame rate where that
    /// one has "step".
    /// </summary>
    [GeneratedRegex(@"level: \d+ frames, ([\d.]+) fps, CPU ([\d.]+) ms per frame \(worst ([\d.]+) ms\), ([\d.]+) bytes per frame \((\d+) frames allocated\)")]
    private static partial Regex OlderLevelLine();

    /// <summary>
    /// Read uses these groups by number, so adding or removing a capture means renumbering there.
    /// The mean CPU time is deliberately uncaptured, since Read adds it up from step and draw.
    /// </summary>
    [GeneratedRegex(@"level: \d+ frames, ([\d.]+) fps, step ([\d.]+) ms \(worst ([\d.]+) ms\), draw ([\d.]+) ms \(worst ([\d.]+) ms\), CPU [\d.]+ ms per frame \(worst ([\d.]+) ms\), longest frame ([\d.]+) ms, ([\d.]+) bytes per frame \((\d+) frames allocated\), (\d+) collections(?: \(([\d.]+) ms paused\))?, (\d+) methods compiled")]
    private static partial Regex LevelLine();

    private readonly record struct LevelFigures(
        double Fps, double StepMs, double WorstStepMs, double DrawMs, double WorstDrawMs, double WorstCpuMs,
        double LongestMs, double BytesPerFrame, double AllocatingFrames, double Collections, double Compiled)
    {
        public double CpuMs { get; init; } = double.NaN;

        public double PausedMs { get; init; } = double.NaN;

        /// <summary>
        /// A default value of this struct would be all zeros and look like real measurements; None
        /// marks every figure as absent.
        /// </summary>
        public static readonly LevelFigures None = new(double.NaN, double.NaN, double.NaN, double.NaN, double.NaN, double.NaN, double.NaN, double.NaN, double.NaN, double.NaN, double.NaN);
    }

    /// <summary>
    /// One run's results, filled in by Launch and Read as the App goes on. NaN means not reported.
    /// </summary>
    private sealed class Figures
    {
        public double PeakMb { get; set; }

        public double MenuMb { get; set; } = double.NaN;

        public double LevelMb { get; set; } = double.NaN;

        public double FirstFrameS { get; set; } = double.NaN;

        public double MenuS { get; set; } = double.NaN;

        public double OverlayMs { get; set; } = double.NaN;

        public double OverlaySlow { get; set; } = double.NaN;

        public double StartupCompiled { get; set; } = double.NaN;

        public double StoredS { get; set; } = double.NaN;

        public double SynthFps { get; set; } = double.NaN;

        public LevelFigures Level { get; set; } = LevelFigures.None;

        public string? Error { get; set; }
    }
}
