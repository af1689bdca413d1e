using Dromlet.Level;
using Engine;

namespace Game.Tests.Level;

/// <summary>Every shipped level can be won: a greedy player wins it for some of a handful of seeds.</summary>
public class LevelWinnabilityTests
{
    private readonly Runtime _rt = new();
    private static readonly FolderAssetTexts Assets = new(ResourceLoader.DefaultRoot);

    public LevelWinnabilityTests() => BoardVisualTemplates.CreatePools(_rt);

    public static TheoryData<int> LevelNumbers()
    {
        var data = new TheoryData<int>();
        int count = Assets.LoadAll(LevelLoader.LEVELS_FOLDER).Count;
        for (int n = 1; n <= count; n++) data.Add(n);
        return data;
    }

    private static LevelData Load(int number)
    {
        var templates = Assets.LoadAll(LevelLoader.TEMPLATES_FOLDER).ToDictionary(t => t.Name, t => t.Text);
        return LevelLoader.CreateLevelData(Assets.LoadAll(LevelLoader.LEVELS_FOLDER)[number - 1], templates);
    }

    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void TheGreedyPlayerWinsEveryLevelForSomeSeed(int number)
    {
        var ftue = LevelLoader.GetFTUEActions(Assets);
        var scripted = ftue.TryGetValue(number - 1, out var s) ? s : null;
        var results = Enumerable.Range(1, 6).Select(seed => GreedyLevelBot.Play(() => Load(number), seed, scripted)).ToList();
        Assert.True(results.Any(r => r.Won),
            $"Level_{number} was lost for every seed: {string.Join(", ", results.Select(r => $"{r.Reason} after {r.Moves}"))}");
    }

    [Fact]
    public void TheFirstLevelsScriptedSwipesAllMoveAndLeadToAWin()
    {
        var scripted = LevelLoader.GetFTUEActions(Assets)[0];
        Assert.NotEmpty(scripted);
        var result = GreedyLevelBot.Play(() => Load(1), 1, scripted);
        Assert.True(result.Won, result.Reason);
        Assert.Equal(scripted, result.Swipes.Take(scripted.Count));
    }
}
