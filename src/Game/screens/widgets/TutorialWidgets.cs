/*
 * Puts guidance on screen: FTUE shows hints, a text box and a banner, and Tutorial shows a box
 * that waits for a tap and a tooltip pointing at a place in the world. Both create their object
 * tree in Build and afterwards set texts, move, toggle and fade parts of it. In FTUE the
 * auto-hiding box and the banner share _isShow, which makes further box and banner calls return
 * without effect until the time is up. In Tutorial _isShow covers the box and stays set until
 * Hide; a tap just raises OnComplete, so the listener must do the hiding.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Orvane.Common.UI;
using UIControllers;
using static Orvane.Common.UI.UIScale;

namespace UI;

/// <summary>The first-time guidance texts: large and small texts, a tap-anywhere hint, a text box and a banner.</summary>
public sealed class FTUE : Component
{
    public const float BANNER_TEXT_FLY_DISTANCE = 500;
    public XTextMesh? _text, _textSmall, _textTapAnywhere, _textBox;
    public GameObject? _textBoxPanel, _textBoxBG, _buttonTapToContinue;
    public CanvasGroup? _bannerCanvasGroup;
    public XTextMesh? _bannerTitle, _bannerText;
    /// <summary>
    /// True while a box or banner is waiting to hide itself. A text box shown without auto-hide
    /// does not set it.
    /// </summary>
    private bool _isShow;
    /// <summary>
    /// Handle of the banner's waiting coroutine, so that ForceHideBanner can cut the wait short.
    /// </summary>
    private Routine? _bannerAutoHide;

    public bool IsShowingAutoHide => _isShow;

    /// <summary>
    /// Takes a world position, unlike the anchored positions used when the widgets are built.
    /// </summary>
    private static void Place(Component c, Vector3 position) => c.transform.position = position;

    public void ShowText(string msg, Vector3 position)
    {
        if (_text == null) return;
        Place(_text, position);
        _text.Value = msg;
        _text.gameObject.SetActive(true);
    }

    public void HideText() => _text?.gameObject.SetActive(false);

    public void ShowTextSmall(string msg, Vector3 position)
    {
        if (_textSmall == null) return;
        Place(_textSmall, position);
        _textSmall.Value = msg;
        _textSmall.gameObject.SetActive(true);
        var t = _textSmall.TextComponent;
        // Starts from clear, so the text stays unseen through the 0.1-second delay and then fades
        // in.
        t.Alpha = 0f;
        t.TweenFade(1f, 0.2f).SetDelay(0.1f);
    }

    public void HideTextSmallImmediately() => _textSmall?.gameObject.SetActive(false);

    /// <summary>
    /// May be started before the text is shown, since it waits for the text to become active. It
    /// ends when the fade begins, so the object goes inactive about 0.2 seconds later.
    /// </summary>
    public IEnumerator WaitAndHideTextSmall()
    {
        if (_textSmall == null) yield break;
        while (!_textSmall.gameObject.activeInHierarchy) yield return null;
        var small = _textSmall;
        small.TextComponent.TweenFade(0f, 0.2f).OnComplete(() => small.gameObject.SetActive(false));
    }

    public void ShowTextTapAnywhere(string msg, Vector3 position)
    {
        // While the hint is up, a repeated call changes neither its message nor its position and
        // does not restart the fade; hide it first to show another.
        if (_textTapAnywhere == null || _textTapAnywhere.gameObject.activeSelf) return;
        Place(_textTapAnywhere, position);
        _textTapAnywhere.Value = msg;
        _textTapAnywhere.gameObject.SetActive(true);
        var t = _textTapAnywhere.TextComponent;
        t.Alpha = 0f;
        Tween.Kill(t, false);
        t.TweenFade(1f, 0.2f).SetDelay(0.1f);
    }

    public void HideTextTapAnywhereImmediately() => _textTapAnywhere?.gameObject.SetActive(false);

    /// <summary>
    /// Moves the whole panel and fades it in; onCompleted runs about one second later, after the
    /// 0.1 delay and the 0.9 fade. When the call returns early, onCompleted is not invoked.
    /// </summary>
    public void ShowTextBox(string msg, Vector3 position, Action? onCompleted)
    {
        if (_isShow || _textBoxPanel == null) return;
        var group = PanelGroup();
        group.alpha = 0f;
        _textBoxPanel.SetActive(true);
        _textBoxPanel.transform.position = position;
        if (_textBox != null) _textBox.Value = msg;
        Tween.Kill(group, false);
        group.TweenFade(1f, 0.9f).SetDelay(0.1f).OnComplete(() => onCompleted?.Invoke());
    }

    /// <summary>
    /// Moves and scales the box inside the panel, where ShowTextBox moves and fades the panel
    /// itself. With autoHide, duration counts from the end of the pop, about 0.4 seconds after the
    /// call; without it the box stays and _isShow is left false.
    /// </summary>
    public void ShowTextBoxPopOut(string msg, Vector3 position, float duration, bool autoHide)
    {
        if (_isShow || _textBoxPanel == null || _textBoxBG == null) return;
        var group = PanelGroup();
        Tween.Kill(group, false);
        // An earlier HideTextBox may have left the group clear, so its fade is stopped and full
        // alpha restored before the pop.
        group.alpha = 1f;
        _textBoxPanel.SetActive(true);
        if (_textBox != null) _textBox.Value = msg;
        _textBoxBG.transform.position = position;
        _textBoxBG.transform.localScale = Vector3.Zero;
        _textBoxBG.transform.TweenScale(Flat(1f), 0.3f).SetEase(Ease.OutBack).SetDelay(0.1f).OnComplete(() =>
        {
            if (autoHide) StartCoroutine(AutoHideTextBox(duration));
        });
    }

    /// <summary>
    /// Blocks other boxes and banners for duration, then fades the box and switches the panel off
    /// after the same 0.5 seconds that HideTextBox needs.
    /// </summary>
    private IEnumerator AutoHideTextBox(float duration)
    {
        _isShow = true;
        yield return new WaitForSeconds(duration);
        _isShow = false;
        HideTextBox();
        yield return new WaitForSeconds(0.5f);
        _textBoxPanel?.SetActive(false);
    }

    /// <summary>
    /// Fades the panel but leaves it active; the auto-hide coroutine is what deactivates it.
    /// </summary>
    public void HideTextBox() => PanelGroup().TweenFade(0f, 0.5f);

    /// <summary>
    /// Needs _textBoxPanel to be set. The group is added on first use if the panel has none.
    /// </summary>
    private CanvasGroup PanelGroup() =>
        _textBoxPanel!.GetComponent<CanvasGroup>() ?? _textBoxPanel.AddComponent<CanvasGroup>();

    /// <summary>The message sits above the line while it shows and in the box's middle without it.</summary>
    public const float TEXT_ABOVE_LINE = 40f;

    public void SetActiveButtonTapToContinue(bool isActive)
    {
        _buttonTapToContinue?.SetActive(isActive);
        if (_textBox?.transform is RectTransform text) text.anchoredPosition = new Vector2(0f, isActive ? TEXT_ABOVE_LINE : 0f);
    }

    /// <summary>
    /// Shows the banner for duration on top of its 0.4-second entrance. With duration 2 it starts
    /// to leave at 2.4 seconds and is switched off at 2.9.
    /// </summary>
    public void ShowBanner(string title, string msg, Vector3 position, float duration)
    {
        if (_isShow || _bannerCanvasGroup == null) return;
        _bannerCanvasGroup.alpha = 0f;
        _bannerCanvasGroup.gameObject.SetActive(true);
        _bannerCanvasGroup.transform.position = position;
        foreach (var (label, value) in new[] { (_bannerTitle, title), (_bannerText, msg) })
        {
            if (label == null) continue;
            label.Value = value;
            var rt = (RectTransform)label.transform;
            // Just the x changes, so the title and the message keep their own heights while they
            // fly in from the right.
            rt.anchoredPosition = new Vector2(BANNER_TEXT_FLY_DISTANCE, rt.anchoredPosition.Y);
            TweenHelpers.AnchoredX(rt, 0, 0.4f);
        }
        _bannerCanvasGroup.TweenFade(1f, 0.4f);
        _bannerAutoHide = StartCoroutine(AutoHideBanner(duration + 0.4f));
    }

    private IEnumerator AutoHideBanner(float wait)
    {
        _isShow = true;
        yield return new WaitForSeconds(wait);
        _isShow = false;
        HideBanner(0.5f);
        yield return new WaitForSeconds(0.5f);
        _bannerCanvasGroup?.gameObject.SetActive(false);
    }

    /// <summary>
    /// The labels leave to the left, opposite to where they came in, and take 0.5 seconds whatever
    /// duration says; duration sets the fade of the whole banner.
    /// </summary>
    public void HideBanner(float duration)
    {
        // Cleared here as well as in the coroutine, because ForceHideBanner stops the coroutine
        // before it can do so.
        _isShow = false;
        if (_bannerCanvasGroup == null) return;
        _bannerCanvasGroup.TweenFade(0f, duration);
        foreach (var label in new[] { _bannerTitle, _bannerText })
            if (label != null) TweenHelpers.AnchoredX((RectTransform)label.transform, -BANNER_TEXT_FLY_DISTANCE, 0.5f);
    }

    public void ForceHideBanner()
    {
        // A coroutine left waiting would later clear _isShow and switch off whatever banner is
        // showing by then.
        if (_bannerAutoHide != null) StopCoroutine(_bannerAutoHide);
        HideBanner(0.2f);
    }

    public static FTUE Build(Transform parent)
    {
        var root = UiKit.Fill("FTUE", parent);
        // Creates a centred, outlined text that stays inactive until its Show method places and
        // fills it.
        XTextMesh Hint(string name, float size, Color color)
        {
            var t = UiKit.XLabel(root, name, "", size, color, new Vector2(980, 200));
            t.TextComponent.outlineColor = Palette.VioletDark;
            t.TextComponent.outlineWidth = 8;
            t.gameObject.SetActive(false);
            return t;
        }
        var text = Hint("Text", 84, Palette.White);
        var small = Hint("TextSmall", 58, Palette.White);
        var tap = Hint("TextTapAnywhere", 64, Palette.White);
        var panel = UiKit.Fill("TextBoxPanel", root);
        panel.gameObject.AddComponent<CanvasGroup>();
        var bg = UiKit.Panel(panel, "TextBoxBG", new Vector2(900, 300), Vector2.Zero, Palette.Panel, 48);
        bg.raycastTarget = false;
        var box = UiKit.XLabel(bg.transform, "TextBox", "", 54, Palette.Ink, new Vector2(820, 190), new Vector2(0, TEXT_ABOVE_LINE), title: false);
        // on the box's light panel in bold dark violet: read at a glance, not lost on the dimmed board under the box
        var tapButton = UiKit.Label(bg.transform, "TapToContinue", "Tap to continue", 46, Palette.VioletDark, new Vector2(600, 60), new Vector2(0, -100));
        panel.gameObject.SetActive(false);
        var banner = UiKit.Node("Banner", root, new Vector2(1080, 300));
        var bannerGroup = banner.gameObject.AddComponent<CanvasGroup>();
        var ribbon = UiKit.Panel(banner, "Ribbon", new Vector2(1080, 260), Vector2.Zero, Palette.Violet.WithAlpha(0.92f), 0, shadow: true);
        ribbon.raycastTarget = false;
        // The trims lie along the ribbon's long edges: a height of 10 centred on 124 spans 119 to
        // 129, just inside the edge at 130.
        foreach (float y in new[] { 124f, -124f })
            UiKit.Panel(banner, "Trim", new Vector2(1080, 10), new Vector2(0, y), Palette.Gold, 0, shadow: false).raycastTarget = false;
        var bannerTitle = UiKit.XLabel(banner, "BannerTitle", "", 88, Palette.Gold, new Vector2(1000, 120), new Vector2(0, 50));
        var bannerText = UiKit.XLabel(banner, "BannerText", "", 50, Palette.White, new Vector2(1000, 90), new Vector2(0, -60), title: false);
        banner.gameObject.SetActive(false);
        return root.gameObject.AddComponent(new FTUE
        {
            _text = text, _textSmall = small, _textTapAnywhere = tap, _textBox = box, _textBoxPanel = panel.gameObject,
            _textBoxBG = bg.gameObject, _buttonTapToContinue = tapButton.gameObject, _bannerCanvasGroup = bannerGroup,
            _bannerTitle = bannerTitle, _bannerText = bannerText,
        });
    }
}

/// <summary>The element tutorial box (tap to continue) and the element tooltips.</summary>
public sealed class Tutorial : Component
{
    /// <summary>
    /// Raised by a click on TappingArea; it does not close the box.
    /// </summary>
    public event Action? OnComplete;
    public XButton? ContinueBtn, TappingArea;
    public XTextMesh? _textBox;
    public CanvasGroup? _textBoxPanel, _tooltipPanel;
    public RectTransform? _tooltipBubble, _tooltipArrow;
    public Text? _tooltipTextMesh;
    private bool _isShow;
    private float _tooltipOffsetY = 120;
    private float _screenScale = 1.5f;
    /// <summary>
    /// World position of the text's parent, stored in Awake so that SetTextBoxOriginalPosition can
    /// undo a move.
    /// </summary>
    private Vector3 _originalTextBoxPos;

    public bool IsShown => _isShow;

    /// <summary>
    /// Wires the tap and reads the start position, so the references must be in place before it
    /// runs; Build passes them in with the component for that reason.
    /// </summary>
    protected override void Awake()
    {
        if (TappingArea != null) TappingArea.OnClicked += _ => OnComplete?.Invoke();
        if (_textBox?.transform.parent is { } p) _originalTextBoxPos = p.position;
        // Converts screen pixels to the tooltip's units. A 1080 by 1920 screen gives a scale of
        // 1.5 and an offset of 120; at 540 by 960 both double, to 3 and 240.
        _screenScale = MathF.Max(1080f / Screen.width, 1920f / Screen.height) * 1.5f;
        _tooltipOffsetY = 230400f / Screen.height;
        if (_tooltipPanel != null) _tooltipPanel.alpha = 0f;
        Hide();
    }

    public void ShowTextBox(string msg)
    {
        // Comes before the guard, so the object is switched off and on even when the box is
        // already up. In that case the old message stays until Hide has been called.
        gameObject.SetActive(false);
        gameObject.SetActive(true);
        if (_isShow || _textBoxPanel == null) return;
        _isShow = true;
        // The button and the tap area come back when the 0.3-second fade ends, so a tap made
        // during the fade cannot dismiss a box nobody has read.
        ContinueBtn?.gameObject.SetActive(false);
        TappingArea?.gameObject.SetActive(false);
        _textBoxPanel.gameObject.SetActive(true);
        _textBoxPanel.alpha = 0f;
        _textBoxPanel.TweenFade(1f, 0.3f).OnComplete(() =>
        {
            ContinueBtn?.gameObject.SetActive(true);
            TappingArea?.gameObject.SetActive(true);
        });
        if (_textBox != null) _textBox.Value = msg;
    }

    /// <summary>
    /// Hides the box at once, without a fade and without raising OnComplete, and lets ShowTextBox
    /// work again. The tooltip is not touched.
    /// </summary>
    public void Hide()
    {
        _isShow = false;
        if (_textBoxPanel != null)
        {
            _textBoxPanel.alpha = 0f;
            _textBoxPanel.gameObject.SetActive(false);
        }
        ContinueBtn?.gameObject.SetActive(false);
        TappingArea?.gameObject.SetActive(false);
    }

    public void SetTextBoxPosition(Vector3 worldPos)
    {
        // Moves the text's parent, so the frame and header travel along. The button hangs
        // elsewhere in the tree and is placed separately, 4.25 world units lower.
        if (_textBox?.transform.parent is { } p) p.position = worldPos;
        if (ContinueBtn != null) ContinueBtn.transform.position = worldPos + new Vector3(0, -4.25f, 0);
        gameObject.SetActive(false);
        gameObject.SetActive(true);
    }

    public void SetTextBoxOriginalPosition()
    {
        if (_textBox?.transform.parent is { } p) p.position = _originalTextBoxPos;
    }

    /// <summary>Bubble and arrow positions for a screen point: the arrow points at it, the bubble stays within ±390.</summary>
    public (Vector2 bubble, Vector2 arrow) TooltipPlacement(Vector2 screenPoint)
    {
        // Measured from the screen's centre. On a 1080 by 1920 screen the point (1000, 960) gives
        // a = 690 and b = 0: the bubble stops at x = 390 while the arrow goes to 690, both at
        // height 120.
        float a = _screenScale * (screenPoint.X - Screen.width / 2);
        float b = _screenScale * (screenPoint.Y - Screen.height / 2);
        return (new Vector2(Math.Clamp(a, -390, 390), b + _tooltipOffsetY), new Vector2(a, b + _tooltipOffsetY));
    }

    public void ShowTooltip(string msg, Vector3 worldPos)
    {
        var cam = Camera.main;
        // Without a main camera the given position is taken as a screen point already.
        var p = cam != null ? cam.WorldToScreenPoint(worldPos) : worldPos;
        var (bubble, arrow) = TooltipPlacement(new Vector2(p.X, p.Y));
        if (_tooltipBubble != null) _tooltipBubble.anchoredPosition = bubble;
        if (_tooltipArrow != null) _tooltipArrow.anchoredPosition = arrow;
        if (_tooltipTextMesh != null) _tooltipTextMesh.text = msg;
        if (_tooltipPanel == null) return;
        _tooltipPanel.alpha = 0f;
        // Stops a fade still running from HideTooltip, which would pull the alpha down again.
        Tween.Kill(_tooltipPanel, false);
        _tooltipPanel.TweenFade(1f, 0.3f);
    }

    public void HideTooltip()
    {
        if (_tooltipPanel == null) return;
        Tween.Kill(_tooltipPanel, false);
        // Fades from the current alpha and leaves the panel active but clear.
        _tooltipPanel.TweenFade(0f, 0.3f);
    }

    public static Tutorial Build(Transform parent)
    {
        var root = UiKit.Fill("Tutorial", parent);
        var panelRt = UiKit.Fill("TextBoxPanel", root);
        var panel = panelRt.gameObject.AddComponent<CanvasGroup>();
        // Clear: the board highlighter already dims the board around the element the box explains.
        var dim = UiKit.Backdrop(panelRt, Palette.Backdrop.WithAlpha(0f), blocks: true);
        // The clear backdrop doubles as the tap area, so a tap beside the box counts as well.
        var tapArea = dim.gameObject.AddComponent(new XButton { _optAudioId = XButton.NO_SOUND });
        // The text must stay a direct child of this holder, because Awake and the position methods
        // reach the box through the text's parent.
        var holder = UiKit.Node("TextBoxHolder", panelRt, new Vector2(900, 420), new Vector2(0, -430));
        UiKit.Panel(holder, "Box", new Vector2(900, 420), Vector2.Zero, Palette.Panel, 52).raycastTarget = false;
        UiKit.Label(holder, "Header", "New!", 70, Palette.Violet, new Vector2(800, 100), new Vector2(0, 140));
        var text = UiKit.XLabel(holder, "Text", "", 52, Palette.Ink, new Vector2(820, 220), new Vector2(0, -20), title: false);
        var cont = UiKit.Button(panelRt, "ContinueBtn", "Continue", new Vector2(460, 140), new Vector2(0, -740), Palette.Green, Palette.GreenDark, 60);
        var tipRt = UiKit.Fill("Tooltip", root);
        var tip = tipRt.gameObject.AddComponent<CanvasGroup>();
        // The tooltip's root fills the screen, so it must let taps through to what lies below.
        tip.blocksRaycasts = false;
        // The bubble stays within ±390 of the centre, so it is at most 300 wide. The arrow's point hangs under the bubble, so both share one height and the point shows the element.
        var arrow = UiKit.Node("Arrow", tipRt, new Vector2(10, 10));
        // A square turned by 45 degrees serves as the arrow's tip. Its centre is 104 below the
        // shared height, just past the bubble's lower edge at 100, and its corner reaches about 34
        // further, to 138.
        var point = UiKit.Panel(arrow, "Point", new Vector2(48, 48), new Vector2(0, -104), Palette.Panel, 8);
        point.transform.localEulerAngles = new Vector3(0, 0, 45);
        point.raycastTarget = false;
        var bubble = UiKit.Panel(tipRt, "Bubble", new Vector2(300, 200), Vector2.Zero, Palette.Panel, 40);
        bubble.raycastTarget = false;
        bubble.outlineWidth = 5;
        bubble.outlineColor = Palette.Violet;
        var tipText = UiKit.Label(bubble.transform, "Text", "", 38, Palette.Ink, new Vector2(270, 180), title: false);
        return root.gameObject.AddComponent(new Tutorial
        {
            ContinueBtn = cont, TappingArea = tapArea, _textBox = text, _textBoxPanel = panel, _tooltipPanel = tip,
            _tooltipBubble = (RectTransform)bubble.transform, _tooltipArrow = (RectTransform)arrow.transform, _tooltipTextMesh = tipText,
        });
    }
}
