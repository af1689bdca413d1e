/*
 * Exercises the HUD's effect layer: combo bursts, flying stars and the pool of sparkles behind
 * them. Each test that builds a layer or HUD installs RecordingFeedback first, and those that need
 * time to pass advance the runtime it returns. LiveCount tells how many effects are in play and
 * CreatedCount how many were ever made, so together they show reuse. The static helpers for burst
 * size, burst direction and flight path are checked on their own as plain arithmetic.
 */
using System.Numerics;
using UI;
using UIControllers;

namespace Game.Tests.UI;

public class HudEffectLayerTests
{
    private static ActionPhaseVFXsUI Layer() => ActionPhaseVFXsUI.Build(null).GetComponent<ActionPhaseVFXsUI>()!;

    /// <summary>
    /// Below MIN_COMBO there is no burst; from there each further combo step adds BURST_STEP until
    /// BURST_MAX. The extreme integers would expose arithmetic that wraps round.
    /// </summary>
    public static TheoryData<int, int> BurstSizes => new()
    {
        { int.MinValue, 0 }, { 0, 0 }, { 1, 0 },
        { ActionPhaseVFXsUI.MIN_COMBO, ActionPhaseVFXsUI.BURST_BASE },
        { 3, ActionPhaseVFXsUI.BURST_BASE + ActionPhaseVFXsUI.BURST_STEP },
        { 6, ActionPhaseVFXsUI.BURST_MAX },  // 8 + 3·4 = 20, exactly the cap
        { 7, ActionPhaseVFXsUI.BURST_MAX },
        { int.MaxValue, ActionPhaseVFXsUI.BURST_MAX },  // no overflow past the cap
    };

    [Theory]
    [MemberData(nameof(BurstSizes))]
    public void A_combo_bursts_more_sparkles_the_longer_it_is_up_to_a_cap(int combo, int sparkles)
    {
        RecordingFeedback.Install();
        var layer = Layer();
        // The formula, the call's return value and the sparkles really in play must agree.
        Assert.Equal(sparkles, ActionPhaseVFXsUI.BurstSize(combo));
        Assert.Equal(sparkles, layer.PlayComboBurst(combo, Vector2.Zero));
        Assert.Equal(sparkles, layer.LiveCount);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    [InlineData(20)]
    public void Burst_directions_are_unit_length_and_spread_evenly_from_straight_up(int total)
    {
        var sum = Vector2.Zero;
        for (int i = 0; i < total; i++)
        {
            var d = ActionPhaseVFXsUI.BurstDirection(i, total);
            Assert.Equal(1f, d.Length(), 4);
            sum += d;
        }
        Assert.Equal(0f, ActionPhaseVFXsUI.BurstDirection(0, total).X, 4);
        Assert.True(ActionPhaseVFXsUI.BurstDirection(0, total).Y > 0.99f);
        // Evenly spread unit vectors cancel out, so any remainder means a lopsided burst. A single
        // vector cannot cancel, which is why a total of 1 is exempt.
        if (total > 1) Assert.True(sum.Length() < 1e-3f, $"the burst leans to {sum}");
    }

    [Fact]
    public void Sparkles_go_back_to_the_pool_and_the_next_burst_reuses_them()
    {
        var (runtime, _) = RecordingFeedback.Install();
        var layer = Layer();
        layer.PlayComboBurst(4, new Vector2(0, 40));
        // The combo of 4 makes 14 sparkles, the stock that the later bursts draw on.
        int made = layer.CreatedCount;
        runtime.Advance(ActionPhaseVFXsUI.BURST_DURATION * 0.9f);
        Assert.Equal(made, layer.LiveCount);   // still fading out
        runtime.Advance(0.3f);
        Assert.Equal(0, layer.LiveCount);
        layer.PlayComboBurst(3, Vector2.Zero);  // fewer than before: nothing new is made
        Assert.Equal(made, layer.CreatedCount);
        layer.PlayComboBurst(9, Vector2.Zero);  // overlapping a live burst: only the shortfall is made
        // The combo of 3 keeps 11 sparkles live while the combo of 9 wants 20, so 31 must exist at
        // once. With 14 already made, 17 are new.
        Assert.Equal(ActionPhaseVFXsUI.BurstSize(3) + ActionPhaseVFXsUI.BURST_MAX, layer.CreatedCount);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-5, 0)]
    [InlineData(1, 1)]
    [InlineData(5, 5)]
    [InlineData(50, ActionPhaseVFXsUI.FLY_MAX)]
    public void Flying_stars_land_one_by_one_and_report_the_last(int asked, int flown)
    {
        var (runtime, _) = RecordingFeedback.Install();
        var layer = Layer();
        int landed = 0, done = 0;
        // The count asked for is held between 0 and FLY_MAX, and the call returns what really
        // flies. The first callback runs once per landing, the second once for the whole flight.
        Assert.Equal(flown, layer.FlyStars(new Vector2(0, -400), new Vector2(230, 900), asked, () => landed++, () => done++));
        if (flown == 0)
        {
            Assert.Equal(1, done);   // nothing to fly: done at once, so a chain waiting on it goes on
            return;
        }
        Assert.Equal(0, done);
        runtime.Advance(ActionPhaseVFXsUI.FLY_DURATION + 0.02f);
        Assert.InRange(landed, 1, flown);  // the first has landed, the staggered rest may not have
        // A lone star is also the last one, so only then is the flight already done here.
        Assert.Equal(flown == 1 ? 1 : 0, done);
        // Each star starts a little after the one before, so one stagger per star is enough for
        // the last to land.
        runtime.Advance(ActionPhaseVFXsUI.FLY_STAGGER * flown + 0.1f);
        Assert.Equal(flown, landed);
        Assert.Equal(1, done);
        Assert.Equal(0, layer.LiveCount);
    }

    [Fact]
    public void A_flight_starts_and_ends_at_its_points_and_bows_to_opposite_sides()
    {
        var from = new Vector2(0, -400);
        var to = new Vector2(230, 900);
        // At both ends the bow must vanish, whichever side the last argument picks.
        Assert.Equal(from, ActionPhaseVFXsUI.FlightPoint(from, to, 0, 1));
        Assert.Equal(to, ActionPhaseVFXsUI.FlightPoint(from, to, 1, -1));
        // Taking away the midpoint of the straight line, (115, 250), leaves only the bow, so the
        // two sides must be exact opposites.
        var straight = (from + to) / 2;
        var left = ActionPhaseVFXsUI.FlightPoint(from, to, 0.5f, 1) - straight;
        var right = ActionPhaseVFXsUI.FlightPoint(from, to, 0.5f, -1) - straight;
        Assert.True(left.Length() > 10f);
        Assert.Equal(-left.X, right.X, 3);
        Assert.Equal(-left.Y, right.Y, 3);
    }

    [Fact]
    public void Clearing_stops_a_flight_without_reporting_it_landed()
    {
        var (runtime, _) = RecordingFeedback.Install();
        var layer = Layer();
        int landed = 0;
        layer.FlyStars(Vector2.Zero, new Vector2(0, 500), 4, () => landed++);
        layer.PlayComboBurst(2, Vector2.Zero);
        // Stars and sparkles are both live here, so Clear has to remove both kinds. The two
        // seconds that follow would let a forgotten star land and be counted.
        layer.Clear();
        Assert.Equal(0, layer.LiveCount);
        runtime.Advance(2f);
        Assert.Equal(0, landed);
    }

    [Fact]
    public void The_hud_praises_a_combo_with_its_word_and_a_burst_but_not_a_combo_without_a_word()
    {
        RecordingFeedback.Install();
        var hud = ActionPhase.Build(null).GetComponent<ActionPhase>()!;
        Assert.NotNull(hud.VFXs);
        // The wordless combo goes first, while nothing is live, so the 0 proves that this call
        // started no burst.
        hud.ShowComboPraise(CongratsId.None, 1);
        Assert.False(hud.CongratsText!.IsShowing);
        Assert.Equal(0, hud.VFXs!.LiveCount);
        hud.ShowComboPraise(CongratsId.Fantastic, 4);
        Assert.True(hud.CongratsText.IsShowing);
        Assert.Equal(ActionPhaseVFXsUI.BurstSize(4), hud.VFXs.LiveCount);
    }

    [Fact]
    public void The_effect_layer_never_takes_a_touch()
    {
        RecordingFeedback.Install();
        var root = ActionPhaseVFXsUI.Build(null);
        Assert.False(root.GetComponent<Engine.CanvasGroup>()!.blocksRaycasts);
        var layer = root.GetComponent<ActionPhaseVFXsUI>()!;
        // The burst comes before the check so that the sparkles' own images are among those
        // examined.
        layer.PlayComboBurst(5, Vector2.Zero);
        Assert.All(root.GetComponentsInChildren<Engine.Image>(), img => Assert.False(img.raycastTarget));
    }
}
