namespace Dromlet.Cli;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args is ["assets", "sounds", ..]) return Commands.Assets.SoundsCommand.Run(args[2..]);
        Console.WriteLine("dromlet-cli commands:\n  assets sounds [--out DIR] [--seed N] [--wav]   synthesise the game's sounds into assets/Sounds");
        return args.Length == 0 || args[0] is "--help" or "-h" ? 0 : 2;
    }
}
