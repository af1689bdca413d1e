using System.Numerics;
using Engine;
using UIControllers;

namespace UI;

/// <summary>A rounded bar whose fill grows in width inside its mask; a small head start keeps an empty bar round.</summary>
public sealed class ProgressBarUI : Component
{
    public RectTransform? _progressFillBar;
    public RectTransform? _progressFillBarMask;
    public Text? _textMesh;
    private float _fillAmount;
    private string _text = "";

    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            _fillAmount = Math.Clamp(value, 0f, 1f);
            if (_progressFillBar == null || _progressFillBarMask == null) return;
            var size = _progressFillBar.sizeDelta;
            size.X = _progressFillBarMask.sizeDelta.X * MathF.Min(_fillAmount + 0.05f, 1f);
            _progressFillBar.sizeDelta = size;
        }
    }

    public string Text
    {
        get => _text;
        set { _text = value; if (_textMesh != null) _textMesh.text = value; }
    }

    public bool TextEnabled
    {
        get => _textMesh != null && _textMesh.gameObject.activeSelf;
        set => _textMesh?.gameObject.SetActive(value);
    }

    public static readonly Color DarkTrack = Color.FromHex("#2A1A5A");

    /// <summary>Builds a bar of the given size: a track (dark unless given), a left-anchored fill, a centred text.
    /// Without a text colour the text is white with a dark outline; a bar whose count is read over both the fill and
    /// the track gives a colour that stands out on both.</summary>
    public static ProgressBarUI Build(Transform parent, string name, Vector2 size, Vector2 pos, Color fill, Color? trackColor = null, Color? textColor = null)
    {
        var root = UiKit.Node(name, parent, size, pos);
        var track = UiKit.Panel(root, "Track", size, Vector2.Zero, trackColor ?? DarkTrack, size.Y / 2);
        track.raycastTarget = false;
        track.outlineWidth = 4;
        track.outlineColor = Color.white.WithAlpha(0.85f);
        var mask = UiKit.Node("Mask", root, size - new Vector2(14, 14));
        var bar = UiKit.Node("Fill", mask, new Vector2(0, mask.sizeDelta.Y), Vector2.Zero, new Vector2(0, 0.5f));
        bar.pivot = new Vector2(0, 0.5f);
        var panel = bar.gameObject.AddComponent<RoundedPanel>();
        panel.color = fill;
        panel.cornerRadius = mask.sizeDelta.Y / 2;
        panel.raycastTarget = false;
        var shine = UiKit.Node("Shine", bar, new Vector2(0, mask.sizeDelta.Y * 0.3f), new Vector2(0, mask.sizeDelta.Y * 0.18f));
        shine.anchorMin = new Vector2(0, 0.5f);
        shine.anchorMax = new Vector2(1, 0.5f);
        shine.offsetMin = new Vector2(12, shine.offsetMin.Y);
        shine.offsetMax = new Vector2(-12, shine.offsetMax.Y);
        var sp = shine.gameObject.AddComponent<RoundedPanel>();
        sp.color = Color.white.WithAlpha(0.3f);
        sp.cornerRadius = mask.sizeDelta.Y * 0.15f;
        sp.raycastTarget = false;
        var text = UiKit.Label(root, "Text", "", size.Y * 0.52f, textColor ?? Palette.White, size, new Vector2(0, 2));
        if (textColor == null)
        {
            text.outlineColor = DarkTrack;
            text.outlineWidth = 4;
        }
        var ui = root.gameObject.AddComponent(new ProgressBarUI { _progressFillBar = bar, _progressFillBarMask = mask, _textMesh = text });
        ui.FillAmount = 0;
        return ui;
    }
}
