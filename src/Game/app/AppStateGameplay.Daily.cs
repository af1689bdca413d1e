using AppFlow.Daily;
using Data;
using Managers;

namespace AppFlow;

// The day's generated level, played through the same flow as a level file; it is no step of the player's levels.
public sealed partial class AppStateGameplay
{
    public const string DailyHudLabel = "Daily level";

    /// <summary>Set when this attempt plays the day's level; <see cref="LevelId"/> then keeps the player's own level.</summary>
    public DailyAttempt? Daily;

    /// <summary>The level the attempt is at, for its events and its retry counter: the day's level has an id of its
    /// own (its date, 20270101), so losing it neither counts as a retry of the player's level nor reports that level.</summary>
    public int AttemptLevelId => Daily?.Level.LevelId ?? LevelId;

    private void labelDailyHud()
    {
        if (_actionPhaseUI?.LevelTxt != null) _actionPhaseUI.LevelTxt.Value = DailyHudLabel;
    }

    /// <summary>The day's first win pays its coins and grows the streak; the current level stays.</summary>
    private void rewardDaily()
    {
        _currencyRewardThisLevel = G.ProfileService.OnWinDaily(Daily!.Day);
        if (_currencyRewardThisLevel > 0)
            Analytics.LogBIResource_Source(CoinFlows.DailyReward, CoinFlows.COIN, "", _currencyRewardThisLevel, DailyWins.Format(Daily.Day));
    }
}
