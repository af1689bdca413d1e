using Engine;
using Gameplay;
using UIControllers;

namespace AppFlow;

// What the developer screen's events do in a level: switch to a typed level, win the current round, close.
public sealed partial class AppStateGameplay
{
    public const string CannotSwitchMessage = "No level can start right now.";
    public const string CannotWinMessage = "Nothing to win right now (paused or over).";
    public const string CannotSaveReplayMessage = "No attempt to save yet: play a move first.";

    /// <summary>Plays the level the player sees as <paramref name="levelNumber"/> (1 for the first), from the start.
    /// Ignored before the first level has loaded or while a round change runs.</summary>
    public bool CheatSwitchLevel(int levelNumber)
    {
        if (levelNumber < 1) throw new ArgumentOutOfRangeException(nameof(levelNumber), levelNumber, "Level numbers start at 1.");
        if (!_isInitialized || _isEndingRound) return false;
        LevelId = levelNumber - 1;
        G.ProfileService.OnSwitchLevel(LevelId);
        TaskRunner.Run(loadNextLevel());
        return true;
    }

    /// <summary>Ends the level being played as won, as if every goal had been met. Ignored while the game is paused
    /// (a screen is open, the intro runs, the level is already over) or the controller cannot do it.</summary>
    public bool CheatWinRound()
    {
        if (!_isInitialized || _isEndingRound || Controller.IsPaused) return false;
        if ((Controller as IDeveloperWin ?? Controller.Host as IDeveloperWin) is not { } win) return false;
        win.ForceWin();
        return true;
    }

    /// <summary>Keeps the attempt being played, as played so far, in the replays' "saved" folder (never pruned), for a
    /// bug report; returns the file's path under the data folder, or null when there is no attempt with a move yet.</summary>
    public string? CheatSaveReplay()
    {
        if (!_isInitialized || Controller.Host.GetComponent<Gameplay.Replays.AttemptRecorder>() is not { } recorder) return null;
        return recorder.SaveForReport();
    }

    /// <summary>Wires an open developer screen: a switch or a win also closes it, as does its close button.</summary>
    public void Listen(CheatUI cheat, Action close)
    {
        cheat.OnSwitchLevel += n =>
        {
            if (CheatSwitchLevel(n)) close();
            else cheat.SetMessage(CannotSwitchMessage);
        };
        cheat.OnWinRound += () =>
        {
            if (CheatWinRound()) close();
            else cheat.SetMessage(CannotWinMessage);
        };
        cheat.OnSaveReplay += () =>
        {
            if (CheatSaveReplay() is not { } file)
            {
                cheat.SetMessage(CannotSaveReplayMessage);
                return;
            }
            // the card has room for the folder; the log keeps the whole name
            Debug.Log($"This attempt is saved as a replay: {file}");
            cheat.SetMessage($"Saved in {Path.GetDirectoryName(file)}/");
        };
        cheat.OnClose += close;
    }
}
