using System.Numerics;
using Engine;

namespace Dromlet.Renderer;

/// <summary>Marks a board label (a lock's or propeller's counter, the advertisement slot's "watch to open") so the
/// label overlay draws it in front of the board; it shows while its item's body shows. The text component itself is
/// not drawn in the scene, where the board would hide part of it.</summary>
public sealed class LabelAnchor : Component
{
    public TextMesh? Text;
    public ElementRenderer? Owner;
    public float FontSize = 44f;
    public Color Outline = Color.FromHex("#3A2160");

    public bool IsShown => Text != null && Text.gameObject.activeInHierarchy && Text.text.Length > 0
        && (Owner == null || Owner.IsMainMeshShown) && transform.lossyScale.Y > 0.2f;

    protected override void OnEnable() => BoardLabels.Of(gameObject.Scene.Runtime).Anchors.Add(this);
    protected override void OnDisable() => BoardLabels.Of(gameObject.Scene.Runtime).Anchors.Remove(this);
}

/// <summary>The labels on the board now.</summary>
public sealed class BoardLabels
{
    public readonly List<LabelAnchor> Anchors = new(16);
    public static BoardLabels Of(Runtime runtime) => runtime.Service(() => new BoardLabels());
}

/// <summary>
/// Draws the board's labels as interface text over the 3D board, each at the screen point of its label, with an
/// outline so it reads on any colour. Texts are made as needed and reused; nothing is allocated per frame.
/// </summary>
public sealed class BoardLabelOverlay : Component
{
    private readonly List<Text> _texts = new(16);
    private RectTransform? _root;
    private Canvas? _canvas;

    public static BoardLabelOverlay Build()
    {
        var go = GameObject.CreateWith<RectTransform>("BoardLabels");
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = -10;
        var overlay = go.AddComponent<BoardLabelOverlay>();
        overlay._root = (RectTransform)go.transform;
        overlay._canvas = canvas;
        return overlay;
    }

    protected override void LateUpdate()
    {
        var cam = Camera.main;
        if (cam == null || _root == null || _canvas == null) return;
        var anchors = BoardLabels.Of(gameObject.Scene.Runtime).Anchors;
        float k = _canvas.scaleFactor > 0 ? _canvas.scaleFactor : 1f;
        int used = 0;
        for (int i = 0; i < anchors.Count; i++)
        {
            var a = anchors[i];
            if (!a.IsShown) continue;
            var screen = cam.WorldToScreenPoint(a.transform.position);
            if (screen.Z <= 0) continue;
            var text = TextAt(used++);
            if (text.text != a.Text!.text) text.text = a.Text.text;
            text.color = a.Text.color;
            // the label grows and shrinks with its item (a lock's opening, a paid slot's disappearance)
            text.fontSize = a.FontSize * MathF.Min(1f, a.transform.lossyScale.X);
            text.outlineColor = a.Outline;
            ((RectTransform)text.transform).anchoredPosition = new Vector2(screen.X / k, screen.Y / k);
            if (!text.enabled) text.enabled = true;
        }
        for (int i = used; i < _texts.Count; i++)
            if (_texts[i].enabled) _texts[i].enabled = false;
    }

    private Text TextAt(int index)
    {
        while (_texts.Count <= index)
        {
            var rt = (RectTransform)GameObject.CreateWith<RectTransform>("Label" + _texts.Count, _root).transform;
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = Vector2.Zero;
            rt.pivot = new Vector2(0.5f, 0.5f);
            rt.sizeDelta = new Vector2(420, 90);
            var t = rt.gameObject.AddComponent<Text>();
            t.font = "Title";
            t.alignment = TextAnchor.MiddleCenter;
            t.wrap = false;
            t.raycastTarget = false;
            t.outlineWidth = 4f;
            _texts.Add(t);
        }
        return _texts[index];
    }
}
