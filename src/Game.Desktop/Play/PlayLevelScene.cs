using System.Numerics;
using Dromlet.Level;
using Dromlet.Miscellaneous;
using Dromlet.Renderer;
using Engine;
using GameBoard = Gameplay.Controllers.Board;

namespace Dromlet.Desktop.Play;

/// <summary>The level player: one level on the board with its camera, light and backdrop, played by swipes through
/// <see cref="LevelPlayer"/>. A stand-in until the game's own screens and controller exist.</summary>
public static class PlayLevelScene
{
    public const string Name = "play";

    public static void Register(Runtime runtime, LevelData level, Action<LevelPlayer> built)
    {
        runtime.Scenes.Register(Name, scene =>
        {
            BuildCamera();
            var board = BuildBoard(runtime, level, out var animator);
            var player = board.gameObject.AddComponent<LevelPlayer>();
            player.Init(board, animator);
            built(player);
        });
    }

    /// <summary>The game camera (placed by <see cref="BoardCamera"/>) and the light of the board.</summary>
    internal static Camera BuildCamera()
    {
        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.backgroundColor = Color.FromHex("#B9A3EE");
        BoardCamera.Fit(cam, Screen.width / (float)Screen.height);

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.eulerAngles = new Vector3(58f, 24f, 0f);
        sun.color = Color.FromHex("#FFF4E2");
        sun.intensity = 0.72f;
        RenderSettings.Current.ambientLight = Color.FromHex("#77709A");
        return cam;
    }

    /// <summary>An empty board with its pieces' pools ready and its presentation attached; a level fills it.</summary>
    internal static GameBoard CreateBoard(Runtime runtime)
    {
        BoardPresentation.EnsurePools(runtime);
        var board = new GameObject("Board").AddComponent<GameBoard>();
        BoardPresentation.Attach(board);
        return board;
    }

    private static GameBoard BuildBoard(Runtime runtime, LevelData level, out BoardAnimator animator)
    {
        var board = CreateBoard(runtime);
        board.Init(level);
        animator = (BoardAnimator)board.BoardAnimator!;
        BoardBackdrop.Build(board.transform, board.BoardSize);
        return board;
    }
}

/// <summary>The slab the slots sit in: one piece under the whole board with a darker lip, so cells read as one board.</summary>
public static class BoardBackdrop
{
    public static void Build(Transform parent, Vector2Int size)
    {
        var lib = MaterialLibrary.Current;
        float k = Global.BoardConfig.GetScale(size);
        float w = size.X * k + 0.36f, d = size.Y * k * Global.BoardConfig.Z_SCALE + 0.36f;
        Slab(parent, "BoardTop", lib.Load(ElementRenderer.MATERIAL_PATH + "Board"), new Vector3(0, -0.33f * k, 0), new Vector3(w, 0.18f * k, d));
        Slab(parent, "BoardEdge", lib.Load(ElementRenderer.MATERIAL_PATH + "BoardEdge"), new Vector3(0, -0.47f * k, -0.05f), new Vector3(w + 0.14f, 0.16f * k, d + 0.22f));
    }

    private static void Slab(Transform parent, string name, Material m, Vector3 pos, Vector3 scale)
    {
        // The slab never moves during play: the backend may keep it in its cached picture of the board.
        var go = new GameObject(name, parent) { isStatic = true };
        go.transform.localPosition = pos;
        go.transform.localScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = BoardMeshes.RoundedBox;
        r.sharedMaterial = m;
    }
}
