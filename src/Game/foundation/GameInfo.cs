namespace Dromlet;

public static class GameInfo
{
    public const string Title = "Dromlet";

    /// <summary>The game's version as players see it (major.minor.patch), taken from the build.</summary>
    public static string Version { get; } = typeof(GameInfo).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";

    /// <summary>The window's title: the name and the version, so a bug report's screenshot says which build it was.</summary>
    public static string WindowTitle => $"{Title} {Version}";
}
