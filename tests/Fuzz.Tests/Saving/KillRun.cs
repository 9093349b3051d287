/*
 * Runs the save loop in a child process again and again, kills it shortly after its first output,
 * and compares the files on disk with the lines the child printed. One folder serves all kills, so
 * each child saves over the records of the one before. Between kills, committed remembers the
 * generation accepted for each key, and next is the generation the following child starts from.
 */
using System.Diagnostics;
using CatCup.Engine.Services;

namespace CatCup.Fuzz.Tests.Saving;

/// <summary>
/// OldRecords and NewRecords count keys, not kills: one kill can add up to six between them.
/// </summary>
public sealed record KillReport(int Kills, int LeftoverTemporaries, int OldRecords, int NewRecords, TimeSpan Elapsed, IReadOnlyList<string> Faults)
{
    public override string ToString() =>
        $"{Kills} kills survived in {Elapsed.TotalSeconds:F1} s: records found old {OldRecords} times and new {NewRecords} times, "
        + $"{LeftoverTemporaries} leftover temporary files cleaned at the next start, {Faults.Count} faults"
        + string.Concat(Faults.Take(20).Select(f => "\n  " + f));
}

/// <summary>
/// Starts the save loop in a child process, kills it with SIGKILL at a random instant, and checks the folder:
/// every key holds the record of its last finished save or of the save in flight, whole and readable, and no
/// temporary file outlives the next start.
/// </summary>
public static class KillRun
{
    public static KillReport Run(int kills, int seed, Action<string>? progress = null)
    {
        var random = new Random(seed);
        var folder = Path.Combine(Path.GetTempPath(), $"catcup-kill-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        var faults = new List<string>();
        // Null means no save of the key is known to have finished, so a missing record is no fault
        // yet.
        var committed = SaveLoop.Keys.ToDictionary(k => k, _ => (int?)null);
        int leftovers = 0, old = 0, fresh = 0, next = 1;
        var clock = Stopwatch.StartNew();
        try
        {
            // The fault limit is checked between kills, so one bad kill can take the count past
            // 20.
            for (var kill = 1; kill <= kills && faults.Count < 20; kill++)
            {
                var printed = RunChildUntilKilled(folder, next, random);
                // Has to be counted before the service and preferences are opened below, since
                // opening them is expected to clear these files.
                leftovers += Directory.GetFiles(folder).Count(f => !IsRecord(f));

                // The next start: a new service and preferences clear what a cut-short save left.
                var service = new BinarySerializerSaveService(folder);
                FilePreferences preferences;
                using (var log = LogCapture.Start())
                {
                    preferences = SaveLoop.Preferences(folder);
                    if (log.Entries.Count > 0)
                    {
                        faults.Add($"kill {kill}: the preferences file logged: {log.Entries[0].Message}");
                    }
                }

                var strays = Directory.GetFiles(folder).Where(f => !IsRecord(f)).ToArray();
                if (strays.Length > 0)
                {
                    faults.Add($"kill {kill}: left after the next start: {string.Join(", ", strays.Select(Path.GetFileName))}");
                }

                // Starting from next - 1 keeps next from falling when no key moved forward.
                var highest = next - 1;
                foreach (var key in SaveLoop.Keys)
                {
                    int? before = committed[key];
                    // The child prints after a save returns, so a printed generation is finished
                    // and the one above it may be in flight. If the last line for a key was 11,
                    // the record must hold 11 or 12. If the child printed nothing for it, the
                    // choice is between the committed generation and next.
                    int inFlight = printed.TryGetValue(key, out var last) ? last + 1 : next;
                    int? done = printed.TryGetValue(key, out last) ? last : before;
                    // The age lives in the preferences file, so the save service cannot tell
                    // whether it exists.
                    if (key == SaveLoop.UserAge ? !preferences.HasKey(key) : !service.HasSave(key))
                    {
                        if (done is not null)
                        {
                            faults.Add($"kill {kill}: \"{key}\" is gone after its save of generation {done} finished");
                        }

                        continue;
                    }

                    int found;
                    try
                    {
                        found = SaveLoop.Generation(service, preferences, key);
                    }
                    catch (Exception e)
                    {
                        faults.Add($"kill {kill}: \"{key}\" cannot be read: {e.GetType().Name}: {e.Message}");
                        continue;
                    }

                    // With no finished save there is no old record to match, and just the one in
                    // flight is acceptable.
                    var isOld = done is not null && Same(key, found, done.Value);
                    var isNew = Same(key, found, inFlight);
                    if (!isOld && !isNew)
                    {
                        faults.Add($"kill {kill}: \"{key}\" holds generation {found}, expected {done?.ToString() ?? "none"} or {inFlight}");
                        continue;
                    }

                    // Both can match for TutorialData, as generations 6 and 10 are both 2 modulo
                    // 4; that counts as old.
                    if (isNew && !isOld)
                    {
                        fresh++;
                        // The save reached the disk although its line was never printed.
                        committed[key] = inFlight;
                        highest = Math.Max(highest, inFlight);
                    }
                    else
                    {
                        old++;
                        committed[key] = done;
                        // This branch implies isOld, so done has a value.
                        highest = Math.Max(highest, done!.Value);
                    }
                }

                // Starting above each accepted generation keeps the next child's records
                // distinguishable from those already on disk.
                next = highest + 1;
                if (progress is not null && kill % 250 == 0)
                {
                    progress($"{kill} kills, {faults.Count} faults");
                }
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }

        return new KillReport(kills, leftovers, old, fresh, clock.Elapsed, faults);
    }

    private static bool IsRecord(string file) =>
        SaveLoop.Keys.Contains(Path.GetFileName(file)) || Path.GetFileName(file) == SaveLoop.PreferencesFile;

    // TutorialData keeps its generation modulo 4 only.
    private static bool Same(string key, int found, int generation) =>
        key == "TutorialData" ? found == generation % 4 : found == generation;

    /// <summary>
    /// Returns the last generation printed for each key; a key without a line is absent.
    /// </summary>
    private static Dictionary<string, int> RunChildUntilKilled(string folder, int firstGeneration, Random random)
    {
        // The child runs this same assembly, which leads to Program.Main and its save-loop
        // command.
        var self = typeof(KillRun).Assembly.Location;
        var start = new ProcessStartInfo("dotnet", [self, SaveLoop.Command, folder, firstGeneration.ToString()])
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        using var child = Process.Start(start) ?? throw new InvalidOperationException("the save loop did not start");
        var printed = new Dictionary<string, int>();
        var lines = new List<string>();
        var firstLine = new ManualResetEventSlim();
        child.OutputDataReceived += (_, e) =>
        {
            // Null data marks the end of the output stream. The handler runs on another thread,
            // hence the lock around the list.
            if (e.Data is { } line)
            {
                lock (lines)
                {
                    lines.Add(line);
                }

                firstLine.Set();
            }
        };
        child.BeginOutputReadLine();
        // Start-up of the runtime would otherwise use up the short random delay before anything
        // was saved.
        firstLine.Wait(TimeSpan.FromSeconds(30));

        // Anywhere from the first save to a few dozen saves later.
        var wait = Stopwatch.StartNew();
        // Up to 15 ms, waited out by spinning because a sleep can be too coarse for such short
        // spans.
        var until = random.NextDouble() * 15;
        while (wait.Elapsed.TotalMilliseconds < until)
        {
            Thread.SpinWait(50);
        }

        // The loop never ends by itself, so an exit here is a crash; throwing stops the whole run
        // instead of adding a fault.
        if (child.HasExited)
        {
            throw new InvalidOperationException($"the save loop ended by itself with code {child.ExitCode}");
        }

        child.Kill();
        // Without a timeout this also waits for the redirected output to drain. A line still
        // missing would make a finished save look like one in flight.
        child.WaitForExit();
        lock (lines)
        {
            foreach (var line in lines)
            {
                var parts = line.Split(' ');
                if (parts.Length == 2 && int.TryParse(parts[1], out var g))
                {
                    // Later lines overwrite earlier ones, which leaves the newest generation of
                    // each key.
                    printed[parts[0]] = g;
                }
            }
        }

        return printed;
    }
}
