namespace CatCup.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        var rest = args.Skip(1).ToArray();
        switch (args.FirstOrDefault())
        {
            case "synth":
                return SynthBench.Run(rest);
            case "mixer":
                MixerBench.Run();
                return 0;
            case "di":
                return DiBench.Run();
            case "saves":
                return SaveBench.Run();
            case "tweens":
                return TweenBench.Run(rest);
            default:
                Console.WriteLine("usage: catcup-bench <name>   (names: synth, mixer, di, saves, tweens)");
                return args.Length == 0 ? 0 : 1;
        }
    }
}
