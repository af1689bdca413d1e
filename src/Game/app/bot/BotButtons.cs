namespace AppFlow.Bot;

/// <summary>Which button the window bot presses on the top screen: the level goes on after a win, a loss is retried
/// once and skipped after that, a revive is bought with coins when the button allows it, and any other popup is
/// closed or confirmed.</summary>
public static class BotButtons
{
    /// <summary>The gameplay screen itself: the bot swipes there and presses only an element tutorial's buttons,
    /// never the pause or settings.</summary>
    public const string PlayScreen = C.Layer.ActionPhase;

    private static readonly string[] TutorialButtons = ["ContinueBtn"];

    private static readonly Dictionary<string, string[]> Preferences = new()
    {
        [C.Layer.Home] = ["PlayBtn"],
        [C.Layer.LevelWin] = ["NextBtn"],
        [C.Layer.Revive] = ["PlayOnWithDiamondBtn", "CloseBtn"],
    };

    private static readonly string[] LoseFirst = ["RestartBtn"];
    private static readonly string[] LoseAgain = ["SkipLevelWithDiamondBtn", "SkipLevelBtn", "RestartBtn"];
    private static readonly string[] PopupWords = ["Close", "Ok", "Confirm", "Continue", "Later", "Claim", "Got"];

    /// <param name="screen">Template name of the top screen.</param>
    /// <param name="enabled">Names of its buttons that are shown and enabled, in the screen's order.</param>
    /// <param name="lossesThisLevel">Losses of the level being played, this one included.</param>
    /// <returns>The button to press, or null to wait (or to swipe, on the play screen).</returns>
    public static string? Choose(string screen, IReadOnlyList<string> enabled, int lossesThisLevel)
    {
        if (screen == PlayScreen) return FirstEnabled(TutorialButtons, enabled);
        if (enabled.Count == 0) return null;
        string[]? wanted = screen == C.Layer.LevelLose ? (lossesThisLevel <= 1 ? LoseFirst : LoseAgain) : Preferences.GetValueOrDefault(screen);
        if (wanted != null) return FirstEnabled(wanted, enabled);
        foreach (var word in PopupWords)
            foreach (var name in enabled)
                if (name.Contains(word, StringComparison.OrdinalIgnoreCase)) return name;
        return enabled[0];
    }

    // asked every frame on the play screen: a loop, not a query
    private static string? FirstEnabled(string[] wanted, IReadOnlyList<string> enabled)
    {
        foreach (var name in wanted)
            for (int i = 0; i < enabled.Count; i++)
                if (enabled[i] == name) return name;
        return null;
    }
}
