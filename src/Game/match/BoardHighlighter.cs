using System.Numerics;
using Dromlet.Miscellaneous;
using Engine;

namespace Gameplay.Controllers;

/// <summary>
/// Lights parts of the board for tutorials: a dark overlay fades in front of the board and copies of the chosen
/// items, generator objects, slots and previews are placed between the overlay and the camera.
/// </summary>
public sealed partial class BoardHighlighter
{
    public const float OVERLAY_ALPHA = 0.8f;
    public const float FADE_DURATION = 0.3f;
    public const float FORWARD_DISTANCE = 30f;
    public const string UI_LAYER = SortingLayers.UI;
    public const string DEFAULT_LAYER = SortingLayers.Default;

    private SpriteRenderer? _overlayBg;
    private Camera? _camera;
    private Board? _board;
    private readonly List<GameObject> _generatedItems = new();
    private float _cameraAngleInRadian;
    private Vector3 _forwardingDirection = -Vector3.UnitZ;
    private float _scale = 1f;

    /// <summary>The overlay sprite is scene content; the gameplay scene hands it over.</summary>
    public SpriteRenderer? OverlayBg { get => _overlayBg; set => _overlayBg = value; }
    public IReadOnlyList<GameObject> GeneratedItems => _generatedItems;
    public Vector3 ForwardingDirection => _forwardingDirection;
    public float Scale => _scale;

    public void Init(Board board, Vector2Int boardSize)
    {
        _board = board;
        ClearGeneratedItems();
        _camera = Camera.main;
        if (_overlayBg != null)
        {
            _overlayFade?.Kill();
            _overlayFade = null;
            Tween.Kill(_overlayBg);
            _overlayBg.Alpha = 0f;
        }
        _cameraAngleInRadian = (_camera?.transform.eulerAngles.X ?? 0f) * MathF.PI / 180f;
        _forwardingDirection = Vector3.Normalize(new Vector3(0f, MathF.Tan(_cameraAngleInRadian), -1f));
        _scale = Global.BoardConfig.GetScale(board.BoardSize);
    }

    private void ClearGeneratedItems()
    {
        for (int i = 0; i < MAX_CLEARED_COPIES && _generatedItems.Count > 0; i++)
        {
            Tween.Kill(_generatedItems[0].transform);
            GameObject.Destroy(_generatedItems[0]);
            _generatedItems.RemoveAt(0);
        }
        _generatedItems.Clear();
    }
}
