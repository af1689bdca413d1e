using System.CommandLine;
using Dromlet.Cli.Commands;

namespace Dromlet.Cli;

public static class Program
{
    public static int Main(string[] args)
    {
        var root = new RootCommand("Dromlet tools for level designers and testers.")
        {
            BoardCommand.Create(),
            AssetsCommand.Build(),
        };
        return root.Parse(args).Invoke();
    }
}
