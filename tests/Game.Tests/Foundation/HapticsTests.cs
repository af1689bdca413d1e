/*
 * Sends impacts through TapticManager to a CameraShake on a camera and checks how long it shakes,
 * how far, and where it comes to rest. The constructor makes a new Runtime, puts the camera at
 * Home and gives TapticManager a delegate that reads _vibration, so a test can flip the setting
 * afterwards. An impact starts the shake, and stepping the runtime at 60 frames a second carries
 * it to its end.
 */
using System.Numerics;
using Engine;
using Managers;

namespace Game.Tests.Foundation;

public class HapticsTests
{
    private readonly Runtime _rt;
    private readonly CameraShake _shake;
    private bool _vibration = true;
    /// <summary>
    /// Away from the origin, so a shake that ended by resetting the position to zero would be
    /// noticed.
    /// </summary>
    private static readonly Vector3 Home = new(0f, 2f, -10f);

    public HapticsTests()
    {
        Debug.WriteToConsole = false;
        // Comes before the game objects, which must belong to this runtime for its steps to move
        // them.
        _rt = new Runtime();
        var camera = new GameObject("Main Camera");
        camera.transform.localPosition = Home;
        _shake = camera.AddComponent<CameraShake>();
        TapticManager.Init(() => _vibration);
    }

    /// <summary>Largest distance from <paramref name="from"/> over the frames of one shake, and where it ended.</summary>
    private (float Largest, Vector3 End) Watch(Vector3 from, int frames = 30)
    {
        // The default 30 frames last half a second, longer than the longest shake of 120 ms, so
        // End is the position at rest.
        float largest = 0f;
        for (int i = 0; i < frames; i++)
        {
            _rt.Step(1f / 60f);
            largest = MathF.Max(largest, Vector3.Distance(_shake.transform.localPosition, from));
        }
        return (largest, _shake.transform.localPosition);
    }

    [Theory]
    [InlineData(ImpactFeedback.Light, 60)]
    [InlineData(ImpactFeedback.Medium, 100)]
    [InlineData(ImpactFeedback.Heavy, 120)]
    public void An_impact_shakes_for_its_duration_and_returns_exactly(ImpactFeedback feedback, int milliseconds)
    {
        TapticManager.Impact(feedback);
        int framesShaking = 0;
        while (_shake.IsShaking && framesShaking < 100) { _rt.Step(1f / 60f); framesShaking++; }
        // A shake ends on the first frame at or past its duration: 60 ms is 3.6 frames, so 4; 120
        // ms is 7.2, so 8. The 1e-3 keeps float error from lifting the exact 6 frames of 100 ms to
        // 7.
        Assert.Equal((int)Math.Ceiling(milliseconds / 1000f * 60f - 1e-3), framesShaking);
        Assert.Equal(Home, _shake.transform.localPosition);
    }

    [Fact]
    public void Stronger_impacts_shake_further()
    {
        var largest = new List<float>();
        foreach (var feedback in new[] { ImpactFeedback.Light, ImpactFeedback.Medium, ImpactFeedback.Heavy })
        {
            TapticManager.Impact(feedback);
            largest.Add(Watch(Home).Largest);
        }
        Assert.True(largest[0] > 0f);
        Assert.True(largest[0] < largest[1] && largest[1] < largest[2], string.Join(", ", largest));
        Assert.True(largest[2] <= _shake.MaxOffset + 1e-5f);
    }

    [Fact]
    public void With_vibration_off_no_impact_shakes()
    {
        _vibration = false;
        foreach (var feedback in Enum.GetValues<ImpactFeedback>()) TapticManager.Impact(feedback);
        Assert.False(_shake.IsShaking);
        Assert.Equal(0f, Watch(Home).Largest);
    }

    [Fact]
    public void Other_code_moving_the_camera_during_a_shake_is_kept()
    {
        TapticManager.Impact(ImpactFeedback.Heavy);
        _rt.Step(1f / 60f);
        var moved = new Vector3(3f, 4f, -12f);
        // This overwrites the current shake offset too. The shake has to take the new place as its
        // base, ending exactly there and not at Home.
        _shake.transform.localPosition = moved; // a camera move of the game, mid-shake
        var (largest, end) = Watch(moved);
        Assert.Equal(moved, end);
        Assert.True(largest > 0f && largest <= _shake.MaxOffset + 1e-5f);
    }

    [Fact]
    public void A_weak_impact_does_not_cut_a_strong_shake_short()
    {
        TapticManager.Impact(ImpactFeedback.Heavy);
        _rt.Step(1f / 60f);
        TapticManager.Impact(ImpactFeedback.Light);
        // Starts at 1 for the step already made. Had the light tap replaced the heavy shake, the
        // count would be 1 + 4 = 5.
        int frames = 1;
        while (_shake.IsShaking && frames < 100) { _rt.Step(1f / 60f); frames++; }
        Assert.Equal(8, frames); // 120 ms at 60 frames a second, unchanged by the light tap
    }

    [Fact]
    public void Cancel_stops_on_the_base_position()
    {
        TapticManager.Impact(ImpactFeedback.Heavy);
        _rt.Step(1f / 60f);
        _rt.Step(1f / 60f);
        DesktopVibration.Cancel();
        Assert.False(_shake.IsShaking);
        // No step runs after Cancel, so it must take the offset off by itself.
        Assert.Equal(Home, _shake.transform.localPosition);
    }

    [Fact]
    public void Without_a_camera_shaker_impacts_do_nothing()
    {
        _shake.enabled = false;
        Assert.False(DesktopVibration.HasVibrator);
        TapticManager.Impact(ImpactFeedback.Heavy);
        Assert.Equal(0f, Watch(Home).Largest);
    }

    [Fact]
    public void The_main_camera_gets_a_shaker_on_its_first_impact()
    {
        // Removes the constructor's shaker, so the impact has to find the tagged camera and add
        // one to it.
        GameObject.Destroy(_shake.gameObject);
        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        camera.AddComponent<Camera>();
        camera.transform.localPosition = Home;
        TapticManager.Impact(ImpactFeedback.Medium);
        var added = camera.GetComponent<CameraShake>();
        Assert.NotNull(added);
        Assert.True(added.IsShaking);
        _rt.Advance(0.5f);
        Assert.Equal(Home, camera.transform.localPosition);
    }
}
