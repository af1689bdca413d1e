namespace Dromlet.Cli;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("dromlet-cli: no commands yet.");
        return 0;
    }
}
