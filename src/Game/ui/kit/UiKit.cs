/*
 * Builds interface pieces in code, from bare rectangles up to whole buttons, switches and cards.
 * Node places a fixed-size rectangle and Fill a stretched one; Panel, Label and Picture put one
 * graphic on a Node, and the larger pieces are assembled from those. Pointer handling is decided
 * here too: decorative parts have raycastTarget turned off so that one chosen graphic per control
 * receives the press. The class keeps no state, so each call creates new objects under the given
 * parent.
 */
using System.Numerics;
using Engine;
using Orvane.Common.UI;

namespace UIControllers;

/// <summary>Building blocks for the screen templates: every screen is built in code from these.</summary>
public static class UiKit
{
    public const string TitleFont = "Title";
    public const string BodyFont = "Body";

    /// <summary>A rect anchored at a point of its parent (default: the centre), with a size and an offset.</summary>
    public static RectTransform Node(string name, Transform parent, Vector2 size, Vector2 pos = default, Vector2? anchor = null)
    {
        var go = GameObject.CreateWith<RectTransform>(name, parent);
        var rt = (RectTransform)go.transform;
        // Both anchors take the same point, so sizeDelta is the real size and pos runs from that
        // point to the rectangle's centre. With anchor (0, 1) and no pos, the centre sits on the
        // parent's top-left corner and three quarters of the rectangle lie outside.
        var a = anchor ?? new Vector2(0.5f, 0.5f);
        rt.anchorMin = a;
        rt.anchorMax = a;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
        return rt;
    }

    /// <summary>A rect that fills its parent, inset by a margin.</summary>
    public static RectTransform Fill(string name, Transform parent, float inset = 0)
    {
        var go = GameObject.CreateWith<RectTransform>(name, parent);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        // The far corner needs a negative offset to move inwards: an inset of 20 in a parent 1000
        // wide leaves 960.
        rt.offsetMin = new Vector2(inset, inset);
        rt.offsetMax = new Vector2(-inset, -inset);
        return rt;
    }

    /// <summary>The root of a screen template: a canvas of its own stretched over the layer, with a canvas group.</summary>
    public static GameObject ScreenRoot(string name, Transform? parent)
    {
        var go = GameObject.CreateWith<RectTransform>(name, parent);
        UIManager.Stretch(go.transform);
        // ActiveControllerData.DisableUI hides a screen through the CanvasGroup on its
        // controller's object and adds one only if it finds none, so a controller placed on this
        // root reuses this group.
        go.AddComponent<CanvasGroup>();
        return go;
    }

    /// <summary>
    /// With blocks left true, the image takes pointer hits across the whole parent, which keeps
    /// presses from reaching what lies behind it. A null colour means Palette.Backdrop, since a
    /// static readonly field can't be a default argument.
    /// </summary>
    public static Image Backdrop(Transform parent, Color? color = null, bool blocks = true)
    {
        var img = Fill("Backdrop", parent).gameObject.AddComponent<Image>();
        img.color = color ?? Palette.Backdrop;
        img.raycastTarget = blocks;
        return img;
    }

    /// <summary>
    /// Leaves raycastTarget as the component sets it, so callers that want a purely decorative
    /// panel must turn it off themselves.
    /// </summary>
    public static RoundedPanel Panel(Transform parent, string name, Vector2 size, Vector2 pos, Color color, float radius = 48, bool shadow = true, Vector2? anchor = null)
    {
        var panel = Node(name, parent, size, pos, anchor).gameObject.AddComponent<RoundedPanel>();
        panel.color = color;
        panel.cornerRadius = radius;
        panel.shadow = shadow;
        return panel;
    }

    public static Text Label(Transform parent, string name, string text, float fontSize, Color color, Vector2 size, Vector2 pos = default,
        TextAnchor align = TextAnchor.MiddleCenter, bool title = true, Vector2? anchor = null)
    {
        var t = Node(name, parent, size, pos, anchor).gameObject.AddComponent<Text>();
        t.font = title ? TitleFont : BodyFont;
        t.fontSize = fontSize;
        t.color = color;
        t.alignment = align;
        t.text = text;
        // Text lies over the shapes that take presses, so it must not catch the pointer itself.
        t.raycastTarget = false;
        return t;
    }

    public static XTextMesh XLabel(Transform parent, string name, string text, float fontSize, Color color, Vector2 size, Vector2 pos = default,
        TextAnchor align = TextAnchor.MiddleCenter, bool title = true, Vector2? anchor = null)
    {
        var t = Label(parent, name, text, fontSize, color, size, pos, align, title, anchor);
        // The text reference is set before the component is attached, and Value is assigned only
        // afterwards, when both are in place.
        var x = t.gameObject.AddComponent(new XTextMesh { _text = t });
        x.Value = text;
        return x;
    }

    public static Image Picture(Transform parent, string name, string? sprite, Vector2 size, Vector2 pos = default, Vector2? anchor = null)
    {
        var img = Node(name, parent, size, pos, anchor).gameObject.AddComponent<Image>();
        img.sprite = sprite;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A candy button: a darker base under a bright face, a label, press squeeze.</summary>
    public static XButton Button(Transform parent, string name, string label, Vector2 size, Vector2 pos, Color face, Color edge,
        float fontSize = 64, string? icon = null, Vector2? anchor = null)
    {
        var root = Node(name, parent, size, pos, anchor);
        var group = root.gameObject.AddComponent<CanvasGroup>();
        // The base sits 10 units lower than the face, and that strip shows as the button's edge.
        // The radius is half the height up to 44, so a button 60 high gets 30 and has fully round
        // ends, while one 120 high gets 44.
        var baseShape = Panel(root, "Base", size, new Vector2(0, -10), edge, MathF.Min(size.Y / 2, 44), shadow: true);
        baseShape.raycastTarget = false;
        var faceShape = Panel(root, "Face", size, Vector2.Zero, face, MathF.Min(size.Y / 2, 44), shadow: false);
        // The face is the only part of the button that takes the pointer; base, shine, label and
        // icon let it through.
        faceShape.raycastTarget = true;
        // For a 300 by 100 button the shine is 264 by 28, centred 26 above the middle, so it ends
        // 10 below the face's top. Its radius of 14 is half its height, which rounds its ends
        // fully.
        var shine = Panel(faceShape.transform, "Shine", new Vector2(size.X - 36, size.Y * 0.28f), new Vector2(0, size.Y * 0.26f),
            Color.white.WithAlpha(0.22f), size.Y * 0.14f, shadow: false);
        shine.raycastTarget = false;
        Text? text = null;
        // An empty label creates no text object and leaves _optText null; label itself must not be
        // null.
        if (label.Length > 0)
        {
            float textX = icon != null ? size.Y * 0.3f : 0;
            text = Label(faceShape.transform, "Label", label, fontSize, Palette.White, new Vector2(size.X - 40, size.Y), new Vector2(textX, 2));
            text.outlineColor = edge;
            text.outlineWidth = 4;
        }
        if (icon != null)
        {
            float s = size.Y * 0.62f;
            // Beside a label, the icon's left edge lies 36 units inside the button: at 300 by 100
            // the icon is 62 wide and centred at -83, while the text moves 30 to the right.
            // Without a label the icon is centred.
            float x = label.Length > 0 ? -size.X / 2 + s * 0.5f + 36 : 0;
            Picture(faceShape.transform, "Icon", icon, new Vector2(s, s), new Vector2(x, 2));
        }
        var button = root.gameObject.AddComponent(new XButton { _optImage = faceShape, _optText = text, _optButton = group });
        if (text != null) button.Text = label;
        root.gameObject.AddComponent(new XButtonAnimation { Button = button, _isUseClickEffect = true });
        return button;
    }

    /// <summary>A round icon button (settings, close, arrows).</summary>
    public static XButton IconButton(Transform parent, string name, string? icon, string glyph, float diameter, Vector2 pos, Color face, Color edge, Vector2? anchor = null)
    {
        // The glyph is passed on as the button's label, so give an empty one to centre an icon; at
        // diameter 100 with both, the icon would sit at 17 and the glyph at 30, overlapping.
        // Button's 44 limit on the radius makes a full circle up to diameter 88.
        var b = Button(parent, name, glyph, new Vector2(diameter, diameter), pos, face, edge, diameter * 0.5f, icon, anchor);
        return b;
    }

    /// <summary>A switch: a track with a knob; the knob and colour show the state.</summary>
    public static XToggle Toggle(Transform parent, string name, Vector2 pos)
    {
        var size = new Vector2(190, 96);
        var root = Node(name, parent, size, pos);
        // The On and Off looks are two complete sets of parts, handed to XToggle as its positive
        // and negative state objects, so a change to one usually needs its mirror in the other.
        var on = Node("On", root, size);
        Panel(on, "Track", size, Vector2.Zero, Palette.Green, 48, shadow: false).raycastTarget = false;
        // The 80-unit knob centred at 47 ends at 87 of the track's half width of 95, leaving the
        // same gap of 8 as above and below it.
        Panel(on, "Knob", new Vector2(80, 80), new Vector2(47, 0), Palette.White, 40, shadow: true).raycastTarget = false;
        Label(on, "Text", "ON", 34, Palette.White, new Vector2(90, 60), new Vector2(-40, 0));
        var off = Node("Off", root, size);
        Panel(off, "Track", size, Vector2.Zero, Color.FromHex("#B8AFC8"), 48, shadow: false).raycastTarget = false;
        Panel(off, "Knob", new Vector2(80, 80), new Vector2(-47, 0), Palette.White, 40, shadow: true).raycastTarget = false;
        Label(off, "Text", "OFF", 34, Palette.White, new Vector2(90, 60), new Vector2(40, 0));
        // All the drawn parts ignore the pointer, so this component on the root makes the full 190
        // by 96 area pressable in either state.
        var hit = root.gameObject.AddComponent<UIGraphicsRaycastEmpty>();
        hit.raycastTarget = true;
        var toggle = root.gameObject.AddComponent(new XToggle { _positiveState = on.gameObject, _negativeState = off.gameObject });
        // Starts the switch as off; a caller with a stored setting has to apply it after this
        // returns.
        toggle.UpdateState(false);
        return toggle;
    }

    /// <summary>A cream popup card with a coloured title ribbon.</summary>
    public static RoundedPanel Card(Transform parent, string title, Vector2 size, Vector2 pos, Color ribbon, Color ribbonEdge, out Text titleText)
    {
        var card = Panel(parent, "Card", size, pos, Palette.Panel, 56);
        // The inset is 48 narrower and 220 shorter than the card, so the card must be larger than
        // that. In an 800 by 1000 card it is 752 by 780 and spans -442 to 338, leaving 162 free at
        // the top for the ribbon.
        Panel(card.transform, "Inset", size - new Vector2(48, 220), new Vector2(0, -52), Palette.PanelInset, 40, shadow: false).raycastTarget = false;
        // Centred 10 below the card's top edge, the 140-high ribbon sticks out 60 above the card.
        var rib = Panel(card.transform, "Ribbon", new Vector2(size.X * 0.68f, 140), new Vector2(0, size.Y / 2 - 10), ribbonEdge, 36);
        rib.raycastTarget = false;
        // Being 12 shorter and raised by 6, the face meets the ribbon's top edge and leaves a
        // 12-unit strip of the edge colour below.
        Panel(rib.transform, "Face", new Vector2(size.X * 0.68f, 128), new Vector2(0, 6), ribbon, 36, shadow: false).raycastTarget = false;
        titleText = Label(rib.transform, "Title", title, 72, Palette.White, new Vector2(size.X * 0.64f, 120), new Vector2(0, 8));
        titleText.outlineColor = ribbonEdge;
        titleText.outlineWidth = 5;
        // a card holds its popup's buttons: the whole card keeps clear of the bottom banner
        card.gameObject.AddComponent<KeepAboveBanner>();
        return card;
    }

    /// <summary>A vertical colour gradient over the whole parent, one smooth piece (bands would overlap into dark lines
    /// wherever the screen fades).</summary>
    public static RectTransform Gradient(Transform parent, string name, Color top, Color bottom)
    {
        var root = Fill(name, parent);
        var sky = root.gameObject.AddComponent<VerticalGradient>();
        sky.color = top;
        sky.bottomColor = bottom;
        sky.raycastTarget = false;
        return root;
    }

    /// <summary>Horizontal bands over the whole parent, top to bottom, that the pointer passes through; their images
    /// are added to <paramref name="images"/> in that order for the caller to colour.</summary>
    public static RectTransform Bands(Transform parent, string name, int bands, List<Image> images)
    {
        var root = Fill(name, parent);
        for (int i = 0; i < bands; i++)
        {
            var band = GameObject.CreateWith<RectTransform>("Band", root);
            var rt = (RectTransform)band.transform;
            // Anchors count up from the bottom, so subtracting from 1 puts band 0 at the top: with
            // 4 bands it covers 0.75 to 1 and band 3 covers 0 to 0.25. The float operands prevent
            // integer division.
            rt.anchorMin = new Vector2(0, 1f - (i + 1f) / bands);
            rt.anchorMax = new Vector2(1, 1f - (float)i / bands);
            // Each band grows by 1 unit above and below, so neighbours overlap and rounding can't
            // open a gap between them.
            rt.offsetMin = new Vector2(0, -1);
            rt.offsetMax = new Vector2(0, 1);
            var img = band.AddComponent<Image>();
            img.raycastTarget = false;
            // Images are appended without clearing the list, so if it already held items, this
            // call's first band is not at index 0.
            images.Add(img);
        }
        return root;
    }
}
