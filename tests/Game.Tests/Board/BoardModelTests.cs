/*
 * Checks the geometry and lookups of the catalogue, the naming and set-up of board items, and the
 * basic operations on towers. Boards are mostly parsed from BoardNotation text, where a slash
 * starts a new row and a tower is listed from bottom to top, and results are read back through the
 * board or its text form. Tests that need a view build a Runtime and a GameObject first and reach
 * the BoardItem through its BoardItemView.
 */
using System.Numerics;
using Dromlet.Level;
using Dromlet.Miscellaneous;
using Engine;
using Gameplay.Logic;

namespace Game.Tests.Board;

/// <summary>The catalogue's lookups, board items and the tower operations.</summary>
public class BoardModelTests
{
    /// <summary>
    /// The longer side decides: up to five cells the scale is 1, beyond that it is five divided by
    /// that side, so 6 by 8 gives 5 / 8 = 0.625.
    /// </summary>
    [Theory]
    [InlineData(3, 4, 1.0f)]
    [InlineData(5, 5, 1.0f)]
    [InlineData(10, 5, 0.5f)]
    [InlineData(6, 8, 0.625f)]
    public void Scale_shrinks_only_boards_larger_than_five(int w, int h, float scale)
    {
        Assert.Equal(scale, Global.BoardConfig.GetScale(new Vector2Int(w, h)));
    }

    /// <summary>
    /// Letter case matters in the colour list, and an id missing from the priority list gives -1,
    /// not an exception.
    /// </summary>
    [Fact]
    public void Catalogue_lookups_are_exact()
    {
        Assert.Equal(new Vector2(-2.5f, 2.5f), Global.BoardConfig.GetOffset(new Vector2Int(5, 5)));
        Assert.Equal("", Global.ItemSprite.GetElementSpriteId("Lock"));
        Assert.Equal("Element_Ring", Global.ItemSprite.GetElementSpriteId("Ring"));
        Assert.False(Global.ElementID.ALL_COLORS.Contains("red"));
        Assert.Equal(-1, Global.ElementID.COLLIDER_PRIORITY.IndexOf("AdsSlot"));
        Assert.Equal(3, Global.ElementID.COLLIDER_PRIORITY.IndexOf("Lock"));
    }

    /// <summary>
    /// At full scale a column is 1 wide, a row 1.07 deep and an altitude step 0.15 high, and z
    /// falls as the row number grows. For cell (0, 0) at altitude 1 on the 10 by 5 board, the
    /// column lies 4.5 left of the middle and the row 2 above it, so halving gives -2.25, 0.075 and
    /// 1.07.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 5, 5, -2f, 0f, 2.14f)]
    [InlineData(4, 4, 2, 5, 5, 2f, 0.3f, -2.14f)]
    // A 10-wide board is drawn at half scale.
    [InlineData(0, 0, 1, 10, 5, -2.25f, 0.075f, 1.07f)]
    public void Position_places_cells_around_the_origin(int x, int y, int altitude, int w, int h, float wx, float wy, float wz)
    {
        var p = BoardItem.GetPosition(new Vector2Int(x, y), altitude, new Vector2Int(w, h));
        Assert.Equal(wx, p.X, 4);
        Assert.Equal(wy, p.Y, 4);
        Assert.Equal(wz, p.Z, 4);
    }

    /// <summary>
    /// Keeps the pause calls in order, so the test can see both their values and their number.
    /// </summary>
    private sealed class PauseRecorder : ElementComponent
    {
        public readonly List<bool> Paused = new();
        public int Collected;
        public override void OnPaused(bool isPaused) => Paused.Add(isPaused);
        public override void OnCollected() => Collected++;
    }

    [Fact]
    public void Simulation_flag_and_collection_reach_the_element_behaviour()
    {
        var recorder = new PauseRecorder();
        var board = BoardNotation.Parse("[Ring,Ring,Ring,Ring,Ring]");
        var item = board.GetTopItem(new Vector2Int(0, 0))!;
        item.ElementComponentController = new ElementComponentController { Component = recorder };

        // The flag arrives inverted: switching simulation off pauses the component, switching it
        // on resumes it.
        item.IsSimulated = false;
        item.IsSimulated = true;
        Assert.Equal([true, false], recorder.Paused);

        // Five rings form a full run and are all collected, but the recorder is attached to the
        // top one alone, so it hears one call.
        board.TryCollectItemsOfAllTowers(out _);
        Assert.Equal(1, recorder.Collected);
    }

    /// <summary>
    /// Colours such as Red share the Coin template and Invalid maps to Empty, while an id like
    /// Mystery is used as its own template name.
    /// </summary>
    [Fact]
    public void Setup_names_the_visual_and_picks_the_template()
    {
        var rt = new Runtime();
        var go = new GameObject("item");
        var item = go.AddComponent<BoardItemView>().Item;
        var source = new ElementData("Red", new Vector2Int(2, 3));
        item.Setup(source.Clone());
        Assert.Equal("Red (2, 3) 0", go.name);
        Assert.Equal("Coin", item.TemplateId);
        Assert.NotSame(source, item.ElementData);

        item.SetPosition(new Vector2Int(5, 5));
        Assert.Equal(BoardItem.GetPosition(new Vector2Int(2, 3), 0, new Vector2Int(5, 5)), go.transform.position);
        Assert.Equal("Empty", new BoardItem(new ElementData("Invalid", default)).TemplateId);
        Assert.Equal("Mystery", new BoardItem(new ElementData("Mystery", default)).TemplateId);
    }

    /// <summary>A preview's name gets its prefix whether or not the name was already made; set up again (out of
    /// the pool), the item is named from its new record alone.</summary>
    [Theory]
    [InlineData(false, false, "PREDICT_Red (2, 3) 1")]
    [InlineData(true, false, "PREDICT_Red (2, 3) 1")]
    [InlineData(false, true, "PREDICT_set")]
    public void A_prefixed_name_reads_the_same_however_it_was_made(bool readFirst, bool setFirst, string expected)
    {
        // The two flags cover a name still unread, one already read and one assigned by hand; the
        // prefix must go in front of whichever name is current.
        var rt = new Runtime();
        var go = new GameObject("item");
        var view = go.AddComponent<BoardItemView>();
        view.Item.Setup(new ElementData("Red", new Vector2Int(2, 3), 1, 0));
        if (setFirst) go.name = "set";
        if (readFirst) Assert.Equal("Red (2, 3) 1", go.name);
        view.PrefixName(Gameplay.Controllers.Board.PREDICTION_PREFIX);
        Assert.Equal(expected, go.name);

        // Setting up again discards the prefix and also a name assigned by hand.
        view.Item.Setup(new ElementData("Blue", new Vector2Int(0, 1), 0, 0));
        Assert.Equal("Blue (0, 1) 0", go.name);
    }

    [Fact]
    public void Removing_items_leaves_altitudes_and_empties_cells()
    {
        var board = BoardNotation.Parse("[Red,Blue,Green,Yellow] . / . .");
        var tower = board.Towers[new Vector2Int(0, 0)];
        var red = tower[0];
        board.RemoveItemFromTowers(red);
        board.RemoveItemFromTowers(red); // not there any more: nothing happens
        Assert.Equal(3, tower.Count);

        // The remaining items keep altitudes 1 to 3, so the new one gets 3 + 1 = 4 although the
        // tower then holds four items. Altitude is therefore not an index into the tower after a
        // removal.
        var added = new BoardItem(new ElementData("Pink", new Vector2Int(0, 0)));
        board.AddItemIntoTowers(added);
        Assert.Equal(4, added.ElementData.Altitude); // top had altitude 3; removal does not compact

        var lone = BoardNotation.Parse("[Red] .");
        var item = lone.GetTopItem(new Vector2Int(0, 0))!;
        lone.RemoveItemFromTowers(item);
        Assert.Null(lone.GetTopItem(new Vector2Int(0, 0)));
        Assert.Equal([new Vector2Int(0, 0), new Vector2Int(1, 0)], lone.GetEmptyCoords());
        Assert.Equal(new Vector2Int(0, 0), item.ElementData.Coord);
    }

    /// <summary>
    /// The text describes two columns and three rows, with towers at (0, 0) and (1, 1). The order
    /// runs through all rows of column 0 before column 1.
    /// </summary>
    [Fact]
    public void Empty_cells_are_listed_column_by_column()
    {
        var board = BoardNotation.Parse("[Red] . / . [Blue] / . .");
        Assert.Equal([new Vector2Int(0, 1), new Vector2Int(0, 2), new Vector2Int(1, 0), new Vector2Int(1, 2)], board.GetEmptyCoords());
    }

    /// <summary>
    /// The lock moves from the bottom to the top and the event reports each item of that tower,
    /// bottom first, with its new altitude. The second tower has nothing to lift and raises no
    /// event; the order of the towers in the map stays as it was.
    /// </summary>
    [Fact]
    public void Stay_on_top_sort_lifts_locks_and_reheights_only_their_towers()
    {
        var board = BoardNotation.Parse("[Lock,Red,Red] [Blue,Green]");
        var sorted = new List<string>();
        board.onItemSorted += i => sorted.Add($"{i.ElementData.Id}{i.ElementData.Altitude}");
        board.SortElementsToStayOnTop();
        Assert.Equal("[Red,Red,Lock] [Blue,Green]", BoardNotation.Format(board));
        Assert.Equal(["Red0", "Red1", "Lock2"], sorted);
        Assert.Equal([new Vector2Int(0, 0), new Vector2Int(1, 0)], board.Towers.Keys);
    }

    [Fact]
    public void Clearing_empties_the_board()
    {
        var board = BoardNotation.Parse("[Red] [Blue]");
        // Parsed text gives no following tower here, so one is added by hand to let the test see
        // that Clear empties this map too.
        board.NextTowerIds[new Vector2Int(0, 0)] = ["Red"];
        board.Clear();
        Assert.Empty(board.BoardItems);
        Assert.Equal(0, board.Towers.Count);
        Assert.Equal(0, board.NextTowerIds.Count);
    }
}
