/*
 * Tests the UI widgets by calling their handlers directly and moving a hand-stepped Runtime
 * forward, so timing is exact and no real clock is involved. RecordingFeedback stands in for the
 * audio and haptics service and keeps counts that the button and toggle tests compare with the
 * number of listener runs. The tests create a Runtime before any GameObject, then attach the
 * widget, act on it, step time and read the result. The number label is stepped through its own
 * Step method, while button, toggle and progress bar depend on the Runtime's clock. The list tests
 * need no passing of time.
 */
using Engine;
using Orvane.Common.UI;

namespace Game.Tests.UI;

/// <summary>Records what the widgets ask of the audio player and the haptics.</summary>
internal sealed class RecordingFeedback : IUIFeedback
{
    /// <summary>
    /// Holds the ids in the order they were played, duplicates included, so Count is the number of
    /// sounds. The volume is dropped, so no test here can check it.
    /// </summary>
    public readonly List<string> Sounds = new();
    public int LightImpacts, HeavyImpacts;
    public void PlaySound(string audioId, float volume) => Sounds.Add(audioId);
    public void LightImpact() => LightImpacts++;
    public void HeavyImpact() => HeavyImpacts++;

    /// <summary>
    /// Registers the recorder under the interface type before the caller creates a widget. Tests
    /// that ignore the returned runtime still have to call this first, because their sound and
    /// haptic requests go to the registered service.
    /// </summary>
    public static (Runtime runtime, RecordingFeedback feedback) Install()
    {
        var runtime = new Runtime();
        var feedback = new RecordingFeedback();
        runtime.SetService<IUIFeedback>(feedback);
        runtime.Step(1f); // clocks well past zero: the first click is not inside the debounce time
        return (runtime, feedback);
    }
}

/// <summary>
/// Covers when a click runs, what it sounds like and how listeners are kept. HandleClick is called
/// directly where only the click itself matters; the pointer methods are used where the moment of
/// the press matters too.
/// </summary>
public class XButtonTests
{
    /// <summary>
    /// A second click runs only if both limits are passed: more than a tenth of a second and more
    /// than one frame. So 0.3 s in one frame gives 1 run because it is the very next frame, 0.099 s
    /// in six frames gives 1 because it is too soon, and 0.5 s in two frames gives 2.
    /// </summary>
    public static TheoryData<float, int, int> ClickGaps => new()
    {
        // seconds between the clicks, in how many frames, clicks that run
        { 0.05f, 1, 1 },
        { 0.099f, 1, 1 },   // just inside the debounce time
        { 0.099f, 6, 1 },
        { 0.1167f, 7, 2 },  // a 60 fps frame past it
        { 0.5f, 30, 2 },
        { 0.5f, 2, 2 },     // slow frames, but more than a double click needs
        { 0.3f, 1, 1 },     // the very next frame, however long it took
        { 0.5f, 1, 1 },
    };

    [Theory, MemberData(nameof(ClickGaps))]
    public void A_second_click_within_a_tenth_of_a_second_or_the_next_frame_is_dropped_with_its_sound_and_haptic(float gap, int frames, int expectedRuns)
    {
        var (runtime, feedback) = RecordingFeedback.Install();
        var button = new GameObject("b").AddComponent<XButton>();
        int runs = 0;
        button.OnClicked += _ => runs++;

        button.HandleClick();
        // The division is in floats, so the steps add up to the gap apart from rounding: 0.1167 s
        // in 7 frames is about 0.0167 s each. Changing the frame count alone therefore leaves the
        // elapsed time as it was.
        for (int i = 0; i < frames; i++) runtime.Step(gap / frames); // the gap on the real-time clock, in that many frames
        button.HandleClick();

        // The same number is expected three times, because a dropped click must be silent and give
        // no haptic as well as skip the listeners.
        Assert.Equal(expectedRuns, runs);
        Assert.Equal(expectedRuns, feedback.Sounds.Count);
        Assert.Equal(expectedRuns, feedback.LightImpacts);
    }

    /// <summary>
    /// At 0.25 s a frame the two releases are 0.5 s and two frames apart, a gap at which plain
    /// HandleClick calls run twice in ClickGaps. The expected single run therefore hangs on the
    /// press: the second one comes just one frame after the first release.
    /// </summary>
    public static TheoryData<float, int> SlowDoubleClicks => new()
    {
        // seconds each frame takes while the pointer goes down, up, down, up in four frames; clicks that run
        { 1f / 60f, 1 },
        { 0.06f, 1 },
        { 0.25f, 1 },   // the longest frame the desktop host lets through
    };

    [Theory, MemberData(nameof(SlowDoubleClicks))]
    public void A_pointer_double_click_is_one_click_however_slow_the_frames(float frame, int expectedRuns)
    {
        var (runtime, _) = RecordingFeedback.Install();
        var button = new GameObject("b").AddComponent<XButton>();
        int runs = 0;
        button.OnClicked += _ => runs++;
        var pointer = new PointerEventData();

        for (int click = 0; click < 2; click++)
        {
            // The press has to be sent before the release, since it is the press that tells a
            // quick double click on slow frames from two separate clicks.
            button.OnPointerDown(pointer);
            runtime.Step(frame);
            button.OnPointerClick(pointer); // the release
            runtime.Step(frame);
        }
        Assert.Equal(expectedRuns, runs);

        // Lets enough time pass for the next press to be clear of the earlier clicks. This guards
        // against a button that, having dropped one click, goes on dropping them.
        runtime.Advance(0.4f, frame);   // a later click is a click of its own
        button.OnPointerDown(pointer);
        runtime.Step(frame);
        button.OnPointerClick(pointer);
        Assert.Equal(expectedRuns + 1, runs);
    }

    [Fact]
    public void A_disabled_button_raises_only_its_disabled_click()
    {
        var (_, feedback) = RecordingFeedback.Install();
        var button = new GameObject("b").AddComponent<XButton>();
        int clicks = 0, disabled = 0;
        button.OnClicked += _ => clicks++;
        button.OnDisableClicked += _ => disabled++;
        button.Enable = false;

        button.HandleClick();

        // Comparing both counters as one tuple shows them together when the test fails: no normal
        // click and exactly one disabled click.
        Assert.Equal((0, 1), (clicks, disabled));
        Assert.Empty(feedback.Sounds);
        Assert.Equal(0, feedback.LightImpacts);
    }

    /// <summary>
    /// Null and the empty string both fall back to "btn_tap", another id is played as given, and
    /// "no_sound" switches off the sound and the haptic together. The listener count is 1 in all
    /// four cases.
    /// </summary>
    [Theory]
    [InlineData(null, "btn_tap", 1)]
    [InlineData("", "btn_tap", 1)]
    [InlineData("coin", "coin", 1)]
    [InlineData("no_sound", null, 0)]
    public void The_sound_id_decides_sound_and_haptic_but_listeners_always_run(string? audioId, string? expectedSound, int expectedImpacts)
    {
        var (_, feedback) = RecordingFeedback.Install();
        // The id is set in the initializer, so it is already in place when the component is
        // attached to its object.
        var button = new GameObject("b").AddComponent(new XButton { _optAudioId = audioId });
        int runs = 0;
        button.OnClicked += _ => runs++;

        button.HandleClick();

        Assert.Equal(1, runs);
        // A null expectation means an empty list of sounds, not a list that holds null.
        Assert.Equal(expectedSound is null ? [] : new[] { expectedSound }, feedback.Sounds);
        Assert.Equal(expectedImpacts, feedback.LightImpacts);
    }

    [Fact]
    public void Listeners_run_in_the_order_they_were_added()
    {
        RecordingFeedback.Install();
        var button = new GameObject("b").AddComponent<XButton>();
        var order = new List<int>();
        button.OnClicked += _ => order.Add(1);
        button.OnClicked += _ => order.Add(2);
        button.OnClicked += _ => order.Add(3);
        button.HandleClick();
        Assert.Equal([1, 2, 3], order);
    }

    /// <summary>
    /// Three groups are told apart here: listeners added before the call go, one that was already
    /// unsubscribed must not disturb the removal, and both later listeners and those of the
    /// disabled event survive.
    /// </summary>
    [Fact]
    public void Remove_all_listeners_drops_what_was_added_before_and_keeps_later_and_disabled_listeners()
    {
        var (runtime, _) = RecordingFeedback.Install();
        var button = new GameObject("b").AddComponent<XButton>();
        var log = new List<string>();
        Action<XButton> early = _ => log.Add("early");
        Action<XButton> removedEarlier = _ => log.Add("removedEarlier");
        button.OnClicked += early;
        button.OnClicked += removedEarlier;
        button.OnClicked -= removedEarlier;
        button.OnDisableClicked += _ => log.Add("disabled");

        button.RemoveAllListeners();
        button.OnClicked += _ => log.Add("late");
        button.HandleClick();
        // No time passes between the two clicks, so the expected "disabled" entry also shows that
        // the debounce does not hold back the disabled event.
        button.Enable = false;
        button.HandleClick();

        Assert.Equal(["late", "disabled"], log);
        Assert.NotNull(runtime);
    }

    /// <summary>
    /// Removing a delegate from a C# event takes away one occurrence only. With the same listener
    /// added twice, a removal that handled it just once would leave one behind and runs would
    /// become 1.
    /// </summary>
    [Fact]
    public void The_same_listener_added_twice_and_removed_all_leaves_no_listener()
    {
        RecordingFeedback.Install();
        var button = new GameObject("b").AddComponent<XButton>();
        int runs = 0;
        Action<XButton> l = _ => runs++;
        button.OnClicked += l;
        button.OnClicked += l;
        button.RemoveAllListeners();
        button.HandleClick();
        Assert.Equal(0, runs);
    }

    [Fact]
    public void Enable_and_text_reach_the_optional_parts()
    {
        RecordingFeedback.Install();
        var go = GameObject.CreateWith<RectTransform>("b");
        var group = go.AddComponent<CanvasGroup>();
        var text = GameObject.CreateWith<RectTransform>("t", go.transform).AddComponent<Text>();
        // Both optional parts are handed over before the button is attached. The test then checks
        // that Enable reaches the group's interactable flag and Text reaches the child's Text
        // component.
        var button = go.AddComponent(new XButton { _optButton = group, _optText = text });
        button.Enable = false;
        button.Text = "LEVEL 7";
        Assert.False(group.interactable);
        Assert.Equal("LEVEL 7", text.text);
    }
}

/// <summary>
/// Toggles differ from buttons in three ways checked here: they give no haptic, they flip only when
/// someone listens, and their double click delay is shorter.
/// </summary>
public class XToggleTests
{
    [Fact]
    public void A_toggle_without_listeners_plays_its_sound_but_keeps_its_state()
    {
        var (_, feedback) = RecordingFeedback.Install();
        var toggle = new GameObject("t").AddComponent<XToggle>();
        toggle.HandleClick();
        Assert.False(toggle.State);
        Assert.Equal(["btn_tap"], feedback.Sounds);
        Assert.Equal(0, feedback.LightImpacts); // toggles give no haptic
    }

    /// <summary>
    /// The listener stores the state it sees during the event, so a flip done after the event would
    /// record false and fail.
    /// </summary>
    [Fact]
    public void A_click_flips_the_state_before_the_listeners_see_it_and_switches_the_state_objects()
    {
        RecordingFeedback.Install();
        var on = new GameObject("on");
        var off = new GameObject("off");
        var toggle = new GameObject("t").AddComponent(new XToggle { _positiveState = on, _negativeState = off });
        // Sets the start state explicitly, so that the click has a known state to switch the two
        // objects from.
        toggle.UpdateState(false);
        var seen = new List<bool>();
        toggle.OnClicked += t => seen.Add(t.State);

        toggle.HandleClick();

        Assert.Equal([true], seen);
        Assert.True(on.activeSelf);
        Assert.False(off.activeSelf);
    }

    /// <summary>
    /// The limit lies between 0.029 s and 0.05 s. Starting from false, a dropped second click
    /// leaves true, while an accepted one returns to false. The 0.05 s gap is a single frame, which
    /// XButton would drop, so the next-frame rule does not hold for toggles.
    /// </summary>
    public static TheoryData<float, bool> Gaps => new()
    {
        { 0.02f, true },   // dropped: the state stays flipped once
        { 0.029f, true },
        { 0.05f, false },  // a second real click flips it back
    };

    [Theory, MemberData(nameof(Gaps))]
    public void Double_clicks_inside_the_anti_double_click_delay_flip_once(float gap, bool expectedState)
    {
        var (runtime, _) = RecordingFeedback.Install();
        var toggle = new GameObject("t").AddComponent<XToggle>();
        // The empty listener is needed: without one the toggle keeps its state, and the rows that
        // expect true would fail.
        toggle.OnClicked += _ => { };
        toggle.HandleClick();
        // Passes the gap as the frame length too, so the whole gap goes by in one frame.
        runtime.Advance(gap, gap);
        toggle.HandleClick();
        Assert.Equal(expectedState, toggle.State);
    }

    [Fact]
    public void A_disabled_toggle_neither_flips_nor_sounds()
    {
        var (_, feedback) = RecordingFeedback.Install();
        var toggle = new GameObject("t").AddComponent<XToggle>();
        int disabled = 0;
        // With a listener present, a state that stays false can be put down to Enable and not to a
        // lack of listeners.
        toggle.OnClicked += _ => { };
        toggle.OnDisableClicked += _ => disabled++;
        toggle.Enable = false;
        toggle.HandleClick();
        Assert.False(toggle.State);
        Assert.Equal(1, disabled);
        Assert.Empty(feedback.Sounds);
    }
}

/// <summary>
/// Shown is the number on display and Value is the target; they differ while a count is running.
/// </summary>
public class XNumberLabelTests
{
    /// <summary>
    /// Chains the number label to a text mesh and that to a Text on the same object, and returns
    /// the Text so that tests can read the formatted string. The runtime is not returned because
    /// the tests advance the label through its own Step.
    /// </summary>
    private static (XNumberLabel label, Text text) Make()
    {
        _ = new Runtime();
        var go = GameObject.CreateWith<RectTransform>("n");
        var text = go.AddComponent<Text>();
        go.AddComponent(new XTextMesh { _text = text });
        var label = go.AddComponent(new XNumberLabel { Label = go.GetComponent<XTextMesh>() });
        return (label, text);
    }

    /// <summary>
    /// The frame limit of 1000, about 16.7 s, ends the loop if the label never arrives, and the
    /// text check then fails instead of the test hanging. The extra frame allows for the step that
    /// crosses the end, and 1e-4 for float rounding.
    /// </summary>
    [Fact]
    public void Counting_from_10_to_1000_ends_within_the_maximum_duration_plus_one_frame_and_never_goes_down()
    {
        var (label, text) = Make();
        label.Init(10);
        label.Set(1000, useEffect: true);
        const float dt = 1f / 60f;
        int frames = 0, last = 10;
        while (label.Shown != 1000 && frames < 1000)
        {
            label.Step(dt);
            Assert.True(label.Shown >= last);
            last = label.Shown;
            frames++;
        }
        Assert.True(frames * dt <= label.MaxDurationPerAnim + dt + 1e-4f, $"took {frames} frames");
        Assert.Equal("1,000", text.text);
    }

    /// <summary>
    /// Set is asked for the effect, yet no Step follows, so the number must already be there when
    /// Set returns.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void A_target_of_zero_or_below_shows_at_once(int target)
    {
        var (label, text) = Make();
        label.Init(300);
        label.Set(target, useEffect: true);
        Assert.Equal(target, label.Shown);
        Assert.Equal(target.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), text.text);
    }

    /// <summary>
    /// Going from 500 to 100 shows no number in between: the loop runs while 500 is still shown,
    /// and the first different value has to be 100 itself.
    /// </summary>
    [Fact]
    public void A_lower_positive_target_keeps_the_old_number_until_the_duration_has_passed_then_jumps()
    {
        var (label, _) = Make();
        label.Init(500);
        label.Set(100, useEffect: true);
        const float dt = 1f / 60f;
        int frames = 0;
        while (label.Shown == 500 && frames < 1000) { label.Step(dt); frames++; }
        Assert.Equal(100, label.Shown);
        // the jump comes once the elapsed time has passed the maximum duration, not before
        Assert.InRange(frames * dt, label.MaxDurationPerAnim, label.MaxDurationPerAnim + 2 * dt + 1e-4f);
    }

    [Fact]
    public void A_new_target_during_a_count_jumps_to_the_running_target_first()
    {
        var (label, _) = Make();
        label.Init(0);
        label.Set(100, true);
        label.Step(0.1f);
        // Confirms that the count to 100 is really under way; otherwise the jump checked below
        // would prove nothing.
        Assert.InRange(label.Shown, 1, 99);
        // The second Set finishes the first count at once, so Shown becomes 100 while Value is
        // already 200.
        label.Set(200, true);
        Assert.Equal(100, label.Shown);
        Assert.Equal(200, label.Value);
    }

    [Fact]
    public void Without_effect_the_value_is_shown_at_once_with_digit_grouping()
    {
        var (label, text) = Make();
        label.Set(1234567, useEffect: false);
        Assert.Equal("1,234,567", text.text);
    }
}

public class XProgressBarTests
{
    /// <summary>
    /// The start fill is set on the image before the bar is attached, and the animations start from
    /// that value. The runtime is returned because its clock drives them.
    /// </summary>
    private static (Runtime runtime, XProgressBar bar, Image img) Make(float fill)
    {
        var runtime = new Runtime();
        var go = GameObject.CreateWith<RectTransform>("bar");
        var img = go.AddComponent<Image>();
        img.type = ImageType.Filled;
        img.fillAmount = fill;
        return (runtime, go.AddComponent(new XProgressBar { _img = img }), img);
    }

    /// <summary>
    /// The duration is the distance times 2 s, so 0.25 to 0.75 gives 0.5 × 2 = 1 s, and no change
    /// gives 0.
    /// </summary>
    public static TheoryData<float, float, float> Fills => new()
    {
        // from, to, expected duration: a change of the whole bar takes 2 s
        { 0f, 1f, 2f },
        { 0.25f, 0.75f, 1f },
        { 0.5f, 0.5f, 0f },
    };

    [Theory, MemberData(nameof(Fills))]
    public void An_animated_fill_takes_its_share_of_the_duration_and_arrives(float from, float to, float expected)
    {
        var (runtime, bar, img) = Make(from);
        float d = bar.SetPercent(to, true, false);
        Assert.Equal(expected, d, 4);
        // Runs slightly past the returned duration, so that the last frame of the animation is
        // included.
        runtime.Advance(d + 0.05f);
        Assert.Equal(to, img.fillAmount, 3);
    }

    [Fact]
    public void Without_animation_the_fill_jumps_and_no_time_is_returned()
    {
        var (_, bar, img) = Make(0.2f);
        Assert.Equal(0f, bar.SetPercent(0.9f, false, false));
        Assert.Equal(0.9f, img.fillAmount, 4);
    }

    /// <summary>
    /// The returned time covers only the way up to full. From 1 nothing is missing, so it is 0
    /// although a refill still follows.
    /// </summary>
    [Fact]
    public void A_looping_fill_from_full_returns_zero_and_refills_from_empty_to_the_target()
    {
        var (runtime, bar, img) = Make(1f);
        float d = bar.SetPercent(0.5f, true, true);
        Assert.Equal(0f, d);
        runtime.Step(1f / 60f);
        Assert.True(img.fillAmount < 0.1f, $"fill {img.fillAmount} should have restarted from empty");
        // The refill runs at 0.7 of the normal duration: 0.5 × 2 × 0.7 = 0.7 s, with 0.1 s to
        // spare.
        runtime.Advance(0.5f * 2f * 0.7f + 0.1f);
        Assert.Equal(0.5f, img.fillAmount, 3);
    }

    /// <summary>
    /// From 0.5 the missing half takes 0.5 × 2 = 1 s, and the later refill to 0.25 is not part of
    /// that value. After 0.9 s the fill is still on its way up, which tells it from one that moved
    /// straight down to 0.25.
    /// </summary>
    [Fact]
    public void A_looping_fill_goes_to_full_first_over_the_missing_share()
    {
        var (runtime, bar, img) = Make(0.5f);
        float d = bar.SetPercent(0.25f, true, true);
        Assert.Equal(1f, d, 4);
        runtime.Advance(0.9f);
        Assert.True(img.fillAmount > 0.9f);
    }
}

public class XListTests
{
    private sealed class Item : Component { }

    /// <summary>
    /// Clear raises OnItemRemoved for the items in reverse order of adding, and they are destroyed
    /// by the time it returns, as no frame is stepped before the check.
    /// </summary>
    [Fact]
    public void Removing_all_items_tells_each_once_from_the_last_to_the_first()
    {
        _ = new Runtime();
        var parent = new GameObject("parent");
        var template = new GameObject("template").AddComponent<Item>();
        var list = new GameObject("list").AddComponent(new XList<Item>
        {
            _itemTemplate = template, _parent = parent.transform,
            CopyItem = (_, p) => new GameObject("copy", p).AddComponent<Item>(),
        });
        var added = new[] { list.Add(), list.Add(), list.Add() };
        var removed = new List<Item>();
        list.OnItemRemoved += removed.Add;

        list.Clear();

        Assert.Equal(added.Reverse(), removed);
        Assert.Equal(0, list.Count);
        Assert.All(added, i => Assert.True(i.IsDestroyed));
    }

    /// <summary>
    /// Unlike Clear, RemoveItem leaves OnItemRemoved silent and answers through its result. With
    /// two items, index 2 is just past the end and gives false; removing the same item again also
    /// gives false.
    /// </summary>
    [Fact]
    public void The_public_removal_raises_nothing_and_reports_out_of_range_indices()
    {
        _ = new Runtime();
        var template = new GameObject("template").AddComponent<Item>();
        var list = new GameObject("list").AddComponent(new XList<Item>
        {
            _itemTemplate = template, CopyItem = (_, p) => new GameObject("copy", p).AddComponent<Item>(),
        });
        var a = list.Add();
        var b = list.Add();
        int removedEvents = 0;
        list.OnItemRemoved += _ => removedEvents++;

        Assert.False(list.RemoveItem(2));
        Assert.True(list.RemoveItem(a));
        Assert.False(list.RemoveItem(a));
        // After the first item has gone, the second moves down to index 0.
        Assert.Same(b, list.GetItem(0));
        Assert.Equal(0, removedEvents);
    }
}
