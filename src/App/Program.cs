namespace CatCup.App;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("catcup: the game is not assembled yet.");
        return args.Length == 0 ? 0 : 0;
    }
}
