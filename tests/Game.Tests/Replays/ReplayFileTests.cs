/*
 * The replay text format is pinned from both sides: a sound file must survive parsing and writing,
 * and a damaged one must be refused with a message that leads to the bad line. Both start from the
 * Good text; the damaged cases are mostly Good with one replacement, so each breaks a single rule.
 * A last test covers a path that cannot be read at all.
 */
using Gameplay.Replays;
using static Dromlet.Miscellaneous.Global;

namespace Game.Tests.Replays;

public class ReplayFileTests
{
    private const string Good = """
        # a comment
        dromlet-replay 1
        version 1.0.0
        level Level_3.json
        content sha256:abc
        seed -42
        recorded 2027-01-01T12:00:00Z
        touch 0 0.500 2,3
        swipe 1 1.000 Left
        adslot 1 1.200 2,3
        swipe 2 2.000 Up
        revive 2 9.000 NoMoves
        swipe 3 9.500 Down
        touch 3 9.700 none
        win 3 10.000
        end 10.000 Ended won 3
        goals 
        board [Red] . / . .
        """;

    [Fact]
    public void A_written_replay_reads_back_the_same()
    {
        var file = ReplayFile.Parse("a.replay", Good);
        Assert.Equal(("1.0.0", "Level_3.json", "sha256:abc", -42), (file.GameVersion, file.LevelFile, file.LevelHash, file.Seed));
        Assert.Equal(3, file.SwipeCount);
        // Events holds touches, slots, revives and wins as well as swipes, in file order, so the
        // second swipe is at index 3 and the "none" touch, with its null Cell, at index 6.
        Assert.Equal(SwipeDirection.Up, file.Events[3].Direction);
        Assert.Equal(LoseReason.NoMoves, file.Events[4].Reason);
        Assert.Null(file.Events[6].Cell);
        Assert.Equal(new ReplayEnding(10f, "Ended", "won", 3, "", "[Red] . / . ."), file.Ending);
        var again = ReplayFile.Parse("b.replay", file.Write());
        Assert.Equal(file.Events, again.Events);
        Assert.Equal(file.Ending, again.Ending);
        // Comparing the written text as well covers the header fields that the two asserts above
        // leave out.
        Assert.Equal(file.Write(), again.Write());
    }

    public static TheoryData<string, string> Damaged => new()
    {
        { "{\"layers\": []}", "x.replay, line 1: this is not a Dromlet replay" },
        { "", "x.replay: the file is empty, not a Dromlet replay" },
        { "dromlet-replay 7", "x.replay, line 1: replay format \"7\" is not one this game reads" },
        { Good.Replace("swipe 1 1.000 Left", "swipe 1 1.000 Sideways"), "x.replay, line 9: a swipe is Left, Right, Up or Down, found \"Sideways\"" },
        { Good.Replace("swipe 2 2.000 Up", "swipe 5 2.000 Up"), "x.replay, line 11: turn 5 out of order: this swipe is turn 2" },
        { Good.Replace("swipe 2 2.000 Up", "swipe 2 0.100 Up"), "x.replay, line 11: the time 0.100 is before the line above (1.200)" },
        { Good.Replace("seed -42", "seed many"), "x.replay, line 6: the seed must be a whole number, found \"many\"" },
        { Good.Replace("seed -42\n", ""), "x.replay: the line \"seed\" is missing" },
        { Good.Replace("adslot 1 1.200 2,3", "adslot 1 1.200 2;3"), "x.replay, line 10: a cell is x,y (whole numbers from 0), found \"2;3\"" },
        { Good.Replace("revive 2 9.000 NoMoves", "revive 2 9.000 Luck"), "x.replay, line 12: a revive is for NoSpace, NoTime or NoMoves, found \"Luck\"" },
        { Good.Replace("win 3 10.000", "win 3"), "x.replay, line 15: \"win\" needs a turn and a time, found \"3\"" },
        { Good.Replace("win 3 10.000", "teleport 3 10.000"), "x.replay, line 15: unknown line \"teleport\"" },
        { Good.Replace("level Level_3.json", "level Level_3.json\nlevel Level_4.json"), "x.replay, line 5: \"level\" appears twice" },
        { Good + "\nswipe 4 11.000 Left", "x.replay, line 19: \"swipe\" after the attempt's end" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_or_foreign_file_is_refused_naming_the_file_and_the_line(string text, string message)
    {
        var e = Assert.Throws<ReplayFormatException>(() => ReplayFile.Parse("x.replay", text));
        // Only the start is compared, so a message may go on with further help.
        Assert.StartsWith(message, e.Message);
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_named()
    {
        var path = Path.Combine(Path.GetTempPath(), $"no-such-{Guid.NewGuid():N}.replay");
        var e = Assert.Throws<ReplayFormatException>(() => ReplayFile.Read(path));
        Assert.StartsWith(path + ": cannot be read", e.Message);
    }
}
