using System.Numerics;
using Dromlet.Desktop.Play;
using Dromlet.Renderer;
using Engine;
using Gameplay;
using Gameplay.Controllers;
using ZPool;

namespace Dromlet.Desktop;

/// <summary>
/// What the window adds to the scene "gameplay": the board art and its effects, the camera looking down at the
/// board (fitted to the screen), the light, the board animator and the slab under the board.
/// </summary>
public static class GameplayLook
{
    /// <summary>Before the scene is registered: the art templates win over the plain ones.</summary>
    public static void RegisterArt(Runtime runtime) => BoardArtTemplates.Register(runtime.Templates);

    public static void Decorate(GameObject root)
    {
        var controller = root.GetComponent<GameController>()
            ?? throw new InvalidOperationException($"'{root.name}' carries no game controller.");
        AddEffectPools();
        var cam = BuildCamera();
        var fit = root.AddComponent<AutoAdjustCamera>();
        fit.MainCamera = cam;
        controller.MainCamera = fit;
        controller.Board.AnimatorFactory = () => new BoardAnimator();
        root.AddComponent<BoardSlab>();
        root.AddComponent<TouchTargets>();
    }

    /// <summary>The elements a tap reaches (paid slot, propeller, lock, ring) get a box the camera's ray can hit;
    /// the board art carries none of its own.</summary>
    private sealed class TouchTargets : Component
    {
        private static readonly HashSet<string> Touchable = new()
        {
            Dromlet.Miscellaneous.Global.ElementID.ADS_SLOT, Dromlet.Miscellaneous.Global.ElementID.E_PLANE,
            Dromlet.Miscellaneous.Global.ElementID.E_LOCK, Dromlet.Miscellaneous.Global.ElementID.E_RING,
        };

        protected override void LateUpdate()
        {
            var board = GetComponent<GameController>()?.Board;
            if (board == null) return;
            foreach (var item in board.BoardLogic.BoardItems)
            {
                if (!item.HasVisual || !Touchable.Contains(item.ElementData.Id) || item.gameObject.GetComponent<Collider>() != null) continue;
                item.gameObject.AddComponent(new BoxCollider { center = new Vector3(0f, 0.3f, 0f), size = new Vector3(0.95f, 0.9f, 0.95f) });
            }
        }
    }

    /// <summary>The board's one-shot effects get pools next to the board visuals' pools.</summary>
    private static void AddEffectPools()
    {
        var pools = PoolManager.sharedInstance;
        if (pools == null || pools.PoolMap.ContainsKey(BoardEffects.PoolItems().First().name)) return;
        var config = pools.PoolInfos;
        config.ItemsToPool = config.ItemsToPool.Concat(BoardEffects.PoolItems()).ToArray();
        GameObject.Destroy(pools.gameObject);
        GameObject.DontDestroyOnLoad(PoolManager.Create(config).gameObject);
    }

    private static Camera BuildCamera()
    {
        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 44f;
        cam.nearClipPlane = 0.5f;
        cam.farClipPlane = 60f;
        cam.backgroundColor = Color.FromHex("#B9A3EE");
        var target = new Vector3(0, 0, 0.55f);
        float distance = 14.2f, pitch = 62f * MathF.PI / 180f;
        camGo.transform.position = target + new Vector3(0, MathF.Sin(pitch), -MathF.Cos(pitch)) * distance;
        camGo.transform.LookAt(target);
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.eulerAngles = new Vector3(58f, 24f, 0f);
        sun.color = Color.FromHex("#FFF4E2");
        sun.intensity = 0.72f;
        RenderSettings.Current.ambientLight = Color.FromHex("#77709A");
        return cam;
    }

    /// <summary>Rebuilds the slab under the board whenever the board changes size.</summary>
    private sealed class BoardSlab : Component
    {
        private Dromlet.Miscellaneous.Vector2Int _size;
        private GameObject? _slab;

        protected override void Update()
        {
            var board = GetComponent<GameController>()?.Board;
            if (board == null || board.BoardSize.X == 0 || board.BoardSize == _size) return;
            _size = board.BoardSize;
            if (_slab != null) GameObject.Destroy(_slab);
            _slab = new GameObject("BoardSlab", board.transform);
            BoardBackdrop.Build(_slab.transform, _size);
        }
    }
}
