namespace Drenchfall;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Drenchfall: the game is being assembled.");
        return 0;
    }
}
