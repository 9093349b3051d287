namespace CatCup.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        switch (args.Length > 0 ? args[0] : string.Empty)
        {
            case "di":
                return DiBench.Run();
            case "saves":
                return SaveBench.Run();
            default:
                Console.WriteLine("usage: catcup-bench <name>   (di, saves)");
                return args.Length == 0 ? 0 : 1;
        }
    }
}
