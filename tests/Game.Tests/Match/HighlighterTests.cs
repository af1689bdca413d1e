/*
 * Builds small boards and a simulated engine to pin down two pieces of the tutorial display: the
 * highlighter, which puts copies of board items in front of a dark overlay, and the guiding hand,
 * which slides between two anchors. Time moves only when a test steps the runtime, so each check
 * belongs to an exact number of simulated seconds. The highlighter tests go through a started
 * match and must hand over the overlay and call Init before highlighting. The hand tests need no
 * match, only a runtime and a handful of scene objects.
 */
using System.Numerics;
using Dromlet.Level;
using Dromlet.Miscellaneous;
using Engine;
using Gameplay.Controllers;
using static Game.Tests.Match.MatchFixture;

namespace Game.Tests.Match;

/// <summary>
/// Copies pile up in GeneratedItems across highlight calls, and these tests fix when they leave:
/// after a completed fade, or at once when a level starts.
/// </summary>
public class BoardHighlighterTests
{
    // A lock on three coins, a lone coin elsewhere, one generator with its prepared tower.
    private static MatchFixture LockBoard()
    {
        // Cell (1, 1) holds three coins plus the lock, so highlighting "Lock" gives 4 copies,
        // while the only green coin gives 1. The goal of 50 reds is far above what the board
        // holds.
        var f = new MatchFixture(LevelMap(Goal(("count_red", 50), ("moves", 10)), Size(4, 3), Slots(1),
            Stack(10, 1, 1, "Red*2", "Blue*1"), Game.Tests.Level.MapJson.Obj(11, "E_Lock", 1, 1, ("hp", 9)),
            Stack(12, 3, 2, "Green*1"), Gen(20, 2, 0, "Red"))).Start();
        return f;
    }

    private static (BoardHighlighter highlighter, SpriteRenderer overlay) Highlighter(MatchFixture f)
    {
        // The highlighter belongs to the match's controller, which is why a later Controller.Init
        // also reaches the copies made here.
        var h = f.Controller.BoardHighlighter;
        var overlay = new GameObject("Overlay").AddComponent<SpriteRenderer>();
        // The overlay is assigned before Init and handed back so that a test can read its alpha.
        h.OverlayBg = overlay;
        h.Init(f.Controller.Board, f.Controller.Board.BoardSize);
        return (h, overlay);
    }

    [Fact]
    public void Highlighting_a_lock_copies_every_item_of_its_tower_in_front_of_the_overlay()
    {
        var f = LockBoard();
        var (h, overlay) = Highlighter(f);
        h.HighlightItems("Lock");
        var copies = h.GeneratedItems.ToList();
        Assert.Equal(4, copies.Count);
        var size = f.Controller.Board.BoardSize;
        for (int a = 0; a < copies.Count; a++)
        {
            // The index doubles as the altitude, so the copies must be listed from the bottom of
            // the tower up. Each one sits at its item's own place, moved 30 units along the
            // forwarding direction.
            var expected = BoardItem.GetPosition(new Vector2Int(1, 1), a, size) + 30f * h.ForwardingDirection;
            Assert.True(Vector3.Distance(expected, copies[a].transform.position) < 1e-3f, $"copy {a} at {copies[a].transform.position}, expected {expected}");
        }
        // Ten frames of 0.05 s make half a second, by which time the overlay's fade and the
        // copies' scaling must have finished.
        f.Frames(10, 0.05f);
        Assert.Equal(BoardHighlighter.OVERLAY_ALPHA, overlay.Alpha, 3);
        Assert.All(h.GeneratedItems, g => Assert.Equal(1f, g.transform.localScale.X, 3));
    }

    [Fact]
    public void Copies_go_only_when_a_stop_has_faded_out()
    {
        var f = LockBoard();
        var (h, overlay) = Highlighter(f);
        h.HighlightItems("Green");
        // The list is a snapshot: GeneratedItems is emptied later, and the copy itself is still
        // needed to see whether it was destroyed.
        var first = h.GeneratedItems.ToList();
        Assert.Single(first);

        h.StopHighlight();
        h.HighlightItems("Lock");         // the stop's fade is killed: its clean-up never comes
        f.Frames(20, 0.05f);
        // The green copy outlives the interrupted stop, so 1 + 4 = 5 copies stand even after a
        // full second.
        Assert.Equal(5, h.GeneratedItems.Count);
        Assert.False(first[0].IsDestroyed);

        h.StopHighlight();
        // After 0.1 s the fade is still under way and nothing may be gone. The ten further frames
        // bring it to 0.6 s, when the copies and the overlay must both have gone.
        f.Frames(2, 0.05f);
        Assert.Equal(5, h.GeneratedItems.Count); // still fading
        f.Frames(10, 0.05f);
        Assert.Empty(h.GeneratedItems);
        Assert.True(first[0].IsDestroyed);
        Assert.Equal(0f, overlay.Alpha, 3);
    }

    [Fact]
    public void A_new_level_start_destroys_leftover_copies_and_hides_the_overlay()
    {
        var f = LockBoard();
        var (h, overlay) = Highlighter(f);
        h.HighlightItems("Red");
        var copies = h.GeneratedItems.ToList();
        f.Frames(10, 0.05f);
        // No frame runs between this call and the checks, so the clean-up has to be immediate and
        // not a fade.
        f.Controller.Init(0);
        Assert.Empty(h.GeneratedItems);
        Assert.All(copies, c => Assert.True(c.IsDestroyed));
        Assert.Equal(0f, overlay.Alpha, 3);
    }

    [Fact]
    public void Holders_come_with_the_previews_and_slots_with_their_cells()
    {
        var f = LockBoard();
        var (h, _) = Highlighter(f);
        int previews = f.Controller.Board.BoardLogic.NextTowerPredictions.Count;
        // Without a preview the count below would be 1 and would show nothing about previews
        // coming along.
        Assert.True(previews > 0);
        h.HighlightGeneratorsByType(isHolder: true, 1f);
        Assert.Equal(1 + previews, h.GeneratedItems.Count);

        // Init runs a second time here, and the count of exactly 2 requires that no copies from
        // the holder pass are still listed.
        var (slots, _) = Highlighter(f);
        slots.HighlightGeneratorsByType(isHolder: false, 1f);
        // the generator's slot, and the board slot of its (empty) cell
        Assert.Equal(2, slots.GeneratedItems.Count);
    }
}

public class GuidanceHandTests
{
    /// <summary>
    /// The field initialiser runs before the constructor body, so the runtime exists before the
    /// first GameObject is made. xUnit builds a new instance for each test, which keeps slides from
    /// leaking between them.
    /// </summary>
    private readonly Runtime _rt = new();
    private readonly FTUE _ftue;
    private readonly Transform _hand;
    private readonly GameObject _touch, _trail;
    private static readonly Vector3 Start = new(-2, 0, 0), End = new(2, 0, 0);

    public GuidanceHandTests()
    {
        _ftue = new GameObject("FTUE").AddComponent<FTUE>();
        _hand = new GameObject("Hand").transform;
        _touch = new GameObject("Touch");
        _trail = new GameObject("Trail");
        _ftue.Hand = _hand;
        _ftue.TouchEffect = _touch;
        _ftue.Trail = _trail;
        _ftue.StartHorizontal = At(Start);
        _ftue.EndHorizontal = At(End);
        _ftue.StartVertical = At(new Vector3(0, 0, -2));
        _ftue.EndVertical = At(new Vector3(0, 0, 2));
        // All three objects start hidden, so finding one active later proves that the slide
        // switched it on.
        _hand.gameObject.SetActive(false);
        _touch.SetActive(false);
        _trail.SetActive(false);
    }

    private static Transform At(Vector3 p)
    {
        var t = new GameObject("Anchor").transform;
        t.position = p;
        return t;
    }

    /// <summary>
    /// Steps of 0.02 s are fine enough to land between the slide's phases, which lie tenths of a
    /// second apart.
    /// </summary>
    private void Run(float seconds) => _rt.Advance(seconds, 0.02f);

    [Fact]
    public void The_hand_slides_with_its_touch_effect_and_starts_again_every_cycle()
    {
        _ftue.ShowHorizontal();
        Assert.True(_ftue.IsShowing);
        Assert.True(_hand.gameObject.activeSelf);
        Run(0.1f);
        Assert.False(_touch.activeSelf);                       // the first 0.2 s the finger waits
        Run(0.5f);
        Assert.True(_touch.activeSelf && _trail.activeSelf);
        // At 0.6 s the hand must be strictly between the anchors, from -1.9 to 1.9, which rules
        // out a jump straight to the end.
        Assert.InRange(_hand.position.X, Start.X + 0.1f, End.X - 0.1f);
        Run(0.7f);                                             // 1.3 s: arrived, finger still down
        Assert.Equal(End.X, _hand.position.X, 2);
        Assert.True(_touch.activeSelf);
        Run(0.35f);                                            // 1.65 s: the next cycle has begun
        Assert.False(_touch.activeSelf);
        Assert.Equal(Start.X, _hand.position.X, 1);
    }

    [Fact]
    public void Stop_kills_the_slide_and_hides_everything()
    {
        _ftue.ShowVertical();
        // The stop comes in mid-slide, past the 0.2 s wait, so a slide left alive would visibly
        // move the hand in the following second.
        Run(0.7f);
        _ftue.Stop();
        var where = _hand.position;
        Run(1f);
        Assert.False(_ftue.IsShowing);
        Assert.False(_hand.gameObject.activeSelf || _touch.activeSelf || _trail.activeSelf);
        Assert.Equal(where, _hand.position);
    }

    [Fact]
    public void Stop_without_a_slide_only_hides()
    {
        // The objects are switched on directly, with no slide started, so that Stop has something
        // to hide but nothing to kill.
        _hand.gameObject.SetActive(true);
        _touch.SetActive(true);
        _ftue.Stop();
        Assert.False(_hand.gameObject.activeSelf || _touch.activeSelf);
    }

    [Fact]
    public void Showing_twice_leaves_the_first_slide_running_after_a_stop()
    {
        _ftue.ShowHorizontal();
        _ftue.ShowHorizontal();
        _ftue.Stop();
        var where = _hand.position;
        Run(0.7f);
        Assert.NotEqual(where, _hand.position);
    }
}
