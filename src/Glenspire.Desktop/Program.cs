namespace Glenspire.Desktop;

/// <summary>The desktop program: opens the game window.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Glenspire");
        return 0;
    }
}
