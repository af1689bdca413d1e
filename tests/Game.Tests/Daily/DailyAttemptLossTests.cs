/*
 * Plays a generated daily level in the gameplay rig, loses it, closes the revive offer and
 * restarts, reading the recorded events and the retry counts on the way. The state is given the
 * player's current level as LevelId together with the DailyAttempt, so two ids are in play: 0 for
 * the player's level and 20270109 for the day's.
 */
using AppFlow;
using AppFlow.Daily;
using Dromlet.Level;
using Game.Tests.App;
using UIControllers;
using static Dromlet.Miscellaneous.Global;

namespace Game.Tests.Daily;

/// <summary>Losing the day's level reports the day's level and counts its own retries, not the player's level's.</summary>
public class DailyAttemptLossTests
{
    [Fact]
    public void A_lost_daily_attempt_reports_its_own_level_and_its_restart_counts_no_retry_of_the_players_level()
    {
        var day = new DateOnly(2027, 1, 9);
        var level = DailyLevelGenerator.FromAssets(new FolderAssetTexts(Engine.ResourceLoader.DefaultRoot)).Candidate(day, 0).Level;
        int dailyId = level.LevelId;
        // The id is the date written as one number, so 2027-01-09 gives 20270109, far away from
        // the player's level 0.
        Assert.Equal(20270109, dailyId);
        using var rig = new GameplayRig(beforeStart: f =>
            f.App.GameplayStateFactory = current => new AppStateGameplay { LevelId = current, Daily = new DailyAttempt(day, level) });
        rig.Seconds(2f);
        Assert.Contains($"start:{dailyId}:new", rig.F.Hub!.Recorder.Events);
        rig.Controller.Listener!.OnLose(LoseReason.NoMoves);
        rig.Seconds(4f);
        rig.Tap(rig.Screen<Revive>().CloseBtn);
        rig.Seconds(1f);
        var lose = rig.Screen<Lose>();
        Assert.Contains($"over:{dailyId}:out_of_shoot:0:0:0", rig.F.Hub.Recorder.Events);

        rig.Tap(lose.RestartBtn);
        Assert.Equal(0, rig.State.getRetryCount(0));          // the player's own level was not retried
        Assert.Equal(1, rig.State.getRetryCount(dailyId));
        Assert.Contains($"start:{dailyId}:retry", rig.F.Hub.Recorder.Events);
        Assert.DoesNotContain(rig.F.Hub.Recorder.Events, e => e.StartsWith("over:0:") || e.StartsWith("start:0:"));
        // One init belongs to the first start and one to the restart, so the restart has loaded
        // the day's own level again.
        Assert.Equal(2, rig.Controller.Calls.Count(c => c == $"init {level.FileName}"));
    }
}
