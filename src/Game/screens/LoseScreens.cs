/*
 * Builds the lose screen and the revive offer in code and passes their taps on as events;
 * skipping, paying and reviving are left to the subscribers. In both classes Build creates the
 * objects and fills the fields, and OnUIStart links the buttons to the events. The lose screen
 * enters in two steps, Setup then Show, and places its buttons anew when a skip is shown or
 * hidden. The revive offer goes through Setup, ShowPopup and FadeOut in that order.
 */
using System.Globalization;
using System.Numerics;
using Dromlet.Miscellaneous;
using Engine;
using Orvane.Common.UI;
using static Orvane.Common.UI.UIScale;

namespace UIControllers;

/// <summary>The lose screen: restart, or skip the level (by video or by coins).</summary>
public sealed class Lose : UIController
{
    // Where the buttons sit on the card: one row, or restart above a row of two skips.
    private const float BUTTON_X = 205, ROW_Y = -250, UPPER_ROW_Y = -172, LOWER_ROW_Y = -348;
    public event Action? OnRestart, OnSkipLevel, OnSkipLevelWithDiamond;
    public XButton? RestartBtn, SkipLevelBtn, SkipLevelWithDiamondBtn;
    public CanvasGroup? _canvasGroup;

    /// <summary>
    /// Starts the screen at 0.4 opacity, from which Show fades it up to full over 0.3 seconds. Call
    /// it first: after Show it would pull a visible screen back to 0.4.
    /// </summary>
    public void Setup() { if (_canvasGroup != null) _canvasGroup.alpha = 0.4f; }

    public void Show() => _canvasGroup?.TweenFade(1f, 0.3f);

    public void DisableSkipButton()
    {
        SkipLevelBtn?.gameObject.SetActive(false);
        LayOutButtons();
    }

    /// <summary>Shows or hides the skip for coins; the buttons that show share the card's foot.</summary>
    public void ShowSkipWithCoins(bool shown)
    {
        SkipLevelWithDiamondBtn?.gameObject.SetActive(shown);
        LayOutButtons();
    }

    // Restart alone sits in the middle; with one skip the two share a row; with both skips restart goes above them.
    private void LayOutButtons()
    {
        // An inactive or missing skip takes no part in the layout, so visibility must be set
        // before this runs. The array keeps the video skip ahead of the coin skip.
        var shown = new[] { SkipLevelBtn, SkipLevelWithDiamondBtn }.Where(b => b != null && b.gameObject.activeSelf).ToArray();
        Place(RestartBtn, shown.Length switch { 0 => new Vector2(0, ROW_Y), 1 => new Vector2(-BUTTON_X, ROW_Y), _ => new Vector2(0, UPPER_ROW_Y) });
        // Example: with the video skip hidden and the coin skip shown, Restart goes to x -205 and
        // the coin skip to x 205. The buttons are 380 wide, so 30 remain between them.
        if (shown.Length == 1) Place(shown[0], new Vector2(BUTTON_X, ROW_Y));
        else if (shown.Length == 2)
        {
            // The upper row at -172 and this one at -348 are 176 apart, which leaves 16 between
            // buttons 160 high.
            Place(shown[0], new Vector2(-BUTTON_X, LOWER_ROW_Y));
            Place(shown[1], new Vector2(BUTTON_X, LOWER_ROW_Y));
        }
    }

    private static void Place(XButton? button, Vector2 at)
    {
        if (button?.transform is RectTransform rt) rt.anchoredPosition = at;
    }

    protected override void OnUIStart()
    {
        if (RestartBtn != null) RestartBtn.OnClicked += _ => OnRestart?.Invoke();
        if (SkipLevelBtn != null) SkipLevelBtn.OnClicked += _ => OnSkipLevel?.Invoke();
        if (SkipLevelWithDiamondBtn != null) SkipLevelWithDiamondBtn.OnClicked += _ => OnSkipLevelWithDiamond?.Invoke();
    }

    /// <summary>The back key leaves the screen the free way: a retry, as the restart button does.</summary>
    protected override void OnBack() => OnRestart?.Invoke();

    protected override void OnUIRemoved()
    {
        RestartBtn?.RemoveAllListeners();
        SkipLevelBtn?.RemoveAllListeners();
        SkipLevelWithDiamondBtn?.RemoveAllListeners();
    }

    public static GameObject Build(Transform? parent)
    {
        var root = UiKit.ScreenRoot("Lose", parent);
        UiKit.Backdrop(root.transform);
        var card = UiKit.Card(root.transform, "Level Failed", new Vector2(920, 980), new Vector2(0, 20), Palette.Red, Palette.RedDark, out _);
        UiKit.Picture(card.transform, "Stamp", "Sprites/Stamp", new Vector2(520, 300), new Vector2(0, 170));
        UiKit.Label(card.transform, "Message", "So close! Give it another go.", 52, Palette.Ink, new Vector2(800, 100), new Vector2(0, -40), title: false);
        // These positions repeat BUTTON_X and ROW_Y as plain numbers and equal the one-skip
        // layout, the state in which Build leaves the screen. Change them together with the
        // constants, or the buttons would jump at the first layout.
        var restart = UiKit.Button(card.transform, "RestartBtn", "Retry", new Vector2(380, 160), new Vector2(-205, -250), Palette.Green, Palette.GreenDark, 66);
        var skip = UiKit.Button(card.transform, "SkipLevelBtn", "Skip", new Vector2(380, 160), new Vector2(205, -250), Palette.Blue, Palette.BlueDark, 66, "Sprites/Video");
        var skipCoins = UiKit.Button(card.transform, "SkipLevelWithDiamondBtn", "Skip 50", new Vector2(380, 160), new Vector2(205, -250), Palette.Orange, Palette.OrangeDark, 58, "Sprites/Coin");
        skipCoins.gameObject.SetActive(false); // offered by the gameplay state on a retried level the balance pays for
        root.AddComponent(new Lose { RestartBtn = restart, SkipLevelBtn = skip, SkipLevelWithDiamondBtn = skipCoins, _canvasGroup = root.GetComponent<CanvasGroup>() });
        return root;
    }
}

/// <summary>The revive offer: continue by video or by coins, or give up.</summary>
public sealed class Revive : UIController
{
    public event Action? OnClose, OnPlayOn, OnPlayOnWithDiamond;
    public XButton? PlayOnBtn, PlayOnWithDiamondBtn, CloseBtn;
    public XTextMesh? CoinCount;
    public GameObject[] _loseReasons = Array.Empty<GameObject>();
    public CanvasGroup? _canvasGroup;
    public RectTransform? _popupRectTransform;

    public void Setup(Global.LoseReason loseReason)
    {
        // The reason's value less one picks the part: value 2 shows index 1, "Time is up!", and
        // hides the others. With the three parts from Build, a value outside 1 to 3 hides them
        // all.
        for (int i = 0; i < _loseReasons.Length; i++) _loseReasons[i].SetActive(i == (int)loseReason - 1);
        // Half size is where ShowPopup starts from; it grows the popup to full size in 0.15
        // seconds, and its OutBack ease overshoots a little before settling.
        if (_popupRectTransform != null) _popupRectTransform.localScale = new Vector3(0.5f, 0.5f, 1f);
    }

    public void ShowPopup() => _popupRectTransform?.TweenScale(Flat(1f), 0.15f).SetEase(Ease.OutBack);

    public void EnablePlayOnBtn(bool isEnabled) => EnableButton(PlayOnBtn, isEnabled);
    public void EnablePlayOnDiamondBtn(bool isEnabled) => EnableButton(PlayOnWithDiamondBtn, isEnabled);

    private static void EnableButton(XButton? button, bool isEnabled)
    {
        if (button == null) return;
        button.Enable = isEnabled;
        if (isEnabled) return;
        // An existing group is reused, so disabling twice does not add a second one. The group
        // belongs to the button, so the dimming and the blocked input stay off the rest of the
        // popup.
        var group = button.GetComponent<CanvasGroup>() ?? button.AddComponent<CanvasGroup>();
        group.alpha = 0.3f;
        group.blocksRaycasts = false;
        group.interactable = false;
    }

    public void SetCoinCount(int count) { if (CoinCount != null) CoinCount.Value = count.ToString(CultureInfo.InvariantCulture); }

    /// <summary>Fades the popup away; from the first frame of the fade it takes no taps (a second tap on a button
    /// must not buy a second revive).</summary>
    public void FadeOut(Action? onFinish)
    {
        // With nothing to fade the callback runs at once, so a caller that waits for it still
        // moves on.
        if (_canvasGroup == null) { onFinish?.Invoke(); return; }
        _canvasGroup.interactable = false;
        _canvasGroup.blocksRaycasts = false;
        // The fade starts from full opacity whatever the group's alpha was; onFinish runs when it
        // ends, 0.3 seconds later.
        _canvasGroup.alpha = 1f;
        _canvasGroup.TweenFade(0f, 0.3f).OnComplete(() => onFinish?.Invoke());
    }

    protected override void OnUIStart()
    {
        if (CloseBtn != null) CloseBtn.OnClicked += _ => OnClose?.Invoke();
        if (PlayOnBtn != null) PlayOnBtn.OnClicked += _ => OnPlayOn?.Invoke();
        if (PlayOnWithDiamondBtn != null) PlayOnWithDiamondBtn.OnClicked += _ => OnPlayOnWithDiamond?.Invoke();
    }

    /// <summary>
    /// Back counts as giving up the offer: it raises the same event as the close button.
    /// </summary>
    protected override void OnBack() => OnClose?.Invoke();

    protected override void OnUIRemoved()
    {
        CloseBtn?.RemoveAllListeners();
        PlayOnBtn?.RemoveAllListeners();
        PlayOnWithDiamondBtn?.RemoveAllListeners();
    }

    public static GameObject Build(Transform? parent)
    {
        var root = UiKit.ScreenRoot("Revive", parent);
        UiKit.Backdrop(root.transform);
        // The card sits in a node of its own because Setup and ShowPopup scale this node; the
        // backdrop is its sibling and keeps its size.
        var popup = UiKit.Node("Popup", root.transform, new Vector2(920, 1120), new Vector2(0, 20));
        var card = UiKit.Card(popup, "Keep Playing?", new Vector2(920, 1120), Vector2.Zero, Palette.Violet, Palette.VioletDark, out _);
        // one part per lose reason: NoSpace, NoTime, NoMoves
        (string title, string offer, string icon)[] reasons =
        {
            ("No space left!", "Recolour the board and keep going", "Sprites/Coin_Any"),
            ("Time is up!", $"+{Global.ReviveResources.TIME_EXTRA} seconds", "Sprites/Clock"),
            ("Out of moves!", $"+{Global.ReviveResources.MOVE_EXTRA} moves", "Sprites/Moves"),
        };
        // Follows the order of the reasons above, which Setup relies on to turn a lose reason into
        // an index.
        var parts = new GameObject[reasons.Length];
        for (int i = 0; i < reasons.Length; i++)
        {
            // The parts lie on the same spot, so Setup has to run before the popup is seen, to
            // leave one of them active.
            var part = UiKit.Node("Reason_" + (i + 1), card.transform, new Vector2(860, 520), new Vector2(0, 192));
            UiKit.Picture(part, "Icon", reasons[i].icon, new Vector2(210, 210), new Vector2(0, 104));
            UiKit.Label(part, "Title", reasons[i].title, 70, Palette.Red, new Vector2(820, 100), new Vector2(0, -70));
            UiKit.Label(part, "Offer", reasons[i].offer, 50, Palette.Ink, new Vector2(820, 90), new Vector2(0, -160), title: false);
            parts[i] = part.gameObject;
        }
        var playOn = UiKit.Button(card.transform, "PlayOnBtn", "Play On", new Vector2(640, 160), new Vector2(0, -125), Palette.Green, Palette.GreenDark, 66, "Sprites/Video");
        // The price comes from the shop constant, so the caption follows a change to it.
        var playOnCoins = UiKit.Button(card.transform, "PlayOnWithDiamondBtn", $"Play On  {Global.Shop.PLAY_ON_WITH_COIN_COST}", new Vector2(640, 160), new Vector2(0, -305),
            Palette.Orange, Palette.OrangeDark, 62, "Sprites/Coin");
        // The balance, under the coin offer it pays for.
        var coinChip = UiKit.Panel(card.transform, "CoinBar", new Vector2(380, 76), new Vector2(0, -462), Palette.PanelEdge, 38, shadow: false);
        coinChip.raycastTarget = false;
        UiKit.Label(coinChip.transform, "Have", "You have", 34, Palette.InkSoft, new Vector2(160, 60), new Vector2(-92, 0), title: false);
        UiKit.Picture(coinChip.transform, "Coin", "Sprites/Coin", new Vector2(56, 56), new Vector2(26, 0));
        // Left-aligned, so a longer number grows to the right, away from the coin: the text box
        // begins at 128 - 60 = 68 and the picture ends at 26 + 28 = 54.
        var coins = UiKit.XLabel(coinChip.transform, "CoinCount", "0", 40, Palette.Ink, new Vector2(120, 60), new Vector2(128, 0), TextAnchor.MiddleLeft);
        var close = UiKit.IconButton(card.transform, "CloseBtn", null, "X", 120, new Vector2(-30, -30), Palette.Red, Palette.RedDark, new Vector2(1, 1));
        root.AddComponent(new Revive
        {
            PlayOnBtn = playOn, PlayOnWithDiamondBtn = playOnCoins, CloseBtn = close, CoinCount = coins, _loseReasons = parts,
            _canvasGroup = root.GetComponent<CanvasGroup>(), _popupRectTransform = popup,
        });
        return root;
    }
}
