using Dromlet.Level;
using Dromlet.Miscellaneous;
using Dromlet.Renderer;
using Engine;
using static Game.Tests.Presentation.BoardStage;

namespace Game.Tests.Presentation;

/// <summary>Towers too tall to read coin by coin carry their count; the others stay clean.</summary>
public class TallTowerCountsTests
{
    [Fact]
    public void Only_towers_of_more_than_ten_coins_show_their_count_at_their_top_and_it_follows_the_tower()
    {
        var stage = new BoardStage(Size(5, 2), Tower(1, 0, 0, "Red*4", "Yellow*4", "Red*2"), Tower(2, 2, 0, "Blue*4", "Green*4", "Blue*4"), Tower(3, 4, 1, "Pink*3"));
        var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        BoardCamera.Fit(camera, 9f / 16f);
        var overlay = BoardLabelOverlay.Build();
        BoardPresentation.AddTallTowerCounts(stage.Board);
        var counts = stage.Board.gameObject.GetComponent<TallTowerCounts>()!;
        stage.Step(2 * Frame);
        Assert.Equal(new[] { "12" }, counts.Shown);
        string[] Drawn() => overlay.gameObject.GetComponentsInChildren<Text>().Where(t => t.enabled).Select(t => t.text).ToArray();
        Assert.Equal(new[] { "12" }, Drawn());
        // beside the top coin, not over its face mark at the centre
        var top = stage.At(2, 0, 11).SceneView()!.transform.position;
        var label = stage.Board.gameObject.GetComponentsInChildren<TextMesh>().Single(t => t.text == "12").transform.position;
        Assert.InRange(MathF.Abs(label.Y - top.Y), 0f, 0.15f);
        Assert.InRange(new System.Numerics.Vector2(label.X - top.X, label.Z - top.Z).Length(), 0.3f, 0.5f);

        // the tall tower slides right onto nothing: its count goes with it; the ten of red get no count
        Assert.True(stage.Turn(Global.SwipeDirection.Right, 1f));
        Assert.Equal(new[] { "12" }, counts.Shown);
        var moved = stage.At(4, 0, 11).SceneView()!.transform.position;
        label = stage.Board.gameObject.GetComponentsInChildren<TextMesh>().Single(t => t.text == "12").transform.position;
        Assert.InRange(label.X - moved.X, 0.2f, 0.4f);
    }
}
