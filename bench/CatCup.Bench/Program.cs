namespace CatCup.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        switch (args.FirstOrDefault())
        {
            case "mixer":
                MixerBench.Run();
                return 0;
            default:
                Console.WriteLine("usage: catcup-bench <name>   (names: mixer)");
                return args.Length == 0 ? 0 : 1;
        }
    }
}
