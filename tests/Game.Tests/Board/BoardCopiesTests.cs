using CsCheck;
using Dromlet.Level;
using Gameplay.Logic;
using Dromlet.Miscellaneous;

namespace Game.Tests.Board;

/// <summary>A board copied again from reused boards and items plays exactly like a fresh copy.</summary>
public class BoardCopiesTests
{
    private static readonly Gen<string> GenCell = Gen.Frequency(
        (2, Gen.Const(".")),
        (5, Gen.FrequencyConst((6, "Red"), (6, "Blue"), (5, "Green"), (1, "Ring"), (1, "Plane:2"), (1, "Lock:3"), (1, "Lock:1"), (1, "AdsSlot"))
            .Array[1, 8].Select(ids => "[" + string.Join(",", ids) + "]")));

    private static readonly Gen<string> GenBoard =
        Gen.Select(Gen.Int[1, 6], Gen.Int[1, 6]).SelectMany((w, h) =>
            GenCell.Array[w * h].Select(cells =>
                string.Join(" / ", Enumerable.Range(0, h).Select(y => string.Join(" ", cells.Skip(y * w).Take(w))))));

    /// <summary>Every item in map order: what the rules read of a board.</summary>
    private static string Dump(BoardLogic board) => string.Join(" ", board.Towers.Keys.Select(c =>
        $"{c.X},{c.Y}:" + string.Join(",", board.Towers[c].Select(i => $"{i.ElementData.Id}@{i.ElementData.Altitude}h{i.ElementData.Hp}")))) +
        $" items {board.BoardItems.Count}";

    [Fact]
    public void A_reused_copy_swipes_and_collects_like_a_fresh_copy_of_the_same_board()
    {
        // one set of copies (on one thread, as a bot uses it) serves boards of every size in turn, so stale towers,
        // items and grids would show
        var copies = new BoardCopies();
        Gen.Select(GenBoard, GenBoard).Sample((first, second) =>
        {
            foreach (var text in new[] { first, second })
            {
                var source = BoardNotation.Parse(text);
                foreach (var d in ExpertSwipeChooser.Directions)
                {
                    var fresh = ExpertSwipeChooser.Copy(source);
                    var reused = copies.Copy(source);
                    Assert.Equal(Dump(fresh), Dump(reused));
                    // the bots play the game's whole turn on a copy, a waiting tower dropping into an emptied cell
                    var waiting = new Dictionary<Vector2Int, IReadOnlyList<string>> { [new Vector2Int(0, 0)] = new[] { "Red", "Blue" } };
                    var freshTurn = new LookAheadBoard().Play(fresh, d, waiting);
                    string freshSaw = $"{freshTurn.Moved} {freshTurn.CollectedCount} {freshTurn.RingsOnTop.Count} {freshTurn.GeneratedTowers.Count}";
                    var reusedTurn = new LookAheadBoard().Play(reused, d, waiting);
                    Assert.Equal(freshSaw, $"{reusedTurn.Moved} {reusedTurn.CollectedCount} {reusedTurn.RingsOnTop.Count} {reusedTurn.GeneratedTowers.Count}");
                    Assert.Equal(Dump(fresh), Dump(reused));
                    // the second swipe of a look-ahead copies a copy
                    var again = copies.Copy(reused);
                    Assert.Equal(Dump(ExpertSwipeChooser.Copy(fresh)), Dump(again));
                    copies.Release(again);
                    copies.Release(reused);
                }
            }
        }, iter: 300, threads: 1);
    }

    [Fact]
    public void Only_a_copy_made_here_is_taken_back()
    {
        var copies = new BoardCopies();
        var board = BoardNotation.Parse("[Red] .");
        Assert.Throws<ArgumentException>(() => copies.Release(board));
    }
}
