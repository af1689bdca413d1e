using System.CommandLine;
using Dromlet.Cli.Commands;

namespace Dromlet.Cli;

public static class Program
{
    public static int Main(string[] args)
    {
        // The sound generator keeps its own small argument parser; everything else goes through the command tree.
        if (args is ["assets", "sounds", ..]) return Commands.Assets.SoundsCommand.Run(args[2..]);
        // a worker process of `sim`, fed its parts on standard input
        if (args is [SimWorkers.WorkerCommand, ..]) return SimWorkers.RunWorker(args[1..], Console.In, Console.Out);
        var root = new RootCommand("Dromlet tools for level designers and testers.")
        {
            BoardCommand.Create(),
            AssetsCommand.Build(),
            LevelCommand.Create(),
            SimCommand.Create(),
            BenchCommand.Create(),
            DailyCommand.Create(),
            Monkey.MonkeyCommand.Create(),
            ReplayCommand.Create(),
        };
        return root.Parse(args).Invoke();
    }
}
