/// <summary>The game's constants, grouped by what they name. Other subsystems add their own groups.</summary>
public static partial class C
{
    /// <summary>Every key the game's own states and screens keep in the stored settings.</summary>
    public static class PlayerPrefKeys
    {
        /// <summary>The encrypted JSON record of the player profile.</summary>
        public const string ProfileData = "pf__pin_profile_data_v1";
        public const string IsEnableSound = "pf_is_enable_sound";
        public const string IsEnableMusic = "pf_is_enable_music";
        /// <summary>Format pattern: {0} = level id.</summary>
        public const string RetryLevelCount = "level_{0}_retry_count";
        /// <summary>Format pattern: {0} = level id, {1} = round index.</summary>
        public const string HasShowTutorialLevelRound = "has_show_tutorial_level_{0}_round_{1}";
        public const string HasLogFirstOpen = "pf_has_log_first_open";
        public const string HasLogFirstMaxInitComplete = "pf_has_log_first_max_init_complete";
        /// <summary>Declared for the interstitial pacing; nothing reads or writes it.</summary>
        public const string LastTimeShowInter = "pf_last_time_show_inter";

        // Keys used directly by the start-up and the rating decision; they have no constant of their own
        // in the design, they are listed here so that every game key lives in one table.
        public const string HasShow1stGame = "has_show_1st_game";
        /// <summary>Format pattern: {0} = day of the year (UTC).</summary>
        public const string HasShowRatingToday = "has_show_rating_today_{0}";
        public const string TimeSchedulerShowUpdateNotice = "time_scheduler_show_update_notice";

        /// <summary>Daily counters of rewarded advertisements.</summary>
        public static class RewardedAdsCapping
        {
            public const string RwShowCount = "pf_rw_ads_capping_show_count";
            public const string RwLoseCount = "pf_rw_ads_capping_lose_show_count";
            public const string RwFreeCoinCount = "pf_rw_ads_capping_free_coin_show_count";
            public const string RwDoubleChestCount = "pf_rw_ads_capping_double_chest_show_count";
            /// <summary>Encrypted string: the UTC date the counters belong to.</summary>
            public const string RwShowInToday = "pf_rw_ads_capping_today";
            public const string RwRandomBeginBoosterCount = "pf_rw_capping_booster_begin";
            public const string RwDailyGiftStreakCount = "pf_rw_ads_capping_daily_gift_streak_count";
        }

        /// <summary>Fills a per-level key pattern: <c>Format(RetryLevelCount, 4)</c> → "level_4_retry_count".</summary>
        public static string Format(string pattern, params int[] numbers) =>
            string.Format(System.Globalization.CultureInfo.InvariantCulture, pattern, numbers.Cast<object>().ToArray());
    }

    /// <summary>Resource paths of the shipped static data files.</summary>
    public static class ResourcePaths
    {
        public const string AdConfig = "data/ad_config";
        public const string ProgressConfig = "data/progress_config";
    }
}
