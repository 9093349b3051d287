/*
 * Feeds a reader its seeds, then mutated copies of them, until the time or the input count runs
 * out, and groups what goes wrong into a report. The calling thread publishes each input and its
 * start time before it calls the target, and a background watchdog reads both and ends the process
 * when one call lasts too long. Entries that reach the log sink on the calling thread go into a
 * list the target gets along with the input. Faults are keyed by kind and digit-free message, so
 * repeats of one fault keep just the shortest input seen.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using CatCup.Engine;

namespace CatCup.Fuzz.Tests.Fuzzing;

/// <summary>What one run found: inputs tried and each distinct fault with its smallest input.</summary>
public sealed record FuzzReport(string Target, long Inputs, TimeSpan Elapsed, IReadOnlyList<FuzzFinding> Findings)
{
    public override string ToString() =>
        $"{Target}: {Inputs} inputs in {Elapsed.TotalSeconds:F1} s, {Findings.Count} distinct faults"
        + string.Concat(Findings.Select(f => $"\n  {f.Kind}: {f.Message} ({f.Input.Length} bytes{(f.SavedAs is null ? string.Empty : ", saved as " + f.SavedAs)})"));
}

/// <summary>
/// Message belongs to the kept input, digits included; SavedAs is null when the run had no save
/// folder.
/// </summary>
public sealed record FuzzFinding(string Kind, string Message, byte[] Input, string? SavedAs);

/// <summary>
/// Mutational fuzzing of one reader on the calling thread: every input is checked for its outcome, for the
/// bytes it made the reader allocate, and by a watchdog for hangs.
/// </summary>
public static class FuzzRun
{
    /// <summary>
    /// Null on a thread outside target.Run, so the shared sink drops what it is handed there.
    /// </summary>
    [ThreadStatic]
    private static List<LogEntry>? _captured;

    /// <summary>
    /// Registered once for the process, since a sink per run would add each entry several times.
    /// </summary>
    private static readonly Lazy<IDisposable> Sink = new(() => Log.AddSink(e => _captured?.Add(e)));

    public static FuzzReport Run(IFuzzTarget target, int seed, TimeSpan duration, long maxInputs = long.MaxValue, string? saveFolder = null, TimeSpan? hangLimit = null)
    {
        _ = Sink.Value;
        var random = new Random(seed);
        var seeds = target.Seeds;
        var formatMutations = target.FormatMutations;
        var findings = new Dictionary<string, FuzzFinding>();
        var clock = Stopwatch.StartNew();
        var limit = hangLimit ?? TimeSpan.FromSeconds(10);
        long inputs = 0;
        byte[] current = [];
        // -1 means no input is being read, so mutating and saving never count towards the hang
        // limit.
        long startedAt = -1;
        using var stop = new CancellationTokenSource();
        var watchdog = new Thread(() =>
        {
            while (!stop.Token.WaitHandle.WaitOne(250))
            {
                var started = Volatile.Read(ref startedAt);
                // Polled every 250 ms, so with the default limit a hang is noticed roughly 10 to
                // 10.25 s after the input started.
                if (started >= 0 && clock.Elapsed.Ticks - started > limit.Ticks)
                {
                    var saved = Save(saveFolder, target.Name, "hang", Volatile.Read(ref current));
                    // A thread stuck in a reader cannot be stopped from outside, so the process
                    // has to end. The input is saved first because no report will be returned.
                    Environment.FailFast($"{target.Name}: an input hangs the reader for over {limit.TotalSeconds} s (saved as {saved ?? "nothing"}).");
                }
            }
        })
        { IsBackground = true };
        watchdog.Start();

        var log = new List<LogEntry>();
        try
        {
            // The seeds themselves go first: each must read as a valid file.
            for (var i = 0; clock.Elapsed < duration && inputs < maxInputs; i++)
            {
                // With six seeds, i = 0 to 5 runs them unchanged and i = 6 is the first mutation.
                var input = i < seeds.Count ? seeds[i] : Mutator.Mutate(seeds[random.Next(seeds.Count)], seeds, formatMutations, random);
                Volatile.Write(ref current, input);
                log.Clear();
                _captured = log;
                // Written after current, so a watchdog that sees this start time also finds the
                // matching input.
                Volatile.Write(ref startedAt, clock.Elapsed.Ticks);
                // Counts this thread alone, which keeps the watchdog's own allocations out of the
                // measurement.
                var before = GC.GetAllocatedBytesForCurrentThread();
                string? kind = null, message = null;
                try
                {
                    target.Run(input, log);
                }
                catch (FuzzFailure e)
                {
                    (kind, message) = ("wrong outcome", e.Message);
                }
                catch (Exception e)
                {
                    (kind, message) = (e.GetType().Name, $"{e.Message} at {TopFrame(e)}");
                }
                finally
                {
                    _captured = null;
                    Volatile.Write(ref startedAt, -1);
                }

                var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                // The bound is asked for after the run because a target may base it on what it has
                // just decoded.
                if (kind is null && allocated > target.AllocationBound(input.Length))
                {
                    (kind, message) = ("allocation", $"{allocated:N0} bytes allocated for a {input.Length}-byte input");
                }

                inputs++;
                if (kind is not null)
                {
                    // Without digits, "bad length 12" and "bad length 340" are one fault.
                    var id = kind + ": " + new string(message!.Where(c => !char.IsAsciiDigit(c)).Take(90).ToArray());
                    if (kind == "allocation")
                    {
                        // Thousands separators survive the digit filter, so 900,000 and 5,000,000
                        // bytes would otherwise count as two faults.
                        id = kind;
                    }

                    // An input of equal length does not replace the first one found.
                    if (!findings.TryGetValue(id, out var known) || known.Input.Length > input.Length)
                    {
                        findings[id] = new FuzzFinding(kind, message!, input, Save(saveFolder, target.Name, kind, input));
                    }
                }
            }
        }
        finally
        {
            stop.Cancel();
        }

        return new FuzzReport(target.Name, inputs, clock.Elapsed, findings.Values.ToList());
    }

    private static string TopFrame(Exception e)
    {
        var frames = new StackTrace(e).GetFrames();
        // Prefers the topmost frame in a CatCup assembly, so an exception thrown inside the
        // runtime is credited to the code that called it.
        var frame = frames.FirstOrDefault(f => f.GetMethod()?.DeclaringType?.Assembly.GetName().Name?.StartsWith("CatCup", StringComparison.Ordinal) == true)
            ?? frames.FirstOrDefault();
        var method = frame?.GetMethod();
        return method is null ? "?" : $"{method.DeclaringType?.Name}.{method.Name}";
    }

    private static string? Save(string? folder, string target, string kind, byte[] input)
    {
        if (folder is null)
        {
            return null;
        }

        var dir = Path.Combine(folder, target);
        Directory.CreateDirectory(dir);
        // Six hash bytes give twelve hex digits, so the same input and kind overwrite one file
        // instead of piling up.
        var path = Path.Combine(dir, $"{kind.Replace(' ', '-')}-{Convert.ToHexStringLower(SHA256.HashData(input), 0, 6)}.bin");
        File.WriteAllBytes(path, input);
        return path;
    }
}
