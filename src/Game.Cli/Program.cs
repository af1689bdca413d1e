using System.CommandLine;
using Dromlet.Cli.Commands;

namespace Dromlet.Cli;

public static class Program
{
    public static int Main(string[] args)
    {
        var root = new RootCommand("dromlet-cli: headless tools for Dromlet");
        root.Subcommands.Add(AssetsCommand.Build());
        return root.Parse(args).Invoke();
    }
}
