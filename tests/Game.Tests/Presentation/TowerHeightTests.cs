using System.Numerics;
using Dromlet.Level;
using Dromlet.Miscellaneous;
using Dromlet.Renderer;
using Engine;

namespace Game.Tests.Presentation;

/// <summary>
/// Whether a player can read a tower's height off the picture: the game camera and the coin art, projected as the
/// window draws them, for towers of 1 to 10 coins on every cell of a 5 × 5 board.
/// </summary>
public class TowerHeightTests
{
    private static readonly Vector2Int FiveByFive = new(5, 5);
    private const int Tallest = 10;

    public static TheoryData<int, int, float> Windows => new()
    {
        { 540, 960, 5f },
        { 1080, 1920, 10f },
    };

    [Theory, MemberData(nameof(Windows))]
    public void Every_extra_coin_raises_the_towers_top_by_a_few_pixels_on_every_cell(int width, int height, float leastStep)
    {
        var sight = new TowerSight(width, height, FiveByFive);
        var steps = new List<(Vector2Int Cell, int Coins, float Step)>();
        foreach (var cell in sight.Cells())
            for (int coins = 1; coins < Tallest; coins++) steps.Add((cell, coins, sight.StepPerCoin(cell, coins)));
        var least = steps.MinBy(s => s.Step);
        Assert.True(least.Step >= leastStep,
            $"at {width} x {height} a tower on {least.Cell} grows by {least.Step:0.00} px from {least.Coins} to {least.Coins + 1} coins (wanted {leastStep})");
        // the top climbs the screen as the tower grows (never sideways or down)
        foreach (var cell in sight.Cells())
            Assert.True(sight.Screen(sight.TopFace(cell, Tallest)).Y > sight.Screen(sight.TopFace(cell, 1)).Y);
    }

    [Fact]
    public void A_taller_tower_in_front_never_hides_the_top_of_the_tower_behind_it()
    {
        var sight = new TowerSight(540, 960, FiveByFive);
        var hidden = new List<string>();
        foreach (var cell in sight.Cells())
            foreach (var front in sight.NearerNeighbours(cell))
                for (int behind = 1; behind < Tallest; behind++)
                    for (int before = behind + 1; before <= Tallest; before++)
                        if (sight.Blocks(front, before, sight.TopFace(cell, behind)))
                            hidden.Add($"{behind} on {cell} behind {before} on {front}");
        Assert.True(hidden.Count == 0, "hidden tops: " + string.Join("; ", hidden.Take(8)));
    }

    [Fact]
    public void Most_of_the_face_mark_on_a_tower_behind_a_taller_one_stays_in_sight()
    {
        // The worst case on the board: a single coin right behind a tower of ten. The mark's centre is seen
        // (above); so is at least half of its outline.
        var sight = new TowerSight(540, 960, FiveByFive);
        float worst = 1f;
        foreach (var cell in sight.Cells())
            foreach (var front in sight.NearerNeighbours(cell))
            {
                var outline = sight.MarkOutline(cell, 1);
                float seen = outline.Count(p => !sight.Blocks(front, Tallest, p)) / (float)outline.Count;
                worst = MathF.Min(worst, seen);
            }
        Assert.True(worst >= 0.5f, $"only {worst:P0} of a mark behind a tower of ten is in sight");
    }

    public static TheoryData<int, int> WindowShapes => new()
    {
        { 540, 960 }, { 1080, 1920 }, { 600, 800 }, { 1080, 2400 }, { 960, 960 },
    };

    [Theory, MemberData(nameof(WindowShapes))]
    public void The_board_its_rim_and_the_holder_row_stay_in_view_at_every_window_shape(int width, int height)
    {
        foreach (var size in new[] { new Vector2Int(5, 5), new Vector2Int(6, 6), new Vector2Int(4, 7) })
        {
            var sight = new TowerSight(width, height, size);
            float k = Global.BoardConfig.GetScale(size);
            // the rim's corners, the near lip, and the far side of the holder row (previews three coins high)
            float halfW = size.X * k / 2f + 0.3f, near = -size.Y * k * Global.BoardConfig.Z_SCALE / 2f - 0.4f;
            float far = BoardItem.GetPosition(new Vector2(0, -1.5f - 0.6f), 0, size).Z;
            var corners = new[]
            {
                new Vector3(-halfW, -0.4f, near), new Vector3(halfW, -0.4f, near),
                new Vector3(-halfW, 0.5f, far), new Vector3(halfW, 0.5f, far),
            };
            foreach (var c in corners)
            {
                var s = sight.Screen(c);
                Assert.True(s.X >= 0 && s.X <= width && s.Y >= 0 && s.Y <= height,
                    $"{size.X} x {size.Y} board at {width} x {height}: {c} is drawn at {s}, outside the window");
            }
        }
    }
}
