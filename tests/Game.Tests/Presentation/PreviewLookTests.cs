using Dromlet.Level;
using Dromlet.Miscellaneous;
using Dromlet.Renderer;
using static Game.Tests.Presentation.BoardStage;

namespace Game.Tests.Presentation;

/// <summary>How big the previews over the generators' holders are drawn, and that they stay drawn through the
/// level's opening and its first turn.</summary>
public class PreviewLookTests
{
    public static TheoryData<int> BoardWidths => new() { 5, 6, 7 };

    [Theory, MemberData(nameof(BoardWidths))]
    public void A_preview_is_drawn_at_the_board_scale_less_a_few_per_cent_whatever_the_board_size(int width)
    {
        // The previews live under the board's item container, which is already scaled by the board scale: the
        // preview's own scale must not apply that scale a second time.
        var stage = new BoardStage(Size(width, width), OnePerTurn, RedGenerator(9, width - 1, 0), Tower(1, width - 1, 0, "Blue*1"));
        stage.Board.PrepareNextTowers();
        stage.Board.BeginAnimExecution();
        stage.Step(0.6f);
        float k = Global.BoardConfig.GetScale(stage.Board.BoardSize);
        var coin = stage.At(width - 1, 0, 0);
        Assert.Equal(k, coin.SceneView()!.transform.lossyScale.X, 4);
        var previews = stage.Board.BoardLogic.NextTowerPredictions;
        Assert.NotEmpty(previews);
        foreach (var p in previews)
        {
            Assert.Equal(k * BoardAnimator.PREVIEW_SCALE, p.SceneView()!.transform.lossyScale.X, 4);
            Assert.Equal(k * BoardAnimator.PREVIEW_SCALE, p.SceneView()!.transform.lossyScale.Y, 4);
        }
    }

    [Fact]
    public void The_previews_grown_by_the_opening_stay_at_full_size_through_the_first_turn()
    {
        // The generator's cell stays taken (its tower is at the right edge), so the first swipe keeps the previews.
        var stage = new BoardStage(Size(5, 3), OnePerTurn, RedGenerator(9, 4, 0), Tower(1, 4, 0, "Blue*1"), Tower(2, 0, 2, "Green*1"));
        stage.Board.PrepareNextTowers();
        stage.Board.PlayInitializeAnim(0.4f, 0.2f);
        stage.Step(1f);
        var previews = stage.Board.BoardLogic.NextTowerPredictions.ToList();
        Assert.NotEmpty(previews);
        float full = Global.BoardConfig.GetScale(stage.Board.BoardSize) * BoardAnimator.PREVIEW_SCALE;
        Assert.All(previews, p => Assert.Equal(full, p.SceneView()!.transform.lossyScale.X, 4));

        float smallest = float.MaxValue;
        Assert.True(stage.Wiring.PlayTurn(Global.SwipeDirection.Right));
        for (int f = 0; f < 240; f++)
        {
            stage.Step(Frame);
            foreach (var p in previews) smallest = MathF.Min(smallest, p.SceneView()!.transform.lossyScale.X);
        }
        Assert.Equal(previews, stage.Board.BoardLogic.NextTowerPredictions);
        Assert.Equal(full, smallest, 4);
    }
}
