/*
 * Tests the level-number keypad at two depths. LevelNumberEntry is driven directly with key
 * sequences, which settles what text and number they leave. CheatUI is then built by Open, set up
 * for level 7 and pressed through its buttons, with its three events written to one log so that
 * both their kind and their order can be compared.
 */
using UIControllers;

namespace Game.Tests.UI;

public class CheatScreenTests
{
    // keys typed: digits, 'e' erases
    [Theory]
    [InlineData("12", "12", 12)]
    [InlineData("0", "", null)]             // a level number never starts with 0
    [InlineData("007", "7", 7)]
    [InlineData("100", "100", 100)]         // zeros after the first digit count
    [InlineData("123456", "1234", 1234)]    // four digits at most; the rest is refused
    [InlineData("12e", "1", 1)]
    [InlineData("e", "", null)]             // erasing nothing is harmless
    [InlineData("9ee5", "5", 5)]
    [InlineData("1234e5", "1235", 1235)]    // an erase makes room again
    public void Typing_keeps_a_level_number_the_player_could_see(string keys, string text, int? level)
    {
        var entry = new LevelNumberEntry();
        // For "9ee5" the 9 is typed and erased, the second erase finds nothing, and the 5 is left
        // as the whole number.
        foreach (var k in keys)
            if (k == 'e') entry.Erase();
            else entry.Type(k - '0');
        Assert.Equal(text, entry.Text);
        Assert.Equal(level != null, entry.TryGetLevelNumber(out int n, out var error));
        if (level is { } l)
        {
            Assert.Equal(l, n);
            Assert.Null(error);
        }
        else Assert.Equal(LevelNumberEntry.EmptyMessage, error);
    }

    /// <summary>
    /// These are the nearest values on either side of the allowed range.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(10)]
    public void A_digit_outside_0_to_9_is_a_programming_error_naming_it(int digit)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => new LevelNumberEntry().Type(digit));
        Assert.Contains(digit.ToString(), e.Message);
    }

    /// <summary>
    /// The handlers are attached after UIStart and Setup, so the log holds only what a test does
    /// itself.
    /// </summary>
    private static (CheatUI ui, List<string> log, Engine.Runtime runtime) Open()
    {
        var (runtime, _) = RecordingFeedback.Install();
        var ui = CheatUI.Build(null).GetComponent<CheatUI>()!;
        ui.UIStart();
        ui.Setup(7);
        var log = new List<string>();
        ui.OnSwitchLevel += n => log.Add($"switch {n}");
        ui.OnWinRound += () => log.Add("win");
        ui.OnClose += () => log.Add("close");
        return (ui, log, runtime);
    }

    [Fact]
    public void The_keypad_types_and_Go_raises_the_switch_with_the_typed_number()
    {
        var (ui, log, runtime) = Open();
        Assert.Equal("Playing level 7", ui.MessageTxt!.Value);
        Assert.Equal(CheatUI.Placeholder, ui.EntryTxt!.Value);
        ui.DigitBtns[4]!.HandleClick();
        ui.DigitBtns[2]!.HandleClick();
        // Without this wait the second press of 2 would be dropped, the erase would take the first
        // 2, and the entry would end as 40 instead of 420. Presses of different keys need no wait
        // between them.
        runtime.Advance(0.2f);
        ui.DigitBtns[2]!.HandleClick();   // the same key again, after its debounce
        ui.EraseBtn!.HandleClick();
        ui.DigitBtns[0]!.HandleClick();
        Assert.Equal("420", ui.EntryTxt.Value);
        ui.GoBtn!.HandleClick();
        Assert.Equal(["switch 420"], log);
    }

    [Fact]
    public void Go_with_nothing_typed_says_so_and_raises_nothing()
    {
        var (ui, log, _) = Open();
        // A leading 0 is refused, so the entry is still empty when Go is pressed.
        ui.DigitBtns[0]!.HandleClick();
        ui.GoBtn!.HandleClick();
        Assert.Empty(log);
        Assert.Equal(LevelNumberEntry.EmptyMessage, ui.MessageTxt!.Value);
        Assert.Equal(CheatUI.Placeholder, ui.EntryTxt!.Value);
    }

    [Fact]
    public void Win_close_and_the_back_key_raise_their_events_and_a_removed_screen_raises_none()
    {
        var (ui, log, runtime) = Open();
        ui.WinRoundBtn!.HandleClick();
        ui.CloseBtn!.HandleClick();
        ui.Back();
        // The back key raises the same event as the close button, hence the second "close".
        Assert.Equal(["win", "close", "close"], log);
        ui.UIRemoved();
        // Waiting out the debounce leaves the removal as the only reason for the buttons to stay
        // silent.
        runtime.Advance(1f);
        ui.WinRoundBtn.HandleClick();
        ui.DigitBtns[5]!.HandleClick();
        ui.GoBtn!.HandleClick();
        Assert.Equal(["win", "close", "close"], log);
    }

    [Fact]
    public void Setup_empties_what_was_typed_before()
    {
        var (ui, log, _) = Open();
        // Typing and submitting through the methods instead of the buttons keeps the debounce out
        // of this test.
        ui.TypeDigit(3);
        ui.Setup(9);
        ui.Submit();
        Assert.Empty(log);
        Assert.Equal("", ui.Entry.Text);
    }
}
