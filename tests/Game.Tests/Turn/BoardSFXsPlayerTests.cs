using Dromlet.SFXs;
using Engine;
using Managers;
using static Dromlet.SFXs.BoardSFXsPlayer;

namespace Game.Tests.Turn;

/// <summary>One stacking and one collecting sound per turn, chosen by the biggest event, and the collecting taps.</summary>
public class BoardSFXsPlayerTests
{
    private sealed class Host : Component { }

    private readonly Runtime _rt = new();
    private readonly Host _host;
    private readonly List<string> _sounds = new();
    private readonly List<float> _taps = new();
    private float _now = 10f;

    public BoardSFXsPlayerTests() => _host = new GameObject("board").AddComponent<Host>();

    private BoardSFXsPlayer NewPlayer(bool gameClock = false)
    {
        var player = new BoardSFXsPlayer((id, volume) => _sounds.Add($"{id} {volume}"),
            strength => { Assert.Equal(ImpactFeedback.Light, strength); _taps.Add(Time.time); },
            gameClock ? null : () => _now);
        player.Init(_host);
        return player;
    }

    [Theory]
    // Each entry is a run of coins jumping onto one tower; the board records index + 1 for every coin of a run.
    [InlineData("3,5", "stack_5")]
    [InlineData("1", "stack_1")]
    [InlineData("2,2", "stack_2")]
    [InlineData("4,1", "stack_4")]
    [InlineData("7", "stack_5")]
    public void The_longest_run_picks_the_one_stack_sound_of_the_turn(string runs, string expected)
    {
        var player = NewPlayer();
        foreach (int run in runs.Split(',').Select(int.Parse))
            for (int order = 0; order < run; order++) player.AssignStackSFX(order + 1);

        player.TryExecuteStackSFX(); // the first jump lands
        _now += 1f;
        player.TryExecuteStackSFX(); // later jumps of the same turn
        Assert.Equal([$"{expected} 1"], _sounds);
        Assert.Equal(0, player.GetPendingSize(SFXsId.Stack));
    }

    [Fact]
    public void A_trigger_too_soon_after_the_last_playback_keeps_the_size_for_a_later_trigger()
    {
        var player = NewPlayer();
        player.AssignStackSFX(2);
        player.TryExecuteStackSFX();
        player.AssignStackSFX(3);
        _now += 0.2f;
        player.TryExecuteStackSFX();
        Assert.Equal(["stack_2 1"], _sounds);
        Assert.Equal(3, player.GetPendingSize(SFXsId.Stack));

        _now += 0.05f; // 0.25 s after the playback
        player.TryExecuteStackSFX();
        Assert.Equal(["stack_2 1", "stack_3 1"], _sounds);
        // Ids are throttled separately.
        player.AssignCollectSFX(4);
        player.TryExecuteCollectSFX();
        Assert.Equal("collect_1 1", _sounds[^1]);
    }

    [Fact]
    public void Nothing_recorded_plays_nothing()
    {
        var player = NewPlayer();
        player.TryExecuteStackSFX();
        player.TryExecuteCollectSFX();
        Assert.Empty(_sounds);
        Assert.False(player.IsHapticPlaying);
    }

    [Fact]
    public void Ten_coins_collected_give_one_collect_sound_and_five_taps_a_tenth_of_a_second_apart()
    {
        for (int i = 0; i < 30; i++) _rt.Step(1f / 60f); // the game clock past the throttle
        var player = NewPlayer(gameClock: true);
        for (int order = 0; order < 10; order++) player.AssignCollectSFX(order);
        float start = Time.time;
        for (int i = 0; i < 10; i++) player.TryExecuteCollectSFX(); // every coin's collect animation starts
        for (int i = 0; i < 60; i++) _rt.Step(1f / 60f);

        Assert.Equal(["collect_1 1"], _sounds);
        Assert.Equal(5, _taps.Count);
        Assert.Equal(start, _taps[0], 3);
        for (int i = 1; i < _taps.Count; i++) Assert.InRange(_taps[i] - _taps[i - 1], 0.099f, 0.12f);
        Assert.InRange(_taps[^1] - _taps[0], 0.39f, 0.45f);
        Assert.False(player.IsHapticPlaying);
    }

    [Fact]
    public void Init_and_clear_stop_a_running_tap_train()
    {
        for (int i = 0; i < 30; i++) _rt.Step(1f / 60f);
        var player = NewPlayer(gameClock: true);
        player.AssignCollectSFX(9);
        player.TryExecuteCollectSFX();
        Assert.True(player.IsHapticPlaying);
        player.Init(_host);
        for (int i = 0; i < 60; i++) _rt.Step(1f / 60f);
        Assert.Single(_taps);
        // A new collect sound starts a new train; Clear stops it after its first tap.
        player.AssignCollectSFX(4);
        player.TryExecuteCollectSFX();
        player.Clear();
        for (int i = 0; i < 60; i++) _rt.Step(1f / 60f);
        Assert.Equal(2, _sounds.Count);
        Assert.Equal(2, _taps.Count);
    }
}
