/*
 * Registers a scene under a fixed name, with a callback that builds it: camera, light, ambient
 * colour, coin board and rising sparkles. Seed and coin count pass straight to the board. The
 * finished board and a new HUD are handed to the optional built callback as the last step.
 */
using System.Numerics;
using Engine;

namespace Dromlet.Desktop.Showcase;

/// <summary>The showcase scene: the game camera over a crowded board, a warm sun and a soft sky.</summary>
public static class ShowcaseScene
{
    public const string Name = "showcase";

    public static void Register(Runtime runtime, int seed, int coins, Action<ShowcaseBoard, ShowcaseHud>? built = null)
    {
        runtime.Scenes.Register(Name, scene =>
        {
            var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
            var cam = camGo.AddComponent<Camera>();
            cam.fieldOfView = 40f;
            // The camera sits about 17.4 units from the point it looks at, well between the clip
            // planes at 4 and 40. Moving it means checking both.
            cam.nearClipPlane = 4f;
            cam.farClipPlane = 40f;
            cam.backgroundColor = Color.FromHex("#F6B8D8");
            cam.backgroundTopColor = Color.FromHex("#8FC8FF");
            camGo.transform.position = new Vector3(0, 14.5f, -10.6f);
            camGo.transform.LookAt(new Vector3(0, 0.4f, -0.45f));

            var sun = new GameObject("Sun").AddComponent<Light>();
            sun.transform.eulerAngles = new Vector3(58f, 28f, 0f);
            sun.color = Color.FromHex("#FFF3E0");
            sun.intensity = 0.62f;
            RenderSettings.Of(runtime).ambientLight = Color.FromHex("#8A86A6");

            var board = ShowcaseBoard.Build(null, seed, coins);

            // A few slow sparkles rising over the board.
            var sparkles = new GameObject("Sparkles").AddComponent<ParticleSystem>();
            sparkles.transform.position = new Vector3(0, 0.3f, 0);
            sparkles.shape = ParticleShape.Box;
            // Slightly wider than the board's slab, which is 5 × 1.18 + 0.5 = 6.4 across.
            sparkles.boxSize = new Vector3(6.5f, 0.5f, 6.5f);
            // With lifetimes of 1.6 to 2.6 seconds, this keeps roughly 22 to 36 sparkles alive.
            sparkles.rateOverTime = 14f;
            sparkles.startLifetime = new FloatRange(1.6f, 2.6f);
            sparkles.startSpeed = new FloatRange(0.5f, 1.1f);
            sparkles.startSize = new FloatRange(0.1f, 0.22f);
            sparkles.startColor = Color.FromHex("#FFF6C8");
            sparkles.startColor2 = Color.FromHex("#FFFFFF");
            sparkles.randomBetweenColors = true;
            // Alpha is zero at both ends of a life, so sparkles fade in and out instead of
            // popping.
            sparkles.colorOverLifetime = new Gradient((0f, Color.white.WithAlpha(0f)), (0.25f, Color.white.WithAlpha(0.9f)), (1f, Color.white.WithAlpha(0f)));
            sparkles.additive = true;
            // The HUD is built as an argument of this call, so when built is null it is not
            // created at all.
            built?.Invoke(board, ShowcaseHud.Build());
        });
    }
}
