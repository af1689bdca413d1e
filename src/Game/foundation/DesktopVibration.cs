using Engine;

namespace Managers;

/// <summary>
/// The desktop's vibrator: a one-shot vibration becomes a short shake of the camera that carries a
/// <see cref="CameraShake"/> (the main camera gets one on first use), its strength following the amplitude.
/// Without a camera every call does nothing.
/// </summary>
public static class DesktopVibration
{
    /// <summary>The amplitude used for −1 ("the device's default").</summary>
    public const int DefaultAmplitude = 128;
    public const int MaxAmplitude = 255;

    public static bool HasVibrator => CameraShake.Active != null || Camera.main != null;
    public static bool HasAmplitudeControl => true;

    public static void Initialise() =>
        Debug.Log($"Desktop vibration: camera shake, Supports vibration:{HasVibrator}, Supports Amplitude Control:{HasAmplitudeControl}");

    /// <param name="duration">Milliseconds.</param>
    /// <param name="amplitude">1..255, or −1 for the default.</param>
    public static void CreateOneShot(long duration, int amplitude)
    {
        if (amplitude == -1) amplitude = DefaultAmplitude;
        if (duration <= 0 || amplitude <= 0) return;
        Shaker()?.Shake(duration / 1000f, Math.Min(amplitude, MaxAmplitude) / (float)MaxAmplitude);
    }

    /// <summary>Off/on timings in milliseconds; a shake as long as the pattern at the default strength (no repeat).</summary>
    public static void CreateWaveform(long[] timings, int repeat) =>
        CreateWaveform(timings, timings.Select((_, i) => i % 2 == 1 ? DefaultAmplitude : 0).ToArray(), repeat);

    public static void CreateWaveform(long[] timings, int[] amplitudes, int repeat)
    {
        if (timings.Length == 0 || timings.Length != amplitudes.Length) return;
        long total = timings.Sum();
        int strongest = amplitudes.Max();
        CreateOneShot(total, strongest <= 0 ? 0 : strongest);
    }

    public static void Cancel() => CameraShake.Active?.Stop();

    private static CameraShake? Shaker()
    {
        if (CameraShake.Active is { } active) return active;
        var camera = Camera.main;
        if (camera == null || !camera.isActiveAndEnabled) return null;
        return camera.GetComponent<CameraShake>() ?? camera.gameObject.AddComponent<CameraShake>();
    }
}
