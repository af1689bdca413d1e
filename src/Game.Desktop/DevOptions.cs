namespace Dromlet.Desktop;

/// <summary>`--dev`: developer keys in the game (F9 opens the developer screen). Taken out of the arguments before
/// the other options are read, so it combines with any of them.</summary>
public static class DevOptions
{
    public const string Option = "--dev";
    public const string Help = """
          --dev                 developer keys in the game (with --game): F9 opens the developer screen (type a
                                level number and Go to play it, Win round, Save this attempt
                                as a replay (into the data folder's replays/saved/), or close)
        """;

    /// <summary>Whether <c>--dev</c> was given; <paramref name="args"/> keeps everything else in order.</summary>
    public static bool Take(ref string[] args)
    {
        bool dev = args.Contains(Option, StringComparer.Ordinal);
        if (dev) args = args.Where(a => a != Option).ToArray();
        return dev;
    }
}
