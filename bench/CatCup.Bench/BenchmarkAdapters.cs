/*
 * Small adapters that give static benchmark classes the IBenchmark shape, so they can be listed
 * and run by name. Run forwards to the static class and hands back its exit code where one is
 * used.
 */
namespace CatCup.Bench;

// Benchmarks written as static classes, registered under their command-line names.
internal sealed class SynthBenchmark : IBenchmark
{
    public string Name => "synth";

    public string Description => "song synthesis";

    public int Run(string[] args) => SynthBench.Run(args);
}

internal sealed class MixerBenchmark : IBenchmark
{
    public string Name => "mixer";

    public string Description => "audio mixer";

    public int Run(string[] args)
    {
        // No result is taken from the mixer run, so finishing without an exception counts as
        // success.
        MixerBench.Run();
        return 0;
    }
}

internal sealed class DiBenchmark : IBenchmark
{
    public string Name => "di";

    public string Description => "dependency-injection scope building";

    public int Run(string[] args) => DiBench.Run();
}



internal sealed class TweenBenchmark : IBenchmark
{
    public string Name => "tweens";

    public string Description => "200 running tweens ticked per frame";

    public int Run(string[] args) => TweenBench.Run(args);
}
