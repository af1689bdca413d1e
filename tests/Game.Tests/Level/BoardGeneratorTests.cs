/*
 * Builds boards from in-memory map objects and follows prepared towers from preview to drop or
 * clear. NewBoard passes the map through the level loader, attaches a Board component to a new
 * object and initialises it. PrepareNextTowers then fills NextTowerIds and the previews, and
 * GenerateNewTowers moves prepared towers onto empty cells. The draws come from the random state
 * behind Utils, so a test sets the seed after building its board and before the first prepare.
 */
using System.Numerics;
using Dromlet.Level;
using Dromlet.Miscellaneous;
using Engine;
using GameBoard = Gameplay.Controllers.Board;
using static Game.Tests.Level.MapJson;

namespace Game.Tests.Level;

public class BoardGeneratorTests
{
    private readonly Runtime _rt = new();

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the runtime and the pools are not
    /// carried over. The field initialiser runs before this body, which is why _rt can be used
    /// here.
    /// </summary>
    public BoardGeneratorTests() => BoardVisualTemplates.CreatePools(_rt);

    private static GameBoard NewBoard(params System.Text.Json.Nodes.JsonObject[] objects)
    {
        // Single fails the test unless one file gives exactly one level. A map that breaks a
        // loader rule throws here, before a board exists.
        var level = LevelLoader.CreateLevelDatas(new[] { new LevelText("Level_1", Map(objects)) }, Array.Empty<LevelText>()).Single();
        var board = new GameObject("Board").AddComponent<GameBoard>();
        board.Init(level);
        return board;
    }

    /// <summary>
    /// Built anew on each access, because a JsonNode can have only one parent. The column -3 lies
    /// off the board, so the settings object takes up no cell.
    /// </summary>
    private static System.Text.Json.Nodes.JsonObject Size => Obj(100, "Board", -3, 0, ("size_height", 5), ("size_width", 5));
    private static System.Text.Json.Nodes.JsonObject OnePerTurn => Obj(101, "TowerGen", -3, 1, ("perGen_slot_max", 1), ("perGen_slot_min", 1));

    /// <summary>
    /// Towers have two or three coins, red or blue with equal weight. Green never comes from this
    /// generator, so a green coin on the board must have been placed by the map.
    /// </summary>
    private static System.Text.Json.Nodes.JsonObject Gen(int id, int x) =>
        Obj(id, "Generator_Down", x, 0, ("count_stack_max", 3), ("count_stack_min", 2), ("percent_colors_blue", 0.5), ("percent_colors_red", 0.5));

    [Fact]
    public void Previews_show_the_prepared_tower_over_the_holder()
    {
        var board = NewBoard(Size, OnePerTurn, Gen(1, 2));
        Utils.SetSeed(4);
        board.PrepareNextTowers();
        var ids = board.BoardLogic.NextTowerIds[new Vector2Int(2, 0)];
        var previews = board.BoardLogic.NextTowerPredictions;
        // The order counts too: the preview at index a shows the id at index a, and a is also its
        // height in the position check below.
        Assert.Equal(ids, previews.Select(p => p.ElementData.Id));
        Assert.All(previews, p => Assert.StartsWith("PREDICT_", p.SceneView()!.gameObject.name));
        // Preparing must leave the board itself untouched; previews are kept apart from the board
        // items and towers.
        Assert.Empty(board.BoardLogic.BoardItems);
        Assert.Equal(0, board.BoardLogic.Towers.Count);
        for (int a = 0; a < previews.Count; a++)
        {
            // The point (2, -1.5) is the holder of a single generator on a 5 × 5 board. The
            // comparison is by distance, because sums of floats need not match to the last bit.
            var expected = BoardItem.GetPosition(new Vector2(2.0f, -1.5f), a, new Vector2Int(5, 5)) + new Vector3(0, -0.0675f, 0);
            Assert.True(Vector3.Distance(expected, previews[a].SceneView()!.transform.position) < 1e-4f);
        }
    }

    [Fact]
    public void A_prepared_tower_drops_only_onto_an_empty_cell_and_waits_otherwise()
    {
        var board = NewBoard(Size, OnePerTurn, Gen(1, 2), Obj(2, "Stack_", 2, 0, ("layer_01", "Green*1")));
        var cell = new Vector2Int(2, 0);
        Utils.SetSeed(8);
        board.PrepareNextTowers();
        // A copy, so the later comparisons use the ids as first drawn, whatever happens to the
        // board's own list.
        var waiting = board.BoardLogic.NextTowerIds[cell].ToList();

        // The green coin blocks the cell, so nothing drops, and the second prepare must neither
        // redraw the waiting tower nor add a second set of previews.
        board.GenerateNewTowers();
        board.PrepareNextTowers();
        Assert.Equal(waiting, board.BoardLogic.NextTowerIds[cell]);
        Assert.Equal(waiting.Count, board.BoardLogic.NextTowerPredictions.Count);
        Assert.Equal(new[] { "Green" }, board.BoardLogic.Towers[cell].Select(i => i.ElementData.Id));

        var green = board.BoardLogic.GetTopItem(cell)!;
        // Both calls are needed to empty the cell: the item leaves its tower, then it is
        // destroyed. The next generate can then drop the waiting tower.
        board.BoardLogic.RemoveItemFromTowers(green);
        board.BoardLogic.DestroyItem(green);
        board.GenerateNewTowers();
        var tower = board.BoardLogic.Towers[cell];
        Assert.Equal(waiting, tower.Select(i => i.ElementData.Id));
        // Altitudes count up from 0 in id order, so the first id drawn is the bottom coin.
        Assert.Equal(Enumerable.Range(0, waiting.Count), tower.Select(i => i.ElementData.Altitude));
        Assert.Equal(tower, board.BoardLogic.BoardItems);
        Assert.False(board.BoardLogic.NextTowerIds.ContainsKey(cell));
        Assert.Empty(board.BoardLogic.NextTowerPredictions);
        Assert.Empty(board.BoardLogic.PreviousTowerPredictions);
    }

    /// <summary>Which of two generators' prepared towers drop: each onto its own cell only when that cell is empty,
    /// and none on a full board (their previews wait).</summary>
    [Theory]
    [InlineData("", new[] { 0, 4 })]
    [InlineData("0", new[] { 4 })]
    [InlineData("4", new[] { 0 })]
    [InlineData("0 4", new int[0])]
    [InlineData("all", new int[0])]
    public void Prepared_towers_drop_onto_exactly_the_empty_generator_cells(string occupied, int[] droppedColumns)
    {
        var objects = new List<System.Text.Json.Nodes.JsonObject> { Size, Gen(1, 0), Gen(2, 4) };
        // Stack ids start at 10 to stay clear of the generators' 1 and 2.
        int id = 10;
        for (int x = 0; x < 5; x++)
            for (int y = 0; y < 5; y++)
            {
                // Only row 0 holds generators, so "0 4" fills (0, 0) and (4, 0), while "all" fills
                // the 25 cells.
                bool fill = occupied == "all" ? true : y == 0 && occupied.Split(' ').Contains(x.ToString());
                if (fill) objects.Add(Obj(id++, "Stack_", x, y, ("layer_01", "Green*1")));
            }
        var board = NewBoard(objects.ToArray());
        Utils.SetSeed(3);
        board.PrepareNextTowers();
        var prepared = new List<Vector2Int>();
        foreach (var (cell, _) in board.BoardLogic.NextTowerIds) prepared.Add(cell);
        // Both generators must have been prepared, or a cell with no tower could not be told from
        // one whose tower waited.
        Assert.Equal(2, prepared.Count);

        var dropped = new List<Vector2Int>();
        board.GenerateNewTowers(dropped);
        // Sorted by column, so the test does not depend on the order in which the towers drop.
        Assert.Equal(droppedColumns, dropped.Select(c => c.X).Order());
        Assert.All(dropped, c => Assert.Equal(0, c.Y));
        foreach (var cell in prepared)
            Assert.Equal(!dropped.Contains(cell), board.BoardLogic.NextTowerIds.ContainsKey(cell));
    }

    [Fact]
    public void The_same_level_and_seed_prepare_the_same_towers()
    {
        List<string> Run(int seed)
        {
            var board = NewBoard(Size, Gen(1, 0), Gen(2, 2), Gen(3, 4));
            Utils.SetSeed(seed);
            var log = new List<string>();
            for (int turn = 0; turn < 10; turn++)
            {
                // On turn 0 nothing is prepared yet, so this drops nothing; from turn 1 on it
                // drops what the turn before prepared.
                board.GenerateNewTowers();
                board.PrepareNextTowers();
                foreach (var (cell, ids) in board.BoardLogic.NextTowerIds) log.Add($"{turn} {cell} {string.Join(",", ids)}");
                // clear the board so every prepared tower can drop next turn
                foreach (var item in board.BoardLogic.BoardItems.ToList())
                {
                    // These calls take the item out of BoardItems, so the loop has to walk a copy
                    // of that list.
                    board.BoardLogic.RemoveItemFromTowers(item);
                    board.BoardLogic.DestroyItem(item);
                }
            }
            board.ClearBoard();
            return log;
        }
        Assert.Equal(Run(17), Run(17));
        // Guards the check above, which would also pass if the seed had no effect.
        Assert.NotEqual(Run(17), Run(18));
    }

    [Fact]
    public void End_of_level_clears_every_preview()
    {
        var board = NewBoard(Size, Gen(1, 1), Gen(2, 3));
        Utils.SetSeed(3);
        board.PrepareNextTowers();
        Assert.NotEmpty(board.BoardLogic.NextTowerPredictions);
        // Copied first, because clearing empties the board's list and the test still has to see
        // that the old preview objects were switched off.
        var previews = board.BoardLogic.NextTowerPredictions.ToList();
        board.ClearBoardPrediction();
        Assert.Empty(board.BoardLogic.NextTowerPredictions);
        Assert.Equal(0, board.BoardLogic.NextTowerIds.Count);
        Assert.All(previews, p => Assert.False(p.SceneView()!.gameObject.activeSelf));
    }
}
