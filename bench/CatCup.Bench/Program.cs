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
            case "onset":
                new OnsetBench().Run(rest);
                return 0;
            default:
                Console.WriteLine("usage: catcup-bench <name>   (names: synth, mixer, di, saves, onset)");
                return args.Length == 0 ? 0 : 1;
        }
    }
}
