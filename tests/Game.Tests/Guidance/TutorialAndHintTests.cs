/*
 * Covers what the tutorials show outside the scripted guidance: the pausing element boxes, the
 * idle swipe hint, the tooltips, and the HUD that puts them on the canvas. The first three groups
 * work through a TutorialRig with a recording HUD, where time advances only when a test asks for
 * it. They mostly start at completed step 2, at which the guidance of the first two levels is no
 * longer due and cannot interfere. The last two groups use ActionPhaseTutorialHud itself, first
 * for its conversion of units to pixels and then with real presses on a built interface.
 */
using System.Numerics;
using AppFlow.Tutorials;
using Data;
using Dromlet.Level;
using Gameplay.Logic;
using static Dromlet.Miscellaneous.Global;

namespace Game.Tests.Guidance;

/// <summary>
/// An element tutorial is due once for a level and round. Showing it saves a flag, and
/// needShowTutorial reads that flag on later attempts.
/// </summary>
public class ElementTutorialTests
{
    public static TheoryData<int, int, bool> Due => new()
    {
        // level id, round index, due on a fresh installation
        { 3, 0, true },
        { 7, 0, true },
        { 3, 1, false },   // the table's rounds hold 1, meaning round index 0 only
        { 7, 1, false },
        { 2, 0, false },
        { 4, 0, false },
        { 8, 0, false },
    };

    [Theory, MemberData(nameof(Due))]
    public void A_tutorial_is_due_on_its_level_and_round_until_shown(int levelId, int roundId, bool due)
    {
        var r = new TutorialRig(completedFTUEStep: 2);
        Assert.Equal(due, r.Tutorials.needShowTutorial(levelId, roundId));
        // Sets the saved flag directly, so the second check depends on the flag alone and not on
        // the tutorial having run.
        SaveDataHelper.Set(GameplayTutorials.TutorialShownKey(levelId, roundId), true);
        Assert.False(r.Tutorials.needShowTutorial(levelId, roundId));
    }

    [Theory]
    [InlineData(3, "Lock", "Collect any coins to break the <color=red>Lock</color>!", true)]
    [InlineData(7, "Plane", "<color=red>Propeller</color> changes the coins's color. Collect any coins to activate!", false)]
    public void The_tutorial_pauses_lights_its_element_and_resumes_after_the_tap(int levelId, string element, string text, bool hintAfter)
    {
        var r = new TutorialRig(completedFTUEStep: 2).Load(levelId);
        var logic = r.Controller.Board.BoardLogic;
        // A tower that contains the element is lit as a whole, so its full height is added: one
        // Lock in a tower of four counts as 4.
        int lit = 0;
        foreach (var (_, tower) in logic.Towers)
            if (tower.Exists(i => i.ElementData.Id == element)) lit += tower.Count;
        Assert.True(lit > 0, $"level id {levelId} has a {element}");

        Assert.True(r.Controller.IsPaused);
        Assert.Equal(text, r.Hud.TutorialBox);
        Assert.False(r.Hud.TopBar);
        Assert.Equal(lit, r.Controller.BoardHighlighter.GeneratedItems.Count);
        // The key is spelled out instead of built with TutorialShownKey, so a change to its saved
        // form fails here; with another key, tutorials already seen would come up again. The flag
        // is set as soon as the box is up, before any tap.
        Assert.True(SaveDataHelper.Get($"has_show_tutorial_level_{levelId}_round_0", false));

        r.Seconds(3f);
        r.Drag(SwipeDirection.Left);
        r.Drag(SwipeDirection.Right);
        Assert.Equal(0, r.Turns);
        Assert.True(r.Controller.IsPaused);
        Assert.Null(r.Hud.TapAnywhere); // no hint while paused

        // This taps the tutorial box through the HUD, unlike r.Tap(), which goes through the
        // board's input.
        r.Hud.Tap();
        Assert.Null(r.Hud.TutorialBox);
        Assert.True(r.Hud.TopBar);
        // The box goes at once, but the game stays paused a little longer: still paused at 0.25 s,
        // running again by 0.35 s.
        r.Seconds(0.25f);
        Assert.True(r.Controller.IsPaused);
        r.Seconds(0.1f);
        Assert.False(r.Controller.IsPaused);
        Assert.Equal((true, true), r.Gates);
        Assert.Empty(r.Controller.BoardHighlighter.GeneratedItems);
        // The hint runs on level ids 0 to 4 only, so it follows the tutorial on level id 3 but not
        // the one on level id 7.
        Assert.Equal(hintAfter, r.Tutorials.IsRepeatedHintRunning);
    }

    [Fact]
    public void A_tutorial_shown_once_is_not_shown_at_the_next_attempt()
    {
        var r = new TutorialRig(completedFTUEStep: 2).Load(3);
        r.Hud.Tap();
        r.Seconds(0.5f);
        // The same rig loads the level again, so the flag saved by the first attempt is still
        // there.
        r.Load(3);
        Assert.False(r.Controller.IsPaused);
        Assert.Null(r.Hud.TutorialBox);
        Assert.Empty(r.Controller.BoardHighlighter.GeneratedItems);
        Assert.Equal((true, true), r.Gates);
    }
}

public class RepeatedHintTests
{
    private const string Hint = "<color=#EB4034>SWIPE</color> to stack and clear!";

    [Theory]
    [InlineData(2, true)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    [InlineData(6, false)]
    [InlineData(9, false)]
    public void The_hint_appears_after_two_idle_seconds_on_the_first_five_levels_only(int levelId, bool shows)
    {
        var r = new TutorialRig(completedFTUEStep: 2).Load(levelId);
        // The limit lies just after this point: nothing at 2.0 s, the hint by 2.4 s.
        r.Seconds(2.0f);
        Assert.Null(r.Hud.TapAnywhere);
        r.Seconds(0.4f);
        Assert.Equal(shows ? Hint : null, r.Hud.TapAnywhere);
        // The position means something only where the hint shows; for the other levels the
        // expected value is compared with itself.
        Assert.Equal(new Vector3(0, -13f, 0), shows ? r.Hud.TapAnywhereAt : new Vector3(0, -13f, 0));
        Assert.False(r.Hand.IsShowing); // no scripted swipe on these levels: the hint is text only
    }

    [Fact]
    public void Leaving_the_first_five_levels_stops_a_running_hint()
    {
        var r = new TutorialRig(completedFTUEStep: 2).Load(4);
        r.Seconds(2.5f);
        Assert.NotNull(r.Hud.TapAnywhere);
        var oldHud = r.Hud;
        r.Load(5);
        Assert.False(r.Tutorials.IsRepeatedHintRunning);
        Assert.Null(r.Hud.TapAnywhere);
        r.Seconds(5f);
        Assert.Null(r.Hud.TapAnywhere);
        // The list starts with the load of level id 5, so the hint shown on level id 4 does not
        // appear in it.
        Assert.DoesNotContain("ShowTextTapAnywhere", r.Hud.Calls);
    }

    [Fact]
    public void The_pause_and_the_guidance_hand_hold_the_hint_back()
    {
        var r = new TutorialRig(completedFTUEStep: 2).Load(2);
        r.Controller.Pause();
        r.Seconds(5f);
        Assert.Null(r.Hud.TapAnywhere);
        r.Controller.Resume();
        // The hand is shown right after the resume, with no time in between, so the hint goes from
        // one block straight to the other.
        r.Hand.ShowHorizontal();
        r.Seconds(5f);
        Assert.Null(r.Hud.TapAnywhere);
        r.Hand.Stop();
        // The idle time starts from zero when the hand stops; the 10 s spent blocked do not count.
        r.Seconds(2.3f);
        Assert.Equal(Hint, r.Hud.TapAnywhere);
    }

    [Fact]
    public void Board_animation_restarts_the_idle_time()
    {
        var r = new TutorialRig(completedFTUEStep: 2).Load(2);
        r.Seconds(1.5f);
        r.Animating = true;
        r.Seconds(3f);
        Assert.Null(r.Hud.TapAnywhere);
        r.Animating = false;
        // The 1.5 s before the animation and these 1.5 s would make 3 s if they were added up. The
        // hint is still absent, so the count restarted, and 0.7 s more brings it to 2.2 s.
        r.Seconds(1.5f);
        Assert.Null(r.Hud.TapAnywhere);
        r.Seconds(0.7f);
        Assert.Equal(Hint, r.Hud.TapAnywhere);
    }

    [Fact]
    public void The_second_levels_swipe_wait_ends_only_once_the_board_stops_animating()
    {
        var r = new TutorialRig(completedFTUEStep: 1).Load(1);
        r.Seconds(0.6f);
        r.Hud.TextBoxCompleted!();
        r.Tap();
        r.Seconds(0.2f);
        Assert.True(r.Tutorials.IsWaitingForSwipe);
        // Set before the turn ends, so that the guidance finds the board animating when it moves
        // on from waiting for a swipe.
        r.Animating = true;
        r.Tutorials.OnEndTurn();
        r.Seconds(2f);
        Assert.True(r.Tutorials.IsWaitingForAnimation);
        Assert.Null(r.Hud.TextBox);
        r.Animating = false;
        r.Seconds(TutorialRig.FRAME);
        Assert.False(r.Tutorials.IsWaitingForAnimation);
        // The second box follows after a short pause of its own, not in the frame in which the
        // board comes to rest.
        r.Seconds(0.7f);
        Assert.Equal("New coins are added to the board through <color=#EB4034>THE MARKED TILE</color>!", r.Hud.TextBox);
    }

    public enum Interaction { Tap, Turn, Pause }

    [Theory]
    [InlineData(Interaction.Tap)]
    [InlineData(Interaction.Turn)]
    [InlineData(Interaction.Pause)]
    public void The_hint_goes_at_the_next_touch_turn_or_pause(Interaction how)
    {
        var r = new TutorialRig(completedFTUEStep: 2).Load(2);
        r.Seconds(2.5f);
        Assert.Equal(Hint, r.Hud.TapAnywhere);
        r.Seconds(1f);
        Assert.Equal(Hint, r.Hud.TapAnywhere); // it stays while nothing happens
        // The tap goes through the input, while the turn and the pause are reported directly to
        // the tutorials, so no board move is needed.
        switch (how)
        {
            case Interaction.Tap: r.Tap(); break;
            case Interaction.Turn: r.Tutorials.OnEndTurn(); break;
            case Interaction.Pause: r.Tutorials.OnPaused(); break;
        }
        r.Seconds(TutorialRig.FRAME * 2);
        Assert.Null(r.Hud.TapAnywhere);
    }
}

/// <summary>
/// Uses level id 5 at step 2, where no guidance, element tutorial or idle hint is due, so the
/// tooltip is the only prompt expected.
/// </summary>
public class TooltipTests
{
    private sealed class Counted : ElementComponent { }

    private static BoardItem Item(string id, int? hp)
    {
        var item = new BoardItem(new ElementData { Id = id });
        // Without hp the item gets no component, and the text then leaves the number out. Zero is
        // not null, so it does get a component and reads "Collect 0 coins".
        if (hp is { } n) item.ElementComponentController = new ElementComponentController { Component = new Counted { Hp = n } };
        return item;
    }

    /// <summary>
    /// Only Lock and Plane have a tooltip. Ring has none even with a count of 1, so it is the id
    /// that decides and not the count.
    /// </summary>
    public static TheoryData<string, int?, string?> ItemTips => new()
    {
        { "Lock", 3, "Collect 3 coins to break the <color=red>Lock</color>!" },
        { "Lock", 0, "Collect 0 coins to break the <color=red>Lock</color>!" },
        { "Plane", 12, "Collect 12 coins to activate the <color=red>Propeller</color>!" },
        { "Lock", null, "Collect coins to break the <color=red>Lock</color>!" },
        { "Ring", 1, null },
        { "Red", null, null },
    };

    [Theory, MemberData(nameof(ItemTips))]
    public void A_tapped_element_shows_its_tooltip_with_its_count(string id, int? hp, string? expected)
    {
        var r = new TutorialRig(completedFTUEStep: 2).Load(5);
        r.Tutorials.OnElementTouched(Item(id, hp));
        Assert.Equal(expected, r.Hud.Tooltip);
    }

    [Theory]
    [InlineData("Lock", "Collect coins to break the <color=red>Lock</color>!")]
    [InlineData("Plane", "Collect coins to activate the <color=red>Propeller</color>!")]
    [InlineData("Ring", null)]
    public void A_tapped_id_shows_its_tooltip_without_a_number_at_the_point(string id, string? expected)
    {
        var r = new TutorialRig(completedFTUEStep: 2).Load(5);
        // This overload receives no item, so there is no count to put into the text, and the
        // caller has to give the position.
        r.Tutorials.OnElementTouched(id, new Vector3(1, 2, 3));
        Assert.Equal(expected, r.Hud.Tooltip);
        if (expected != null) Assert.Equal(new Vector3(1, 2, 3), r.Hud.TooltipAt);
    }

    [Fact]
    public void The_tap_that_opens_a_tooltip_does_not_close_it_but_the_next_tap_does()
    {
        var r = new TutorialRig(completedFTUEStep: 2).Load(5);
        // The controller reports the element and then the screen touch of the same tap.
        r.Tutorials.OnElementTouched(Item("Lock", 2));
        r.Tutorials.OnScreenTouched();
        // The touch reported with the element must not count as the closing tap, so the tooltip is
        // still up a second later.
        r.Seconds(1f);
        Assert.NotNull(r.Hud.Tooltip);
        r.Tap();
        r.Seconds(TutorialRig.FRAME);
        Assert.Null(r.Hud.Tooltip);
    }

    [Fact]
    public void A_tooltip_closes_by_itself_after_about_three_seconds()
    {
        var r = new TutorialRig(completedFTUEStep: 2).Load(5);
        r.Tutorials.OnElementTouched(Item("Plane", 4));
        r.Seconds(2.9f);
        Assert.NotNull(r.Hud.Tooltip);
        // Open at 2.9 s and closed by 3.3 s, which brackets the three seconds.
        r.Seconds(0.4f);
        Assert.Null(r.Hud.Tooltip);
    }

    [Fact]
    public void The_end_of_a_turn_closes_a_tooltip()
    {
        var r = new TutorialRig(completedFTUEStep: 2).Load(5);
        r.Tutorials.OnElementTouched(Item("Lock", 5));
        r.Seconds(0.5f);
        r.Tutorials.OnEndTurn();
        r.Seconds(TutorialRig.FRAME);
        Assert.Null(r.Hud.Tooltip);
    }

    [Fact]
    public void A_second_tooltip_starts_its_own_three_seconds()
    {
        var r = new TutorialRig(completedFTUEStep: 2).Load(5);
        r.Tutorials.OnElementTouched(Item("Lock", 5));
        r.Seconds(2f);
        r.Tutorials.OnElementTouched(Item("Plane", 7));
        // Now 4 s after the first tooltip but only 2 s after the second: the first one's time must
        // not close the second.
        r.Seconds(2f);
        Assert.Equal("Collect 7 coins to activate the <color=red>Propeller</color>!", r.Hud.Tooltip);
        r.Seconds(1.3f);
        Assert.Null(r.Hud.Tooltip);
    }
}

public class TutorialHudPlacementTests
{
    /// <summary>
    /// 1920 pixels over 40 units give 48 pixels per unit, measured from the centre at (540, 960).
    /// For (5, -13) that is 540 + 240 = 780 and 960 - 624 = 336.
    /// </summary>
    public static TheoryData<float, float, float, float> Points => new()
    {
        // interface-camera units → canvas pixels on a 1080 × 1920 screen, 20 units from the centre to the top
        { 0f, 0f, 540f, 960f },
        { 0f, 20f, 540f, 1920f },
        { 0f, -20f, 540f, 0f },
        { 0f, -14.5f, 540f, 264f },     // the guidance text, a little above the bottom quarter
        { 5f, -13f, 780f, 336f },
    };

    [Theory, MemberData(nameof(Points))]
    public void Guidance_positions_map_from_interface_units_to_canvas_pixels_and_back(float ux, float uy, float px, float py)
    {
        var rt = new Engine.Runtime();
        rt.MakeCurrent();
        var canvas = ActionPhaseTutorialHud.ToCanvas(new Vector3(ux, uy, 0));
        Assert.Equal(px, canvas.X, 3);
        Assert.Equal(py, canvas.Y, 3);
        var back = ActionPhaseTutorialHud.ToUnits(canvas);
        Assert.Equal(ux, back.X, 3);
        Assert.Equal(uy, back.Y, 3);
    }
}

public class TutorialHudTests
{
    /// <summary>
    /// Builds the action phase under a canvas, starts it and only then wraps it in the HUD adapter.
    /// Each OnTutorialComplete adds an entry to done, so the length of the list is the number of
    /// times a box was continued.
    /// </summary>
    private static (Engine.Runtime rt, UIControllers.ActionPhase hud, ActionPhaseTutorialHud seam, List<string> done) Make()
    {
        var (rt, _) = Game.Tests.UI.RecordingFeedback.Install();
        var canvas = Engine.GameObject.CreateWith<Engine.RectTransform>("Canvas").AddComponent<Engine.Canvas>(); // screen pixels, as on screen
        var hud = UIControllers.ActionPhase.Build(canvas.transform).GetComponent<UIControllers.ActionPhase>()!;
        hud.UIStart();
        var seam = new ActionPhaseTutorialHud(hud);
        var done = new List<string>();
        seam.OnTutorialComplete += () => done.Add("complete");
        return (rt, hud, seam, done);
    }

    [Fact]
    public void The_box_continues_from_its_button_and_from_a_tap_around_it()
    {
        var (rt, hud, seam, done) = Make();
        seam.ShowTutorialBox("Collect any coins to break the <color=red>Lock</color>!");
        // Half a second of frames lets the box open before it is pressed.
        for (int i = 0; i < 30; i++) rt.Step(1f / 60f);
        var press = new Engine.PlayerPress(rt);
        press.Tap(hud.Tutorial!.ContinueBtn!);
        Assert.Equal(new[] { "complete" }, done);
        for (int i = 0; i < 60; i++) rt.Step(1f / 60f); // past the buttons' double-click guard
        seam.ShowTutorialBox("Collect any coins to break the <color=red>Lock</color>!");
        for (int i = 0; i < 30; i++) rt.Step(1f / 60f);
        var aside = new System.Numerics.Vector2(60, 60);   // a corner of the screen, away from the box
        // Makes sure that the tapping area is what lies under this point, so the second "complete"
        // comes from the area and not from the button.
        Assert.Equal(hud.Tutorial.TappingArea!.gameObject, press.HitAt(aside).gameObject);
        press.TapAt(aside);
        Assert.Equal(new[] { "complete", "complete" }, done);
    }

    [Fact]
    public void The_guidance_text_lands_on_the_canvas_where_the_units_say()
    {
        var (_, hud, seam, _) = Make();
        seam.ShowText("<color=#EB4034>SWIPE</color> to stack 5 coins.", new Vector3(0, -14.5f, 0));
        // The canvas works in screen pixels, so the text's world position can be compared with
        // ToCanvas directly; for these units it is (540, 264).
        Assert.Equal(ActionPhaseTutorialHud.ToCanvas(new Vector3(0, -14.5f, 0)), hud.FTUE!._text!.transform.position);
        Assert.True(hud.FTUE._text.gameObject.activeSelf);
    }
}
