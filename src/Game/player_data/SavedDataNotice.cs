using System.Globalization;
using Engine;
using Services;

namespace Data;

/// <summary>The short notices that tell the player what happened to their saved data: once at start when something
/// was damaged, and whenever saving stops or works again.</summary>
public static class SavedDataNotice
{
    public const string Restored = "Some saved data was damaged; your progress was restored from {0}";
    public const string NotRestored = "Some saved data was damaged; your progress could not be restored";
    public const string CannotSave = "Progress cannot be saved: {0}. The game keeps trying.";
    public const string SavedAgain = "Progress is being saved again.";

    /// <summary>The notice for the start, or null when nothing was damaged.</summary>
    /// <param name="recovery">What the settings store found when it opened (or what a reader reported since).</param>
    /// <param name="origin">Where the profile came from.</param>
    /// <param name="toLocal">UTC to the player's local time.</param>
    public static string? AtStart(SettingsRecovery? recovery, ProfileOrigin origin, Func<DateTime, DateTime>? toLocal = null)
    {
        if (recovery == null) return null;
        if (origin is ProfileOrigin.Lost or ProfileOrigin.New) return NotRestored;
        DateTime? from = origin == ProfileOrigin.Previous ? recovery.PreviousSavedAt : recovery.SavedAt;
        string when = from is { } t ? When((toLocal ?? (u => u.ToLocalTime()))(t)) : "the last save";
        return string.Format(CultureInfo.InvariantCulture, Restored, when);
    }

    public static string WhenSavingFails(SaveProblem problem) => string.Format(CultureInfo.InvariantCulture, CannotSave, problem.Reason);

    /// <summary>"25 Dec 18:03" (the year only when it is not this one).</summary>
    public static string When(DateTime local) =>
        local.ToString(local.Year == DateTime.Now.Year ? "d MMM HH:mm" : "d MMM yyyy HH:mm", CultureInfo.InvariantCulture);
}
