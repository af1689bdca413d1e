using CsCheck;
using Dromlet.Level;
using Dromlet.Miscellaneous;
using Gameplay.Logic;
using static Dromlet.Miscellaneous.Global;

namespace Game.Tests.Board;

/// <summary>
/// The board answers the rules' questions from a copy of the towers kept beside the map: whatever changes an
/// item or a tower, the next swipe and collection must see it exactly as the items say.
/// </summary>
public class TowerGridTests
{
    private static readonly Vector2Int Right0 = new(1, 0);

    public static TheoryData<string, Action<BoardLogic>> IdChanges => new()
    {
        // The blue top turns red: the red tower now jumps onto it.
        { "record set directly", b => b.GetTopItem(Right0)!.ElementData.Id = ElementID.RED },
        { "repaint of a tower", b => Recolorer(b).TryAssignRecoloring(Right0, ElementID.RED) },
        { "repaint of a top run", b => b.ChangeColorOnTop(ElementID.RED, Right0) },
    };

    [Theory]
    [MemberData(nameof(IdChanges))]
    public void A_coin_repainted_on_the_board_is_seen_by_the_next_swipe(string change, Action<BoardLogic> repaint)
    {
        var board = BoardNotation.Parse("[Red] [Blue]");
        board.SwipeAllTowers(SwipeDirection.Right, out bool before);
        Assert.False(before);

        repaint(board);
        board.SwipeAllTowers(SwipeDirection.Right, out bool after);

        Assert.True(after, change);
        Assert.Equal(". [Red,Red]", BoardNotation.Format(board));
    }

    [Fact]
    public void A_coin_that_becomes_a_lock_freezes_its_tower_and_frees_it_again_when_it_is_a_coin()
    {
        var board = BoardNotation.Parse("[Blue,Red] . .");
        var bottom = board.Towers[new Vector2Int(0, 0)][0];
        bottom.ElementData.Id = ElementID.E_LOCK;
        board.SwipeAllTowers(SwipeDirection.Right, out bool frozen);
        Assert.False(frozen);
        Assert.Equal("[Lock,Red] . .", BoardNotation.Format(board));

        bottom.ElementData.Id = ElementID.GREEN;
        board.SwipeAllTowers(SwipeDirection.Right, out bool moved);
        Assert.True(moved);
        Assert.Equal(". . [Green,Red]", BoardNotation.Format(board));
    }

    [Fact]
    public void Towers_changed_through_the_map_itself_are_seen_by_the_next_swipe()
    {
        var board = BoardNotation.Parse("[Red] . [Blue] .");
        var red = new BoardItem(new ElementData(ElementID.RED, new Vector2Int(3, 0)));
        board.Towers.Remove(new Vector2Int(2, 0));
        board.Towers.Add(new Vector2Int(3, 0), [red]);

        board.SwipeAllTowers(SwipeDirection.Right, out bool moved);

        Assert.True(moved);
        Assert.Equal(". . . [Red,Red]", BoardNotation.Format(board));
    }

    [Fact]
    public void Ids_the_rules_do_not_know_match_only_their_own_kind()
    {
        var board = new BoardLogic(new Vector2Int(3, 2));
        void Put(string id, int x, int y)
        {
            var item = new BoardItem(new ElementData(id, new Vector2Int(x, y)));
            board.BoardItems.Add(item);
            board.AddItemIntoTowers(item);
        }
        Put("Mystery", 0, 0);
        Put("Mystery", 1, 0);
        Put("Mystery", 0, 1);
        Put("Riddle", 1, 1);

        board.SwipeAllTowers(SwipeDirection.Right, out _);

        Assert.Equal(["Mystery", "Mystery"], board.Towers[new Vector2Int(2, 0)].Select(i => i.ElementData.Id));
        Assert.Equal(["Mystery"], board.Towers[new Vector2Int(1, 1)].Select(i => i.ElementData.Id));
        Assert.Equal(["Riddle"], board.Towers[new Vector2Int(2, 1)].Select(i => i.ElementData.Id));
    }

    [Fact]
    public void Towers_taller_than_the_room_kept_for_them_jump_and_are_collected_by_their_real_tops()
    {
        // 20 and 19 items: each taller than the room first kept per cell, and the jump makes a tower of 38.
        string Reds(int n) => string.Join(",", Enumerable.Repeat("Red", n));
        var board = BoardNotation.Parse($"[Green,{Reds(19)}] . [Blue,Yellow,{Reds(17)}] [Blue]");
        var turn = new BoardTurn(new ModelTurnBoard(board));

        var result = turn.Play(SwipeDirection.Right);

        Assert.Equal(". [Green] [Blue,Yellow] [Blue]", BoardNotation.Format(board));
        Assert.Equal(36, result.CollectedCount);
        Assert.Equal(4, board.BoardItems.Count);
        Assert.False(turn.Play(SwipeDirection.Right).Moved); // yellow and blue tops differ: nothing moves on
    }

    private static BoardRecolorer Recolorer(BoardLogic board)
    {
        var recolorer = new BoardRecolorer();
        recolorer.Init(board, [ElementID.RED]);
        return recolorer;
    }

    // --- the grid against the map ---

    private static readonly Gen<string> GenId = Gen.FrequencyConst(
        (6, "Red"), (6, "Blue"), (5, "Green"), (4, "Yellow"),
        (1, "Ring"), (1, "Plane"), (1, "Lock"), (1, "AdsSlot"), (1, "Invalid"));

    private static readonly Gen<string> GenBoard =
        Gen.Select(Gen.Int[1, 6], Gen.Int[1, 6]).SelectMany((w, h) =>
            Gen.Frequency((1, Gen.Const(".")), (5, GenId.Array[1, 12].Select(ids => "[" + string.Join(",", ids) + "]")))
                .Array[w * h].Select(cells =>
                    string.Join(" / ", Enumerable.Range(0, h).Select(y => string.Join(" ", cells.Skip(y * w).Take(w))))));

    private static readonly Gen<SwipeDirection[]> GenSwipes =
        Gen.OneOfConst(SwipeDirection.Right, SwipeDirection.Left, SwipeDirection.Up, SwipeDirection.Down).Array[1, 6];

    /// <summary>Plays the swipes as turns and writes down everything the turns did and told.</summary>
    private static List<string> Play(BoardLogic board, SwipeDirection[] swipes)
    {
        var log = new List<string>();
        // At every step the grid must agree with the items, or say it is due to be built again.
        string D(BoardItem i)
        {
            Assert.Null(board.GridMismatch());
            return $"{i.ElementData.Id} {i.ElementData.Coord} {i.ElementData.Altitude}";
        }
        board.onItemSlide += i => log.Add($"slide {D(i)}");
        board.onItemJump += (i, o) => log.Add($"jump {o} {D(i)}");
        board.onItemCollected += (i, o) => log.Add($"collected {o} {D(i)}");
        board.onItemSorted += i => log.Add($"sorted {D(i)}");
        var turn = new BoardTurn(new ModelTurnBoard(board));
        foreach (var swipe in swipes)
        {
            var r = turn.Play(swipe);
            Assert.Null(board.GridMismatch());
            log.Add($"{swipe}: moved {r.Moved}, {r.CollectionCount} collections of {r.CollectedCount}, combo {r.ComboCells}, " +
                    $"rings {r.RingsOnTop.Count}, loss {r.Loss}, playable {board.IsBoardPlayable()} | {BoardNotation.Format(board)}");
        }
        return log;
    }

    [Fact]
    public void A_board_plays_the_same_whether_its_towers_are_read_from_the_grid_or_from_the_map()
    {
        // A tower outside the board's cells makes the board read every tower from the map; a filler there never
        // moves, matches or leaves, so both boards must play alike, event by event.
        Gen.Select(GenBoard, GenSwipes).Sample((text, swipes) =>
        {
            var fromGrid = BoardNotation.Parse(text);
            var fromMap = BoardNotation.Parse(text);
            var outside = new BoardItem(new ElementData(ElementID.INVALID, new Vector2Int(-7, -7)));
            fromMap.BoardItems.Add(outside);
            fromMap.AddItemIntoTowers(outside);

            Assert.Equal(Play(fromGrid, swipes), Play(fromMap, swipes));
        }, iter: 1500, threads: 1);
    }
}
