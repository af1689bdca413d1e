/// <summary>Placement names of the game's advertisements.</summary>
public static partial class C
{
    public static class RewardedAdsPlacement
    {
        /// <summary>
        /// Revive code reaches this id and the next two by position in PlayOnRewardedAdsPlacements,
        /// so lose reason 1 reads index 0 and gets this one.
        /// </summary>
        public const string ContinueSpace = "reward_continue_space";
        public const string ContinueTime = "reward_continue_time";
        public const string ContinueMoves = "reward_continue_moves";
        public const string ExtraSpace = "reward_extra_space";
        public const string Skip = "reward_skip";

        /// <summary>The revive placements, indexed by lose reason − 1 (no space, no time, no moves).</summary>
        public static readonly string[] PlayOnRewardedAdsPlacements = { ContinueSpace, ContinueTime, ContinueMoves };

        // Declared for features this game does not have.
        public const string DailyFreeCoinsOpenIcon = "Free_Coins_Open_Icon";
        public const string DailyFreeCoinsAutoPopup = "Free_Coins_Auto_Popup";
        public const string DailyFreeCoinsShop = "Free_Coins_Close_Shop";
        public const string DoubleChest = "Double_Chest";
        /// <summary>
        /// Not interchangeable with ContinueMoves: the revive table answers the no-moves loss with
        /// "reward_continue_moves", not with this value.
        /// </summary>
        public const string OutOfMoves = "Bonus_End_Moves";
        public const string RandomBeginBooster = "bonus_begin_booster";
        public const string ClaimDaily = "claim_daily";
        public const string KeepStreak = "keep_streak";

        /// <summary>
        /// Decides by an ordinal, case-sensitive prefix, so "Free_Coins_Auto_Popup" passes while
        /// "claim_daily" and "free_coins_auto_popup" do not. A new free-coin placement must keep
        /// the prefix to be recognised, and the argument must not be null.
        /// </summary>
        public static bool isPlacementFreeCoin(string placementId) => placementId.StartsWith("Free_Coins", StringComparison.Ordinal);
    }

    public static class InterAdsPlacement
    {
        public const string Inter_Win_Game = "Inter_Win_Game";
        public const string Inter_Lose_Game = "Inter_Lose_Game";
    }
}
