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

internal sealed class SaveBenchmark : IBenchmark
{
    public string Name => "saves";

    public string Description => "saving and loading the player records";

    public int Run(string[] args) => SaveBench.Run();
}

internal sealed class OnsetBenchmark : IBenchmark
{
    public string Name => "onset";

    public string Description => "onset detection over a synthetic clip";

    public int Run(string[] args) => OnsetBench.Run(args);
}
