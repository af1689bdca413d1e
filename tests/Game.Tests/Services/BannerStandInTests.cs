/*
 * Runs SimulatedAdNetwork with very short delays and checks when its banner appears, refreshes,
 * retries and stops. Loads finish on another thread, so tests count events with interlocked
 * counters and poll through WaitFor instead of expecting results at once. Most tests switch the
 * failure rate while the network is running to move between no fill and fill. One test puts
 * ServicesPresenter on top to check the strip on screen, and the last two cover the configured
 * refresh interval.
 */
using System.Collections.Concurrent;
using Engine;
using Game.Tests.UI;
using Orvane.Common.UI;
using Orvane.GameOps;
using UIControllers;
using UIControllers.Services;

namespace Game.Tests.Services;

/// <summary>The simulated network's banner as a phone SDK's behaves: no strip without a loaded ad, a new ad every
/// refresh interval while shown, and failed loads retried with the ad manager's back-off.</summary>
public class BannerStandInTests
{
    /// <summary>
    /// The condition is tested before the first sleep, so one that already holds returns at once.
    /// The optional frame callback runs on the test's thread after each sleep; pass it when the
    /// condition depends on the runtime being stepped.
    /// </summary>
    private static void WaitFor(Func<bool> condition, Action? frame = null, int ms = 5000)
    {
        var until = DateTime.UtcNow.AddMilliseconds(ms);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, "condition not met in time");
            Thread.Sleep(2);
            frame?.Invoke();
        }
    }

    /// <summary>Back-off delays the network asked for, scaled down a hundredfold so the test runs fast.</summary>
    private sealed class ScaledBackOff
    {
        public readonly ConcurrentQueue<float> Asked = new();
        public float Delay(int failures)
        {
            // The delay comes from the real ad manager, so a change to its back-off shows up here.
            // The unscaled value is recorded for the assertions and the scaled one is waited for:
            // 16 seconds becomes 0.16.
            float seconds = MAXAdManager.RetryDelaySeconds(failures);
            Asked.Enqueue(seconds);
            return seconds / 100f;
        }
    }

    /// <summary>
    /// Starts with a failure rate of 1 so that no load succeeds, then drops it to 0. Four failures
    /// in a row must ask for delays of 2, 4, 8 and 16 seconds.
    /// </summary>
    [Fact]
    public void A_banner_without_fill_shows_no_strip_and_is_retried_with_the_ad_managers_back_off_until_one_loads()
    {
        var backOff = new ScaledBackOff();
        var net = new SimulatedAdNetwork(new SimulatedAdSettings(0.005f, 1, 1f, 1), backOff.Delay);
        int failed = 0, loaded = 0, paid = 0;
        var visible = new ConcurrentQueue<bool>();
        net.OnBannerLoadFailed += (_, _) => Interlocked.Increment(ref failed);
        net.OnBannerLoaded += (_, _) => Interlocked.Increment(ref loaded);
        net.OnBannerRevenuePaid += (_, _) => Interlocked.Increment(ref paid);
        net.BannerVisibilityChanged += visible.Enqueue;
        net.CreateBannerBottomCenter("b");
        net.ShowBanner("b");
        WaitFor(() => failed >= 4);
        Assert.False(net.IsBannerVisible);                   // nothing loaded: no strip, so no uncounted ad on screen
        Assert.Empty(visible);
        // Only the first four are compared, since further retries may already have been asked for.
        Assert.Equal(new[] { 2f, 4f, 8f, 16f }, backOff.Asked.Take(4));

        net.LoadFailureRate = 0;                              // the network has fill again
        WaitFor(() => !visible.IsEmpty);                      // reported from the loading thread
        Assert.True(net.IsBannerVisible);
        Assert.Equal(1, loaded);
        Assert.Equal(1, paid);                                // the ad on screen is the one counted
        // A successful load resets the failure count, so the next failure starts again from the
        // shortest delay.
        Assert.Equal(0, net.BannerFailuresInARow);
        Assert.Equal(new[] { true }, visible);
    }

    /// <summary>
    /// Refreshing depends on being shown: hiding pauses it, showing resumes it, and destroying ends
    /// it. The 0.05-second interval makes several refreshes fit into each wait.
    /// </summary>
    [Fact]
    public void A_shown_banner_loads_a_new_ad_every_refresh_interval_and_a_hidden_one_waits()
    {
        var net = new SimulatedAdNetwork(new SimulatedAdSettings(0.005f, 0, 1f, 1) { BannerRefreshSeconds = 0.05f });
        int loaded = 0;
        net.OnBannerLoaded += (_, _) => Interlocked.Increment(ref loaded);
        net.CreateBannerBottomCenter("b");
        net.ShowBanner("b");
        WaitFor(() => loaded >= 4);                           // the first ad and three refreshes
        Assert.True(net.IsBannerVisible);

        net.HideBanner("b");
        Thread.Sleep(100);                                    // a load already on its way may still land
        // The count is taken after the grace period, so a load that was in flight when the banner
        // was hidden isn't mistaken for a refresh.
        int whenHidden = Volatile.Read(ref loaded);
        Thread.Sleep(250);                                    // five intervals
        Assert.Equal(whenHidden, Volatile.Read(ref loaded));
        net.ShowBanner("b");
        WaitFor(() => loaded > whenHidden);

        net.DestroyBanner("b");
        Thread.Sleep(100);
        int whenDestroyed = Volatile.Read(ref loaded);
        Thread.Sleep(200);
        Assert.Equal(whenDestroyed, Volatile.Read(ref loaded));
        Assert.False(net.IsBannerVisible);
    }

    /// <summary>
    /// The failure rate is raised only once an ad is visible, so every failure counted here comes
    /// from a refresh.
    /// </summary>
    [Fact]
    public void A_failed_refresh_keeps_the_ad_on_screen_and_retries()
    {
        var backOff = new ScaledBackOff();
        var net = new SimulatedAdNetwork(new SimulatedAdSettings(0.005f, 0, 1f, 1) { BannerRefreshSeconds = 0.05f }, backOff.Delay);
        int failed = 0, loaded = 0;
        net.OnBannerLoadFailed += (_, _) => Interlocked.Increment(ref failed);
        net.OnBannerLoaded += (_, _) => Interlocked.Increment(ref loaded);
        net.CreateBannerBottomCenter("b");
        net.ShowBanner("b");
        WaitFor(() => net.IsBannerVisible);
        net.LoadFailureRate = 1;
        WaitFor(() => failed >= 2);
        Assert.True(net.IsBannerVisible);                     // the last ad stays until a new one comes
        // The first failed refresh asks for 2 seconds, so the earlier successful load left no
        // failures behind.
        Assert.Equal(new[] { 2f, 4f }, backOff.Asked.Take(2));
        net.LoadFailureRate = 0;
        int before = Volatile.Read(ref loaded);
        WaitFor(() => loaded > before);
        net.DestroyBanner("b");
    }

    /// <summary>
    /// Needs the engine runtime, the screen templates and the UI root before the presenter can be
    /// installed. The presenter is attached before the banner is created and shown.
    /// </summary>
    [Fact]
    public void The_strip_on_screen_waits_for_a_loaded_banner()
    {
        var runtime = new Runtime();
        Debug.WriteToConsole = false;
        runtime.SetService<IUIFeedback>(new RecordingFeedback());
        ScreenTemplates.RegisterAll(runtime.Templates);
        UIRoot.Create();
        var presenter = ServicesPresenter.Install();
        var net = new SimulatedAdNetwork(new SimulatedAdSettings(0.005f, 1, 1f, 1), f => 0.01f);
        presenter.Attach(net);
        net.CreateBannerBottomCenter("b");
        net.ShowBanner("b");
        // Frames are stepped while waiting, as the presenter's banner is part of the UI and
        // changes with the runtime. The extra five steps give a wrongly shown strip time to
        // appear.
        WaitFor(() => net.BannerFailuresInARow >= 3, () => runtime.Step(0.01f));
        for (int i = 0; i < 5; i++) runtime.Step(0.01f);
        // A banner object that doesn't exist yet counts as not shown.
        Assert.False(presenter.Banner?.IsShown ?? false);

        net.LoadFailureRate = 0;
        WaitFor(() => presenter.Banner?.IsShown ?? false, () => runtime.Step(0.01f));
        net.DestroyBanner("b");
    }

    /// <summary>
    /// The key is optional: the first row leaves it out and gets the default, the second overrides
    /// it.
    /// </summary>
    [Theory]
    [InlineData("", 30f)]
    [InlineData("banner_refresh_seconds=45\n", 45f)]
    public void The_refresh_interval_comes_from_the_configuration_or_defaults_to_thirty_seconds(string line, float expected)
    {
        var c = new AppConfigs();
        c.LoadText("[SimulatedAds]\nload_delay_seconds=1\nload_failure_rate=0\nad_duration_seconds=5\nseed=1\n" + line);
        Assert.Equal(expected, SimulatedAdSettings.From(c).BannerRefreshSeconds);
    }

    /// <summary>
    /// Zero is the boundary case and is rejected when the settings are read, before any network
    /// exists. An interval of zero would leave no time between refreshes.
    /// </summary>
    [Fact]
    public void A_refresh_interval_that_is_not_above_zero_is_refused_naming_the_key()
    {
        var c = new AppConfigs();
        c.LoadText("[SimulatedAds]\nload_delay_seconds=1\nload_failure_rate=0\nad_duration_seconds=5\nseed=1\nbanner_refresh_seconds=0\n");
        var e = Assert.Throws<FormatException>(() => SimulatedAdSettings.From(c));
        Assert.Contains("banner_refresh_seconds", e.Message);
    }
}
