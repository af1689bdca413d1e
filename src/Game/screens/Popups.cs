/*
 * Builds and drives the small screens around the main ones: loading, one-button notices, the quit
 * question, the update notice, the ad break and the waiting cover. A static Build assembles each
 * object tree in code and attaches the controller with its part references already set. From then
 * on the controller turns button clicks and the back key into events, and the listener decides
 * what happens next. Clicks are wired in OnUIStart and cleared in OnUIRemoved, while the Setup
 * methods fill in texts or start timed work. Part references are nullable and tested before use,
 * so a controller with a part missing skips that step.
 */
using System.Globalization;
using System.Collections;
using System.Numerics;
using Data;
using Engine;
using Helpers;
using Orvane.Common.UI;
using UI;

namespace UIControllers;

/// <summary>The loading screen: the title over a bar that creeps towards the allowed maximum.</summary>
public sealed class LoadingUI : UIController
{
    public Text? _loadingText;
    public ProgressBarUI? _progressBarUI;
    public CanvasGroup? _canvasGroup;
    /// <summary>Kept with the screen's layout; the bar's own fill is what counts.</summary>
    public float _progress;
    /// <summary>
    /// Ceiling for the creeping fill, from 0 to 1. It is tested before a step and not after, so a
    /// step that starts just under it can end slightly above.
    /// </summary>
    private float _maxValue;
    /// <summary>
    /// Seconds between two creep steps. The loop reads it again on each pass, so a change by
    /// ForceComplete takes effect after the wait already running.
    /// </summary>
    private float _waitingTime = 0.1f;

    public float MaxValue => _maxValue;
    public float Fill => _progressBarUI?.FillAmount ?? 0f;

    /// <summary>
    /// Resets the state before starting the creep, which reads the ceiling and the waiting time.
    /// Call it once per showing, because each call starts a Creep of its own. The object has to be
    /// active in the hierarchy when that coroutine first runs, or its loop ends without a step.
    /// </summary>
    public void Setup()
    {
        if (_progressBarUI != null) { _progressBarUI.FillAmount = 0; _progressBarUI.TextEnabled = false; }
        SetText("1%");
        _maxValue = 0.15f;
        _waitingTime = 0.1f;
        _progress = 0;
        StartCoroutine(Creep());
    }

    public void SetText(string loadingText) { if (_loadingText != null) _loadingText.text = loadingText; }

    private IEnumerator Creep()
    {
        while (gameObject.activeInHierarchy)
        {
            // At 1.5 to 2 percent a step, the first ceiling of 0.15 is reached in about 8 to 10
            // steps, roughly a second at the starting wait. At the ceiling the loop idles but
            // stays alive, so a raised ceiling gets it moving again.
            if (Fill < _maxValue) Step(0.015f, 0.02f);
            yield return new WaitForSeconds(_waitingTime);
        }
    }

    private void Step(float min, float max)
    {
        if (_progressBarUI == null) return;
        _progressBarUI.FillAmount += min + Dromlet.Miscellaneous.Utils.OffBoardUnit() * (max - min);
        // Rounds down so the label does not run ahead of the bar: a fill of 0.157 reads 15%, and
        // 100% has to wait for a full bar.
        SetText(string.Format(CultureInfo.InvariantCulture, "Loading {0}%", (int)MathF.Floor(_progressBarUI.FillAmount * 100)));
    }

    /// <summary>
    /// Raises or lowers the ceiling and takes one step at once without testing it, so each call
    /// moves the bar visibly even if it was resting at the old ceiling.
    /// </summary>
    public void SetMaxValue(float value)
    {
        _maxValue = value;
        Step(0.01f, 0.02f);
    }

    /// <summary>
    /// Opens the ceiling fully and shortens the wait, leaving Creep to bring the bar to the end in
    /// quick steps. The result is worked out from the fill before the extra step: 0.6 gives (1 -
    /// 0.6) / 0.2 = 2, and an empty bar gives 5.
    /// </summary>
    public float ForceComplete()
    {
        _maxValue = 1;
        _waitingTime = 0.01f;
        float before = Fill;
        Step(0.01f, 0.02f);
        return (1 - before) / 0.2f;
    }

    /// <summary>
    /// Turns false once the fill reaches 1. Without a bar Fill reads 0, so this stays true.
    /// </summary>
    public bool IsLoading() => Fill < 1f;

    /// <summary>
    /// Writes the fill directly and ignores the ceiling, which keeps its value. A running Creep
    /// goes on adding steps if the new fill lies below that ceiling.
    /// </summary>
    public void SetProgress(float progress)
    {
        if (_progressBarUI == null) return;
        _progressBarUI.FillAmount = progress;
        SetText(string.Format(CultureInfo.InvariantCulture, "Loading {0}%...", (int)MathF.Floor(_progressBarUI.FillAmount * 100)));
    }

    public void FadeOut(float duration, float delay, Action? onFinish)
    {
        // With nothing to fade, the callback runs at once and skips both delay and duration, so a
        // caller waiting for it still moves on.
        if (_canvasGroup == null) { onFinish?.Invoke(); return; }
        _canvasGroup.TweenFade(0f, duration).SetEase(Ease.InOutSine).SetDelay(delay).OnComplete(() => onFinish?.Invoke());
    }

    protected override void OnBack() => Toast.Show("Can not use the back key at this stage");

    public static GameObject Build(Transform? parent)
    {
        var root = UiKit.ScreenRoot("LoadingUI", parent);
        UiKit.Gradient(root.transform, "Sky", Palette.Sky, Palette.SkyDeep);
        UiKit.Fill("Blocker", root.transform).gameObject.AddComponent<EmptyGraphic>();
        var title = UiKit.Label(root.transform, "Title", "Dromlet", 200, Palette.Gold, new Vector2(1000, 280), new Vector2(0, 260));
        title.outlineColor = Palette.VioletDark;
        title.outlineWidth = 14;
        string[] coins = { "Coin_Red", "Coin_Yellow", "Coin_Green", "Coin_Blue", "Coin_Purple" };
        // Five coins 150 apart, starting at -300, give x positions -300, -150, 0, 150 and 300, a
        // row centred under the title.
        for (int i = 0; i < coins.Length; i++)
            UiKit.Picture(root.transform, "Coin", "Sprites/" + coins[i], new Vector2(130, 130), new Vector2(-300 + i * 150, 20));
        var bar = ProgressBarUI.Build(root.transform, "LoadingBar", new Vector2(760, 70), new Vector2(0, -560), Palette.Gold);
        var text = UiKit.Label(root.transform, "LoadingText", "1%", 54, Palette.White, new Vector2(800, 90), new Vector2(0, -660), title: false);
        // The CanvasGroup is looked up on the root and not added here; FadeOut works through it.
        var ui = root.AddComponent(new LoadingUI { _loadingText = text, _progressBarUI = bar, _canvasGroup = root.GetComponent<CanvasGroup>() });
        return root;
    }
}

/// <summary>A one-button notice (used when no video ad is available).</summary>
public sealed class ConfirmUI : UIController
{
    public event Action? OnConfirm;
    public XButton? ConfirmBtn;

    public void Setup() { }

    /// <summary>
    /// The event is read at the click and not when the handler is wired, so a listener may
    /// subscribe after the screen has started.
    /// </summary>
    protected override void OnUIStart() { if (ConfirmBtn != null) ConfirmBtn.OnClicked += _ => OnConfirm?.Invoke(); }
    /// <summary>The back key answers the notice as its one button does.</summary>
    protected override void OnBack() => OnConfirm?.Invoke();
    protected override void OnUIRemoved() => ConfirmBtn?.RemoveAllListeners();

    public static GameObject Build(Transform? parent)
    {
        var root = UiKit.ScreenRoot("NoVideoAdsPopup", parent);
        UiKit.Backdrop(root.transform);
        var card = UiKit.Card(root.transform, "Oops!", new Vector2(860, 720), new Vector2(0, 40), Palette.Blue, Palette.BlueDark, out _);
        var badge = UiKit.Panel(card.transform, "VideoBadge", new Vector2(150, 150), new Vector2(0, 150), Palette.Blue, 75, shadow: false);
        // Keeps the badge out of hit testing, as it is decoration and not a second button.
        badge.raycastTarget = false;
        UiKit.Picture(badge.transform, "Video", "Sprites/Video", new Vector2(96, 96));
        UiKit.Label(card.transform, "Message", "No video is ready right now.\nPlease try again in a moment.", 50, Palette.Ink,
            new Vector2(720, 200), new Vector2(0, -10), title: false);
        var ok = UiKit.Button(card.transform, "ConfirmBtn", "OK", new Vector2(420, 150), new Vector2(0, -220), Palette.Green, Palette.GreenDark, 70);
        var ui = root.AddComponent(new ConfirmUI { ConfirmBtn = ok });
        // The animation takes the controller as a reference, so the controller has to be attached
        // first. It gets the card as its moving part and the group of the whole screen.
        root.AddComponent(new PopupViewAnimation { UIController = ui, _animator = card.transform, _canvasGroup = root.GetComponent<CanvasGroup>() });
        return root;
    }
}

/// <summary>"Quit Dromlet?" with Yes and No, asked when the back key is pressed on the home screen; reports the
/// answer (the back key on the question is a No).</summary>
public sealed class QuitPopupUI : UIController
{
    public const string QUESTION = "Quit Dromlet?";
    public event Action<bool>? OnAnswer;
    public XButton? YesBtn, NoBtn;

    protected override void OnUIStart()
    {
        if (YesBtn != null) YesBtn.OnClicked += _ => OnAnswer?.Invoke(true);
        if (NoBtn != null) NoBtn.OnClicked += _ => OnAnswer?.Invoke(false);
    }

    protected override void OnBack() => OnAnswer?.Invoke(false);

    protected override void OnUIRemoved()
    {
        // The handlers are lambdas with no stored reference, so they cannot be unsubscribed one by
        // one; clearing the whole list is what releases them.
        YesBtn?.RemoveAllListeners();
        NoBtn?.RemoveAllListeners();
    }

    public static GameObject Build(Transform? parent)
    {
        var root = UiKit.ScreenRoot("QuitPopup", parent);
        UiKit.Backdrop(root.transform);
        var card = UiKit.Card(root.transform, QUESTION, new Vector2(860, 600), new Vector2(0, 40), Palette.Violet, Palette.VioletDark, out _);
        UiKit.Label(card.transform, "Message", "Your progress is saved.", 52, Palette.Ink, new Vector2(720, 120), new Vector2(0, 70), title: false);
        // Two buttons 340 wide at x -190 and 190 end at -20 and 20, which leaves a gap of 40
        // between them. Widening either one means moving both.
        var no = UiKit.Button(card.transform, "NoBtn", "No", new Vector2(340, 150), new Vector2(-190, -150), Palette.Green, Palette.GreenDark, 66);
        var yes = UiKit.Button(card.transform, "YesBtn", "Yes", new Vector2(340, 150), new Vector2(190, -150), Palette.Red, Palette.RedDark, 66);
        var ui = root.AddComponent(new QuitPopupUI { YesBtn = yes, NoBtn = no });
        root.AddComponent(new PopupViewAnimation { UIController = ui, _animator = card.transform, _canvasGroup = root.GetComponent<CanvasGroup>() });
        return root;
    }
}

/// <summary>A titled message with OK and close; reports which one closed it.</summary>
public sealed class InformPopupUI : UIController
{
    /// <summary>
    /// Carries true for OK, and false for the close button or the back key.
    /// </summary>
    public event Action<bool>? OnPopupClose;
    public XButton? CloseBtn, OkBtn;
    public XTextMesh? TitleTxt, ContentTxt;

    public void Setup() { }

    /// <summary>
    /// Writes both texts as given, so an empty string clears what Build put there. Hiding the close
    /// button leaves the back key working, and it still reports false.
    /// </summary>
    public void Setup(string title, string contents, bool isHideCloseButton)
    {
        if (TitleTxt != null) TitleTxt.Value = title;
        if (ContentTxt != null) ContentTxt.Value = contents;
        CloseBtn?.gameObject.SetActive(!isHideCloseButton);
    }

    protected override void OnUIStart()
    {
        if (CloseBtn != null) CloseBtn.OnClicked += _ => OnPopupClose?.Invoke(false);
        if (OkBtn != null) OkBtn.OnClicked += _ => OnPopupClose?.Invoke(true);
    }

    protected override void OnBack() => OnPopupClose?.Invoke(false);
    protected override void OnUIRemoved() => CloseBtn?.RemoveAllListeners();

    public static GameObject Build(Transform? parent)
    {
        var root = UiKit.ScreenRoot("InformPopup", parent);
        UiKit.Backdrop(root.transform);
        var card = UiKit.Card(root.transform, "", new Vector2(880, 820), new Vector2(0, 40), Palette.Orange, Palette.OrangeDark, out var titleText);
        // Wraps the card's own title label, handed out by Card, in an XTextMesh so that Setup can
        // replace the title later. "Notice" stands until then.
        var title = titleText.gameObject.AddComponent(new XTextMesh { _text = titleText });
        title.Value = "Notice";
        var content = UiKit.XLabel(card.transform, "Content", "", 52, Palette.Ink, new Vector2(740, 360), new Vector2(0, 60), title: false);
        var ok = UiKit.Button(card.transform, "OkBtn", "OK", new Vector2(420, 150), new Vector2(0, -270), Palette.Green, Palette.GreenDark, 70);
        var close = UiKit.IconButton(card.transform, "CloseBtn", null, "X", 120, new Vector2(-30, -30), Palette.Red, Palette.RedDark, new Vector2(1, 1));
        var ui = root.AddComponent(new InformPopupUI { CloseBtn = close, OkBtn = ok, TitleTxt = title, ContentTxt = content });
        root.AddComponent(new PopupViewAnimation { UIController = ui, _animator = card.transform, _canvasGroup = root.GetComponent<CanvasGroup>() });
        return root;
    }
}

/// <summary>The update notice: update now, or later unless the update is forced.</summary>
public sealed class NewUpdateUI : UIController
{
    public event Action? OnClose, OnUpdate;
    public XButton? CloseBtn, UpdateBtn;
    public XTextMesh? MessageTxt;

    /// <summary>
    /// An empty or null message keeps the default text from Build. A forced update hides the close
    /// button, which leaves Update as the one button to press.
    /// </summary>
    public void Setup(string message, bool isForceUpdate)
    {
        if (!string.IsNullOrEmpty(message) && MessageTxt != null) MessageTxt.Value = message;
        CloseBtn?.gameObject.SetActive(!isForceUpdate);
    }

    protected override void OnUIStart()
    {
        // The check-in is made when the screen starts and not when the player answers, so it
        // counts however the notice ends.
        TimeScheduler.CheckIn(TimeScheduler.KEY_SHOW_UPDATE_NOTICE);
        if (CloseBtn != null) CloseBtn.OnClicked += _ => OnClose?.Invoke();
        if (UpdateBtn != null) UpdateBtn.OnClicked += _ => OnUpdate?.Invoke();
    }

    /// <summary>
    /// The back key does not answer this notice, forced or not; a listener hears from the buttons
    /// alone.
    /// </summary>
    protected override void OnBack() => Toast.Show("Can not use the back key at this stage");

    protected override void OnUIRemoved()
    {
        CloseBtn?.RemoveAllListeners();
        UpdateBtn?.RemoveAllListeners();
    }

    public static GameObject Build(Transform? parent)
    {
        var root = UiKit.ScreenRoot("NewUpdateUI", parent);
        UiKit.Backdrop(root.transform);
        var card = UiKit.Card(root.transform, "New Update!", new Vector2(880, 860), new Vector2(0, 40), Palette.Green, Palette.GreenDark, out _);
        UiKit.Picture(card.transform, "Gift", "Sprites/GiftBox", new Vector2(220, 220), new Vector2(0, 170));
        var msg = UiKit.XLabel(card.transform, "Message", "A new version of Dromlet is ready,\nwith fresh levels to play!", 48, Palette.Ink,
            new Vector2(760, 200), new Vector2(0, -60), title: false);
        var update = UiKit.Button(card.transform, "UpdateBtn", "Update", new Vector2(460, 150), new Vector2(0, -280), Palette.Green, Palette.GreenDark, 70);
        var close = UiKit.IconButton(card.transform, "CloseBtn", null, "X", 120, new Vector2(-30, -30), Palette.Red, Palette.RedDark, new Vector2(1, 1));
        var ui = root.AddComponent(new NewUpdateUI { CloseBtn = close, UpdateBtn = update, MessageTxt = msg });
        root.AddComponent(new PopupViewAnimation { UIController = ui, _animator = card.transform, _canvasGroup = root.GetComponent<CanvasGroup>() });
        return root;
    }
}

/// <summary>A short break before an advertisement: a bar fills, then the break reports completion.</summary>
public sealed class AdBreakUI : UIController
{
    public event Action? OnComplete;
    public ProgressBarUI? _slider;

    /// <summary>
    /// Starts the wait and the bar side by side. They are independent: completion comes from the
    /// wait, so a missing bar does not hold it up.
    /// </summary>
    public void Setup(float waitingTime)
    {
        // The wait runs on the application-wide runner so it outlives the screen.
        TaskRunner.Run(WaitThenComplete(waitingTime));
        if (_slider != null)
        {
            var slider = _slider;
            // The bar takes 95 percent of the wait, so it stands full for a moment before
            // completion: with 2 seconds it is full after 1.9.
            Tween.Value(slider.FillAmount, 1f, 0.95f * waitingTime, v => slider.FillAmount = v).SetTarget(slider);
        }
    }

    private IEnumerator WaitThenComplete(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        // Fires even if the screen has gone in the meantime, so listeners must not count on the
        // screen still being there.
        OnComplete?.Invoke();
    }

    public static GameObject Build(Transform? parent)
    {
        var root = UiKit.ScreenRoot("AdBreakUI", parent);
        UiKit.Backdrop(root.transform, Palette.Backdrop);
        var card = UiKit.Panel(root.transform, "Card", new Vector2(820, 480), new Vector2(0, 0), Palette.Panel, 56);
        UiKit.Label(card.transform, "Title", "Ad Break", 84, Palette.Violet, new Vector2(700, 120), new Vector2(0, 130));
        UiKit.Label(card.transform, "Message", "A short ad is coming up...", 50, Palette.InkSoft, new Vector2(720, 80), new Vector2(0, 20), title: false);
        var bar = ProgressBarUI.Build(card.transform, "Slider", new Vector2(640, 60), new Vector2(0, -120), Palette.Violet);
        bar.TextEnabled = false;
        root.AddComponent(new AdBreakUI { _slider = bar });
        return root;
    }
}

/// <summary>Covers the interface while the game waits (input stays blocked).</summary>
public sealed class WaitingUI : UIController
{
    public static GameObject Build(Transform? parent)
    {
        var root = UiKit.ScreenRoot("WaitingUI", parent);
        UiKit.Backdrop(root.transform, Color.FromHex("#140A2E88"));
        var spinner = UiKit.Node("Spinner", root.transform, new Vector2(200, 200));
        for (int i = 0; i < 8; i++)
        {
            // Eight dots at steps of 45 degrees on a circle of radius 70. Their opacity climbs
            // from 0.3 to 0.3 + 7 * 0.09 = 0.93, so the turning ring seems to trail a tail.
            float a = i * MathF.PI / 4;
            var dot = UiKit.Panel(spinner, "Dot", new Vector2(36, 36), new Vector2(MathF.Cos(a) * 70, MathF.Sin(a) * 70), Palette.White.WithAlpha(0.3f + i * 0.09f), 18, shadow: false);
            dot.raycastTarget = false;
        }
        spinner.gameObject.AddComponent<Spin>();
        UiKit.Label(root.transform, "Text", "Please wait...", 56, Palette.White, new Vector2(700, 90), new Vector2(0, -170), title: false);
        root.AddComponent<WaitingUI>();
        return root;
    }
}

/// <summary>Turns its object at a steady rate (spinners, glows).</summary>
public sealed class Spin : Component
{
    /// <summary>
    /// A full turn takes 360 / 180 = 2 seconds; the sign sets the direction.
    /// </summary>
    public float DegreesPerSecond = -180f;
    /// <summary>
    /// Uses unscaled time, so a spinner keeps turning while the game's time scale is zero.
    /// </summary>
    protected override void Update() => transform.localEulerAngles += new Vector3(0, 0, DegreesPerSecond * Time.unscaledDeltaTime);
}
