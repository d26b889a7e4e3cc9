namespace Tidecall.Desktop;

/// <summary>The desktop program: opens the game window on the embedded local backend.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Tidecall: the game window and the start-up sequence are not built yet; nothing to play.");
        return 0;
    }
}
