using AppFlow.Bot;

namespace Game.Tests.App;

/// <summary>The window bot's choice of button on the top screen.</summary>
public class BotButtonsTests
{
    public static TheoryData<string, string[], int, string?> Cases => new()
    {
        // screen, enabled buttons, losses of the level, expected press
        { "Home", ["SettingBtn", "PlayBtn"], 0, "PlayBtn" },
        { "Home", ["SettingBtn"], 0, null },                                         // Play still entering: wait, never the settings
        { "Win", ["LeftBtn", "RightBtn", "NextBtn"], 0, "NextBtn" },
        { "Win", ["LeftBtn", "RightBtn"], 0, null },                                   // Next not enabled yet: the arrows are no way on
        { "Revive", ["CloseBtn", "PlayOnBtn", "PlayOnWithDiamondBtn"], 0, "PlayOnWithDiamondBtn" },
        { "Revive", ["CloseBtn", "PlayOnBtn"], 0, "CloseBtn" },                        // too few coins: decline, no advert
        { "Lose", ["RestartBtn", "SkipLevelBtn"], 1, "RestartBtn" },                   // the first loss is retried
        { "Lose", ["RestartBtn", "SkipLevelBtn"], 2, "SkipLevelBtn" },                 // then the level is skipped
        { "Lose", ["RestartBtn", "SkipLevelBtn", "SkipLevelWithDiamondBtn"], 3, "SkipLevelWithDiamondBtn" },
        { "Lose", ["RestartBtn"], 2, "RestartBtn" },                                   // no skip offered: retry again
        { "ActionPhase", ["PauseBtn", "SettingBtn"], 0, null },                        // the play screen is swiped, not pressed
        { "ActionPhase", ["PauseBtn", "Backdrop", "ContinueBtn"], 0, "ContinueBtn" },   // but an element tutorial is closed
        { "RatingPopup", ["StarBtn", "LaterBtn"], 0, "LaterBtn" },                     // an unknown popup: its closing word
        { "NoVideosPopup", ["OkBtn"], 0, "OkBtn" },
        { "SomePopup", ["FirstBtn", "SecondBtn"], 0, "FirstBtn" },                     // nothing that closes: the first button
        { "SomePopup", [], 0, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Chooses_the_button_a_player_would_press(string screen, string[] enabled, int losses, string? expected) =>
        Assert.Equal(expected, BotButtons.Choose(screen, enabled, losses));
}
