/*
 * Follows a touch from a screen point to the event a listener hears. The constructor builds a
 * board of four columns and one row, sets up a camera above it and starts the match. Each test
 * then gives one scene object a collider, projects that object's position to the screen, hands the
 * point to the controller and reads the recorded calls. xUnit creates the class anew for each
 * test, so no touch or opened slot carries over.
 */
using System.Numerics;
using Dromlet.Level;
using Dromlet.Miscellaneous;
using Gameplay;
using Engine;
using Gameplay.Controllers;
using static Dromlet.Miscellaneous.Global;
using static Game.Tests.Match.MatchFixture;

namespace Game.Tests.Match;

/// <summary>Touches cast a ray from the game camera into the board's touch targets.</summary>
public class TouchTests
{
    private readonly MatchFixture _f;
    private readonly Camera _camera;

    public TouchTests()
    {
        // From column 0 to 3: an ads slot, an empty cell, one Blue, and two Reds with a Lock on
        // top.
        _f = new MatchFixture(LevelMap(Goal(("count_red", 50), ("moves", 10)), Size(4, 1),
            Game.Tests.Level.MapJson.Obj(10, "E_AdsSlot", 0, 0), Stack(13, 2, 0, "Blue*1"),
            Stack(11, 3, 0, "Red*2"), Game.Tests.Level.MapJson.Obj(12, "E_Lock", 3, 0, ("hp", 9))));
        var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        _camera = go.AddComponent<Camera>();
        go.transform.position = new Vector3(0, 12, -6);
        go.transform.LookAt(Vector3.Zero);
        var fit = go.AddComponent<AutoAdjustCamera>();
        fit.MainCamera = _camera;
        _f.Controller.MainCamera = fit;
        _f.Start();
    }

    private BoardItem Top(int x) => _f.Controller.Board.BoardLogic.GetTopItem(new Vector2Int(x, 0))!;

    private static void GiveTouchTarget(GameObject go) => go.AddComponent<BoxCollider>().size = new Vector3(0.9f, 0.4f, 0.9f);

    private void TouchAt(Vector3 world)
    {
        // Projecting with the controller's own camera makes the ray of the touch run back through
        // the given world point.
        var screen = _camera.WorldToScreenPoint(world);
        _f.Controller.OnTouch(new Vector2(screen.X, screen.Y));
        _f.Frames(1, 0.05f);
    }

    // (column, what the listener hears)
    [Theory]
    [InlineData(0, "OnAdsSlotTouched,OnScreenTouched")]
    [InlineData(3, "OnElementTouched item Lock,OnScreenTouched")]
    [InlineData(2, "OnScreenTouched")]
    public void A_touch_reports_what_it_hit(int column, string heard)
    {
        var item = Top(column);
        GiveTouchTarget(item.SceneView()!.gameObject);
        // Drops the calls logged so far, so that the comparison sees only what the touch causes.
        _f.Log.Calls.Clear();
        TouchAt(item.SceneView()!.transform.position);
        // Order counts: the specific event comes before the general one. The Blue in column 2 has
        // a collider too, yet only the screen touch is heard.
        Assert.Equal(heard.Split(','), _f.Log.Calls);
    }

    [Fact]
    public void An_earned_advertisement_opens_the_paid_slot_and_the_next_swipe_moves_into_it()
    {
        var slot = Top(0);
        GiveTouchTarget(slot.SceneView()!.gameObject);
        TouchAt(slot.SceneView()!.transform.position);
        // The touch alone leaves the slot closed. It hands over one success callback, and calling
        // it below plays the part of the earned advertisement.
        Assert.Single(_f.Log.AdsSlotSuccess);
        Assert.StartsWith("[AdsSlot]", _f.Board);
        _f.Log.AdsSlotSuccess[0]();
        Assert.StartsWith(". ", _f.Board);
        _f.Frames(10, 0.05f);
        Assert.True(_f.Match.Swipe(SwipeDirection.Left));
        // Blue slides from column 2 across the empty column 1 into the opened column 0, while the
        // locked Reds stay in column 3.
        Assert.Equal("[Blue] . . [Red,Red,Lock]", _f.Board);
    }

    [Fact]
    public void The_rings_pointer_arrow_reports_a_ring_touch()
    {
        // The arrow is recognised by its tag and is no board item, which is why the call reads
        // "Ring" without "item".
        var arrow = new GameObject("PawnArrow") { tag = GameController.PAWN_ARROW_TAG };
        arrow.transform.position = new Vector3(0.3f, 2f, 0.2f);
        GiveTouchTarget(arrow);
        _f.Log.Calls.Clear();
        TouchAt(arrow.transform.position);
        Assert.Equal(new[] { "OnElementTouched Ring", "OnScreenTouched" }, _f.Log.Calls);
    }
}
