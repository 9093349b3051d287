using System.Diagnostics;

namespace CatCup.Bench;

/// <summary>A benchmark the harness finds by reflection; put each in its own file.</summary>
public interface IBenchmark
{
    /// <summary>The name given on the command line.</summary>
    string Name { get; }

    string Description { get; }

    /// <summary>Runs and reports; the result is the process exit code.</summary>
    int Run(string[] args);
}

/// <summary>Time and allocation of a repeated action on the current thread.</summary>
public readonly record struct Measurement(int Iterations, double TotalMilliseconds, long AllocatedBytes)
{
    public double NanosecondsPerIteration => TotalMilliseconds * 1e6 / Iterations;

    public double BytesPerIteration => (double)AllocatedBytes / Iterations;

    public override string ToString() =>
        FormattableString.Invariant($"{Iterations} iterations: {NanosecondsPerIteration:F0} ns each, {BytesPerIteration:F1} bytes allocated each");

    /// <summary>Runs <paramref name="warmup"/> untimed iterations, then times <paramref name="iterations"/> more.</summary>
    public static Measurement Of(int warmup, int iterations, Action<int> action)
    {
        for (var i = 0; i < warmup; i++)
        {
            action(i);
        }

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < iterations; i++)
        {
            action(warmup + i);
        }

        watch.Stop();
        return new Measurement(iterations, watch.Elapsed.TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - bytes);
    }
}
