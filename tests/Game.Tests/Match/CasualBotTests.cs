using Dromlet.Level;
using Dromlet.Miscellaneous;
using Engine;
using Gameplay.Headless;
using Gameplay.Logic;
using static Dromlet.Miscellaneous.Global;

namespace Game.Tests.Match;

/// <summary>The casual bot judges from the screen only, one swipe ahead, and errs at its stated rates.</summary>
public class CasualBotTests
{
    // Up or Down brings the two red towers of the left column together (five reds collected); Left or Right
    // brings the blue towers of the middle row together (five blues).
    private const string RedColumnBlueRow = "[Red,Red,Red] . . . . / . . . . . / . [Blue,Blue,Blue] . . [Blue,Blue] / . . . . . / [Red,Red] . . . .";

    private static PlayerView View(string board, Dictionary<string, int>? goals = null, int? movesLeft = 20,
        Dictionary<Vector2Int, IReadOnlyList<string>>? previews = null) =>
        new(BoardNotation.Parse(board), previews ?? new(), goals ?? new(), movesLeft, null);

    private static SwipeDirection Best(PlayerView view, IReadOnlyCollection<string>? recent = null)
    {
        var judged = CasualSwipeChooser.Judge(view, recent);
        double top = judged.Max(j => j.Score);
        var best = judged.Where(j => j.Score == top).Select(j => j.Direction).ToList();
        Assert.True(best.Count <= 2, $"too many equal swipes: {string.Join(", ", judged)}");
        return best.Min();
    }

    [Theory]
    [InlineData("Red", SwipeDirection.Up)]    // Up and Down both collect the reds; the lower direction number is reported
    [InlineData("Blue", SwipeDirection.Right)]
    public void A_swipe_that_collects_what_the_goal_asks_for_beats_one_that_collects_something_else(string goal, SwipeDirection expected)
    {
        var view = View(RedColumnBlueRow, new Dictionary<string, int> { [goal] = 5 });
        Assert.Equal(expected, Best(view));
    }

    [Fact]
    public void A_collection_beats_keeping_the_board_tidy()
    {
        // Left gathers everything in one column but collects nothing; Up collects the five reds
        var view = View("[Red,Red,Red] . [Blue] . . / . . . . . / . . . . . / . . . . . / [Red,Red] . . . [Green]");
        var judged = CasualSwipeChooser.Judge(view).ToDictionary(j => j.Direction, j => j.Score);
        Assert.True(judged[SwipeDirection.Up] > judged[SwipeDirection.Left] + CasualSwipeChooser.OtherCoin * 4, string.Join(", ", judged));
    }

    [Fact]
    public void It_lets_a_waiting_tower_drop_in_and_does_not_swipe_straight_back()
    {
        const string board = ". . [Red] . .";
        // with nothing waiting and nothing remembered, left and right look the same
        var plain = CasualSwipeChooser.Judge(View(board)).ToDictionary(j => j.Direction, j => j.Score);
        Assert.Equal(plain[SwipeDirection.Left], plain[SwipeDirection.Right]);
        // a tower waits over the leftmost cell: swiping right frees it
        var waiting = new Dictionary<Vector2Int, IReadOnlyList<string>> { [new(0, 0)] = new[] { "Blue", "Blue" } };
        Assert.Equal(SwipeDirection.Right, Best(View(board, previews: waiting)));
        // the board after a right swipe was just seen: left is preferred
        Assert.Equal(SwipeDirection.Left, Best(View(board), new[] { ". . . . [Red]" }));
    }

    [Fact]
    public void It_sees_the_board_the_waiting_towers_and_the_moves_left_on_a_copy()
    {
        var assets = new FolderAssetTexts(ResourceLoader.DefaultRoot);
        var match = new HeadlessMatch(LevelLoader.GetLevelDatas(assets));
        match.Start(1, 3);
        var controller = match.Controller;
        match.Swipe(SwipeDirection.Down);
        var view = CasualBot.See(controller);
        var logic = controller.Board.BoardLogic;
        Assert.Equal(BoardNotation.Format(logic), BoardNotation.Format(view.Board));
        Assert.Equal(logic.NextTowerIds.Keys.ToHashSet(), view.Previews.Keys.ToHashSet());
        foreach (var (cell, ids) in logic.NextTowerIds) Assert.Equal(ids, view.Previews[cell]);
        Assert.Equal(controller.MatchData.TotalMoves - controller.MatchData.MovesUsed, view.MovesLeft);
        Assert.Equal(controller.GetRemainingGoals(), view.RemainingGoals);
        // judging on the view never touches the real board
        CasualSwipeChooser.Judge(view);
        view.Board.SwipeAllTowers(SwipeDirection.Up, out _);
        Assert.NotEqual(BoardNotation.Format(view.Board), BoardNotation.Format(logic));
    }

    [Fact]
    public void It_takes_the_second_best_or_a_random_swipe_at_its_stated_rates()
    {
        // four swipes of four different values: up and down collect the reds, but only down frees the cell of the waiting tower
        var view = View("[Red,Red,Red] . [Blue] . . / . . . . . / . . . [Yellow] . / . [Green,Green] . . . / [Red,Red] . . . [Green]",
            new Dictionary<string, int> { ["Red"] = 5 }, previews: new() { [new(2, 0)] = new[] { "Pink" } });
        var ranked = CasualSwipeChooser.Judge(view).OrderByDescending(j => j.Score).ToList();
        Assert.True(4 == ranked.Select(r => r.Score).Distinct().Count(), string.Join(", ", ranked));
        const int decisions = 4000;
        var counts = ranked.ToDictionary(r => r.Direction, _ => 0);
        for (int seed = 0; seed < decisions; seed++) counts[new CasualBot(seed).Choose(view)]++;
        double anyOf4 = CasualBot.RandomChance / 4;
        Assert.InRange(counts[ranked[0].Direction] / (double)decisions, 1 - CasualBot.SecondBestChance - CasualBot.RandomChance + anyOf4 - 0.025,
            1 - CasualBot.SecondBestChance - CasualBot.RandomChance + anyOf4 + 0.025);
        Assert.InRange(counts[ranked[1].Direction] / (double)decisions, CasualBot.SecondBestChance + anyOf4 - 0.025, CasualBot.SecondBestChance + anyOf4 + 0.025);
        Assert.InRange(counts[ranked[3].Direction] / (double)decisions, anyOf4 - 0.01, anyOf4 + 0.01);
        // and the same seed makes the same choices
        Assert.Equal(new CasualBot(7).Choose(view), new CasualBot(7).Choose(view));
    }
}
