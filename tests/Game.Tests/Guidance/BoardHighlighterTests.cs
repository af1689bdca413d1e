/*
 * Plays small levels and checks what BoardHighlighter copies, where the copies stand, and how the
 * overlay and the generators' sprites change over time. HighlightFixture builds the match, hands
 * the highlighter an overlay sprite and starts the level. A highlight call adds its copies to
 * GeneratedItems at once, while the fade, the pop and the clean-up after StopHighlight need
 * running time, which Seconds supplies. Expected counts and positions come from the board's own
 * model: its towers, generator objects and previews.
 */
using System.Numerics;
using Dromlet.Level;
using Dromlet.Miscellaneous;
using Engine;
using Gameplay.Controllers;
using Gameplay.Logic;
using static Game.Tests.Match.MatchFixture;
using static Game.Tests.Level.MapJson;

namespace Game.Tests.Guidance;

/// <summary>A match of a small board with an overlay sprite handed to the controller's highlighter.</summary>
internal sealed class HighlightFixture
{
    public Game.Tests.Match.MatchFixture Match { get; }
    public SpriteRenderer Overlay { get; }
    public BoardHighlighter Highlighter => Match.Controller.BoardHighlighter;
    public BoardLogic Logic => Match.Controller.Board.BoardLogic;

    public HighlightFixture(params System.Text.Json.Nodes.JsonObject[] objects)
    {
        Match = new Game.Tests.Match.MatchFixture(LevelMap(objects));
        // The overlay made next must belong to the match's runtime, or Seconds would not reach it.
        Match.Match.Runtime.MakeCurrent();
        Overlay = new GameObject("Overlay").AddComponent<SpriteRenderer>();
        // Set before Start, so the level start already finds an overlay.
        Highlighter.OverlayBg = Overlay;
        Match.Start();
        // The generator art carries an arrow sprite; the plain test visuals get one here.
        foreach (var (_, objs) in Logic.GenObjs)
            foreach (var o in objs)
                if (o.GetComponentInChildren<SpriteRenderer>() == null) new GameObject("Arrow", o.transform).AddComponent<SpriteRenderer>();
    }

    public void Seconds(float s)
    {
        // Time passes in whole steps of 0.05 s and may overshoot: 0.12 runs three steps, 0.15 s in
        // all. Tests therefore keep their waits clear of the moment something ends.
        for (float t = 0; t < s; t += 0.05f) Match.Match.Runtime.Step(0.05f);
    }

    /// <summary>
    /// A cell without a tower makes the indexer throw, so a wrong coordinate fails the test at
    /// once.
    /// </summary>
    public List<BoardItem> Tower(int x, int y) => Logic.Towers[new Vector2Int(x, y)];
}

public class BoardHighlighterTests
{
    // Lock on Red×3 at (1,1), a lone Blue at (3,0), Green×2 at (0,2), and a generator at (4,2).
    private static HighlightFixture LockBoard() => new(
        Goal(("count_red", 50), ("moves", 20)), Size(5, 3), Slots(1),
        Stack(10, 1, 1, "Red*3"), Obj(11, "E_Lock", 1, 1, ("hp", 3)), Stack(12, 3, 0, "Blue*1"), Stack(13, 0, 2, "Green*2"),
        Gen(20, 4, 2, "Yellow"));

    /// <summary>
    /// Counts follow from LockBoard: the tower at (1,1) holds three Reds and the Lock, so either id
    /// gives 3 + 1 = 4 copies. An id found nowhere gives none and no failure.
    /// </summary>
    public static TheoryData<string, int> ItemsToLight => new()
    {
        { "Lock", 4 },   // the lock and the three coins under it
        { "Red", 4 },    // the same tower, once: a tower is copied whole, not per matching item
        { "Green", 2 },
        { "Blue", 1 },
        { "Pink", 0 },
    };

    [Theory, MemberData(nameof(ItemsToLight))]
    public void Highlighting_an_id_copies_every_item_of_every_tower_holding_it(string id, int copies)
    {
        var f = LockBoard();
        f.Highlighter.HighlightItems(id);
        Assert.Equal(copies, f.Highlighter.GeneratedItems.Count);
    }

    [Fact]
    public void Copies_stand_thirty_units_towards_the_camera_from_the_items_cell_and_altitude_bottom_to_top()
    {
        var f = LockBoard();
        var tower = f.Tower(1, 1);
        // An item knocked off its place by an animation is still copied where the rules say it is.
        tower[1].SceneView()!.transform.position += new Vector3(5, 5, 5);
        f.Highlighter.HighlightItems("Lock");
        var size = f.Match.Controller.Board.BoardSize;
        var forward = f.Highlighter.ForwardingDirection;
        // The direction has length 1, which is what makes 30f * forward exactly thirty units.
        Assert.Equal(1f, forward.Length(), 4);
        // GeneratedItems follows the order of the tower's list, so copy i belongs to item i.
        for (int i = 0; i < tower.Count; i++)
        {
            // Worked out from the coordinate and altitude in the model and not from the transform,
            // which was moved by (5, 5, 5) above.
            var expected = BoardItem.GetPosition(tower[i].ElementData.Coord, tower[i].ElementData.Altitude, size) + 30f * forward;
            Assert.True(Vector3.Distance(expected, f.Highlighter.GeneratedItems[i].transform.position) < 1e-4f,
                $"copy {i} at {f.Highlighter.GeneratedItems[i].transform.position}, expected {expected}");
        }
    }

    [Fact]
    public void A_copy_is_a_picture_only_and_pops_back_to_the_board_scale()
    {
        var f = LockBoard();
        f.Highlighter.HighlightItems("Blue");
        var copy = f.Highlighter.GeneratedItems.Single();
        var original = f.Tower(3, 0)[0].SceneView()!.gameObject;
        Assert.Equal(original.GetComponentsInChildren<MeshRenderer>().Count, copy.GetComponentsInChildren<MeshRenderer>().Count);
        // Without a collider, physics raycasts cannot hit the copy in place of the real item.
        Assert.Null(copy.GetComponentInChildren<Collider>());
        var copied = copy.GetComponent<BoardItemView>()!.Item;
        Assert.Equal(original.GetComponent<BoardItemView>()!.Item.ElementData.Id, copied.ElementData.Id);
        // The copy has the same id but its own ElementData, and its item is not in BoardItems, so
        // a change to it does not reach the game's state.
        Assert.NotSame(original.GetComponent<BoardItemView>()!.Item.ElementData, copied.ElementData);
        Assert.DoesNotContain(copied, f.Logic.BoardItems);
        // After 0.1 s the pop is above the resting scale; 0.3 s later it has settled on it.
        f.Seconds(0.1f);
        Assert.True(copy.transform.localScale.X > f.Highlighter.Scale, "the pop grows the copy first");
        f.Seconds(0.3f);
        Assert.Equal(f.Highlighter.Scale, copy.transform.localScale.X, 4);
        // The model is untouched: the board still has its own items only.
        Assert.Single(f.Tower(3, 0));
    }

    [Fact]
    public void The_overlay_fades_in_and_a_finished_stop_destroys_every_copy()
    {
        var f = LockBoard();
        f.Highlighter.HighlightItems("Lock");
        // The fade starts from 0 and moves only with time, so nothing shows before the first step.
        Assert.Equal(0f, f.Overlay.Alpha);
        f.Seconds(0.35f);
        Assert.Equal(BoardHighlighter.OVERLAY_ALPHA, f.Overlay.Alpha, 3);
        // A snapshot, because the finished stop empties GeneratedItems and the copies must still
        // be checked afterwards.
        var copies = f.Highlighter.GeneratedItems.ToList();
        f.Highlighter.StopHighlight();
        f.Seconds(0.1f);
        // The stop is still fading out after 0.1 s, and the copies live until that fade is over.
        Assert.Equal(4, f.Highlighter.GeneratedItems.Count);
        Assert.All(copies, c => Assert.False(c.IsDestroyed));
        f.Seconds(0.3f);
        Assert.Equal(0f, f.Overlay.Alpha);
        Assert.Empty(f.Highlighter.GeneratedItems);
        Assert.All(copies, c => Assert.True(c.IsDestroyed));
        Assert.False(f.Highlighter.IsActive);
    }

    [Fact]
    public void A_highlight_right_after_a_stop_restarts_the_fade_and_keeps_the_old_copies_until_the_next_finished_stop()
    {
        var f = LockBoard();
        f.Highlighter.HighlightItems("Lock");
        f.Seconds(0.35f);
        f.Highlighter.StopHighlight();
        // Comes before any step, so the stop has not finished. Its clean-up must be called off, or
        // it would destroy the new copies as well.
        f.Highlighter.HighlightItems("Green");
        Assert.Equal(0f, f.Overlay.Alpha);
        f.Seconds(0.5f);
        // The 4 copies of the Lock tower are still there beside the 2 Greens.
        Assert.Equal(6, f.Highlighter.GeneratedItems.Count);
        Assert.Equal(BoardHighlighter.OVERLAY_ALPHA, f.Overlay.Alpha, 3);
        f.Highlighter.StopHighlight();
        f.Seconds(0.35f);
        Assert.Empty(f.Highlighter.GeneratedItems);
    }

    [Fact]
    public void A_new_level_start_clears_copies_and_overlay_at_once()
    {
        var f = LockBoard();
        f.Highlighter.HighlightItems("Red");
        f.Seconds(0.2f);
        var copies = f.Highlighter.GeneratedItems.ToList();
        // Unlike StopHighlight, Init needs no time: list and overlay are clear on the next line.
        f.Match.Controller.Init(0);
        Assert.Empty(f.Highlighter.GeneratedItems);
        Assert.Equal(0f, f.Overlay.Alpha);
        f.Seconds(0.5f);
        // Checked again after half a second because a fade-in left running would have raised the
        // alpha by now.
        Assert.Equal(0f, f.Overlay.Alpha);
        Assert.All(copies, c => Assert.True(c.IsDestroyed));
    }

    [Fact]
    public void Holders_with_previews_or_slots_with_their_cells_contents_are_lit_by_type()
    {
        var f = LockBoard();
        var logic = f.Logic;
        var genObjs = logic.GenObjs[new Vector2Int(4, 2)];
        // The pool name of a generator object tells its kind: "Holder" or "Slot". This generator
        // has one of each.
        int holders = genObjs.Count(o => BoardHighlighter.PoolName(o).Contains("Holder"));
        int slots = genObjs.Count(o => BoardHighlighter.PoolName(o).Contains("Slot"));
        Assert.Equal((1, 1), (holders, slots));
        int previews = logic.NextTowerPredictions.Count;
        Assert.True(previews > 0, "the generator shows its next tower");

        f.Highlighter.HighlightGeneratorsByType(isHolder: true, 10);
        // One holder and one copy for each previewed item of the next tower.
        Assert.Equal(holders + previews, f.Highlighter.GeneratedItems.Count);

        f.Highlighter.StopHighlight();
        // Lets the stop finish; otherwise the first call's copies would be counted with the
        // second's.
        f.Seconds(0.4f);
        // The generator's cell may have no tower or no board slot, and each then adds 0 to the
        // expected count.
        int inCell = logic.Towers.TryGetValue(new Vector2Int(4, 2), out var t) ? t.Count : 0;
        int boardSlot = logic.BoardSlots.ContainsKey(new Vector2Int(4, 2)) ? 1 : 0;
        f.Highlighter.HighlightGeneratorsByType(isHolder: false, 10);
        Assert.Equal(slots + inCell + boardSlot, f.Highlighter.GeneratedItems.Count);
    }

    [Fact]
    public void Preview_copies_go_over_the_first_generators_holder_at_their_altitude()
    {
        var f = LockBoard();
        var board = f.Match.Controller.Board;
        f.Highlighter.HighlightGeneratorsByType(isHolder: true, 10);
        // Previews stand at the coordinate where the generator's tower is displayed, which is
        // computed from the generator list and board size, while the height comes from the
        // preview's own altitude.
        var (x, y) = Gameplay.Controllers.Board.GetSingleTowerDisplayedCoord(board.SingleTowerGens[0], board.SingleTowerGens, board.BoardSize);
        var preview = f.Logic.NextTowerPredictions[0];
        var expected = BoardItem.GetPosition(new Vector2(x, y), preview.ElementData.Altitude, board.BoardSize) + 30f * f.Highlighter.ForwardingDirection;
        // Contains, because the list also has the copy of the holder itself.
        Assert.Contains(f.Highlighter.GeneratedItems, c => Vector3.Distance(c.transform.position, expected) < 1e-4f);
    }

    [Fact]
    public void All_generators_lift_their_sprites_above_the_overlay_for_the_given_time_only()
    {
        var f = LockBoard();
        var sprites = f.Logic.GenObjs[new Vector2Int(4, 2)].Select(o => o.GetComponentInChildren<SpriteRenderer>()).OfType<SpriteRenderer>().ToList();
        // Pins the holder's and the slot's sprite, since Assert.All would pass on an empty list.
        Assert.Equal(2, sprites.Count);
        f.Highlighter.HighlightGenerators(1f);
        Assert.All(sprites, s => Assert.Equal(SortingLayers.UI, s.sortingLayerName));
        // 0.8 s lies within the given second and the sprites are still up; another 0.4 s makes 1.2
        // and they are back.
        f.Seconds(0.8f);
        Assert.All(sprites, s => Assert.Equal(SortingLayers.UI, s.sortingLayerName));
        f.Seconds(0.4f);
        Assert.All(sprites, s => Assert.Equal(SortingLayers.Default, s.sortingLayerName));
    }

    [Fact]
    public void By_type_the_sprites_stay_up_until_reset_and_the_reset_copies_go_with_the_stop()
    {
        var f = LockBoard();
        var genObjs = f.Logic.GenObjs[new Vector2Int(4, 2)];
        var holderSprite = genObjs.First(o => BoardHighlighter.PoolName(o).Contains("Holder")).GetComponentInChildren<SpriteRenderer>()!;
        var slotSprite = genObjs.First(o => BoardHighlighter.PoolName(o).Contains("Slot")).GetComponentInChildren<SpriteRenderer>()!;
        f.Highlighter.HighlightGeneratorsByType(isHolder: true, 0.5f);
        f.Seconds(1f);
        // Twice the given 0.5 s has passed and the holder is still lifted, so by type the time
        // does not lower it. The slot was never raised.
        Assert.Equal(SortingLayers.UI, holderSprite.sortingLayerName);
        Assert.Equal(SortingLayers.Default, slotSprite.sortingLayerName);
        int before = f.Highlighter.GeneratedItems.Count;
        f.Highlighter.StopHighlight();
        f.Highlighter.ResetGeneratorSortingOrder();
        // The reset adds one copy for each generator object while the stop is still fading, so the
        // end of that fade destroys them with the rest.
        Assert.Equal(before + genObjs.Count, f.Highlighter.GeneratedItems.Count);
        Assert.Equal(SortingLayers.Default, holderSprite.sortingLayerName);
        f.Seconds(0.35f);
        Assert.Empty(f.Highlighter.GeneratedItems);
    }

    [Fact]
    public void A_board_without_generators_cannot_light_previews_but_lights_its_items()
    {
        // No generator in this level, so asking for holders must give no copies and leave the
        // highlighter usable for the next call.
        var f = new HighlightFixture(Goal(("count_red", 50), ("moves", 20)), Size(3, 1), Stack(10, 0, 0, "Red*2"));
        f.Highlighter.HighlightGeneratorsByType(isHolder: true, 1);
        Assert.Empty(f.Highlighter.GeneratedItems);
        f.Highlighter.HighlightItems("Red");
        Assert.Equal(2, f.Highlighter.GeneratedItems.Count);
    }

    [Fact]
    public void With_a_perspective_fraction_a_copy_keeps_its_pixels_on_the_line_to_the_camera()
    {
        var f = LockBoard();
        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        camGo.transform.position = new Vector3(0, 12, -7);
        camGo.transform.LookAt(Vector3.Zero);
        // Runs again now that a main camera exists, so whatever the level start takes from it
        // comes from this one.
        f.Match.Controller.Init(0);
        f.Highlighter.PerspectiveFraction = 0.25f;
        f.Highlighter.HighlightItems("Blue");
        // Long enough for the pop to end, as the scale below is the resting one.
        f.Seconds(0.3f);
        var item = f.Tower(3, 0)[0];
        var copy = f.Highlighter.GeneratedItems.Single();
        var a = cam.WorldToScreenPoint(item.SceneView()!.transform.position);
        var b = cam.WorldToScreenPoint(copy.transform.position);
        // X and Y are pixels and Z is the depth from the camera: the copy may be at most half a
        // pixel off but must be nearer.
        Assert.True(Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)) < 0.5f, $"{a} vs {b}");
        Assert.True(b.Z < a.Z, "the copy is nearer to the camera");
        // On a perspective camera, size on screen goes as scale over distance, so a quarter of
        // Scale looks as large as the full one at a quarter of the distance.
        Assert.Equal(f.Highlighter.Scale * 0.25f, copy.transform.localScale.X, 4);
    }
}
