using Data;
using Dromlet.Level;

namespace AppFlow;

/// <summary>
/// The sticker gallery's numbers: how many stickers the levels before a won one held, which milestone a win reaches
/// and what it pays, and how the win screen's gallery and bar are to be set. Stickers are the levels' "Ring" goals.
/// </summary>
public static class RewardProgression
{
    public const string StickerId = "Ring";

    public static int StickersOf(LevelData level) => level.LevelGoal.ItemCounts.GetValueOrDefault(StickerId);

    /// <summary>Stickers of the levels 0 … <paramref name="nextLevelId"/> − 2 (every level before the one just won),
    /// each through the level file its id picks.</summary>
    public static int GetStickerCountUntilPreviousLevel(int nextLevelId, IReadOnlyList<LevelData> levels)
    {
        int sum = 0;
        for (int id = 0; id <= nextLevelId - 2; id++)
            sum += StickersOf(levels[LevelLoader.GetLevelIndex(id, levels.Count)]);
        return sum;
    }

    /// <summary>The highest milestone reached with this level's stickers pays, if it was not passed before it.</summary>
    public static int GetCurrencyRewardThisLevel(int before, int thisLevel, IReadOnlyList<ProgressData> milestones)
    {
        for (int i = milestones.Count - 1; i >= 0; i--)
            if (milestones[i].Count <= before + thisLevel)
                return before < milestones[i].Count ? milestones[i].Reward : 0;
        return 0;
    }

    /// <summary>What the win screen shows of the gallery.</summary>
    public sealed record WinProgress(IReadOnlyList<string> SpriteIds, int ImageIndex, bool Full,
        int CountThisLevel, int CountBegin, int CountEnd, (int Begin, int End)? NextReward, bool FinalReward);

    /// <param name="before">Stickers of the levels before the one just won.</param>
    public static WinProgress Plan(int before, int countThisLevel, IReadOnlyList<ProgressData> milestones)
    {
        var ids = milestones.Select(m => m.SpriteId).ToList();
        int i = 0;
        while (i < milestones.Count && before >= milestones[i].Count) i++;
        if (i == milestones.Count) return new WinProgress(ids, milestones.Count - 1, true, 0, 0, 0, null, false);
        int lower = i == 0 ? 0 : milestones[i - 1].Count;
        (int, int)? next = null;
        bool final = false;
        if (before + countThisLevel >= milestones[i].Count && i + 1 < milestones.Count)
            next = (0, milestones[i + 1].Count - milestones[i].Count);
        else if (i == milestones.Count - 1)
            final = true;
        return new WinProgress(ids, i, false, countThisLevel, before - lower, milestones[i].Count - lower, next, final);
    }
}
