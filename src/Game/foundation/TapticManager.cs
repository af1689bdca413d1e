using Engine;

namespace Managers;

public enum ImpactFeedback { Light = 0, Medium = 1, Heavy = 2 }

public enum NotificationFeedback { Success, Warning, Error }

/// <summary>
/// Haptic feedback: three impact strengths, each a fixed one-shot vibration, given only while the player's
/// vibration setting is on. On the desktop the vibration is a short camera shake (<see cref="DesktopVibration"/>).
/// </summary>
public static class TapticManager
{
    /// <summary>Connects the vibration setting (the profile's EnableVibration); until then vibration counts as on.</summary>
    public static void Init(Func<bool> isVibrationEnabled)
    {
        Runtime.Current.SetService(new HapticsSetting(isVibrationEnabled));
        DesktopVibration.Initialise();
    }

    public static bool IsSupport() => true;

    public static void Impact(ImpactFeedback feedback)
    {
        if (!IsVibrationEnabled()) return;
        switch (feedback)
        {
            case ImpactFeedback.Light: DesktopVibration.CreateOneShot(60, 60); break;
            case ImpactFeedback.Medium: DesktopVibration.CreateOneShot(100, 150); break;
            case ImpactFeedback.Heavy: DesktopVibration.CreateOneShot(120, 255); break;
        }
    }

    /// <summary>No notification haptics on this platform.</summary>
    public static void Notification(NotificationFeedback feedback) { }

    /// <summary>No selection haptics on this platform.</summary>
    public static void Selection() { }

    // a worker thread's own runtime plays headless games: they never shake the game's camera
    private static bool IsVibrationEnabled() =>
        !Runtime.Current.IsThreadOnly && (!Runtime.Current.TryGetService<HapticsSetting>(out var setting) || setting.IsEnabled());

    private sealed record HapticsSetting(Func<bool> IsEnabled);
}
