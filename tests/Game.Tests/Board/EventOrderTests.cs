using Dromlet.Level;
using Dromlet.Miscellaneous;
using Gameplay.Logic;
using static Dromlet.Miscellaneous.Global;

namespace Game.Tests.Board;

/// <summary>The order of the model's events, and the map order that decides processing ties.</summary>
public class EventOrderTests
{
    private static List<string> Record(BoardLogic board)
    {
        var log = new List<string>();
        string D(BoardItem i) => $"{i.ElementData.Id} {i.ElementData.Coord} {i.ElementData.Altitude}";
        board.onItemSlide += i => log.Add($"slide {D(i)}");
        board.onItemJump += (i, o) => log.Add($"jump {o} {D(i)}");
        board.onItemCollected += (i, o) => log.Add($"collected {o} {D(i)}");
        board.onItemSorted += i => log.Add($"sorted {D(i)}");
        return log;
    }

    [Fact]
    public void A_swipe_reports_each_move_as_it_happens()
    {
        var board = BoardNotation.Parse("[Red] [Red] . [Blue] .");
        var log = Record(board);
        board.SwipeAllTowers(SwipeDirection.Right, out _);
        Assert.Equal(["slide Blue (4, 0) 0", "slide Red (3, 0) 0", "jump 0 Red (3, 0) 1"], log);
    }

    [Fact]
    public void A_vacated_early_blocker_carries_a_coin_past_a_propeller()
    {
        // Before the pass the left Red runs toward the Red at x=2 (the chain over the propeller's Red). When its
        // turn comes the propeller's Red has jumped away and x=2 is empty: the farther early blocker wins, so
        // the Red slides past the propeller into x=2, and jumps onto the pile in the next pass.
        var board = BoardNotation.Parse("[Red] [Plane,Red] [Red] [Blue] .");
        var log = Record(board);
        board.SwipeAllTowers(SwipeDirection.Right, out bool moved);
        Assert.True(moved);
        Assert.Equal([
            "slide Blue (4, 0) 0", "slide Red (3, 0) 0", "jump 0 Red (3, 0) 1",
            "slide Red (2, 0) 0",
            "jump 0 Red (3, 0) 2"], log);
        Assert.Equal(". [Plane] . [Red,Red,Red] [Blue]", BoardNotation.Format(board));
    }

    [Fact]
    public void Jump_orders_count_the_items_of_one_transfer()
    {
        var board = BoardNotation.Parse("[Blue,Red,Red,Red] [Red]");
        var log = Record(board);
        board.SwipeAllTowers(SwipeDirection.Right, out _);
        Assert.Equal(["jump 0 Red (1, 0) 1", "jump 1 Red (1, 0) 2", "jump 2 Red (1, 0) 3"], log);
        Assert.Equal("[Blue] [Red,Red,Red,Red]", BoardNotation.Format(board));
    }

    [Fact]
    public void Collection_takes_the_top_run_top_first_then_reheights_the_rest()
    {
        var board = BoardNotation.Parse("[Blue,Red,Red,Red,Red,Red]");
        var log = Record(board);
        board.TryCollectItemsOfAllTowers(out var collected);
        Assert.Equal(5, collected.Count);
        Assert.Equal([
            "collected 0 Red (0, 0) 5", "collected 1 Red (0, 0) 4", "collected 2 Red (0, 0) 3",
            "collected 3 Red (0, 0) 2", "collected 4 Red (0, 0) 1", "sorted Blue (0, 0) 0"], log);
        Assert.DoesNotContain(collected[0], board.BoardItems);
    }

    [Fact]
    public void Three_swipes_in_a_row_track_cells_altitudes_and_displayed_positions()
    {
        var board = BoardNotation.Parse("[Red] . [Red,Blue] / [Blue] . .");
        var log = Record(board);

        board.SwipeAllTowers(SwipeDirection.Right, out bool moved);
        Assert.True(moved);
        Assert.Equal(". [Red] [Red,Blue] / . . [Blue]", BoardNotation.Format(board));
        Assert.Equal(["slide Red (1, 0) 0", "slide Blue (2, 1) 0"], log);
        // The vacated cells' slots were reused by the cells the towers moved to.
        Assert.Equal([new Vector2Int(1, 0), new Vector2Int(2, 0), new Vector2Int(2, 1)], board.Towers.Keys);

        log.Clear();
        board.SwipeAllTowers(SwipeDirection.Down, out moved);
        Assert.True(moved);
        Assert.Equal(". . [Red] / . [Red] [Blue,Blue]", BoardNotation.Format(board));
        Assert.Equal(["slide Red (1, 1) 0", "jump 0 Blue (2, 1) 1"], log);

        // The Blue that jumped last swipe is now shown on its new cell: its tower moves as one block and slides.
        log.Clear();
        board.SwipeAllTowers(SwipeDirection.Left, out moved);
        Assert.True(moved);
        Assert.Equal("[Red] . . / [Red] [Blue,Blue] .", BoardNotation.Format(board));
        Assert.Equal(["slide Red (0, 1) 0", "slide Red (0, 0) 0", "slide Blue (1, 1) 0", "slide Blue (1, 1) 1"], log);
    }
}
