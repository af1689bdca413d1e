/*
 * Covers what happens at the tops of towers: collecting runs of five or more equal items, deciding
 * whether a move is left, finding neighbouring tops and recolouring. Boards come from
 * BoardNotation text, bottom item first, or from BoardWith when the order of the towers in the map
 * matters. ListAfterEachTurn plays whole turns and records which items remain, so that runs with
 * and without a listener can be compared. Tests of random recolouring set the seed first and
 * assert properties that hold for whichever towers are picked.
 */
using CsCheck;
using Dromlet.Level;
using Dromlet.Miscellaneous;
using Gameplay.Logic;
using static Dromlet.Miscellaneous.Global;

namespace Game.Tests.Board;

/// <summary>Collection of top runs, playability, and the queries on the tops of towers.</summary>
public class CollectionTests
{
    /// <summary>
    /// A run is counted from the top down to the first different item and is taken whole once it
    /// reaches five, so seven Reds go together and four stay. The collected list covers all towers
    /// of the call: 5 Reds and 6 Greens make 11.
    /// </summary>
    [Theory]
    [InlineData("[Blue,Red,Red,Red,Red,Red]", "[Blue]", 5)]
    [InlineData("[Red,Red,Red,Red,Red,Red,Red]", ".", 7)]
    [InlineData("[Red,Red,Red,Red]", "[Red,Red,Red,Red]", 0)]
    // Only the top run counts: a ring breaks it.
    [InlineData("[Red,Red,Red,Red,Ring,Red]", "[Red,Red,Red,Red,Ring,Red]", 0)]
    // One call looks at each tower once: the Blues exposed by collecting the Reds wait.
    [InlineData("[Blue,Blue,Blue,Blue,Blue,Red,Red,Red,Red,Red]", "[Blue,Blue,Blue,Blue,Blue]", 5)]
    // Five equal elements qualify too.
    [InlineData("[Ring,Ring,Ring,Ring,Ring]", ".", 5)]
    [InlineData("[Red,Red,Red,Red,Red] [Blue] [Green,Green,Green,Green,Green,Green]", ". [Blue] .", 11)]
    public void One_call_collects_each_full_top_run(string before, string after, int count)
    {
        var board = BoardNotation.Parse(before);
        bool any = board.TryCollectItemsOfAllTowers(out var collected);
        Assert.Equal(after, BoardNotation.Format(board));
        Assert.Equal(count, collected.Count);
        Assert.Equal(count > 0, any);
    }

    // --- the board's item list after a collection, heard or not ---

    /// <summary>Each item left on the board's list, by its place in <paramref name="original"/>.</summary>
    private static List<int> PlacesLeft(BoardLogic board, List<BoardItem> original) =>
        board.BoardItems.Select(item => original.FindIndex(o => ReferenceEquals(o, item))).ToList();

    /// <summary>Plays the swipes as turns on the board parsed from the text, with or without someone hearing each
    /// collected item, and writes down the places left on the item list after each turn.</summary>
    private static List<string> ListAfterEachTurn(string text, SwipeDirection[] swipes, bool heard) =>
        ListAfterEachTurn(text, swipes, heard, out _);

    /// <summary>
    /// Each log line holds the swipe, the number collected in that turn and the original places of
    /// the items left, in list order. Comparing places and not ids shows a changed order even among
    /// items of the same colour.
    /// </summary>
    private static List<string> ListAfterEachTurn(string text, SwipeDirection[] swipes, bool heard, out int collected)
    {
        collected = 0;
        var board = BoardNotation.Parse(text);
        // A separate list is needed because the board's own list shrinks as items are collected,
        // and places must keep referring to the start.
        var original = board.BoardItems.ToList();
        // The handler does nothing; its presence alone makes the difference between the two runs
        // being compared.
        if (heard) board.onItemCollected += (_, _) => { };
        var turn = new BoardTurn(new ModelTurnBoard(board));
        var log = new List<string>();
        foreach (var swipe in swipes)
        {
            var result = turn.Play(swipe);
            collected += result.CollectedCount;
            log.Add($"{swipe} {result.CollectedCount}: {string.Join(",", PlacesLeft(board, original))}");
        }
        return log;
    }

    /// <summary>
    /// In the last case the four Reds are joined by the fifth from the right, and the five Blues
    /// beneath follow in the same turn, so one swipe collects 10.
    /// </summary>
    [Theory]
    // Two towers' runs in one search, the second tower emptied.
    [InlineData("[Blue,Red,Red,Red,Red,Red] [Green,Green,Green,Green,Green] . [Blue]", "Right")]
    // The jump brings red coins from the right tower onto the left one: the run is spread over the list.
    [InlineData("[Red,Red,Red] [Blue,Red,Red] [Yellow]", "Left")]
    // A cascade: collecting the reds exposes five blues, collected by the next search.
    [InlineData("[Blue,Blue,Blue,Blue,Blue,Red,Red,Red,Red] [Red]", "Left")]
    public void Collected_items_leave_the_board_list_in_the_same_order_whether_or_not_anyone_listens(string text, string swipe)
    {
        SwipeDirection[] swipes = [Enum.Parse<SwipeDirection>(swipe)];
        var heard = ListAfterEachTurn(text, swipes, heard: true, out int collected);
        Assert.Equal(heard, ListAfterEachTurn(text, swipes, heard: false));
        // Two equal logs would prove little if nothing had been collected, so the case must take
        // at least one full run.
        Assert.True(collected >= 5, $"the case collects nothing: {heard[0]}");
    }

    /// <summary>
    /// Three colours in towers of three to nine coins make long runs likely, and with no cell left
    /// empty at the start the swipes act on a crowded board. Each sample plays the same text and
    /// one to four swipes twice, once with a listener and once without.
    /// </summary>
    [Fact]
    public void Crowded_boards_leave_the_same_item_list_whether_or_not_anyone_hears_their_collections()
    {
        string[] colours = [ElementID.RED, ElementID.BLUE, ElementID.GREEN];
        var genTower = Gen.Int[0, 2].Array[3, 9].Select(codes => "[" + string.Join(",", codes.Select(c => colours[c])) + "]");
        // Cuts the flat array into rows: with side 2, four cells a, b, c, d become "a b / c d".
        static string Rows(string[] cells, int side) =>
            string.Join(" / ", Enumerable.Range(0, side).Select(y => string.Join(" ", cells.Skip(y * side).Take(side))));
        var genBoard = Gen.Int[2, 4].SelectMany(side => genTower.Array[side * side].Select(cells => Rows(cells, side)));
        var genSwipes = Gen.OneOfConst(SwipeDirection.Right, SwipeDirection.Left, SwipeDirection.Up, SwipeDirection.Down).Array[1, 4];
        Gen.Select(genBoard, genSwipes).Sample((text, swipes) =>
            Assert.Equal(ListAfterEachTurn(text, swipes, heard: true), ListAfterEachTurn(text, swipes, heard: false)),
            iter: 400, threads: 1);
    }

    [Fact]
    public void A_second_call_collects_the_run_the_first_exposed()
    {
        var board = BoardNotation.Parse("[Blue,Blue,Blue,Blue,Blue,Red,Red,Red,Red,Red]");
        board.TryCollectItemsOfAllTowers(out var first);
        board.TryCollectItemsOfAllTowers(out var second);
        Assert.All(first, i => Assert.Equal("Red", i.ElementData.Id));
        Assert.All(second, i => Assert.Equal("Blue", i.ElementData.Id));
        // An emptied tower leaves the map altogether, so Keys lists only cells that still hold
        // something.
        Assert.Empty(board.Towers.Keys);
    }

    /// <summary>
    /// Unlike a plain removal, this closes the gap: Blue drops from altitude 2 to 1. The event is
    /// raised for both remaining items, also for Red, whose altitude does not change.
    /// </summary>
    [Fact]
    public void Collecting_a_ring_alone_renumbers_its_tower()
    {
        var board = BoardNotation.Parse("[Red,Ring,Blue]");
        var ring = board.Towers[new Vector2Int(0, 0)][1];
        var sorted = new List<string>();
        board.onItemSorted += i => sorted.Add($"{i.ElementData.Id}{i.ElementData.Altitude}");
        board.CollectItemThenSortTower(3, ring);
        Assert.Equal("[Red,Blue]", BoardNotation.Format(board));
        Assert.Equal(["Red0", "Blue1"], sorted);
    }

    /// <summary>
    /// One empty cell is enough for a move. On a full board two tops must match, be stackable and
    /// share a side, whether along a row or along a column.
    /// </summary>
    [Theory]
    [InlineData("[Red] [Blue] / [Green] [Yellow]", false)]
    [InlineData("[Red] [Red] / [Green] [Yellow]", true)]
    [InlineData("[Red] [Blue] / [Red] [Yellow]", true)]
    // Diagonal neighbours do not count.
    [InlineData("[Red] [Blue] / [Green] [Red]", false)]
    // Equal unstackable tops do not count.
    [InlineData("[Ring] [Ring] / [Green] [Yellow]", false)]
    [InlineData("[Lock] [Lock] / [Plane] [Plane]", false)]
    // Only tops count.
    [InlineData("[Blue,Red] [Red] / [Green] [Yellow]", true)]
    [InlineData("[Red,Blue] [Red] / [Green] [Yellow]", false)]
    // Any empty cell leaves a move.
    [InlineData("[Red] . / [Green] [Yellow]", true)]
    public void A_full_board_is_playable_only_with_equal_stackable_neighbouring_tops(string board, bool playable)
    {
        Assert.Equal(playable, BoardNotation.Parse(board).IsBoardPlayable());
    }

    /// <summary>
    /// The cell asked about is itself empty, so it needs no tower of its own. Below means the next
    /// row of the text, y + 1, where Pink counts and the Yellow under it does not. At the corner
    /// (0, 0) just the right and lower neighbours remain.
    /// </summary>
    [Fact]
    public void Adjacent_top_ids_are_listed_right_left_below_above()
    {
        var board = BoardNotation.Parse(". [Red] . / [Blue] . [Green] / . [Yellow,Pink] .");
        Assert.Equal(["Green", "Blue", "Pink", "Red"], board.GetAdjacentTopItemIds(new Vector2Int(1, 1)));
        // Cells outside the board never hold a tower.
        Assert.Equal(["Red", "Blue"], board.GetAdjacentTopItemIds(new Vector2Int(0, 0)));
    }

    /// <summary>
    /// Adds towers in the order of the arguments, which sets their order in the map, something the
    /// tie test depends on. Ids run from bottom to top, and each item goes both on the board's list
    /// and into its tower.
    /// </summary>
    private static BoardLogic BoardWith(params (string[] ids, int x, int y)[] towers)
    {
        var board = new BoardLogic(new Vector2Int(5, 5));
        foreach (var (ids, x, y) in towers)
            foreach (var id in ids)
            {
                var item = new BoardItem(new ElementData(id, new Vector2Int(x, y)));
                board.BoardItems.Add(item);
                board.AddItemIntoTowers(item);
            }
        return board;
    }

    [Fact]
    public void Nearest_in_line_neighbour_breaks_distance_ties_by_map_order_and_skips_elements()
    {
        // Red and Blue are both two cells from (2, 2), so the tower added first wins. Green is
        // nearer, but lies on the diagonal.
        var redFirst = BoardWith((["Red"], 2, 0), (["Blue", "Lock"], 4, 2), (["Green"], 3, 3));
        Assert.Equal("Red", redFirst.GetNearestNeighbourTopItem(new Vector2Int(2, 2))!.ElementData.Id);

        var lockedFirst = BoardWith((["Blue", "Lock"], 4, 2), (["Red"], 2, 0), (["Green"], 3, 3));
        // The lock on top is looked through: the result is the Blue beneath it, not the tower's
        // actual top item.
        var found = lockedFirst.GetNearestNeighbourTopItem(new Vector2Int(2, 2))!;
        Assert.Equal(("Blue", new Vector2Int(4, 2)), (found.ElementData.Id, found.ElementData.Coord));

        // A tower off the row and column is never considered; towers without a colour are passed over.
        Assert.Null(BoardWith((["Green"], 3, 3)).GetNearestNeighbourTopItem(new Vector2Int(2, 2)));
        // The ring is one cell away and the Yellow two, so a tower without a colour does not block
        // the search further out.
        var farther = BoardWith((["Ring"], 2, 1), (["Yellow"], 2, 4));
        Assert.Equal("Yellow", farther.GetNearestNeighbourTopItem(new Vector2Int(2, 2))!.ElementData.Id);
    }

    /// <summary>
    /// The choice is random, so twenty fixed seeds are tried and only the shared rules are checked.
    /// Distinct columns are contiguous when the span equals the count less one: columns 1, 2 and 3
    /// give 3 - 1 = 2.
    /// </summary>
    [Fact]
    public void Half_board_recolouring_repaints_the_top_runs_of_a_connected_group()
    {
        for (int seed = 0; seed < 20; seed++)
        {
            Utils.SetSeed(seed);
            var board = BoardNotation.Parse("[Red] [Blue,Yellow,Yellow] [Green] [Yellow] [Orange]");
            board.ChangeColorOnTopHalfBoard("Purple");
            var painted = board.Towers.Keys.Where(c => board.GetTopItem(c)!.ElementData.Id == "Purple").Select(c => c.X).ToList();
            Assert.InRange(painted.Count, 2, 5);
            Assert.Equal(painted.Count - 1, painted.Max() - painted.Min()); // contiguous
            // In this tower the run of two Yellows is repainted as a whole, while the Blue under
            // it keeps its colour.
            if (painted.Contains(1)) Assert.Equal("[Blue,Purple,Purple]", BoardNotation.Format(board).Split(' ')[1]);
        }
    }

    /// <summary>
    /// Empty cells separate the coloured towers, so a group cannot grow past the tower it starts
    /// from. A board whose sole tower is the Red one is left unchanged.
    /// </summary>
    [Fact]
    public void Half_board_recolouring_without_neighbouring_colours_repaints_one_tower()
    {
        Utils.SetSeed(7);
        var board = BoardNotation.Parse("[Red] . [Blue] . [Green] / . . . . . / [Yellow] . [Orange] . [Ring]");
        board.ChangeColorOnTopHalfBoard("Purple");
        Assert.Single(board.Towers.Keys, c => board.GetTopItem(c)!.ElementData.Id == "Purple");

        var single = BoardNotation.Parse("[Red] . . . .");
        single.ChangeColorOnTopHalfBoard("Purple");
        Assert.Equal("[Red] . . . .", BoardNotation.Format(single));
    }

    /// <summary>
    /// The Green tower is found across an empty cell. Coins below the top run change too, so Red
    /// and both Blues make the three pending items, while the ring keeps its id.
    /// </summary>
    [Fact]
    public void Recolorer_repaints_every_coin_of_a_tower_in_the_neighbour_colour_and_shows_it_later()
    {
        var board = BoardNotation.Parse("[Red,Ring,Blue,Blue] . [Green]");
        var recolorer = new BoardRecolorer();
        recolorer.Init(board, ["Pink"]);

        Assert.True(recolorer.TryAssignRecoloringToMatchNeighbours(out var coord));
        Assert.Equal(new Vector2Int(0, 0), coord);
        Assert.Equal("[Green,Ring,Green,Green] . [Green]", BoardNotation.Format(board));
        Assert.Equal(3, recolorer.towersToUpdateMaterial[coord].Count);

        // The pending tower is skipped: the next repaint goes to the other one.
        Assert.True(recolorer.TryAssignRecoloringToMatchNeighbours(out var second));
        Assert.Equal(new Vector2Int(2, 0), second);

        // The ids on the board changed at once; this call handles the waiting items and empties
        // the map, which until then keeps their towers from being chosen again.
        recolorer.UpdateMaterials();
        Assert.Equal(0, recolorer.towersToUpdateMaterial.Count);
    }

    /// <summary>
    /// On failure the coordinate is (0, 0), which is also a real cell, so callers must go by the
    /// returned value.
    /// </summary>
    [Fact]
    public void Recolorer_without_coins_repaints_nothing()
    {
        var board = BoardNotation.Parse("[Ring] [Lock] .");
        var recolorer = new BoardRecolorer();
        recolorer.Init(board, ["Pink"]);
        Assert.False(recolorer.TryAssignRecoloringToMatchNeighbours(out var coord));
        Assert.Equal(new Vector2Int(0, 0), coord);
    }

    /// <summary>
    /// Repeated colours count once and elements such as Ring and Lock do not count: the towers have
    /// one, two and no colours. The limit is inclusive, so asking for one returns the first two.
    /// </summary>
    [Fact]
    public void Distinct_colours_are_counted_over_the_whole_tower()
    {
        var recolorer = new BoardRecolorer();
        recolorer.Init(BoardNotation.Parse("[Red,Ring,Red] [Red,Blue,Red] [Lock]"), []);
        Assert.Equal([new Vector2Int(1, 0)], recolorer.GetCoordsWithAtLeastXColors(2));
        Assert.Equal([new Vector2Int(0, 0), new Vector2Int(1, 0)], recolorer.GetCoordsWithAtLeastXColors(1));
    }
}
