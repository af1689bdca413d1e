using System.Numerics;
using Dromlet.Level;
using Engine;

namespace Gameplay.Controllers;

/// <summary>
/// The guidance's scene content next to the game controller: the hand with its touch ring and trail, the four
/// anchors of the two demonstrations, and the highlighter's dark overlay. <see cref="Fit"/> places the anchors over
/// the current board (across its middle row, up its middle column) and the overlay in front of the camera.
/// With a perspective camera, the hand and the overlay sit on the lines from the camera to the points they cover,
/// so towers never hide them and they keep their place on screen.
/// </summary>
public sealed class GuidanceStage : Component
{
    public const string HAND_SPRITE = "Sprites/Hand";
    /// <summary>The fingertip in the hand sprite, (0, 0) bottom-left.</summary>
    public static readonly Vector2 FingertipPivot = new(0.40f, 0.93f);
    public const float HAND_SIZE = 1.5f;
    /// <summary>Height over the board (in coin altitudes) the fingertip points at.</summary>
    public const int POINT_ALTITUDE = 2;
    /// <summary>Fractions of the camera-to-board distance: copies nearest, then the hand, then the overlay.</summary>
    public const float COPY_FRACTION = 0.25f, HAND_FRACTION = 0.3f, OVERLAY_FRACTION = 0.45f;
    public static readonly Color TouchColor = Color.FromHex("#7E57E8").WithAlpha(0.7f);
    public static readonly Color TrailColor = Color.FromHex("#9C7BFF").WithAlpha(0.6f);
    public static readonly Color OverlayColor = new(0.06f, 0.02f, 0.16f, 0f);

    private GameController _controller = null!;
    private Transform _startH = null!, _endH = null!, _startV = null!, _endV = null!;
    private SpriteRenderer _overlay = null!;
    private Transform _hand = null!;
    private float _handFraction = 1f;

    public SpriteRenderer Overlay => _overlay;

    /// <summary>The stage of this controller, built on first use.</summary>
    public static GuidanceStage Ensure(GameController controller)
    {
        var stage = controller.gameObject.GetComponent<GuidanceStage>();
        if (stage != null) return stage;
        stage = controller.gameObject.AddComponent<GuidanceStage>();
        stage.Build(controller);
        return stage;
    }

    private void Build(GameController controller)
    {
        _controller = controller;
        var root = new GameObject("Guidance", transform).transform;

        var hand = new GameObject("Hand", root);
        _hand = hand.transform;
        var handSprite = hand.AddComponent(new SpriteRenderer
        {
            sprite = HAND_SPRITE, size = new Vector2(HAND_SIZE * 0.8f, HAND_SIZE), pivot = FingertipPivot, billboard = true,
        });
        handSprite.sortingLayerName = SortingLayers.UI;
        handSprite.sortingOrder = 2;
        var touch = new GameObject("TouchEffect", hand.transform);
        var ring = touch.AddComponent(new SpriteRenderer
        {
            sprite = "builtin/soft_dot", size = new Vector2(0.8f), color = TouchColor, billboard = true,
        });
        ring.sortingLayerName = SortingLayers.UI;
        ring.sortingOrder = 1;
        var trailGo = new GameObject("Trail", root);
        trailGo.AddComponent(new GuidanceTrail { Target = hand.transform, Width = 0.12f, MinDistance = 0.015f, Color = TrailColor });
        foreach (var dot in trailGo.GetComponentsInChildren<SpriteRenderer>(true)) dot.sortingLayerName = SortingLayers.UI;

        _startH = new GameObject("StartHorizontal", root).transform;
        _endH = new GameObject("EndHorizontal", root).transform;
        _startV = new GameObject("StartVertical", root).transform;
        _endV = new GameObject("EndVertical", root).transform;

        var overlayGo = new GameObject("HighlightOverlay", root);
        _overlay = overlayGo.AddComponent(new SpriteRenderer
        {
            sprite = null, color = OverlayColor, size = new Vector2(40f, 40f), billboard = true,
        });
        _overlay.sortingLayerName = SortingLayers.UI;

        var ftue = gameObject.AddComponent(new FTUE
        {
            Hand = hand.transform, TouchEffect = touch, Trail = trailGo,
            StartHorizontal = _startH, EndHorizontal = _endH, StartVertical = _startV, EndVertical = _endV,
        });
        ftue.Stop();
        controller.FTUE = ftue;
        controller.BoardHighlighter.OverlayBg = _overlay;
    }

    /// <summary>Places everything for the board of the level just started; call after the controller's Init.</summary>
    public void Fit()
    {
        var size = _controller.Board.BoardSize;
        float midY = (size.Y - 1) / 2f, midX = (size.X - 1) / 2f;
        Vector3 At(float x, float y) => BoardItem.GetPosition(new Vector2(x, y), POINT_ALTITUDE, size);
        var cam = Camera.main;
        var centre = At(midX, midY);
        _handFraction = cam is { orthographic: false } ? HAND_FRACTION : 1f;
        Vector3 Lift(Vector3 p) => cam is { orthographic: false } ? cam.transform.position + (p - cam.transform.position) * HAND_FRACTION : p;
        _startH.position = Lift(At(0, midY));
        _endH.position = Lift(At(size.X - 1, midY));
        _startV.position = Lift(At(midX, size.Y - 1));
        _endV.position = Lift(At(midX, 0));
        _hand.localScale = new Vector3(_handFraction);

        if (cam is { orthographic: false })
        {
            var eye = cam.transform.position;
            _overlay.transform.position = eye + (centre - eye) * OVERLAY_FRACTION;
            _controller.BoardHighlighter.PerspectiveFraction = COPY_FRACTION;
        }
        else
        {
            // The fixed forward offset of the copies: the overlay goes halfway there.
            _overlay.transform.position = centre + 15f * _controller.BoardHighlighter.ForwardingDirection;
            _controller.BoardHighlighter.PerspectiveFraction = 0f;
        }
    }
}
