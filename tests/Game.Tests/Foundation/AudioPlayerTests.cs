/*
 * Runs AudioPlayer against a SilentAudioOutput, which records the source, clip and volume of what
 * is played, and a TestStore that holds the saved switches. The constructor registers the clips
 * and installs the output before a test builds its player. NewPlayer ties the player's clock to
 * _now, so a test moves time by assigning that field and then reads the result from Played,
 * Sources or the player itself. The test that restarts the store installs the output again before
 * it builds its second player.
 */
using Data;
using Engine;
using Engine.Audio;
using Game.Tests.Support;
using Managers;

namespace Game.Tests.Foundation;

public class AudioPlayerTests : IDisposable
{
    private readonly TestStore _store = new();
    private readonly SilentAudioOutput _output = new();
    /// <summary>
    /// Clock in seconds, read through a delegate, so a change reaches a player that already exists.
    /// It starts at 0 and moves only when a test assigns it.
    /// </summary>
    private float _now;

    public AudioPlayerTests()
    {
        foreach (var id in C.AudioIds.All) _output.AddClip(id, 0.5f);
        // Registered after the loop, so Gameplay is 90 s long whatever the loop gave it; the
        // clip-length test relies on that.
        _output.AddClip(C.AudioIds.Gameplay, 90f);
        AudioOutput.Use(_output);
    }

    public void Dispose() => _store.Dispose();

    /// <summary>
    /// The table and the clock go in before Init. The order of the ids given to Init fixes the
    /// source names: Bounce1 plays on "regular_0" and Bounce2 on "regular_1". With no table given,
    /// the player keeps the one it finds by itself.
    /// </summary>
    private AudioPlayer NewPlayer(AudioConfig? table = null)
    {
        var player = new GameObject("AudioPlayer").AddComponent<AudioPlayer>();
        if (table != null) player.SetAudioConfig(table);
        player.Now = () => _now;
        player.Init([C.AudioIds.Bounce1, C.AudioIds.Bounce2], new StoredAudioSwitches());
        return player;
    }

    /// <summary>
    /// Single throws unless exactly one source is named "music", so each use also checks that no
    /// second one was made.
    /// </summary>
    private IAudioSource Music => _output.Sources.Single(s => s.Name == "music");
    private List<string> Heard() => _output.Played.Select(p => p.Clip).ToList();

    [Fact]
    public void A_fresh_install_plays_sounds_but_no_music()
    {
        var player = NewPlayer();
        Assert.True(player.IsEnableSound);
        Assert.False(player.IsEnableMusic);

        player.PlaySound(C.AudioIds.Win, 0.8f);
        player.PlayBackgroundMusic(C.AudioIds.Gameplay);

        Assert.Contains(("sound", "win", 0.8f), _output.Played);
        Assert.True(Music.IsPlaying);
        Assert.True(Music.Mute);  // plays silently until the player turns music on
        Assert.True(Music.Loop);
    }

    /// <summary>
    /// The gaps lie on both sides of 0.05 s but not on it, since adding to 1 in floats would leave
    /// the exact edge to rounding. A gap of 0.03 drops the second call (1 play), 0.06 lets it
    /// through (2 plays).
    /// </summary>
    [Theory]
    [InlineData(0.03f, 1)]
    [InlineData(0.049f, 1)]
    [InlineData(0.051f, 2)]
    [InlineData(0.06f, 2)]
    public void A_regular_sound_is_throttled(float gap, int plays)
    {
        var player = NewPlayer();
        // Starting at 1 s lets the first call play even when the throttle measures from zero.
        _now = 1f;
        player.PlayRegularSound(C.AudioIds.Bounce1, 1f);
        _now += gap;
        player.PlayRegularSound(C.AudioIds.Bounce1, 1f);
        Assert.Equal(plays, Heard().Count(c => c == "bounce1"));
    }

    [Fact]
    public void Each_regular_id_has_its_own_throttle()
    {
        var player = NewPlayer();
        _now = 1f;
        player.PlayRegularSound(C.AudioIds.Bounce1, 1f);
        player.PlayRegularSound(C.AudioIds.Bounce2, 1f);
        // No time has passed since the first Bounce1, so this call is dropped, while Bounce2 in
        // between was not held back by it.
        player.PlayRegularSound(C.AudioIds.Bounce1, 1f);
        Assert.Equal(new[] { "bounce1", "bounce2" }, Heard());
        Assert.Equal(new[] { "regular_0", "regular_1" }, _output.Played.Select(p => p.Source));
    }

    [Fact]
    public void A_regular_sound_right_after_init_waits_for_the_interval_from_zero()
    {
        var player = NewPlayer();
        _now = 0.02f;
        player.PlayRegularSound(C.AudioIds.Bounce1, 1f);
        _now = 0.05f;
        player.PlayRegularSound(C.AudioIds.Bounce1, 1f);
        Assert.Single(Heard());
    }

    [Fact]
    public void A_scene_load_does_not_silence_a_regular_sound()
    {
        var player = NewPlayer();
        _now = 30f;
        player.PlayRegularSound(C.AudioIds.Bounce1, 1f);
        // The difference to the last play is now 0.5 - 30 = -29.5, which a plain "less than the
        // interval" check would refuse until the clock passed 30 again.
        _now = 0.5f; // the scene clock restarted
        player.PlayRegularSound(C.AudioIds.Bounce1, 1f);
        Assert.Equal(2, Heard().Count);
    }

    [Fact]
    public void A_regular_source_keeps_its_first_volume_until_its_clip_changes()
    {
        var player = NewPlayer();
        _now = 1f;
        player.PlayRegularSound(C.AudioIds.Bounce1, 0.4f);
        _now = 2f;
        player.PlayRegularSound(C.AudioIds.Bounce1, 0.9f);
        // The second call asks for 0.9 and is still heard at 0.4, because the source already holds
        // this clip.
        Assert.Equal(new[] { 0.4f, 0.4f }, _output.Played.Select(p => p.Volume));
    }

    [Fact]
    public void A_non_regular_id_through_the_regular_call_is_not_throttled()
    {
        var player = NewPlayer();
        // Swipe is not among the ids given to Init, so it goes to the shared "sound" source; both
        // calls play although the clock stands at 0.
        player.PlayRegularSound(C.AudioIds.Swipe, 1f);
        player.PlayRegularSound(C.AudioIds.Swipe, 1f);
        Assert.Equal(new[] { ("sound", "swipe"), ("sound", "swipe") }, _output.Played.Select(p => (p.Source, p.Clip)));
    }

    [Fact]
    public void The_sound_switch_silences_every_sound_and_is_stored()
    {
        var player = NewPlayer();
        player.IsEnableSound = false;
        player.PlaySound(C.AudioIds.Win, 1f);
        player.PlaySound(C.AudioIds.Win, out float duration, 1f);
        player.PlayRegularSound(C.AudioIds.Bounce1, 1f);
        player.PlayBounce();
        Assert.Empty(_output.Played);
        Assert.Equal(-1f, duration);
        // The default of 1 means "on", so a missing key would fail here; only a stored 0 passes.
        Assert.False(_store.ReadFromDisk().GetInt(C.PlayerPrefKeys.IsEnableSound, 1) != 0);

        _store.Restart();
        AudioOutput.Use(_output);
        // A fresh install starts with sound on, so false here can only come from the stored
        // switch.
        Assert.False(NewPlayer().IsEnableSound);
    }

    [Fact]
    public void The_music_switch_mutes_and_pauses_then_resumes()
    {
        var player = NewPlayer();
        player.IsEnableMusic = true;
        player.PlayBackgroundMusic(C.AudioIds.Gameplay);
        Assert.Equal((true, false, false), (Music.IsPlaying, Music.IsPaused, Music.Mute));

        player.IsEnableMusic = false;
        Assert.Equal((true, true), (Music.IsPaused, Music.Mute));
        // The default is the opposite of the expected value, here and below, so a switch that was
        // not stored would show.
        Assert.False(SaveDataHelper.Get(C.PlayerPrefKeys.IsEnableMusic, true));

        player.IsEnableMusic = true;
        Assert.Equal((false, false), (Music.IsPaused, Music.Mute));
        Assert.True(SaveDataHelper.Get(C.PlayerPrefKeys.IsEnableMusic, false));
    }

    [Fact]
    public void Stopped_music_stays_stopped_when_music_is_switched_on()
    {
        var player = NewPlayer();
        player.PlayBackgroundMusic(C.AudioIds.Gameplay);
        player.StopBackgroundMusic();
        // Switching music on resumes paused music, but a stop has also cleared CurrentMusicId, so
        // there is nothing to resume.
        player.IsEnableMusic = true;
        Assert.False(Music.IsPlaying);
        Assert.Null(player.CurrentMusicId);
    }

    [Fact]
    public void Play_sound_reports_the_clip_length()
    {
        var player = NewPlayer();
        player.PlaySound(C.AudioIds.Gameplay, out float duration, 1f);
        Assert.Equal(90f, duration);
    }

    [Fact]
    public void An_id_missing_from_the_table_plays_nothing_and_the_miss_is_cached()
    {
        // Covers three kinds of entry: a usable one, one whose clip is null, and a second "win"
        // that must not replace the first. "unknown" has no entry at all. Every miss reports a
        // duration of -1.
        var table = new AudioConfig([new AudioEntry("win", "win"), new AudioEntry("swipe", null), new AudioEntry("win", "lose")]);
        var player = NewPlayer(table);
        player.PlaySound("unknown", out float d1, 1f);
        player.PlaySound("swipe", out float d2, 1f);
        player.PlaySound(null, 1f);
        Assert.Equal((-1f, -1f), (d1, d2));
        Assert.Empty(_output.Played);

        // a clip added to the output later is not picked up: the miss is remembered
        _output.AddClip("unknown", 1f);
        player.PlaySound("unknown", 1f);
        Assert.Empty(_output.Played);

        player.PlaySound("win", 1f); // the first entry of an id wins
        Assert.Equal(new[] { "win" }, Heard());
    }

    [Fact]
    public void Bounces_alternate_starting_with_the_first()
    {
        var player = NewPlayer();
        for (int i = 0; i < 5; i++) player.PlayBounce();
        // All five calls come at time 0 and all are heard, so bounces pass no throttle.
        Assert.Equal(new[] { "bounce1", "bounce2", "bounce1", "bounce2", "bounce1" }, Heard());
    }

    [Fact]
    public void The_newest_player_is_the_shared_one_and_survives_scene_loads()
    {
        var rt = _store.Runtime;
        rt.Scenes.Register("next", _ => { });
        var player = NewPlayer();
        Assert.Same(player, AudioPlayer.sharedInstance);
        rt.Scenes.LoadScene("next");
        Assert.False(player.IsDestroyed);
        GameObject.Destroy(player.gameObject);
        // Assert.Null looks at the reference itself, so the property must give a real null and not
        // a destroyed player.
        Assert.Null(AudioPlayer.sharedInstance);
    }
}
