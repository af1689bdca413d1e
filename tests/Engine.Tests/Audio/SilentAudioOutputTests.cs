/*
 * Exercises the audio output that makes no sound: sources take clips by name, and the output keeps
 * a log of what they played. The second test checks the default output, its replacement through
 * AudioOutput.Use and the refusal of negative clip lengths.
 */
using Engine;
using Engine.Audio;

namespace Engine.Tests.Audio;

public class SilentAudioOutputTests
{
    [Fact]
    public void Remembers_what_would_have_been_heard_and_ignores_unknown_clips()
    {
        var output = new SilentAudioOutput().AddClip("btn_tap", 0.2f).AddClip("bgm", 30f);
        var music = output.CreateSource("music");
        var fx = output.CreateSource("fx");

        music.Clip = "bgm"; music.Loop = true; music.Mute = true; music.Play();
        fx.PlayOneShot("btn_tap", 0.5f);
        fx.PlayOneShot("nope");
        fx.Clip = "missing"; fx.Play();

        Assert.True(music.IsPlaying);
        Assert.False(fx.IsPlaying);
        // Plays of the unregistered "nope" and "missing" leave no entry. The muted music is still
        // listed, at volume 1, so muting changes neither the log nor IsPlaying.
        Assert.Equal(new[] { ("music", "bgm", 1f), ("fx", "btn_tap", 0.5f) }, output.Played);
        Assert.Equal(30f, output.ClipLength("bgm"));
        Assert.Equal(-1f, output.ClipLength("nope"));
        music.Pause();
        Assert.True(music.IsPaused);
        music.UnPause();
        music.Stop();
        Assert.False(music.IsPlaying || music.IsPaused);
    }

    [Fact]
    public void The_runtime_gets_a_silent_output_unless_a_backend_sets_one()
    {
        var rt = new Runtime();
        Assert.IsType<SilentAudioOutput>(AudioOutput.Current);
        var mine = new SilentAudioOutput();
        AudioOutput.Use(mine);
        Assert.Same(mine, AudioOutput.Current);
        Assert.Throws<ArgumentOutOfRangeException>(() => mine.AddClip("x", -1));
    }
}
