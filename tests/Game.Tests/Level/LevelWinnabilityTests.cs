/*
 * Plays the shipped levels headless with the expert bot. Levels and scripted swipes come from the
 * same asset folder, and MatchPlayer picks a level by its position counted from 0, so the
 * one-based level numbers of the theory are lowered by one before use.
 */
using Dromlet.Level;
using Engine;
using Gameplay.Headless;

namespace Game.Tests.Level;

/// <summary>Every shipped level can be won through the real game controller: the expert bot wins it for some of
/// a handful of seeds.</summary>
public class LevelWinnabilityTests
{
    private static readonly FolderAssetTexts Assets = new(ResourceLoader.DefaultRoot);

    public static TheoryData<int> LevelNumbers()
    {
        var data = new TheoryData<int>();
        int count = Assets.LoadAll(LevelLoader.LEVELS_FOLDER).Count;
        for (int n = 1; n <= count; n++) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void The_expert_wins_every_level_for_some_seed(int number)
    {
        var levels = LevelLoader.GetLevelDatas(Assets);
        var ftue = LevelLoader.GetFTUEActions(Assets);
        var player = new MatchPlayer(new HeadlessMatch(levels));
        // Swipe scripts are keyed from 0, so Level_1 looks up key 0; levels without a script pass
        // null.
        var scripted = ftue.TryGetValue(number - 1, out var s) ? s : null;
        // ToList plays all six seeds before the check, so a failure can report each loss.
        var results = Enumerable.Range(1, 6).Select(seed => player.Play(number - 1, seed, new ExpertBot(), scripted)).ToList();
        Assert.True(results.Any(r => r.Won),
            $"Level_{number} was lost for every seed: {string.Join(", ", results.Select(r => $"{r.Reason} after {r.MovesUsed}"))}");
    }

    [Fact]
    public void The_first_levels_scripted_swipes_all_move_and_lead_to_a_win()
    {
        var levels = LevelLoader.GetLevelDatas(Assets);
        var scripted = LevelLoader.GetFTUEActions(Assets)[0];
        Assert.NotEmpty(scripted);
        var result = new MatchPlayer(new HeadlessMatch(levels)).Play(0, 1, new ExpertBot(), scripted);
        Assert.True(result.Won, result.Reason);
        // The swipes played must start with the script, unchanged and in order.
        Assert.Equal(scripted, result.Swipes.Take(scripted.Count));
    }
}
