/*
 * Builds boards from small levels written as JSON objects and checks what comes out: slots, items,
 * towers, generator holders, the strip beneath them, and the visuals borrowed from pools. Level
 * passes the objects through the real LevelLoader, so its rules apply before the board sees the
 * data, and NewBoard then runs Board.Init. The runtime and the pools must exist before a board is
 * built, because its visuals are taken from them.
 */
using System.Numerics;
using Dromlet.Level;
using Dromlet.Miscellaneous;
using Engine;
using GameBoard = Gameplay.Controllers.Board;
using ZPool;
using static Game.Tests.Level.MapJson;

namespace Game.Tests.Level;

public class BoardConstructionTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so runtime and pools are not shared.
    /// Field initialisers run before the constructor body, so CreatePools gets a finished runtime.
    /// </summary>
    private readonly Runtime _rt = new();
    private readonly PoolManager _pools;

    public BoardConstructionTests() => _pools = BoardVisualTemplates.CreatePools(_rt);

    private static LevelData Level(params System.Text.Json.Nodes.JsonObject[] objects) =>
        LevelLoader.CreateLevelDatas(new[] { new LevelText("Level_1", Map(objects)) }, Array.Empty<LevelText>()).Single();

    /// <summary>
    /// Takes width before height, so Size(4, 6) is 4 wide and 6 high. The object stands at x = -3,
    /// off the grid, and id 100 stays clear of the ids used by the tests.
    /// </summary>
    private static System.Text.Json.Nodes.JsonObject Size(int w, int h) => Obj(100, "Board", -3, 0, ("size_height", h), ("size_width", w));

    /// <summary>
    /// The two colour shares add up to 1. Stack and colour counts are left unset, which the test of
    /// the defaults relies on.
    /// </summary>
    private static System.Text.Json.Nodes.JsonObject Gen(int id, int x, int y) =>
        Obj(id, "Generator_Down", x, y, ("percent_colors_blue", 0.5), ("percent_colors_red", 0.5));

    private GameBoard NewBoard(LevelData level)
    {
        var board = new GameObject("Board").AddComponent<GameBoard>();
        board.Init(level);
        return board;
    }

    [Fact]
    public void Fillers_and_propellers_get_no_slot_but_still_stand_on_their_cells()
    {
        var board = NewBoard(Level(Size(5, 5), Obj(1, "E_Invalid", 0, 0), Obj(2, "E_Plane", 4, 4, ("hp", 5))));
        var logic = board.BoardLogic;
        // 25 cells less the two occupied by the filler and the propeller.
        Assert.Equal(23, logic.BoardSlots.Count);
        Assert.False(logic.BoardSlots.ContainsKey(new Vector2Int(0, 0)));
        Assert.False(logic.BoardSlots.ContainsKey(new Vector2Int(4, 4)));
        Assert.Equal("Invalid", logic.GetTopItem(new Vector2Int(0, 0))!.ElementData.Id);
        Assert.Equal(5, logic.GetTopItem(new Vector2Int(4, 4))!.ElementData.Hp);
        var slot = logic.BoardSlots[new Vector2Int(1, 2)];
        // Items start at altitude 0, so -1 puts the slot one level beneath the lowest of them.
        Assert.Equal(BoardItem.GetPosition(new Vector2Int(1, 2), -1, new Vector2Int(5, 5)), slot.transform.position);
        Assert.Equal("Slot", slot.GetComponent<PoolObject>()!.PoolName);
    }

    /// <summary>
    /// Valid coordinates on a 5 by 5 board are 0 to 4. The cases step past the right edge, the left
    /// edge and the top. The second ring, on (1, 1), is the one item that remains.
    /// </summary>
    [Theory]
    [InlineData(5, 0)]
    [InlineData(-1, 2)]
    [InlineData(0, 5)]
    public void Elements_outside_the_board_make_no_item(int x, int y)
    {
        var board = NewBoard(Level(Size(5, 5), Obj(1, "E_Ring", x, y), Obj(2, "E_Ring", 1, 1)));
        Assert.Single(board.BoardLogic.BoardItems);
    }

    /// <summary>
    /// File order does not decide the tower order: the three reds take altitudes 0 to 2 and the
    /// lock moves up to 3.
    /// </summary>
    [Fact]
    public void A_lock_before_a_stack_ends_on_top_of_it()
    {
        var board = NewBoard(Level(Size(5, 5), Obj(1, "E_Lock", 2, 2, ("hp", 4)), Obj(2, "Stack_", 2, 2, ("layer_01", "Red*3"))));
        var tower = board.BoardLogic.Towers[new Vector2Int(2, 2)];
        Assert.Equal(new[] { "Red", "Red", "Red", "Lock" }, tower.Select(i => i.ElementData.Id));
        Assert.Equal(new[] { 0, 1, 2, 3 }, tower.Select(i => i.ElementData.Altitude));
    }

    [Fact]
    public void Items_own_their_records_and_stand_at_their_cells()
    {
        var level = Level(Size(4, 6), Obj(1, "Stack_", 3, 5, ("layer_01", "Green*2")));
        var board = NewBoard(level);
        var top = board.BoardLogic.GetTopItem(new Vector2Int(3, 5))!;
        // Index 1 is the upper of the two greens. The item holds a copy, so play can change it
        // without altering the level data.
        Assert.NotSame(level.ElementDatas[1], top.ElementData);
        top.ElementData.Id = "Blue";
        Assert.Equal("Green", level.ElementDatas[1].Id);
        // The name is id, cell and altitude as set at build time, so it still says Green after the
        // id was changed to Blue.
        Assert.Equal("Green (3, 5) 1", top.SceneView()!.gameObject.name);
        Assert.Same(board.ItemsContainer, top.SceneView()!.transform.parent);
        float k = 5f / 6f;
        Assert.Equal(new Vector3(k, k, k), board.ItemsContainer.localScale);
        var expected = BoardItem.GetPosition(new Vector2Int(3, 5), 1, new Vector2Int(4, 6));
        // Compared in world space, so GetPosition already allows for the container's scale. The
        // tolerance absorbs float rounding from the parent transform.
        Assert.True(Vector3.Distance(expected, top.SceneView()!.transform.position) < 1e-4f);
    }

    [Fact]
    public void Three_generators_get_slots_holders_in_a_row_and_a_fitting_strip()
    {
        var size = new Vector2Int(5, 5);
        var board = NewBoard(Level(Size(5, 5), Gen(1, 0, 0), Gen(2, 2, 0), Gen(3, 4, 1)));
        var genObjs = board.BoardLogic.GenObjs;
        var cells = new[] { new Vector2Int(0, 0), new Vector2Int(2, 0), new Vector2Int(4, 1) };
        // Holders do not stand under their generators' columns 0, 2 and 4. They are 1.2 apart and
        // centred on column 2, the middle of the board: 2 - 1.2, 2 and 2 + 1.2.
        float[] xs = { 0.8f, 2.0f, 3.2f };
        for (int i = 0; i < 3; i++)
        {
            var objs = genObjs[cells[i]];
            Assert.Equal(new[] { $"GenSlot_{i + 1}", $"GenHolder_{i + 1}" }, objs.Select(o => o.GetComponent<PoolObject>()!.PoolName));
            Assert.Equal(BoardItem.GetPosition(cells[i], -1, size), objs[0].transform.position);
            var holder = BoardItem.GetPosition(new Vector2(xs[i], -1.5f), -1, size);
            Assert.True(Vector3.Distance(holder, objs[1].transform.position) < 1e-4f);
        }
        var strip = board.BoardLogic.GenHolderPlatform!;
        Assert.Equal(6.3f, strip.GetComponentInChildren<SizedSprite>()!.size.X, 4);
        Assert.Equal(1.2f, strip.GetComponentInChildren<SizedSprite>()!.size.Y, 4);
        Assert.Equal(genObjs[cells[0]][1].transform.position.Z, strip.transform.position.Z, 4);
    }

    /// <summary>
    /// The strip object exists even with no generators. It is parked at z = -1000 with zero width,
    /// so code may still reach it through GenHolderPlatform.
    /// </summary>
    [Fact]
    public void Without_generators_the_strip_waits_out_of_view()
    {
        var board = NewBoard(Level(Size(5, 5)));
        Assert.Equal(0, board.BoardLogic.GenObjs.Count);
        Assert.Equal(-1000f, board.BoardLogic.GenHolderPlatform!.transform.position.Z);
        Assert.Equal(0f, board.BoardLogic.GenHolderPlatform!.GetComponentInChildren<SizedSprite>()!.size.X);
    }

    [Fact]
    public void Two_generators_on_a_cell_or_more_than_eight_are_invalid()
    {
        // The loader refuses such files; a level made in code still cannot be built.
        var shared = Level(Size(5, 5), Gen(1, 1, 0));
        // The second generator is loaded in a level of its own and its record added here, which
        // bypasses the loader's check and leaves the refusal to the board.
        shared.SingleTowerGenDatas.Add(Level(Size(5, 5), Gen(2, 1, 0)).SingleTowerGenDatas[0]);
        Assert.Contains("two generators on cell (1, 0)", Assert.Throws<InvalidOperationException>(() => NewBoard(shared)).Message);
        var nine = Level(new[] { Size(9, 5) }.Concat(Enumerable.Range(0, 8).Select(x => Gen(x + 1, x, 0))).ToArray());
        // The ninth generator gets a free cell on a board 9 wide, so the count is what fails and
        // not a shared cell.
        nine.SingleTowerGenDatas.Add(Level(Size(9, 5), Gen(9, 8, 0)).SingleTowerGenDatas[0]);
        Assert.Contains("at most 8", Assert.Throws<InvalidOperationException>(() => NewBoard(nine)).Message);
    }

    [Fact]
    public void Clearing_gives_every_visual_back_to_the_pools()
    {
        int Available() => _pools.PoolMap.Values.Sum(p => p.AvailableCount);
        // Counted before the board is built, so slots, holders and strip must be returned as well
        // as the items.
        int before = Available();
        var board = NewBoard(Level(Size(5, 5), Obj(1, "Stack_", 0, 4, ("layer_01", "Red*3")), Obj(2, "E_Lock", 0, 4), Gen(3, 2, 0)));
        Utils.SetSeed(1);
        board.PrepareNextTowers();
        // Shows that visuals really were taken; without this the equality after clearing could
        // hold for a board that borrowed nothing.
        Assert.True(Available() < before);
        board.ClearBoard();
        Assert.Equal(before, Available());
        Assert.Empty(board.BoardLogic.BoardItems);
        Assert.Equal(0, board.BoardLogic.BoardSlots.Count);
    }

    [Fact]
    public void Unset_generator_values_take_the_defaults_at_set_up()
    {
        var level = Level(Size(5, 5), Gen(1, 2, 0));
        NewBoard(level);
        // Init writes the defaults into the level's own generator record, so they are read from
        // the level and the board is not needed.
        var g = level.SingleTowerGenDatas[0];
        Assert.Equal((1, 4, 1, 2), (g.LowestStackCount, g.HighestStackCount, g.LowestColorCount, g.HighestColorCount));
        Assert.Equal((1, 2), (level.LevelTowerGen.LowestCoordCount, level.LevelTowerGen.HighestCoordCount));
    }
}
