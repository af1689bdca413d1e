namespace Dromlet.Level;

/// <summary>Where a day's level stands for the player.</summary>
public enum DailyStatus
{
    /// <summary>The day's level is being proven in the background.</summary>
    Preparing,
    Ready,
    /// <summary>No candidate was proven within the time limit: no daily level today.</summary>
    NotToday,
}
