using Gameplay.Headless;

namespace Game.Tests.Daily;

public class DailyLimitChooserTests
{
    private static readonly DailyBands Bands = DailyBands.Shipped;

    /// <summary>Fifty screening games: game g needs <paramref name="cost"/>(g) moves to win, null when it was lost.</summary>
    private static List<float?> Games(Func<int, float?> cost) => Enumerable.Range(0, 50).Select(cost).ToList();

    [Theory]
    // casual needs 11..60 moves, the expert at most 20: the casual share near the middle of the band decides
    [InlineData("spread", 35, 39)]
    // the expert's slowest game needs 40 moves: the limit follows it, with the casual still inside its band
    [InlineData("expert slow", 40, 42)]
    public void The_limit_chosen_puts_the_casual_bot_inside_its_band_and_lets_the_expert_win(string fixture, int low, int high)
    {
        var casual = Games(g => 11 + g);
        var expert = fixture == "spread" ? Games(g => 5 + g % 15) : Games(g => g == 7 ? 40 : 10);
        var choice = DailyLimitChooser.Choose(casual, expert, 120, "moves", Bands);
        Assert.Null(choice.Miss);
        Assert.InRange(choice.Limit!.Value, low, high);
        int casualWins = casual.Count(c => c <= choice.Limit);
        Assert.InRange(casualWins, 20, 35);
        Assert.True(choice.Chance > 0.5, $"chance {choice.Chance}");
    }

    [Theory]
    // the casual bot wins everything the moment the expert does: no limit separates them
    [InlineData("no gap", "screening: at best")]
    // the casual bot seldom wins even with the generous limit
    [InlineData("casual lost", "screening: at best")]
    public void A_candidate_no_limit_can_prove_is_not_proven_at_all(string fixture, string miss)
    {
        var casual = fixture == "no gap" ? Games(g => 10 + g % 3) : Games(g => g < 10 ? 30 : null);
        var expert = fixture == "no gap" ? Games(g => g % 10 == 0 ? null : 11 + g % 3) : Games(_ => 20);
        var choice = DailyLimitChooser.Choose(casual, expert, 60, "moves", Bands);
        Assert.Null(choice.Limit);
        Assert.StartsWith(miss, choice.Miss);
        Assert.True(choice.Chance < DailyLimitChooser.MinChance);
    }

    [Theory]
    // casual wins, expert wins (of 50 screening games), and the range the chance must lie in
    [InlineData(27, 50, 0.85, 1.00)]   // middle of the casual band, expert flawless
    [InlineData(27, 47, 0.00, 0.35)]   // three expert losses in fifty: 95 % over the rest is unlikely
    [InlineData(45, 50, 0.00, 0.02)]   // casual far above 70 %
    [InlineData(12, 50, 0.00, 0.02)]   // casual far below 40 %
    [InlineData(34, 50, 0.30, 0.85)]   // casual at 68 %: near the top of the band
    public void The_chance_to_pass_follows_the_screening(int casualWins, int expertWins, double low, double high)
    {
        double chance = DailyLimitChooser.PassChance(casualWins, 50, expertWins, 50, Bands);
        Assert.InRange(chance, low, high);
    }

    [Fact]
    public void A_screening_without_games_is_refused()
    {
        Assert.Throws<ArgumentException>(() => DailyLimitChooser.Choose(new List<float?>(), Games(_ => 1), 10, "moves", Bands));
    }
}
