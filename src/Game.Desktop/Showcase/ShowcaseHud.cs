/*
 * Builds a heads-up display in code and animates it each frame. Build makes the canvas root and
 * calls Create, which lays out the panels and keeps references to the few parts that change later.
 * Update reads those references to pulse the hint, slide the progress fill and shrink the button
 * face. A click travels from the face through ClickRelay to OnButton, which updates the counter,
 * starts the press effect and raises ButtonClicked. Node, Panel and Label are the layout helpers
 * under all of it.
 */
using System.Numerics;
using Engine;

namespace Dromlet.Desktop.Showcase;

/// <summary>
/// The showcase's interface, built on the engine's interface classes: a level badge and a coin counter at the top,
/// a goal card with coloured words and a masked progress bar, a pulsing hint faded by a canvas group, and a button
/// at the bottom that counts its clicks.
/// </summary>
public sealed class ShowcaseHud : Component
{
    /// <summary>
    /// These four references are filled by Create, and Update and OnButton use them without null
    /// checks, so Create has to finish first.
    /// </summary>
    private CanvasGroup _hint = null!;
    private RectTransform _fill = null!;
    private RectTransform _buttonFace = null!;
    private Text _counter = null!;
    /// <summary>
    /// Unscaled time at which the press effect ends. The start value of -1 lies before any running
    /// time, so the button begins at full size.
    /// </summary>
    private float _pressedUntil = -1f;

    public int ButtonClicks { get; private set; }
    public event Action? ButtonClicked;

    public static ShowcaseHud Build()
    {
        var root = GameObject.CreateWith<RectTransform>("HUD");
        root.AddComponent<Canvas>();
        var hud = root.AddComponent<ShowcaseHud>();
        hud.Create((RectTransform)root.transform);
        return hud;
    }

    private void Create(RectTransform root)
    {
        var top = new Vector2(0.5f, 1f);
        var bottom = new Vector2(0.5f, 0f);

        // Level badge.
        var badge = Panel(root, "LevelBadge", new Vector2(400, 120), new Vector2(270, -130), new Vector2(0f, 1f), Color.FromHex("#FFFFFF"), 60, shadow: true);
        Label(badge.transform, "LevelText", "Level <color=#8E56F0>12</color>", 72, Color.FromHex("#3B2A66"), new Vector2(380, 120), Vector2.Zero, "Title");

        // Coin counter.
        var coins = Panel(root, "Coins", new Vector2(320, 110), new Vector2(-230, -130), new Vector2(1f, 1f), Color.FromHex("#3B2A66").WithAlpha(0.82f), 55, shadow: true);
        var coin = Node(coins.transform, "CoinIcon", new Vector2(90, 90), new Vector2(-108, 0)).gameObject.AddComponent<Image>();
        coin.sprite = "Sprites/Coin";
        coin.preserveAspect = true;
        _counter = Label(coins.transform, "CoinText", "<color=#FFD02E>1,250</color>", 56, Color.white, new Vector2(190, 96), new Vector2(40, 0), "Title");

        // Goal card with a masked progress bar.
        var card = Panel(root, "Goal", new Vector2(900, 230), new Vector2(0, -330), top, Color.FromHex("#FFFFFF").WithAlpha(0.94f), 44, shadow: true);
        card.outlineWidth = 6;
        card.outlineColor = Color.FromHex("#C9B8F5");
        Label(card.transform, "GoalText", "Stack ten <color=#EF3E4A>red</color> and ten <color=#2F7CF6>blue</color> coins!", 50,
            Color.FromHex("#3B2A66"), new Vector2(820, 90), new Vector2(0, 45), "Body").fontStyle = FontStyle.Bold;
        var track = Panel(card.transform, "Track", new Vector2(780, 44), new Vector2(0, -52), new Vector2(0.5f, 0.5f), Color.FromHex("#E6DEFA"), 22, shadow: false);
        // Clips the children to the track, which lets the fill move sideways without showing
        // outside it.
        track.gameObject.AddComponent<Mask>();
        // The fill is as wide as the track, 780, and starts one full width to the left, so nothing
        // of it shows until Update moves it. Changing the track's width means changing this size,
        // this offset and the 780 in Update together.
        var fill = Panel(track.transform, "Fill", new Vector2(780, 44), new Vector2(-780, 0), new Vector2(0.5f, 0.5f), Color.FromHex("#34C76A"), 22, shadow: false);
        _fill = fill.rectTransform;
        var shine = Panel(fill.transform, "Shine", new Vector2(760, 12), new Vector2(0, 10), new Vector2(0.5f, 0.5f), Color.white.WithAlpha(0.35f), 6, shadow: false);
        shine.raycastTarget = false;

        // Hint, faded in and out by its canvas group.
        var hint = Node(root, "Hint", new Vector2(900, 80), new Vector2(0, 330), bottom);
        _hint = hint.gameObject.AddComponent<CanvasGroup>();
        Label(hint, "HintText", "Swipe to slide the towers", 46, Color.FromHex("#5B3E99"), new Vector2(900, 80), Vector2.Zero, "Body");

        // The button: a darker base under a bright face, a shine and an outlined label.
        var button = Node(root, "Button", new Vector2(560, 150), new Vector2(0, 170), bottom);
        Panel(button, "Base", new Vector2(560, 150), new Vector2(0, -12), new Vector2(0.5f, 0.5f), Color.FromHex("#1E9E4E"), 60, shadow: true).raycastTarget = false;
        var face = Panel(button, "Face", new Vector2(560, 150), Vector2.Zero, new Vector2(0.5f, 0.5f), Color.FromHex("#3FD878"), 60, shadow: false);
        // The face is what receives clicks: the base, the shine and the label all have
        // raycastTarget off, so none of them takes the pointer from it.
        face.gameObject.AddComponent<ClickRelay>().Clicked = OnButton;
        _buttonFace = face.rectTransform;
        Panel(face.transform, "Shine", new Vector2(500, 40), new Vector2(0, 40), new Vector2(0.5f, 0.5f), Color.white.WithAlpha(0.25f), 20, shadow: false).raycastTarget = false;
        var label = Label(face.transform, "Label", "Shuffle", 70, Color.white, new Vector2(520, 150), new Vector2(0, 2), "Title");
        label.outlineWidth = 4;
        label.outlineColor = Color.FromHex("#1E9E4E");
    }

    /// <summary>
    /// The count goes up before the event is raised, so listeners read the new value. The counter
    /// text is picked from fixed strings, not computed: the first click shows 1,251, the second
    /// 1,252, and from the third on it stays at 1,25+.
    /// </summary>
    private void OnButton()
    {
        ButtonClicks++;
        _pressedUntil = Time.unscaledTime + 0.15f;
        _counter.text = ButtonClicks switch { 1 => "<color=#FFD02E>1,251</color>", 2 => "<color=#FFD02E>1,252</color>", _ => "<color=#FFD02E>1,25+</color>" };
        ButtonClicked?.Invoke();
    }

    protected override void Update()
    {
        float t = Time.unscaledTime;
        // Alpha swings between 0.10 and 1.00, one cycle in about 2.6 seconds, so the hint never
        // vanishes fully.
        _hint.alpha = 0.55f + 0.45f * MathF.Sin(t * 2.4f);
        // The bar fills and empties slowly; the mask keeps it inside the rounded track.
        float k = 0.5f + 0.5f * MathF.Sin(t * 0.7f);
        // With k from 0 to 1, the shown share runs from 15% to 100%. At k = 0 the offset is -780 ×
        // 0.85 = -663, leaving 117 units visible; at k = 1 it is 0 and the track is full.
        _fill.anchoredPosition = new Vector2(-780f * (1f - (0.15f + 0.85f * k)), 0);
        // Only the face and its children shrink, to 94% for 0.15 seconds after a click; the base
        // keeps its size.
        float s = t < _pressedUntil ? 0.94f : 1f;
        _buttonFace.localScale = new Vector3(s, s, 1f);
    }

    private static RectTransform Node(Transform parent, string name, Vector2 size, Vector2 pos, Vector2? anchor = null)
    {
        var rt = (RectTransform)GameObject.CreateWith<RectTransform>(name, parent).transform;
        // No anchor given means the parent's centre. Both anchors get the same point, so the rect
        // does not stretch with its parent and sizeDelta is its real size.
        var a = anchor ?? new Vector2(0.5f, 0.5f);
        rt.anchorMin = a;
        rt.anchorMax = a;
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
        return rt;
    }

    private static RoundedPanel Panel(Transform parent, string name, Vector2 size, Vector2 pos, Vector2 anchor, Color color, float radius, bool shadow)
    {
        var p = Node(parent, name, size, pos, anchor).gameObject.AddComponent<RoundedPanel>();
        p.color = color;
        p.cornerRadius = radius;
        p.shadow = shadow;
        // The shadow's colour, offset and softness are set even when shadow is false, so turning
        // the flag on later needs no more setup.
        p.shadowColor = Color.FromHex("#2A1650").WithAlpha(0.3f);
        p.shadowOffset = new Vector2(0, -10);
        p.shadowSoftness = 24;
        return p;
    }

    /// <summary>
    /// Takes no anchor, so pos is measured from the parent's centre.
    /// </summary>
    private static Text Label(Transform parent, string name, string text, float size, Color color, Vector2 box, Vector2 pos, string font)
    {
        var t = Node(parent, name, box, pos).gameObject.AddComponent<Text>();
        t.font = font;
        t.fontSize = size;
        t.color = color;
        t.alignment = TextAnchor.MiddleCenter;
        t.text = text;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>Passes a click on its graphic on.</summary>
    private sealed class ClickRelay : Component, IPointerClickHandler
    {
        /// <summary>
        /// Holds the click handler, set right after the component is added; while it is null a
        /// click does nothing.
        /// </summary>
        public Action? Clicked;
        public void OnPointerClick(PointerEventData eventData) => Clicked?.Invoke();
    }
}
