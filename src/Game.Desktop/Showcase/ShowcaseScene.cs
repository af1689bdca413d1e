using System.Numerics;
using Engine;

namespace Dromlet.Desktop.Showcase;

/// <summary>The showcase scene: the game camera over a crowded board, a warm sun and a soft sky.</summary>
public static class ShowcaseScene
{
    public const string Name = "showcase";

    public static void Register(Runtime runtime, int seed, int coins, Action<ShowcaseBoard>? built = null)
    {
        runtime.Scenes.Register(Name, scene =>
        {
            var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
            var cam = camGo.AddComponent<Camera>();
            cam.fieldOfView = 38f;
            cam.nearClipPlane = 0.5f;
            cam.farClipPlane = 60f;
            cam.backgroundColor = Color.FromHex("#BFA8F5");
            camGo.transform.position = new Vector3(0, 11.2f, -8.6f);
            camGo.transform.LookAt(new Vector3(0, 0.2f, -0.55f));

            var sun = new GameObject("Sun").AddComponent<Light>();
            sun.transform.eulerAngles = new Vector3(58f, 28f, 0f);
            sun.color = Color.FromHex("#FFF3E0");
            sun.intensity = 0.85f;
            RenderSettings.Of(runtime).ambientLight = Color.FromHex("#9C96B8");

            var board = ShowcaseBoard.Build(null, seed, coins);
            built?.Invoke(board);
        });
    }
}
