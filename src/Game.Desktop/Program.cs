namespace Dromlet.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Dromlet: the desktop window is not wired yet.");
        return 0;
    }
}
