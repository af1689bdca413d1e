/*
 * Shows one simulated full-screen ad and reports how it ended. Build lays out the widgets and
 * stores them in the card's fields, then Present binds a session and product and starts a fresh
 * AdCountdown. From then on Update advances the countdown, tells the session when the end is
 * reached and has Refresh copy the countdown's state to the widgets. Close buttons and the back
 * key all go through Close, which raises OnClosed. Until Present has run, Update, Close and
 * ClickAd return without doing anything. Bob is the small component that keeps the product picture
 * floating.
 */
using System.Numerics;
using Engine;
using Orvane.Common.UI;
using Orvane.GameOps;
using UI;

namespace UIControllers.Services;

/// <summary>
/// The simulated network's full-screen ad: a pretend advertisement for one of our made-up products, with a
/// countdown ("Reward in N s" for a rewarded ad), a close button that appears once closing is allowed and a click
/// area. Playing to the end marks the ad watched (a rewarded ad grants its reward then); closing before that
/// grants nothing. The card reports <see cref="OnClosed"/> with whether the ad was watched to its end.
/// </summary>
public sealed class AdCardUI : UIController
{
    public const string THANKS_TEXT = "Thanks for looking! This shop is only pretend.";

    public event Action<bool>? OnClosed;

    /// <summary>
    /// Build fills these; the rest of the class null-checks them, so a card with only some widgets
    /// still runs.
    /// </summary>
    public XButton? CloseBtn, CallToActionBtn, ContinueBtn, ArtBtn;
    public Text? NameTxt, TaglineTxt, CaptionTxt, HintTxt, ThanksTxt, DoneTxt;
    public Image? RewardIcon;
    public ProgressBarUI? Progress;
    public RectTransform? ArtRoot, CountdownPill;
    public readonly List<Image> SkyBands = new();

    /// <summary>
    /// Null before Present and again after the card is removed; Update, Close and ClickAd all use
    /// that as their signal to do nothing.
    /// </summary>
    private SimulatedAdSession? _session;
    private AdCountdown? _countdown;
    /// <summary>
    /// Seconds the thanks line stays up; zero or less means no timer is running.
    /// </summary>
    private float _thanksLeft;

    public SimulatedAdSession? Session => _session;
    public AdCountdown? Countdown => _countdown;
    public AdProduct? Product { get; private set; }
    public int Clicks { get; private set; }
    public bool IsCloseShown => CloseBtn != null && CloseBtn.gameObject.activeSelf;

    /// <summary>Puts <paramref name="session"/> on the card with <paramref name="product"/>'s picture; the countdown starts now.</summary>
    public void Present(SimulatedAdSession session, AdProduct product)
    {
        _session = session;
        // The countdown's constructor throws unless the duration is greater than zero, so a
        // session must have a positive length.
        _countdown = new AdCountdown(session.DurationSeconds, session.IsRewarded);
        Product = product;
        Clicks = 0;
        _thanksLeft = 0;
        // Each band takes the colour at its own middle: with 32 bands the first is blended at
        // 0.5/32 (about 0.016) and the last at 31.5/32 (about 0.984). With no bands the loop never
        // divides.
        for (int i = 0; i < SkyBands.Count; i++) SkyBands[i].color = Color.Lerp(product.SkyTop, product.SkyBottom, (i + 0.5f) / SkyBands.Count);
        if (NameTxt != null) { NameTxt.text = product.Name; NameTxt.outlineColor = product.AccentDark; }
        if (TaglineTxt != null) TaglineTxt.text = product.Tagline;
        if (CallToActionBtn != null)
        {
            CallToActionBtn.Text = product.CallToAction;
            if (CallToActionBtn.Image != null) CallToActionBtn.Image.color = product.Accent;
            if (CallToActionBtn.TextMesh != null) CallToActionBtn.TextMesh.outlineColor = product.AccentDark;
            var edge = CallToActionBtn.transform.Find("Base")?.GetComponent<RoundedPanel>();
            if (edge != null) edge.color = product.AccentDark;
        }
        if (ArtRoot != null)
        {
            // Clears the previous product's picture so that drawings don't pile up when the card
            // is presented again. Going from the last child down keeps the remaining indices valid
            // even if a child leaves the list at once.
            for (int i = ArtRoot.childCount - 1; i >= 0; i--) Destroy(ArtRoot.GetChild(i).gameObject);
            product.DrawArt(ArtRoot);
        }
        RewardIcon?.gameObject.SetActive(session.IsRewarded);
        // A rewarded ad moves the caption 30 to the right to make room for the coin; without the
        // coin it sits in the middle.
        if (CaptionTxt != null) CaptionTxt.rectTransform.anchoredPosition = new Vector2(session.IsRewarded ? 30 : 0, 32);
        if (ContinueBtn != null) ContinueBtn.Text = session.IsRewarded ? "Collect" : "Continue";
        ThanksTxt?.gameObject.SetActive(false);
        // Brings the widgets to the state at time zero straight away, which also hides close and
        // continue buttons left over from an earlier ad.
        Refresh();
        Entrance();
    }

    // The card fades in and the picture pops up; both on real time, like the countdown.
    private void Entrance()
    {
        if (GetComponent<CanvasGroup>() is { } group)
        {
            // Stops a fade still running from an earlier Present, which would otherwise fight over
            // the same alpha. SetTarget below is what lets this call find it.
            Tween.Kill(group);
            group.alpha = 0;
            group.TweenFade(1f, 0.25f).SetUpdate(true).SetTarget(group);
        }
        if (ArtRoot != null)
        {
            Tween.Kill(ArtRoot);
            ArtRoot.localScale = new Vector3(0.7f);
            ArtRoot.TweenScale(1f, 0.45f).SetEase(Ease.OutBack).SetUpdate(true).SetTarget(ArtRoot);
        }
    }

    protected override void OnUIStart()
    {
        // The close and continue buttons share one path, so whether the ad counts as watched
        // depends on the session and not on which button was pressed.
        if (CloseBtn != null) CloseBtn.OnClicked += _ => Close();
        if (ContinueBtn != null) ContinueBtn.OnClicked += _ => Close();
        if (CallToActionBtn != null) CallToActionBtn.OnClicked += _ => ClickAd();
        if (ArtBtn != null) ArtBtn.OnClicked += _ => ClickAd();
    }

    protected override void OnUIRemoved()
    {
        CloseBtn?.RemoveAllListeners();
        ContinueBtn?.RemoveAllListeners();
        CallToActionBtn?.RemoveAllListeners();
        ArtBtn?.RemoveAllListeners();
        // Turns later Update, Close and ClickAd calls into no-ops. OnClosed is not raised here,
        // only from Close.
        _session = null;
    }

    /// <summary>The back key closes the ad when the close button would; before that it does nothing.</summary>
    protected override void OnBack() => Close();

    protected override void Update()
    {
        // Once the session is closed the clock stops, so an ad given up early can't reach its end
        // afterwards and be marked watched.
        if (_session == null || _countdown == null || _session.IsClosed) return;
        float dt = Time.unscaledDeltaTime;
        // Advance returns true only on the step that reaches the end, so MarkWatched runs once per
        // presentation.
        if (_countdown.Advance(dt)) _session.MarkWatched();
        // Time is subtracted only while the timer is positive, so the line is hidden once, on the
        // frame that crosses zero.
        if (_thanksLeft > 0 && (_thanksLeft -= dt) <= 0) ThanksTxt?.gameObject.SetActive(false);
        Refresh();
    }

    /// <summary>Closes the ad if closing is allowed yet; true when it closed.</summary>
    public bool Close()
    {
        // Held in a local because an OnClosed handler may remove the card, which clears the field.
        var session = _session;
        // A five-second rewarded ad refuses to close until 2 s have passed, an interstitial until
        // 3 s. A 1.5-second ad can close at 1.5 s, since the limit is capped at the duration.
        if (session == null || _countdown == null || session.IsClosed || !_countdown.CanClose) return false;
        // The session is closed before the event goes out, so handlers are called after the ad has
        // ended.
        session.Close();
        OnClosed?.Invoke(session.IsWatched);
        return true;
    }

    /// <summary>The player tapped the advertisement.</summary>
    public void ClickAd()
    {
        if (_session == null || _session.IsClosed) return;
        _session.Click();
        Clicks++;
        // Each tap restarts the two seconds instead of adding to them.
        _thanksLeft = 2f;
        if (ThanksTxt != null) { ThanksTxt.text = THANKS_TEXT; ThanksTxt.gameObject.SetActive(true); }
    }

    private void Refresh()
    {
        if (_countdown == null) return;
        if (CaptionTxt != null) CaptionTxt.text = _countdown.Caption;
        if (Progress != null) Progress.FillAmount = _countdown.Progress;
        bool finished = _countdown.IsFinished;
        // Must run before the plain SetActive below: it detects the change from hidden to shown,
        // so the pop plays once. In the other order the button would already be active and the pop
        // would never start.
        if (CloseBtn != null && _countdown.CanClose && !CloseBtn.gameObject.activeSelf)
        {
            CloseBtn.gameObject.SetActive(true);
            CloseBtn.transform.localScale = new Vector3(0.2f);
            CloseBtn.transform.TweenScale(1f, 0.3f).SetEase(Ease.OutBack).SetUpdate(true).SetTarget(CloseBtn.transform);
        }
        CloseBtn?.gameObject.SetActive(_countdown.CanClose);
        // The continue button and the countdown pill occupy the same place at the bottom, so
        // exactly one of them is shown at a time.
        ContinueBtn?.gameObject.SetActive(finished);
        CountdownPill?.gameObject.SetActive(!finished);
        if (DoneTxt != null)
        {
            DoneTxt.gameObject.SetActive(finished);
            // Caption switches to its closing words once the countdown finishes; before that this
            // label holds the running text but is hidden.
            DoneTxt.text = _countdown.Caption;
        }
        // The thanks line (y -640) and the done line (y -660) would overlap, so the end hides the
        // former even if its timer has time left.
        if (finished) ThanksTxt?.gameObject.SetActive(false);
        // Shown only while closing would cost the reward: from 2 s up to 5 s in a five-second
        // rewarded ad. If the ad lasts 2 s or less, closing and finishing come together and the
        // hint never appears.
        HintTxt?.gameObject.SetActive(_countdown.IsRewarded && _countdown.CanClose && !finished);
    }

    /// <summary>
    /// Returns the root with the card attached but blank; the caller still has to call Present to
    /// supply a session, product texts and picture.
    /// </summary>
    public static GameObject Build(Transform? parent)
    {
        var root = UiKit.ScreenRoot(ServiceScreens.AdCard, parent);
        var card = new AdCardUI();
        UiKit.Bands(root.transform, "Sky", 32, card.SkyBands);
        // Everything under the card is out of reach while the ad plays.
        UiKit.Fill("Blocker", root.transform).gameObject.AddComponent<UIGraphicsRaycastEmpty>().raycastTarget = true;

        var top = new Vector2(0.5f, 1f);
        var badge = UiKit.Panel(root.transform, "AdBadge", new Vector2(130, 76), new Vector2(-430, -110), Palette.Gold, 24, anchor: top);
        badge.raycastTarget = false;
        UiKit.Label(badge.transform, "Text", "AD", 50, Palette.Ink, new Vector2(130, 76)).outlineWidth = 0;
        UiKit.Label(root.transform, "Sponsored", "Sponsored", 44, Palette.White.WithAlpha(0.85f), new Vector2(400, 76), new Vector2(-150, -110),
            TextAnchor.MiddleLeft, title: false, anchor: top);

        var glow = UiKit.Picture(root.transform, "Glow", "Sprites/Glow", new Vector2(1100, 1100), new Vector2(0, 330));
        glow.color = Palette.White.WithAlpha(0.55f);
        glow.gameObject.AddComponent(new Spin { DegreesPerSecond = 10f });
        var artHit = UiKit.Node("Art", root.transform, new Vector2(900, 800), new Vector2(0, 330));
        artHit.gameObject.AddComponent<UIGraphicsRaycastEmpty>().raycastTarget = true;
        card.ArtBtn = artHit.gameObject.AddComponent(new XButton { _optAudioId = XButton.NO_SOUND });
        card.ArtRoot = UiKit.Node("Picture", artHit, new Vector2(900, 800));
        // Bob moves the picture's position while Entrance tweens its scale, so the two don't
        // clash. It sits on the child, so the tap area around it stays still, and Present destroys
        // only this node's children, leaving Bob in place.
        card.ArtRoot.gameObject.AddComponent<Bob>();

        card.NameTxt = UiKit.Label(root.transform, "Name", "", 116, Palette.White, new Vector2(1000, 150), new Vector2(0, -185));
        card.NameTxt.outlineWidth = 10;
        card.TaglineTxt = UiKit.Label(root.transform, "Tagline", "", 56, Palette.White, new Vector2(940, 160), new Vector2(0, -335), title: false);
        card.CallToActionBtn = UiKit.Button(root.transform, "CallToActionBtn", "Shop now", new Vector2(580, 160), new Vector2(0, -510),
            Palette.Orange, Palette.OrangeDark, 72);
        card.ThanksTxt = UiKit.Label(root.transform, "Thanks", THANKS_TEXT, 40, Palette.White, new Vector2(1000, 60), new Vector2(0, -640), title: false);

        var pill = UiKit.Panel(root.transform, "Countdown", new Vector2(800, 190), new Vector2(0, -790), Color.FromHex("#140A2E99"), 60, shadow: false);
        pill.raycastTarget = false;
        card.CountdownPill = (RectTransform)pill.transform;
        card.RewardIcon = UiKit.Picture(pill.transform, "RewardIcon", "Sprites/Coin", new Vector2(86, 86), new Vector2(-300, 32));
        card.CaptionTxt = UiKit.Label(pill.transform, "Caption", "", 64, Palette.White, new Vector2(560, 90), new Vector2(30, 32));
        card.Progress = ProgressBarUI.Build(pill.transform, "Progress", new Vector2(700, 34), new Vector2(0, -48), Palette.Gold);
        card.Progress.TextEnabled = false;
        card.HintTxt = UiKit.Label(root.transform, "Hint", "Close now and the reward is lost", 34, Palette.White.WithAlpha(0.85f),
            new Vector2(560, 60), new Vector2(90, -110), TextAnchor.MiddleRight, title: false, anchor: top);
        card.DoneTxt = UiKit.Label(root.transform, "Done", "", 60, Palette.Gold, new Vector2(900, 80), new Vector2(0, -660));
        card.DoneTxt.outlineColor = Palette.VioletDark;
        card.DoneTxt.outlineWidth = 6;
        card.ContinueBtn = UiKit.Button(root.transform, "ContinueBtn", "Collect", new Vector2(560, 160), new Vector2(0, -790),
            Palette.Green, Palette.GreenDark, 72);

        UiKit.Label(root.transform, "FinePrint", "A pretend ad for a made-up product. Nothing here is for sale.", 32,
            Palette.White.WithAlpha(0.7f), new Vector2(1000, 50), new Vector2(0, 40), title: false, anchor: new Vector2(0.5f, 0f));
        card.CloseBtn = UiKit.IconButton(root.transform, "CloseBtn", null, "X", 110, new Vector2(-90, -110), Color.FromHex("#2A1A5ACC"),
            Color.FromHex("#140A2E"), new Vector2(1, 1));

        // Attached after the fields are filled, because OnUIStart silently skips null buttons and
        // would leave them without click handlers.
        root.AddComponent(card);
        card.CloseBtn.gameObject.SetActive(false);
        card.ContinueBtn.gameObject.SetActive(false);
        card.HintTxt.gameObject.SetActive(false);
        card.DoneTxt.gameObject.SetActive(false);
        card.ThanksTxt.gameObject.SetActive(false);
        return root;
    }
}

/// <summary>Floats its object gently up and down (the advertised product).</summary>
public sealed class Bob : Component
{
    /// <summary>
    /// Distance to each side of the resting position, so the full travel is 28.
    /// </summary>
    public float Amplitude = 14f;
    /// <summary>
    /// Seconds for one full cycle; it is a divisor, so it must not be zero.
    /// </summary>
    public float Period = 2.4f;
    private float _t;
    private Vector2 _origin;
    private bool _started;

    protected override void Update()
    {
        if (transform is not RectTransform rt) return;
        // The resting position is taken on the first Update, so placement done before then is
        // respected. Later moves by other code are overwritten, since each frame is computed from
        // this origin.
        if (!_started) { _origin = rt.anchoredPosition; _started = true; }
        _t += Time.unscaledDeltaTime;
        // With the defaults the offset is +14 at 0.6 s, 0 at 1.2 s, -14 at 1.8 s and back to 0 at
        // 2.4 s. Working from the origin instead of adding steps keeps the object from drifting.
        rt.anchoredPosition = _origin + new Vector2(0, MathF.Sin(_t * MathF.Tau / Period) * Amplitude);
    }
}
