using AppFlow;
using Data;
using Dromlet.Level;
using CongratsId = global::UI.CongratsId;

namespace Game.Tests.App;

public class RewardProgressionTests
{
    private static readonly ProgressData[] Milestones =
        [new(5, 50, "milestone_1"), new(12, 60, "milestone_2"), new(21, 80, "milestone_3")];

    [Theory]
    [InlineData(0, 2, 0)]     // no milestone yet
    [InlineData(3, 2, 50)]    // exactly reaches the first
    [InlineData(4, 10, 60)]   // passes two: only the highest pays
    [InlineData(6, 2, 0)]     // the first was passed before this level
    [InlineData(12, 0, 0)]    // sitting on a milestone reached earlier
    [InlineData(11, 1, 60)]
    [InlineData(20, 1, 80)]
    [InlineData(30, 5, 0)]    // everything passed
    public void Only_the_highest_milestone_reached_in_this_level_pays(int before, int thisLevel, int reward) =>
        Assert.Equal(reward, RewardProgression.GetCurrencyRewardThisLevel(before, thisLevel, Milestones));

    private static LevelData Level(int rings)
    {
        var l = new LevelData();
        if (rings > 0) l.LevelGoal.ItemCounts["Ring"] = rings;
        l.LevelGoal.ItemCounts["Red"] = 10;
        return l;
    }

    [Theory]
    [InlineData(1, 0)]   // won level 0: nothing before it
    [InlineData(2, 2)]   // won level 1: level 0 had 2
    [InlineData(4, 5)]   // 2 + 0 + 3
    [InlineData(0, 0)]
    public void Stickers_before_the_won_level_are_counted_from_the_first_level(int nextLevelId, int expected)
    {
        var levels = new[] { Level(2), Level(0), Level(3), Level(4) };
        Assert.Equal(expected, RewardProgression.GetStickerCountUntilPreviousLevel(nextLevelId, levels));
    }

    [Fact]
    public void Ids_past_the_level_files_count_the_files_they_pick()
    {
        var levels = new[] { Level(2), Level(0), Level(3), Level(4) };
        int expected = 9 + Enumerable.Range(4, 3).Sum(id => RewardProgression.StickersOf(levels[LevelLoader.GetLevelIndex(id, 4)]));
        Assert.Equal(expected, RewardProgression.GetStickerCountUntilPreviousLevel(8, levels));
    }

    public static TheoryData<int, int, int, bool, int, int, (int, int)?, bool> Plans => new()
    {
        // before, this level, picture, full, bar begin, bar end, next reward, final reward
        { 0, 2, 0, false, 0, 5, null, false },
        { 3, 2, 0, false, 3, 5, (0, 7), false },     // exactly completes the first picture: the second follows
        { 4, 3, 0, false, 4, 5, (0, 7), false },     // overflows into the second
        { 5, 1, 1, false, 0, 7, null, false },        // the second picture, from its start
        { 14, 2, 2, false, 2, 9, null, true },        // the last picture still open
        { 19, 4, 2, false, 7, 9, null, true },        // the last one completes: no next picture
        { 21, 3, 2, true, 0, 0, null, false },        // everything passed before: full gallery
    };

    [Theory, MemberData(nameof(Plans))]
    public void The_win_screen_shows_the_first_open_picture(int before, int thisLevel, int picture, bool full, int begin, int end,
        (int, int)? next, bool final)
    {
        var plan = RewardProgression.Plan(before, thisLevel, Milestones);
        Assert.Equal(new[] { "milestone_1", "milestone_2", "milestone_3" }, plan.SpriteIds);
        Assert.Equal((picture, full, final, next), (plan.ImageIndex, plan.Full, plan.FinalReward, plan.NextReward));
        if (!full) Assert.Equal((thisLevel, begin, end), (plan.CountThisLevel, plan.CountBegin, plan.CountEnd));
    }
}

public class GameplayRuleTests
{
    [Theory]
    [InlineData(20, 10, 0, 0f, 10, true)]     // 10 moves left
    [InlineData(20, 9, 0, 0f, 10, false)]     // 11 left
    [InlineData(0, 50, 0, 0f, 10, false)]     // unlimited moves
    [InlineData(0, 0, 60, 50f, 10, true)]     // 10.0 s left
    [InlineData(0, 0, 60, 49.9f, 10, false)]
    [InlineData(0, 0, 0, 500f, 1, true)]      // unlimited everything, one empty cell
    [InlineData(0, 0, 0, 500f, 2, false)]
    public void The_warning_follows_moves_time_and_space(int totalMoves, int used, int totalTime, float duration, int empty, bool on) =>
        Assert.Equal(on, AppStateGameplay.IsWarning(totalMoves, used, totalTime, duration, empty));

    [Theory]
    [InlineData(0, CongratsId.None, null)]
    [InlineData(1, CongratsId.None, null)]
    [InlineData(2, CongratsId.Great, "great")]
    [InlineData(3, CongratsId.Amazing, "amazing")]
    [InlineData(4, CongratsId.Fantastic, "fantastic")]
    [InlineData(5, CongratsId.Unbelievable, "unbelievable")]
    [InlineData(12, CongratsId.Unbelievable, "unbelievable")]
    public void Combo_praise_grows_with_the_count(int count, CongratsId id, string? sound) =>
        Assert.Equal((id, sound), AppStateGameplay.ComboPraise(count));

    [Theory]
    [InlineData(Dromlet.Miscellaneous.Global.LoseReason.NoSpace, "bomb")]
    [InlineData(Dromlet.Miscellaneous.Global.LoseReason.NoTime, "time_up")]
    [InlineData(Dromlet.Miscellaneous.Global.LoseReason.NoMoves, "out_of_shoot")]
    public void Each_lose_reason_has_its_context_and_placement(Dromlet.Miscellaneous.Global.LoseReason reason, string context)
    {
        Assert.Equal(context, AppStateGameplay.LoseContext(reason));
        Assert.EndsWith(context switch { "bomb" => "space", "time_up" => "time", _ => "moves" },
            AppStateGameplay.PlayOnRewardedAdsPlacements[(int)reason - 1]);
    }
}
