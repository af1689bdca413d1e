using System.Numerics;
using Dromlet.Level;
using Dromlet.Miscellaneous;
using Dromlet.Renderer;
using Engine;
using static Game.Tests.Presentation.BoardStage;

namespace Game.Tests.Presentation;

/// <summary>The winning ending seen through the game camera: the coins jumping off the board stay in the picture,
/// face up with their marks, and their shadows go with them instead of staying on the tiles.</summary>
public class BoardEndingTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_endings_coins_stay_in_the_view_face_up_and_take_their_shadows_with_them(int seed)
    {
        // Tall towers in the far corners and the middle: the coins that have farthest to go out of the picture.
        var stage = new BoardStage(Size(5, 5), Tower(1, 0, 0, "Red*4", "Blue*3", "Green*3"), Tower(2, 4, 0, "Yellow*5", "Pink*5"),
            Tower(3, 2, 2, "Orange*6"), Tower(4, 0, 4, "Purple*2"), Tower(5, 4, 4, "Red*1"));
        ScreenState.Of(stage.Runtime).SetSize(540, 960);
        var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        BoardCamera.Fit(camera, 540f / 960f);
        var coins = stage.Board.BoardLogic.BoardItems.ToList();
        var shadows = coins.ToDictionary(c => c, c => c.SceneView()!.gameObject.GetComponentsInChildren<SpriteRenderer>().Single(s => s.gameObject.name == "Shadow"));
        stage.Step(0.2f);
        Assert.All(coins.Where(c => c.ElementData.Altitude == 0), c => Assert.True(shadows[c].enabled, "a coin on the floor casts its shadow"));

        Utils.SetSeed(seed); // the jumps' directions are random draws
        stage.Board.PlayBoardEndingAnim(out float maxDelay);
        float k = Global.BoardConfig.GetScale(stage.Board.BoardSize);
        var faults = new List<string>();
        int frames = (int)((maxDelay + 3f) / Frame);
        for (int f = 0; f < frames && faults.Count < 5; f++)
        {
            stage.Step(Frame);
            foreach (var c in coins)
            {
                var t = c.SceneView()!.transform;
                if (!c.SceneView()!.gameObject.activeInHierarchy) continue;
                if (t.position.Y >= 0f) // not yet gone into the board
                {
                    var s = camera.WorldToScreenPoint(t.position);
                    if (s.X < 0 || s.X > 540 || s.Y < 0 || s.Y > 960) faults.Add($"{c.ElementData.Id} at {s} leaves the view at {f * Frame:0.00} s");
                    if (t.up.Y < 0.5f) faults.Add($"{c.ElementData.Id} turns its face away (up {t.up}) at {f * Frame:0.00} s");
                }
                var shadow = shadows[c];
                if (!shadow.enabled) continue;
                float rise = MathF.Abs(t.position.Y / k);
                if (rise > ContactShadow.FADE_HEIGHT) faults.Add($"{c.ElementData.Id} {rise:0.00} off the floor still casts a shadow");
                var sp = shadow.transform.position;
                if (MathF.Abs(sp.X - t.position.X) > 0.1f || MathF.Abs(sp.Z - t.position.Z) > 0.1f) faults.Add($"a shadow lags behind its coin at {f * Frame:0.00} s");
                if (MathF.Abs(shadow.transform.forward.Y) < 0.99f) faults.Add($"a shadow is turned off the floor (facing {shadow.transform.forward})");
            }
        }
        Assert.True(faults.Count == 0, string.Join("; ", faults));
    }
}
