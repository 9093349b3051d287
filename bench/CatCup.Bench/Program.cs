namespace CatCup.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("usage: catcup-bench <name>");
        return args.Length == 0 ? 0 : 1;
    }
}
