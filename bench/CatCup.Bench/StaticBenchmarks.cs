/*
 * Adapts benchmarks that live in static classes to IBenchmark, so they can be listed and started
 * by name like the others. Each class holds no state and only forwards Run to its static
 * counterpart.
 */
namespace CatCup.Bench;

// Benchmarks written as a static Run, registered under their command-line names.
public sealed class SynthBenchmark : IBenchmark
{
    public string Name => "synth";

    public string Description => "song rendering speed and chart-to-onset distance";

    /// <summary>
    /// The arguments go through unchanged; SynthBench picks out its own switches and skips those it
    /// does not know.
    /// </summary>
    public void Run(string[] args) => SynthBench.Run(args);
}

public sealed class MixerBenchmark : IBenchmark
{
    public string Name => "mixer";

    public string Description => "16 sources mixed for 60 s of audio; realtime multiple and bytes per block";

    /// <summary>
    /// This benchmark has no options, so the arguments are dropped.
    /// </summary>
    public void Run(string[] args) => MixerBench.Run();
}

public sealed class DiBenchmark : IBenchmark
{
    public string Name => "di";

    public string Description => "scope build, resolve and scene injection cost";

    public void Run(string[] args) => DiBench.Run();
}

public sealed class SaveBenchmark : IBenchmark
{
    public string Name => "saves";

    public string Description => "save and load of the song-progress record with 100 songs";

    public void Run(string[] args) => SaveBench.Run();
}

public sealed class OnsetBenchmark : IBenchmark
{
    public string Name => "onset";

    public string Description => "onset detection on a 3-minute stereo clip; realtime multiple and bytes beyond the clip";

    public void Run(string[] args) => OnsetBench.Run(args);
}
