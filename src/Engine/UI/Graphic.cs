using System.Numerics;

namespace Engine;

/// <summary>
/// Something drawn on a canvas inside its rect transform. Graphics draw in hierarchy order (later siblings over
/// earlier ones) and, when <see cref="raycastTarget"/> is on, take pointer ray casts top-most first.
/// </summary>
public abstract class Graphic : Component, IAlphaTarget
{
    public Color color { get; set; } = Color.white;
    public bool raycastTarget { get; set; } = true;

    /// <summary>Whether the backend draws anything for it (an input catcher draws nothing but is hit).</summary>
    public virtual bool isDrawn => true;

    public float Alpha { get => color.a; set => color = color with { a = value }; }

    public RectTransform rectTransform => transform as RectTransform
        ?? throw new InvalidOperationException($"{GetType().Name} on '{gameObject.name}' needs a RectTransform: create the object with GameObject.CreateWith<RectTransform>.");

    /// <summary>The nearest enabled canvas above (or on) this object, or null.</summary>
    public Canvas? canvas
    {
        get
        {
            for (var t = transform; t != null; t = t.parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c != null && c.enabled) return c;
            }
            return null;
        }
    }

    /// <summary>Whether a screen point hits it: inside its rect (rotation and scale honoured) and accepted by
    /// <see cref="IsRaycastLocationValid"/>.</summary>
    public bool Raycast(Vector2 screenPoint) =>
        transform is RectTransform rt && rt.ContainsWorldPoint(new Vector3(screenPoint, 0f)) && IsRaycastLocationValid(screenPoint);

    /// <summary>A further test for shaped targets (a blocker with a hole, for example).</summary>
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint) => true;

    protected internal override void OnEnable() { }
}

/// <summary>Draws nothing and takes ray casts: a touch blocker or a full-screen input catcher.</summary>
public class EmptyGraphic : Graphic
{
    public override bool isDrawn => false;
}

public enum ImageType { Simple, Sliced, Tiled, Filled }
public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

/// <summary>An image resource drawn in the rect: stretched, nine-sliced, tiled, or partly filled.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    /// <summary>Image resource path ("Sprites/Coin_Red"); null draws a plain rectangle in <see cref="Graphic.color"/>.</summary>
    public string? sprite { get; set; }
    public ImageType type { get; set; } = ImageType.Simple;
    public bool preserveAspect { get; set; }

    /// <summary>Slice insets for <see cref="ImageType.Sliced"/>, in sprite pixels: left, bottom, right, top.</summary>
    public Vector4 border { get; set; }
    /// <summary>Design pixels per sprite pixel of the slice borders.</summary>
    public float pixelsPerUnitMultiplier { get; set; } = 1f;
    public bool fillCenter { get; set; } = true;

    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left (Radial90: the corners, 0 bottom-left, clockwise).</summary>
    public int fillOrigin { get; set; }
    public float fillAmount { get => _fillAmount; set => _fillAmount = Mathf.Clamp01(value); }
    public bool fillClockwise { get; set; } = true;

    /// <summary>The part of the rect (local space) a horizontal or vertical fill covers; the whole rect for the other kinds.</summary>
    public Rect filledRect
    {
        get
        {
            var r = rectTransform.rect;
            if (type != ImageType.Filled) return r;
            switch (fillMethod)
            {
                case FillMethod.Horizontal:
                    float w = r.width * _fillAmount;
                    return fillOrigin == 1 ? new Rect(r.xMax - w, r.y, w, r.height) : new Rect(r.x, r.y, w, r.height);
                case FillMethod.Vertical:
                    float h = r.height * _fillAmount;
                    return fillOrigin == 1 ? new Rect(r.x, r.yMax - h, r.width, h) : new Rect(r.x, r.y, r.width, h);
                default:
                    return r;
            }
        }
    }

    /// <summary>The rect the sprite is drawn in: with <see cref="preserveAspect"/>, the largest rect of the sprite's
    /// aspect (width / height) centred in the element's rect; otherwise the whole rect.</summary>
    public Rect GetDrawRect(float spriteAspect)
    {
        var r = rectTransform.rect;
        if (!preserveAspect || spriteAspect <= 0 || r.height <= 0) return r;
        float rectAspect = r.width / r.height;
        if (spriteAspect > rectAspect)
        {
            float h = r.width / spriteAspect;
            return new Rect(r.x, r.y + (r.height - h) / 2, r.width, h);
        }
        float w = r.height * spriteAspect;
        return new Rect(r.x + (r.width - w) / 2, r.y, w, r.height);
    }
}

/// <summary>A rectangle with rounded corners, optionally with a soft drop shadow and an outline.</summary>
public sealed class RoundedPanel : Graphic
{
    /// <summary>Corner radius in canvas units; drawn at most half the shorter side.</summary>
    public float cornerRadius { get; set; } = 24f;

    public bool shadow { get; set; }
    public Color shadowColor { get; set; } = new(0f, 0f, 0f, 0.35f);
    public Vector2 shadowOffset { get; set; } = new(0f, -8f);
    /// <summary>Blur width of the shadow's edge in canvas units.</summary>
    public float shadowSoftness { get; set; } = 16f;

    /// <summary>0 for none.</summary>
    public float outlineWidth { get; set; }
    public Color outlineColor { get; set; } = Color.black;

    public float effectiveCornerRadius
    {
        get
        {
            var r = rectTransform.rect;
            return Mathf.Clamp(cornerRadius, 0f, MathF.Min(MathF.Abs(r.width), MathF.Abs(r.height)) / 2f);
        }
    }
}

public enum FontStyle { Normal, Bold, Italic, BoldItalic }

/// <summary>Text in the rect: font by name, size in canvas units, alignment, wrapping, and rich-text colour runs.</summary>
public sealed class Text : Graphic
{
    private string _text = "";
    private bool _richText = true;
    private RichText? _parsed;

    public string text
    {
        get => _text;
        set { value ??= ""; if (_text != value) { _text = value; _parsed = null; } }
    }

    /// <summary>Font name as the backend knows it (a file under assets/Fonts without extension).</summary>
    public string font { get; set; } = "Default";
    public float fontSize { get; set; } = 36f;
    public FontStyle fontStyle { get; set; }
    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;
    /// <summary>Wraps at the rect's width; otherwise lines run past it.</summary>
    public bool wrap { get; set; } = true;
    /// <summary>Lines below the rect's bottom are still drawn.</summary>
    public bool overflowVertical { get; set; } = true;
    public float lineSpacing { get; set; } = 1f;

    /// <summary>Width of an outline drawn around the glyphs in canvas units; 0 for none.</summary>
    public float outlineWidth { get; set; }
    public Color outlineColor { get; set; } = Color.black;

    public bool richText
    {
        get => _richText;
        set { if (_richText != value) { _richText = value; _parsed = null; } }
    }

    /// <summary>The text split into styled runs; parsed again only when the text changes.</summary>
    public RichText runs => _parsed ??= _richText ? RichText.Parse(_text) : RichText.Plain(_text);

    public override bool isDrawn => _text.Length > 0;
}

/// <summary>A rectangle whose colour runs smoothly from <see cref="Graphic.color"/> at the top to
/// <see cref="bottomColor"/> at the bottom, drawn as one piece: faded, it has no seams where bands would overlap.</summary>
public sealed class VerticalGradient : Graphic
{
    public Color bottomColor { get; set; } = Color.white;
}
