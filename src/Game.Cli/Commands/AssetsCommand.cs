using System.CommandLine;

namespace Dromlet.Cli.Commands;

/// <summary>`assets sprites [--svg DIR] [--out DIR]`: renders the committed SVG art into PNG sprites.</summary>
public static class AssetsCommand
{
    public static Command Build()
    {
        var assets = new Command("assets", "Build the game's generated assets");
        var svg = new Option<string>("--svg") { Description = "folder of the SVG sources", DefaultValueFactory = _ => Path.Combine(RepoAssets(), "svg") };
        var output = new Option<string>("--out") { Description = "folder for the PNG sprites", DefaultValueFactory = _ => Path.Combine(RepoAssets(), "Sprites") };
        var sprites = new Command("sprites", "Render assets/svg/*.svg into assets/Sprites/*.png") { svg, output };
        sprites.SetAction(r => SpriteGenerator.Run(r.GetValue(svg)!, r.GetValue(output)!, Console.Out));
        assets.Subcommands.Add(sprites);
        return assets;
    }

    // The repository's assets folder: the nearest ancestor of the working directory that has one with svg/ inside.
    private static string RepoAssets()
    {
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "svg"))) return candidate;
        }
        return Path.Combine(Environment.CurrentDirectory, "assets");
    }
}
