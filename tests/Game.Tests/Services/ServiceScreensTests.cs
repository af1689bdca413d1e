/*
 * Checks the screens that stand between the player and the services: the ad card and its
 * countdown, the banner strip and border, and the review and permission popups. The rigs register
 * the screen templates, create the UI root and install the presenter; a network or client is then
 * attached, and its requests bring up a screen. Tests tap buttons or press back and read what the
 * service is told. Simulated network answers need real time while the screens run on stepped game
 * time, so tests poll for the former and step frames for the latter.
 */
using Engine;
using Game.Tests.UI;
using Helpers;
using Notification;
using Orvane.Common.UI;
using Orvane.GameOps;
using UIControllers;
using UIControllers.Services;

namespace Game.Tests.Services;

public class AdCountdownTests
{
    /// <summary>
    /// Seconds left are rounded up: 1.99 s into a 5 s ad leaves 3.01 s, shown as 4, while 2 s
    /// leaves exactly 3. The close delay depends on the kind of ad: a rewarded one may be closed
    /// from 2 s, the other kind not yet at 2.5 s but at 3 s.
    /// </summary>
    public static TheoryData<float, bool, float, int, bool, bool, string> Moments => new()
    {
        // duration, rewarded, elapsed, seconds left, may close, finished, caption
        { 5f, true, 0f, 5, false, false, "Reward in 5 s" },
        { 5f, true, 0.01f, 5, false, false, "Reward in 5 s" },
        { 5f, true, 1.99f, 4, false, false, "Reward in 4 s" },
        { 5f, true, 2f, 3, true, false, "Reward in 3 s" },
        { 5f, true, 4.5f, 1, true, false, "Reward in 1 s" },
        { 5f, true, 5f, 0, true, true, "Reward earned!" },
        { 5f, true, 9f, 0, true, true, "Reward earned!" },
        { 5f, false, 2.5f, 3, false, false, "Ad ends in 3 s" },
        { 5f, false, 3f, 2, true, false, "Ad ends in 2 s" },
        { 5f, false, 5f, 0, true, true, "Thanks for watching" },
        // An ad shorter than the close delay can be closed once it has played.
        { 1f, false, 0.9f, 1, false, false, "Ad ends in 1 s" },
        { 1f, false, 1f, 0, true, true, "Thanks for watching" },
    };

    [Theory, MemberData(nameof(Moments))]
    public void The_countdown_says_what_is_left_and_when_the_ad_may_close(float duration, bool rewarded, float elapsed,
        int secondsLeft, bool canClose, bool finished, string caption)
    {
        var c = new AdCountdown(duration, rewarded);
        c.Advance(elapsed);
        Assert.Equal(secondsLeft, c.SecondsLeft);
        Assert.Equal(canClose, c.CanClose);
        Assert.Equal(finished, c.IsFinished);
        Assert.Equal(caption, c.Caption);
    }

    [Fact]
    public void Reaching_the_end_is_reported_once_and_bad_steps_are_ignored()
    {
        var c = new AdCountdown(1f, true);
        var ends = new List<bool>();
        // The negative and NaN steps add nothing, so the total runs 0.4, 0.4, 0.4, 0.8, 1.2. The
        // fifth step crosses the 1 s end and is the one reported; the overshoot does not push the
        // progress above 1.
        foreach (var step in new[] { 0.4f, -3f, float.NaN, 0.4f, 0.4f, 0.4f }) ends.Add(c.Advance(step));
        Assert.Equal(new[] { false, false, false, false, true, false }, ends);
        Assert.Equal(1f, c.Progress);
    }

    /// <summary>
    /// NaN has a row of its own because comparisons with it are false, so a check written as
    /// "duration &lt;= 0" would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void An_ad_without_a_playing_time_is_refused(float duration) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new AdCountdown(duration, false));
}

/// <summary>The real chain: the ad manager asks the simulated network, the presenter puts the card up, the card's
/// countdown and buttons decide what the game gets back.</summary>
public class AdCardThroughTheAdManagerTests
{
    private const string Unit = "rw_unit";
    private readonly FakeAppService _app = new();
    private readonly UIManager _ui;
    private readonly ServicesPresenter _presenter;
    private readonly SimulatedAdNetwork _network = new(new SimulatedAdSettings(0.01f, 0, 5f, 3));
    private readonly MAXAdManager _ads;

    /// <summary>
    /// The order matters. The presenter is attached before an ad is shown, so that it hears the
    /// request for a card, and the ad is requested once the manager has initialised. The waits use
    /// 1 ms frames because the network answers in real time; the game clock hardly moves meanwhile.
    /// </summary>
    public AdCardThroughTheAdManagerTests()
    {
        Debug.WriteToConsole = false;
        _app.Runtime.SetService<IUIFeedback>(new RecordingFeedback());
        ScreenTemplates.RegisterAll(_app.Runtime.Templates);
        _ui = UIRoot.Create();
        _presenter = ServicesPresenter.Install();
        _presenter.Attach(_network);
        var device = new FixedDeviceInfo { ScreenWidth = 1080, ScreenHeight = 1920, Density = 3, Dpi = 420, SafeArea = (0, 0, 1080, 1920) };
        _ads = new MAXAdManager("sdk-key", null, false, false, "banner_unit", "inter_unit", _app, false,
            new AdPlatformServices(_network, device, _app.Clock, new RecordingAnalyticsService(), new RecordingAttributionSdk()));
        _app.RunRealUntil(() => _ads.HasInit, frame: 0.001f);
        _ads.RequestRewardedAd(Unit, false);
        _app.RunRealUntil(() => _ads.IsRewardedAdLoaded(Unit), frame: 0.001f);
    }

    /// <summary>
    /// Taps step their frames through the app fake, so the clock, the posted actions and the
    /// runtime advance together during a press.
    /// </summary>
    private PlayerPress Press => new(_app.Runtime, frame: _app.Frame);

    /// <summary>
    /// The answers come back as functions because the ad manager fills them in later; returning the
    /// variables themselves would hand out the nulls they hold now. A null from either function
    /// means that the callback has not run.
    /// </summary>
    private (Func<string?> reward, Func<bool?> closed) Show()
    {
        string? reward = null;
        bool? closed = null;
        _ads.ShowRewardedAd("reward_skip", Unit, (label, amount) => reward = $"{label} x{amount}", r => closed = r, false);
        _app.RunRealUntil(() => _presenter.Card != null, frame: 0.001f);
        return (() => reward, () => closed);
    }

    private void Play(float seconds)
    {
        // Time goes by in steps of at most 0.1 s, since one frame counts for no more than a third
        // of a second. The last step is the remainder, so 0.25 s is played as 0.1, 0.1 and 0.05;
        // the small margin stops rounding drift from adding a sliver of a step.
        for (float t = 0; t < seconds - 1e-4f; t += 0.1f) _app.Frame(MathF.Min(0.1f, seconds - t));
    }

    /// <summary>Lets the network's worker threads answer while frames take (almost) no game time.</summary>
    private void Settle(Func<bool> until) => _app.RunRealUntil(until, frame: 0.0001f);

    /// <summary>
    /// The time watched decides the reward, not the way the card is closed: the back key earns
    /// nothing at 4.9 s of a 5 s ad and "coin x1" at 7 s.
    /// </summary>
    public static TheoryData<float, string, string?> Endings => new()
    {
        { 2.5f, "close", null },       // given up as soon as the close button shows
        { 4.9f, "back", null },        // the back key a moment before the end
        { 5.2f, "continue", "coin x1" },
        { 7f, "back", "coin x1" },
    };

    [Theory, MemberData(nameof(Endings))]
    public void A_rewarded_ad_pays_only_when_the_card_plays_it_to_the_end(float watched, string how, string? expectedReward)
    {
        var (reward, closed) = Show();
        var card = _presenter.Card!;
        // The card has to be the last active controller on the overlay layer, as the back key case
        // relies on the UI manager routing back to it.
        Assert.Same(card, _ui.VisibleUIs[C.CanvasLayer.Overlay].ActiveControllers.Last().Controller);
        Play(watched);
        Assert.True(card.IsCloseShown);
        switch (how)
        {
            case "close": Press.Tap(card.CloseBtn!); break;
            case "continue": Press.Tap(card.ContinueBtn!); break;
            default: _ui.RouteBack(); break;
        }
        // The close answer travels through the network's threads, so it is awaited before anything
        // is read.
        Settle(() => closed() != null);
        Thread.Sleep(50); // a reward event, if one were coming, has had time to arrive
        Settle(() => true);
        // Whatever was posted to the main thread during the sleep runs in this frame, so a late
        // reward would show in the asserts.
        _app.Frame(0.0001f);

        Assert.Equal(expectedReward, reward());
        Assert.True(closed()); // the user closed it: the ad manager answers true either way
        Assert.Empty(_ui.VisibleUIs[C.CanvasLayer.Overlay].ActiveControllers);
        Assert.True(card.IsDestroyed);
        Assert.False(_ads.IsRewardedAdLoaded(Unit)); // shown once: a new ad must load
    }

    [Fact]
    public void Before_closing_is_allowed_neither_the_button_nor_the_back_key_closes_the_card()
    {
        var (reward, closed) = Show();
        var card = _presenter.Card!;
        // At 1.5 s a rewarded ad is still short of its 2 s close delay, and the 3.5 s left show as
        // 4.
        Play(1.5f);
        Assert.False(card.IsCloseShown);
        // A refused close is reported by a false result and leaves the session open, so the
        // countdown carries on.
        Assert.False(card.Close());
        _ui.RouteBack();
        Assert.False(card.Session!.IsClosed);
        Assert.Equal("Reward in 4 s", card.CaptionTxt!.text);

        card.ClickAd(); // a tap on the advertisement is a click, not a close
        Assert.Equal(1, card.Clicks);
        Assert.True(card.ThanksTxt!.gameObject.activeSelf);
        // This brings the total to 2.1 s, just past the close delay, and shows that the click on
        // the advertisement neither stopped nor restarted the countdown.
        Play(0.6f);
        Assert.True(card.IsCloseShown);
        Assert.True(card.HintTxt!.gameObject.activeSelf); // closing now loses the reward, and the card says so
        Assert.Null(closed());
        Assert.Null(reward());
    }

    [Fact]
    public void A_second_ad_presented_while_a_card_is_up_waits_for_it()
    {
        var (_, closed) = Show();
        var first = _presenter.Card!;
        // The second ad goes straight to the network, past the ad manager, so the answers captured
        // by Show still belong to the first ad.
        _network.LoadRewardedAd("second");
        Settle(() => _network.IsRewardedAdReady("second"));
        _network.ShowRewardedAd("second");
        Settle(() => _presenter.AdsWaiting == 1);
        Assert.Same(first, _presenter.Card);

        // Playing past 5 s ends the first ad, which is needed before its continue button can be
        // tapped.
        Play(5.1f);
        Press.Tap(first.ContinueBtn!);
        // No wait stands between the tap and this read: closing one card puts up the next waiting
        // ad by the time the tap returns.
        var second = _presenter.Card;
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.Equal("second", second!.Session!.AdUnitId);
        Assert.NotEqual(first.Product, second.Product); // the cards take turns through the catalogue
        // The first ad's close must still reach the game although another card has taken its
        // place.
        Settle(() => closed() != null);
    }
}

public class SimulatedNetworkOnScreenTests
{
    /// <summary>
    /// There is no app fake in this rig, so tests step the runtime directly and the presenter has
    /// to bring worker-thread events over by itself.
    /// </summary>
    private static (Runtime, UIManager, ServicesPresenter) Rig()
    {
        var runtime = new Runtime();
        Debug.WriteToConsole = false;
        runtime.SetService<IUIFeedback>(new RecordingFeedback());
        runtime.Step(1f); // past the buttons' debounce time
        ScreenTemplates.RegisterAll(runtime.Templates);
        var ui = UIRoot.Create();
        return (runtime, ui, ServicesPresenter.Install());
    }

    /// <summary>
    /// Joining the thread means that the network call is over when this returns, while no frame has
    /// run. That gap lets a test see the state before the main thread catches up. The action must
    /// not throw, as an unhandled exception on a thread of its own ends the process.
    /// </summary>
    private static void OnWorker(Action action)
    {
        var t = new Thread(() => action());
        t.Start();
        t.Join();
    }

    /// <summary>
    /// Real time is needed for the network and frames for the presenter, so each turn gives a
    /// little of both. The limit is 5 s of real time; 0.01 s of game time per turn keeps short ads
    /// from running out while waiting.
    /// </summary>
    private static void WaitFor(Runtime runtime, Func<bool> condition)
    {
        var until = DateTime.UtcNow.AddSeconds(5);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, "condition not met in time");
            Thread.Sleep(2);
            runtime.Step(0.01f);
        }
    }

    [Fact]
    public void The_strip_follows_the_networks_banner_visibility_even_from_a_worker_thread()
    {
        var (runtime, ui, presenter) = Rig();
        var network = new SimulatedAdNetwork(new SimulatedAdSettings(0.01f, 0, 1f, 1));
        presenter.Attach(network);
        network.CreateBannerBottomCenter("b");
        WaitFor(runtime, () => network.IsBannerLoaded);
        // The strip may not have been built before the first show, so a missing one counts as
        // hidden.
        Assert.False(presenter.Banner?.IsShown ?? false); // loaded, not asked to show

        network.ShowBanner("b");
        // Called from the main thread, the change shows at once without a frame, unlike the
        // worker-thread calls below.
        Assert.True(presenter.Banner!.IsShown);
        Assert.Same(ui.UILayers[C.CanvasLayer.Overlay], presenter.Banner.transform.parent);
        Assert.Equal(BannerStripUI.FALLBACK_HEIGHT, presenter.Banner.HeightUnits); // no ad manager knows a banner top

        OnWorker(() => network.HideBanner("b"));
        Assert.True(presenter.Banner.IsShown); // the change waits for the main thread
        WaitFor(runtime, () => !presenter.Banner.IsShown);

        OnWorker(() => network.ShowBanner("b"));
        WaitFor(runtime, () => presenter.Banner.IsShown);
        // Destroying the banner has to hide the strip as well, with no HideBanner call before it.
        network.DestroyBanner("b");
        Assert.False(presenter.Banner.IsShown);
    }

    [Fact]
    public void An_ad_shown_from_a_worker_thread_gets_its_card_on_the_main_thread()
    {
        var (runtime, ui, presenter) = Rig();
        var network = new SimulatedAdNetwork(new SimulatedAdSettings(0.01f, 0, 1f, 1));
        presenter.Attach(network);
        network.LoadInterstitial("i");
        WaitFor(runtime, () => network.IsInterstitialReady("i"));
        OnWorker(() => network.ShowInterstitial("i"));
        // The worker has finished but no frame has run, so the request is still waiting and no
        // card exists yet.
        Assert.Null(presenter.Card);
        WaitFor(runtime, () => presenter.Card != null);
        Assert.False(presenter.Card!.Session!.IsRewarded);
        // The frames spent waiting have used up a few hundredths of the 1 s ad at most, and the
        // rest rounds up to 1.
        Assert.Equal("Ad ends in 1 s", presenter.Card.CaptionTxt!.text);
        Assert.Same(presenter.Card, ui.VisibleUIs[C.CanvasLayer.Overlay].ActiveControllers.Single().Controller);
    }

    [Fact]
    public void Another_networks_hidden_banner_does_not_hide_the_one_on_screen_and_a_tap_clicks_the_shown_one()
    {
        var (runtime, _, presenter) = Rig();
        var first = new SimulatedAdNetwork(new SimulatedAdSettings(0.01f, 0, 1f, 1));
        var second = new SimulatedAdNetwork(new SimulatedAdSettings(0.01f, 0, 1f, 1));
        presenter.Attach(first);
        presenter.Attach(second);
        presenter.Attach(first); // attaching twice subscribes once
        // The counters are raised atomically because a click event may arrive on another thread
        // while the test polls them.
        int firstClicks = 0, secondClicks = 0;
        first.OnBannerClicked += (_, _) => Interlocked.Increment(ref firstClicks);
        second.OnBannerClicked += (_, _) => Interlocked.Increment(ref secondClicks);
        first.CreateBannerBottomCenter("a");
        second.CreateBannerBottomCenter("b");
        WaitFor(runtime, () => first.IsBannerLoaded && second.IsBannerLoaded);

        first.ShowBanner("a");
        second.ShowBanner("b"); // the strip now shows the second network's banner
        // The strip belongs to the second network by now, so a hide from the first must leave it
        // alone; the second network's own hide at the end does take it down.
        first.HideBanner("a");
        Assert.True(presenter.Banner!.IsShown);

        new PlayerPress(runtime).Tap(presenter.Banner.StripBtn!);
        var until = DateTime.UtcNow.AddSeconds(5);
        while (secondClicks == 0 && DateTime.UtcNow < until) Thread.Sleep(2);
        // The extra pause gives a duplicate click, or one sent to the wrong network, time to
        // arrive before the counts are compared.
        Thread.Sleep(20);
        Assert.Equal((0, 1), (firstClicks, secondClicks));

        second.HideBanner("b");
        Assert.False(presenter.Banner.IsShown);
    }
}

public class BannerBorderTests
{
    private readonly FakeAppService _app = new();
    private readonly FakeAdSdk _sdk = new();

    /// <summary>
    /// The SDK is initialised after the manager exists, so that the manager hears of it, and a
    /// frame runs the work this posts before a banner is requested. Without a banner the manager
    /// has no top to offer, and the border must fall back on the stored one.
    /// </summary>
    private MAXAdManager Manager(bool createBanner)
    {
        Screen.SetSize(1080, 1920);
        var device = new FixedDeviceInfo { ScreenWidth = 1080, ScreenHeight = 1920, Density = 3, Dpi = 420, SafeArea = (0, 0, 1080, 1920) };
        var m = new MAXAdManager("sdk-key", null, false, false, "banner_unit", "inter_unit", _app, false,
            new AdPlatformServices(_sdk, device, _app.Clock, new RecordingAnalyticsService(), new RecordingAttributionSdk()));
        _sdk.Initialize();
        _app.Frame();
        if (createBanner) { m.RequestBanner(); _app.Frame(); }
        return m;
    }

    /// <summary>
    /// The height is the banner's top plus the stored extra: 150 + 40 gives 190, and with no banner
    /// yet 300 + 25 gives 325. A live top of 150 also overwrites a stored 600. A top that is zero
    /// or unknown gives no strip and is left as it was in the store.
    /// </summary>
    public static TheoryData<bool, int?, int?, bool, float, int> Sizes => new()
    {
        // banner created (its top 150 px), stored extra height, stored last top, strip shown, strip height, stored top after
        { true, null, null, true, 150f, 150 },
        { true, 40, null, true, 190f, 150 },
        { true, 40, 600, true, 190f, 150 },   // a known banner top replaces the stored one
        { false, null, 300, true, 300f, 300 }, // no banner yet: the last known top
        { false, 25, 300, true, 325f, 300 },
        { false, null, null, false, 0f, -1 },  // nothing known: no strip
        { false, null, 0, false, 0f, 0 },
    };

    [Theory, MemberData(nameof(Sizes))]
    public void The_border_is_as_tall_as_the_banner_plus_the_stored_extra(bool banner, int? extra, int? storedTop, bool shown, float height, int topAfter)
    {
        var m = Manager(banner);
        // A null row value leaves its key unset, which is a different case from a stored zero.
        // Both keys are written before the border is built.
        if (extra is { } e) PlayerPrefs.SetInt(BannerBorder.KEY_BORDER_HEIGHT, e);
        if (storedTop is { } t) PlayerPrefs.SetInt(BannerBorder.KEY_BANNER_MAX_Y, t);
        var border = BannerBorder.Build(new GameObject("Layer").transform, () => m);
        border.OnBannerLoaded("banner_unit", "net");
        border.Show();

        Assert.Equal(shown, border.IsStripVisible);
        if (shown)
        {
            // Size and colour are read only when a strip is expected, since the image may be
            // missing otherwise.
            Assert.Equal(height, border._bannerBorder!.rectTransform.sizeDelta.Y);
            Assert.Equal(BannerBorder.BorderColor, border._bannerBorder.color);
        }
        // The -1 is the default for this read: it shows that the key was never written, not that a
        // -1 was stored.
        Assert.Equal(topAfter, PlayerPrefs.GetInt(BannerBorder.KEY_BANNER_MAX_Y, -1));
    }

    [Fact]
    public void A_border_shown_before_the_first_banner_loads_appears_with_it_and_the_ad_helper_hides_it()
    {
        var m = Manager(createBanner: true);
        var border = BannerBorder.Build(new GameObject("Layer").transform, () => m);
        border.Show();
        // The banner has been requested and its top is known, yet the strip holds back until the
        // load is reported.
        Assert.False(border.IsStripVisible);
        border.OnBannerLoaded("banner_unit", "net");
        Assert.True(border.IsStripVisible);
        // The new extra applies at once to a visible strip: 150 + 12 gives 162.
        border.SetBorderHeight(12);
        Assert.Equal(162f, border._bannerBorder!.rectTransform.sizeDelta.Y);

        // A second build still returns an object, but a destroyed one, and the first border stays
        // the shared instance.
        var second = BannerBorder.Build(new GameObject("Other").transform, () => m);
        Assert.True(second.IsDestroyed); // one border per run
        Assert.Same(border, BannerBorder.Instance);

        // The helper is given no border and still hides the one in use, so showing a banner
        // through it has an effect on this shared state.
        AdHelper.ShowBanner();
        Assert.False(border.IsShown);
        Assert.False(border.IsStripVisible);
    }
}

public class ServicePopupsTests
{
    private static (Runtime, UIManager, ServicesPresenter) Rig()
    {
        var runtime = new Runtime();
        Debug.WriteToConsole = false;
        runtime.SetService<IUIFeedback>(new RecordingFeedback());
        runtime.Step(1f);
        ScreenTemplates.RegisterAll(runtime.Templates);
        var ui = UIRoot.Create();
        return (runtime, ui, ServicesPresenter.Install());
    }

    /// <summary>
    /// Rating without choosing a star logs 5, and choosing the second star first logs 2. Leaving by
    /// any other way logs 0, even with four stars already chosen. The flow's error text is empty in
    /// all of these cases, so the caller cannot tell a rating from a refusal.
    /// </summary>
    public static TheoryData<string, int, string> ReviewEndings => new()
    {
        // what the player does, the stars logged, how the flow ends
        { "rate", 5, "" },
        { "star2 rate", 2, "" },
        { "star4 later", 0, "" },
        { "close", 0, "" },
        { "back", 0, "" },
    };

    [Theory, MemberData(nameof(ReviewEndings))]
    public void The_review_prompt_ends_the_flow_whatever_the_player_picks(string actions, int stars, string flowError)
    {
        var (runtime, ui, presenter) = Rig();
        var client = new DesktopReviewClient();
        presenter.Attach(client);
        string? ended = null;
        // The prompt goes up within this call, so the popup can be looked up without stepping a
        // frame.
        client.LaunchReviewFlow(new ReviewInfo(), e => ended = e);
        var popup = Assert.IsType<ReviewPopupUI>(Assert.Single(ui.VisibleUIs[ServiceScreens.PopupLayer].ActiveControllers).Controller);
        int? finishedWith = null;
        popup.OnFinished += s => finishedWith = s;
        runtime.Advance(0.5f); // the player reads the prompt once it has popped up
        foreach (var a in actions.Split(' '))
        {
            switch (a)
            {
                case "rate": new PlayerPress(runtime).Tap(popup.RateBtn!); break;
                case "later": new PlayerPress(runtime).Tap(popup.LaterBtn!); break;
                case "close": new PlayerPress(runtime).Tap(popup.CloseBtn!); break;
                case "back": ui.RouteBack(); break;
                default:
                    // The number is what follows "star", so "star4" gives 4 and taps the button at
                    // index 3. The stars up to the chosen one light up, hence exactly n are
                    // active.
                    int n = int.Parse(a["star".Length..]);
                    new PlayerPress(runtime).Tap(popup.StarBtns[n - 1]);
                    Assert.Equal(n, popup.StarsOn.Count(s => s.gameObject.activeSelf));
                    break;
            }
            runtime.Step(0.2f);
        }
        Assert.Equal(stars, finishedWith);
        // The variable starts as null, so an empty string proves that the flow's callback ran and
        // carried no error.
        Assert.Equal(flowError, ended);
        Assert.Empty(ui.VisibleUIs[ServiceScreens.PopupLayer].ActiveControllers);
    }

    [Fact]
    public void The_review_flow_through_the_helper_calls_complete_after_the_prompt()
    {
        var (runtime, ui, presenter) = Rig();
        var client = new DesktopReviewClient();
        presenter.Attach(client);
        var review = NativeReview.GetOrCreateIfAny(client);
        // The helper needs its preparation delay to pass before Show; the extra 0.1 s takes the
        // clock clearly beyond it.
        runtime.Advance(NativeReview.PREPARE_DELAY_SECONDS + 0.1f, 0.1f);
        var log = new List<string>();
        review.Show(() => log.Add("complete"), () => log.Add("fail"));
        var popup = (ReviewPopupUI)ui.VisibleUIs[ServiceScreens.PopupLayer].ActiveControllers.Single().Controller;
        runtime.Step(0.2f);
        Assert.Empty(log); // the prompt is still up
        new PlayerPress(runtime).Tap(popup.RateBtn!);
        runtime.Step(0.01f);
        // Comparing the whole list also rules out a second completion and a failure call alongside
        // it.
        Assert.Equal(["complete"], log);
        GameObject.Destroy(review.gameObject);
    }

    /// <summary>
    /// The back key counts as a denial, so the request is answered however the popup is left.
    /// </summary>
    [Theory]
    [InlineData("allow", NotificationPermissionRequest.ALLOWED, true)]
    [InlineData("deny", NotificationPermissionRequest.DENIED, false)]
    [InlineData("back", NotificationPermissionRequest.DENIED, false)]
    public void The_permission_popup_answers_the_request_and_the_answer_is_stored(string action, string status, bool stored)
    {
        var (runtime, ui, presenter) = Rig();
        var saved = new StoreSavedData(new MemoryKeyValueStore());
        // A new folder name per run keeps one case from finding a permission stored by another.
        var folder = Path.Combine(Path.GetTempPath(), "dromlet-tests", Guid.NewGuid().ToString("N"));
        // The request's routine runs on the presenter, so it moves on when the runtime is stepped
        // and stands still otherwise.
        var local = new DesktopLocalNotification(folder, saved, () => DateTime.Now, r => presenter.StartCoroutine((System.Collections.IEnumerator)r));
        NotificationPermissionRequest? asked = null;
        // The request object is kept so that its status can be followed from pending to the
        // player's answer.
        local.OnPermissionRequested += r => asked = r;
        presenter.Attach(local);
        local.RequestNotificationPermission();
        runtime.Step(0.01f);
        var popup = Assert.IsType<NotificationPermissionUI>(ui.VisibleUIs[ServiceScreens.PopupLayer].ActiveControllers.Single().Controller);
        runtime.Step(0.2f);
        Assert.Equal(NotificationPermissionRequest.PENDING, asked!.Status);
        switch (action)
        {
            case "allow": new PlayerPress(runtime).Tap(popup.AllowBtn!); break;
            case "deny": new PlayerPress(runtime).Tap(popup.DenyBtn!); break;
            default: ui.RouteBack(); break;
        }
        // TryTap is used because the popup may already be gone. After a denial this late tap on
        // Allow must leave the status denied.
        new PlayerPress(runtime).TryTap(popup.AllowBtn!); // a second answer changes nothing
        // The waiting routine resumes as frames are stepped, so the status and the stored
        // permission are read after two more of them.
        runtime.Step(0.01f);
        runtime.Step(0.01f);
        Assert.Equal(status, asked.Status);
        Assert.Equal(stored, local.HaveNotificationPermission());
        Assert.Empty(ui.VisibleUIs[ServiceScreens.PopupLayer].ActiveControllers);
    }

    [Fact]
    public void Without_an_interface_the_requests_end_as_they_would_with_nobody_listening()
    {
        var runtime = new Runtime();
        Debug.WriteToConsole = false;
        // UIRoot.Create is left out on purpose of the case: the presenter is installed with no UI
        // manager to put screens on.
        var presenter = ServicesPresenter.Install();
        var client = new DesktopReviewClient();
        presenter.Attach(client);
        string? ended = null;
        client.LaunchReviewFlow(new ReviewInfo(), e => ended = e);
        // With nowhere to show the prompt, the flow ends within the launch call, with the same
        // empty error text as after a real prompt.
        Assert.Equal("", ended);

        var network = new SimulatedAdNetwork(new SimulatedAdSettings(0.01f, 0, 0.3f, 1));
        presenter.Attach(network);
        bool rewarded = false, hidden = false;
        network.OnRewardedReceivedReward += (_, _, _, _) => rewarded = true;
        network.OnRewardedHidden += (_, _) => hidden = true;
        network.LoadRewardedAd("u");
        // One 5 s limit of real time covers both the loading and the 0.3 s ad.
        var until = DateTime.UtcNow.AddSeconds(5);
        while (!network.IsRewardedAdReady("u")) { Assert.True(DateTime.UtcNow < until); Thread.Sleep(2); }
        network.ShowRewardedAd("u");
        Assert.Null(presenter.Card);
        // The ad plays out with no card and still reports its reward and its closing, so a game
        // waiting for either is not left hanging.
        while (!(rewarded && hidden)) { Assert.True(DateTime.UtcNow < until, "the unseen ad did not play out"); Thread.Sleep(2); runtime.Step(0.05f); }
    }
}
