/*
 * Checks swipes, collections and the blocker search against rules that must hold on any board, not
 * against fixed results. The generators build a random board in text notation, BoardNotation.Parse
 * turns it into a BoardLogic, and each test captures the state it needs before acting, because the
 * board is changed in place. The expected outcome is then worked out from that earlier state or by
 * a slower second method. Cells supplies the item-to-cell snapshots and TopRun the length of a
 * tower's matching top.
 */
using CsCheck;
using Dromlet.Level;
using Dromlet.Miscellaneous;
using Gameplay.Logic;
using static Dromlet.Miscellaneous.Global;

namespace Game.Tests.Board;

/// <summary>Properties over random boards of every element: what a swipe and a collection may and may not change.</summary>
public class SwipePropertyTests
{
    /// <summary>
    /// The weights add up to 26, of which 21 go to the four colours. Equal neighbours are therefore
    /// common enough for jumps and long runs, while the special ids still turn up.
    /// </summary>
    private static readonly Gen<string> GenId = Gen.FrequencyConst(
        (6, "Red"), (6, "Blue"), (5, "Green"), (4, "Yellow"),
        (1, "Ring"), (1, "Plane"), (1, "Lock"), (1, "AdsSlot"), (1, "Invalid"));

    /// <summary>
    /// About two cells in seven are empty. The others hold one to nine items, written bottom first,
    /// so a single cell can already carry a run of five.
    /// </summary>
    private static readonly Gen<string> GenCell = Gen.Frequency(
        (2, Gen.Const(".")),
        (5, GenId.Array[1, 9].Select(ids => "[" + string.Join(",", ids) + "]")));

    /// <summary>
    /// Cuts one flat array of w * h cells into rows: with w = 2 and h = 2, cells a, b, c, d become
    /// "a b / c d". Drawing the size first keeps the array length in step with it.
    /// </summary>
    private static readonly Gen<string> GenBoard =
        Gen.Select(Gen.Int[1, 6], Gen.Int[1, 6]).SelectMany((w, h) =>
            GenCell.Array[w * h].Select(cells =>
                string.Join(" / ", Enumerable.Range(0, h).Select(y => string.Join(" ", cells.Skip(y * w).Take(w))))));

    private static readonly Gen<SwipeDirection> GenDirection =
        Gen.OneOfConst(SwipeDirection.Right, SwipeDirection.Left, SwipeDirection.Up, SwipeDirection.Down);

    /// <summary>
    /// Walks the towers, not BoardItems, so an item lost from its tower is missing here. An item
    /// standing in two towers makes ToDictionary throw on the duplicate key.
    /// </summary>
    private static Dictionary<BoardItem, Vector2Int> Cells(BoardLogic board) =>
        board.Towers.Keys.SelectMany(c => board.Towers[c]).ToDictionary(i => i, i => i.ElementData.Coord);

    [Fact]
    public void A_swipe_keeps_every_item_and_never_moves_what_may_not_move()
    {
        Gen.Select(GenBoard, GenDirection).Sample((text, direction) =>
        {
            var board = BoardNotation.Parse(text);
            var before = Cells(board);
            // ToList copies the tower's contents, so the later comparison does not depend on a
            // list the swipe may change.
            var frozen = board.Towers.Keys.Where(c => board.Towers[c].Any(i => i.ElementData.Id == "Lock"))
                .ToDictionary(c => c, c => board.Towers[c].ToList());
            var jumpers = new List<string>();
            board.onItemJump += (item, _) => jumpers.Add(item.ElementData.Id);

            board.SwipeAllTowers(direction, out bool moved);

            var after = Cells(board);
            Assert.Equal(before.Keys.ToHashSet(), after.Keys.ToHashSet());
            // The reported flag must be true exactly when at least one item ended in another cell.
            Assert.Equal(moved, before.Any(p => after[p.Key] != p.Value));
            foreach (var (item, cell) in before)
            {
                if (ElementID.IMMOVABLE.Contains(item.ElementData.Id)) Assert.Equal(cell, after[item]);
                // An item that changed cell keeps its X only on a vertical swipe. Going from (1,
                // 0) to (3, 0) changes X, which is right for Right or Left and fails for Up or
                // Down.
                if (cell != after[item]) Assert.Equal(cell.X == after[item].X, direction is SwipeDirection.Up or SwipeDirection.Down);
            }
            // A tower with a lock anywhere keeps its items (coins may still land on a coin above the lock).
            foreach (var (cell, tower) in frozen) Assert.Equal(tower, board.Towers[cell].Take(tower.Count));
            Assert.DoesNotContain(jumpers, ElementID.UNSTACKABLE.Contains);
            foreach (var (cell, tower) in board.Towers)
            {
                Assert.NotEmpty(tower);
                Assert.All(tower, i => Assert.Equal(cell, i.ElementData.Coord));
                // Only a strict rise is required, since a swipe may leave gaps in the altitudes;
                // renumbering from zero is checked after a collection.
                for (int k = 1; k < tower.Count; k++) Assert.True(tower[k].ElementData.Altitude > tower[k - 1].ElementData.Altitude);
            }
        }, iter: 3000, threads: 1);
    }

    private static int TopRun(List<BoardItem> tower)
    {
        // Needs a tower with at least one item, as the top is read through tower[^1]. For
        // [Blue,Red,Red] the run grows to 2 and stops at Blue.
        int run = 1;
        while (run < tower.Count && tower[^(run + 1)].ElementData.Id == tower[^1].ElementData.Id) run++;
        return run;
    }

    [Fact]
    public void Collection_removes_exactly_the_top_runs_of_five_or_more()
    {
        Gen.Select(GenBoard, GenDirection).Sample((text, direction) =>
        {
            var board = BoardNotation.Parse(text);
            board.SwipeAllTowers(direction, out _);
            // Removing one run can expose another, such as five Blue under five Red, so collection
            // repeats until a round takes nothing.
            while (true)
            {
                // Must be computed before the collection empties the towers. The order counts as
                // well: towers in map order, and within a tower the top item first.
                var expected = board.Towers.Keys
                    .Where(c => TopRun(board.Towers[c]) >= Global.Gameplay.COLLECTABLE_STACK)
                    .SelectMany(c => board.Towers[c].TakeLast(TopRun(board.Towers[c])).Reverse())
                    .ToList();
                var remaining = Cells(board).Keys.Except(expected).ToHashSet();

                board.TryCollectItemsOfAllTowers(out var collected);

                Assert.Equal(expected, collected);
                Assert.Equal(remaining, Cells(board).Keys.ToHashSet());
                Assert.Equal(remaining, board.BoardItems.ToHashSet());
                // A tower that lost its top run is renumbered from the bottom.
                foreach (var cell in collected.Select(i => i.ElementData.Coord).Distinct())
                    if (board.Towers.TryGetValue(cell, out var rest))
                        Assert.Equal(Enumerable.Range(0, rest.Count), rest.Select(i => i.ElementData.Altitude));
                // Leaving only here means the final, empty round has passed the same checks.
                if (collected.Count == 0) break;
            }
            Assert.All(board.Towers.Keys, c => Assert.True(TopRun(board.Towers[c]) < Global.Gameplay.COLLECTABLE_STACK));
        }, iter: 3000, threads: 1);
    }

    [Fact]
    public void The_line_walk_finds_the_same_blocker_as_the_scan_of_every_tower_before_and_after_changes()
    {
        // Covers empty cells as well as occupied ones, in all four directions.
        void Compare(BoardLogic board)
        {
            var keys = board.Towers.Keys;
            for (int x = 0; x < board.BoardSize.X; x++)
                for (int y = 0; y < board.BoardSize.Y; y++)
                    foreach (var d in new[] { SwipeDirection.Right, SwipeDirection.Left, SwipeDirection.Up, SwipeDirection.Down })
                    {
                        var cell = new Vector2Int(x, y);
                        Assert.Equal(board.GetBlockerCoord(cell, keys, d), board.FindCurrentBlocker(cell, d));
                    }
        }

        Gen.Select(GenBoard, GenDirection, GenId).Sample((text, direction, id) =>
        {
            var board = BoardNotation.Parse(text);
            Compare(board);
            board.SwipeAllTowers(direction, out _);
            Compare(board);
            // A tower replaced in place (no cell gains or loses a tower) is seen too.
            if (board.Towers.Count == 0) return;
            var cell = board.Towers.Keys[0];
            // The cell comes from the current keys, so this swaps a tower's contents without
            // altering the key list.
            board.AddOrReplaceTower(cell, [new BoardItem(new ElementData(id, cell))]);
            Compare(board);
        }, iter: 2000, threads: 1);
    }
}
