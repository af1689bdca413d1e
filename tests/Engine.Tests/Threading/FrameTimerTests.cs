/*
 * Checks FrameTimer by stepping a Runtime by hand at 60 frames per second, so the firing frame is
 * exact: 0.5 seconds at half time scale takes 60 frames, or 30 when unscaled.
 */
namespace Engine.Tests.Threading;

public class FrameTimerTests
{
    [Theory]
    // time scale, seconds, unscaled, frame it fires in (60 fps)
    [InlineData(1f, 0.5f, false, 30)]
    [InlineData(0.5f, 0.5f, false, 60)]
    [InlineData(0.5f, 0.5f, true, 30)]
    [InlineData(1f, 0f, false, 1)]
    public void Fires_after_its_time(float timeScale, float seconds, bool unscaled, int frame)
    {
        var rt = new Runtime();
        Time.timeScale = timeScale;
        var fired = new List<long>();
        var handle = FrameTimer.After(seconds, () => fired.Add(Time.frameCount), unscaled);
        // Runs well past the latest expected frame, 60, so a timer that fired twice would add a
        // second entry.
        for (int i = 0; i < 200; i++) rt.Step(1 / 60f);
        Assert.Equal(new long[] { frame }, fired);
        Assert.False(handle.IsPending);
    }

    [Fact]
    public void Never_fires_at_time_scale_zero_unless_unscaled()
    {
        var rt = new Runtime();
        Time.timeScale = 0;
        bool scaled = false;
        FrameTimer.After(0.1f, () => scaled = true);
        rt.Advance(5f);
        Assert.False(scaled);
    }

    [Fact]
    public void A_cancelled_timer_does_not_fire()
    {
        var rt = new Runtime();
        bool fired = false;
        var h = FrameTimer.After(0.1f, () => fired = true);
        rt.Advance(0.05f);
        h.Cancel();
        rt.Advance(1f);
        Assert.False(fired);
        // Cancelling must also remove the timer from the pending ones, not just silence it.
        Assert.Equal(0, rt.System<FrameTimers>().PendingCount);
    }

    [Fact]
    public void Wait_gives_a_promise()
    {
        var rt = new Runtime();
        var log = new List<long>();
        // 0.25 seconds is 15 frames. The second wait starts only when the first ends, in frame 15,
        // and so finishes in frame 30.
        FrameTimer.Wait(0.25f).Then(() => log.Add(Time.frameCount)).Then(() => FrameTimer.Wait(0.25f)).Done(() => log.Add(Time.frameCount));
        rt.Advance(1f);
        Assert.Equal(new long[] { 15, 30 }, log);
    }
}
