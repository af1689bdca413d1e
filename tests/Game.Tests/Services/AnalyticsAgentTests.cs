/*
 * Two analytics agents are checked against fakes that record what reaches them. Both hold calls
 * back until the fake app service reports ready and a frame runs, then send them in order. They
 * differ in what they send: the service agent forwards events, properties and screens, while the
 * attribution agent sends only events paired with a token.
 */
using Orvane.GameOps;

namespace Game.Tests.Services;

public class AnalyticsAgentTests
{
    [Fact]
    public void The_service_agent_queues_until_ready_then_sends_events_properties_and_screens_in_order()
    {
        var app = new FakeAppService();
        var service = new RecordingAnalyticsService();
        var agent = new ServiceAnalyticsAgent(app, service);
        agent.LogSceneName("loading_screen", "loading_screen");
        agent.LogEvent("a");
        agent.SetUserProperty("Version", "1");
        agent.LogEventWithParameters("b", new EventParameters { { "n", 3 } });
        agent.LogLoyalUser();
        agent.LogShowBannerAd(); // ad notifications do nothing on this agent
        app.Run(1);
        Assert.Empty(service.Events);
        app.IsAnalyticsServiceReady = true;
        app.Frame();
        // The loyal user call arrives as the event "LoyalUsers", after "a" and "b" as it was
        // logged.
        Assert.Equal(new[] { "a", "b", "LoyalUsers" }, service.Names);
        Assert.Equal(new[] { ("Version", "1") }, service.UserProperties);
        Assert.Equal(new[] { ("loading_screen", "loading_screen") }, service.Screens);
        agent.LogEvent("c");
        Assert.Equal("c", service.Names.Last());
    }

    /// <summary>
    /// Whole numbers become long and fractions double; null becomes empty text, a bool its name,
    /// and a string of 150 characters is cut to 100.
    /// </summary>
    public static TheoryData<object?, object> Conversions => new()
    {
        { (byte)7, 7L }, { (short)-2, -2L }, { 5, 5L }, { 5u, 5L }, { 9000000000L, 9000000000L }, { (ulong)12, 12L },
        { 0.5f, 0.5 }, { 0.25, 0.25 }, { null, "" }, { true, "True" }, { new string('x', 150), new string('x', 100) },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void Parameters_are_converted_for_the_service(object? value, object expected) =>
        Assert.Equal(expected, ServiceAnalyticsAgent.Convert(value));

    [Fact]
    public void The_attribution_agent_sends_only_events_with_tokens_and_queued_events_lose_their_parameters()
    {
        var app = new FakeAppService();
        var sdk = new RecordingAttributionSdk();
        // Names and tokens pair by position, so "finish_3rd_game" sends "tok3"; "unknown" has no
        // token and is dropped.
        var agent = new AttributionAnalyticsAgent("app", new[] { "finish_3rd_game", "loyal_users" }, new[] { "tok3", "tokL" }, app, sdk);
        agent.LogEvent("unknown");
        agent.LogEventWithParameters("finish_3rd_game", new EventParameters { { "k", 1 } });
        agent.LogLoyalUser();
        app.Run(0.5f);
        Assert.Empty(sdk.Events);
        app.IsAttributionReady = true;
        app.Frame();
        Assert.Equal(new[] { "tok3", "tokL" }, sdk.Events.Select(e => e.Token));
        Assert.All(sdk.Events, e => Assert.Empty(e.CallbackParameters));
        // Sent while ready, the same event keeps its parameters as text: 1.5 becomes "1.5" and
        // null becomes empty.
        agent.LogEventWithParameters("finish_3rd_game", new EventParameters { { "k", 1.5 }, { "n", null } });
        Assert.Equal(new[] { new KeyValuePair<string, string>("k", "1.5"), new("n", "") }, sdk.Events.Last().CallbackParameters);
    }

    [Fact]
    public void Mismatched_name_and_token_lists_pair_what_they_can_and_warn()
    {
        using var log = new LogCapture();
        // Three names meet two tokens, so "c" is left without a pair and a warning is logged.
        var agent = new AttributionAnalyticsAgent("app", new[] { "a", "b", "c" }, new[] { "1", "2" }, new FakeAppService(), new RecordingAttributionSdk());
        Assert.Equal(2, agent.EventTokens.Count);
        Assert.Contains(log.Lines, l => l.level == Engine.LogLevel.Warning && l.text.Contains("event_names"));
    }
}
