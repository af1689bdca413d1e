namespace Data;

/// <summary>The advertising rules of the shipped file "data/ad_config"; every member is an integer.</summary>
public sealed class AdConfig
{
    public int BannerStartLevel { get; }
    public int InterDailyMatchStart { get; }
    public int InterAfterLevel { get; }
    public int InterSpacing { get; }
    public int InterCapping { get; }
    /// <summary>Daily cap of rewarded ads; 0 or less means no cap.</summary>
    public int RwCappingPlayOn { get; }

    /// <param name="remoteData">Accepted for remote overrides; not used.</param>
    /// <param name="file">The name used in error messages.</param>
    public AdConfig(string json, string remoteData, string file = C.ResourcePaths.AdConfig)
    {
        using var doc = JsonMembers.Parse(file, json);
        var root = JsonMembers.Object(file, doc.RootElement, "");
        BannerStartLevel = JsonMembers.Int(file, root, "banner_level_start");
        InterDailyMatchStart = JsonMembers.Int(file, root, "inter_daily_match_start");
        InterAfterLevel = JsonMembers.Int(file, root, "inter_after_level");
        InterSpacing = JsonMembers.Int(file, root, "inter_pacing");
        InterCapping = JsonMembers.Int(file, root, "inter_capping");
        RwCappingPlayOn = JsonMembers.Int(file, root, "play_on_cap_per_day");
    }
}
