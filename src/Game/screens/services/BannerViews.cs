using System.Numerics;
using Engine;
using Orvane.Common.UI;
using Orvane.GameOps;

namespace UIControllers.Services;

/// <summary>
/// A coloured strip drawn behind the bottom banner, as tall as the banner plus a stored extra height. One instance
/// is kept across scene loads; a second destroys itself. The ad helper hides it whenever it shows or hides the banner.
/// </summary>
public sealed class BannerBorder : Component
{
    public const string KEY_BORDER_HEIGHT = "k_banner_border_height";
    public const string KEY_BANNER_MAX_Y = "k_banner_max_y";
    public static readonly Color BorderColor = new(0f, 81f / 255f, 45f / 255f, 128f / 255f);

    private static BannerBorder? _instance;
    // Both describe the run, not one strip: the first banner configuration, and a pause caused by an ad.
    private static bool _isFirstBannerConfigLoaded;
    private static bool _isPausedByAds;

    public Image? _bannerBorder;
    public int _borderHeight;
    public Vector2 _canvasScaler = Canvas.DesignSize;
    private bool _isShown;
    private OrvaneApp? _hub;
    private readonly Func<IAdManager?> _adManager;

    public BannerBorder() : this(null) { }
    public BannerBorder(Func<IAdManager?>? adManager) => _adManager = adManager ?? (() => OrvaneApp.Instance?.AdManager);

    public static BannerBorder? Instance => Managers.CurrentRuntime.Ours(_instance);
    public static bool IsFirstBannerConfigLoaded => _isFirstBannerConfigLoaded;
    public static bool IsPausedByAds => _isPausedByAds;
    public bool IsShown => _isShown;
    public bool IsStripVisible => _bannerBorder != null && _bannerBorder.gameObject.activeSelf;

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            Destroy(gameObject);
            return;
        }
        _instance = this;
        _isFirstBannerConfigLoaded = false;
        _isPausedByAds = false;
        AdHelper.BannerToggled += HideOnBannerToggled;
        if (transform.parent == null) GameObject.DontDestroyOnLoad(gameObject);
        _bannerBorder?.gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_instance != this) return;
        AdHelper.BannerToggled -= HideOnBannerToggled;
        if (_hub != null)
        {
            _hub.evtBannerAdClicked -= PausedByBanner;
            _hub.evtInterstitialAdClicked -= PausedByInterstitial;
            _hub.UnSubscribeAppPause(OnAppPause);
        }
        _instance = null;
    }

    private void HideOnBannerToggled(bool shown)
    {
        // A strip left over from an earlier runtime lets go instead of drawing.
        if (Instance != this)
        {
            AdHelper.BannerToggled -= HideOnBannerToggled;
            return;
        }
        Hide();
    }

    /// <summary>The hub reported a (re)loaded banner. The first one connects the clicks that take the player out of the game.</summary>
    public void OnBannerLoaded(string adUnitId, string adNetwork)
    {
        if (!_isFirstBannerConfigLoaded)
        {
            if (OrvaneApp.Instance is { } hub && _hub == null)
            {
                _hub = hub;
                hub.evtBannerAdClicked += PausedByBanner;
                hub.evtInterstitialAdClicked += PausedByInterstitial;
                hub.SubscribeAppPause(OnAppPause);
            }
            _isFirstBannerConfigLoaded = true;
            if (_isShown) Show();
        }
    }

    private void PausedByBanner(string adUnitId, string adNetwork) => _isPausedByAds = true;
    private void PausedByInterstitial(string placementId, string adUnitId, string adNetwork) => _isPausedByAds = true;

    private void OnAppPause(bool paused)
    {
        if (paused && _adManager()?.IsPlayingFullscreenlAds == true) _isPausedByAds = true;
    }

    public void Show()
    {
        _isShown = true;
        if (!_isFirstBannerConfigLoaded) return;
        _bannerBorder?.gameObject.SetActive(true);
        Refresh();
    }

    public void Hide()
    {
        _isShown = false;
        _bannerBorder?.gameObject.SetActive(false);
    }

    public void SetBorderHeight(int height)
    {
        PlayerPrefs.SetInt(KEY_BORDER_HEIGHT, height);
        Refresh();
    }

    /// <summary>Sizes the strip to the banner's top edge; with no known banner top the strip is hidden.</summary>
    public void Refresh()
    {
        _borderHeight = PlayerPrefs.GetInt(KEY_BORDER_HEIGHT, _borderHeight);
        int y = (int)(_adManager()?.BannerPositionInPixels.Y ?? 0);
        if (y <= 0)
        {
            y = PlayerPrefs.GetInt(KEY_BANNER_MAX_Y, -1);
            if (y <= 0)
            {
                _bannerBorder?.gameObject.SetActive(false);
                return;
            }
        }
        PlayerPrefs.SetInt(KEY_BANNER_MAX_Y, y);
        if (_bannerBorder == null) return;
        var rt = _bannerBorder.rectTransform;
        float screenHeight = Math.Max(1, Screen.height);
        rt.sizeDelta = new Vector2(rt.sizeDelta.X, _borderHeight + (int)(y / screenHeight * _canvasScaler.Y));
        _bannerBorder.color = BorderColor;
    }

    /// <summary>The strip, anchored to the bottom edge of <paramref name="parent"/> across its width.</summary>
    public static BannerBorder Build(Transform parent, Func<IAdManager?>? adManager = null)
    {
        var root = UiKit.Fill("BannerBorder", parent);
        var strip = UiKit.Node("Strip", root, new Vector2(0, 0), Vector2.Zero, new Vector2(0.5f, 0f));
        strip.anchorMin = new Vector2(0, 0);
        strip.anchorMax = new Vector2(1, 0);
        strip.pivot = new Vector2(0.5f, 0f);
        strip.sizeDelta = Vector2.Zero;
        var image = strip.gameObject.AddComponent<Image>();
        image.color = BorderColor;
        image.raycastTarget = false;
        return root.gameObject.AddComponent(new BannerBorder(adManager) { _bannerBorder = image });
    }
}

/// <summary>
/// The simulated network's bottom banner: a strip across the foot of the screen advertising one of our made-up
/// products. It appears and goes away with the network's banner visibility; a tap is a banner click.
/// </summary>
public sealed class BannerStripUI : Component
{
    /// <summary>The strip's height in canvas units when the ad manager knows no banner top yet.</summary>
    public const float FALLBACK_HEIGHT = 150f;

    public RectTransform? Strip;
    public Text? NameTxt, TaglineTxt;
    public RoundedPanel? Logo;
    public RectTransform? LogoArt;
    public XButton? StripBtn;
    private Func<IAdManager?> _adManager = () => OrvaneApp.Instance?.AdManager;
    private Action? _onClick;
    private int _shown;

    public bool IsShown => Strip != null && Strip.gameObject.activeSelf;
    public float HeightUnits => Strip?.sizeDelta.Y ?? 0;

    public void Configure(Func<IAdManager?> adManager, Action onClick)
    {
        _adManager = adManager;
        _onClick = onClick;
        StripBtn?.RemoveAllListeners();
        if (StripBtn != null) StripBtn.OnClicked += _ => _onClick?.Invoke();
    }

    /// <summary>Shows or hides the strip; each showing advertises the next product.</summary>
    public void SetVisible(bool visible)
    {
        if (Strip == null) return;
        if (visible)
        {
            var product = AdProducts.Pick(_shown++);
            if (NameTxt != null) NameTxt.text = product.Name;
            if (TaglineTxt != null) TaglineTxt.text = product.Tagline.Replace('\n', ' ');
            if (Logo != null) Logo.color = Color.Lerp(product.SkyTop, product.SkyBottom, 0.5f);
            if (LogoArt != null)
            {
                for (int i = LogoArt.childCount - 1; i >= 0; i--) Destroy(LogoArt.GetChild(i).gameObject);
                product.DrawArt(LogoArt);
            }
            Strip.sizeDelta = new Vector2(0, Height());
            transform.SetAsLastSibling();
        }
        Strip.gameObject.SetActive(visible);
    }

    // The ad manager's banner top, in pixels from the bottom of the screen, turned into canvas units.
    private float Height()
    {
        float pixels = _adManager()?.BannerPositionInPixels.Y ?? 0;
        var parent = transform.parent as RectTransform;
        float canvasHeight = parent != null && parent.rect.height > 0 ? parent.rect.height : Canvas.DesignSize.Y;
        if (pixels <= 0 || Screen.height <= 0) return FALLBACK_HEIGHT;
        return MathF.Max(80f, pixels / Screen.height * canvasHeight);
    }

    public static BannerStripUI Build(Transform parent)
    {
        var root = UiKit.Fill("BannerStrip", parent);
        var strip = UiKit.Node("Strip", root, Vector2.Zero);
        strip.anchorMin = new Vector2(0, 0);
        strip.anchorMax = new Vector2(1, 0);
        strip.pivot = new Vector2(0.5f, 0f);
        strip.sizeDelta = new Vector2(0, FALLBACK_HEIGHT);
        var face = strip.gameObject.AddComponent<Image>();
        face.color = Palette.Panel;
        face.raycastTarget = true;
        var edge = UiKit.Node("Edge", strip, Vector2.Zero);
        edge.anchorMin = new Vector2(0, 1);
        edge.anchorMax = new Vector2(1, 1);
        edge.pivot = new Vector2(0.5f, 1f);
        edge.sizeDelta = new Vector2(0, 6);
        var edgeImage = edge.gameObject.AddComponent<Image>();
        edgeImage.color = Palette.Gold;
        edgeImage.raycastTarget = false;

        var left = new Vector2(0, 0.5f);
        var logo = UiKit.Panel(strip, "Logo", new Vector2(112, 112), new Vector2(80, 0), Palette.Orange, 28, shadow: false, anchor: left);
        logo.raycastTarget = false;
        var logoArt = UiKit.Node("Art", logo.transform, new Vector2(900, 800), new Vector2(0, 4));
        logoArt.localScale = new System.Numerics.Vector3(0.12f);
        var badge = UiKit.Panel(strip, "AdBadge", new Vector2(64, 40), new Vector2(170, 22), Palette.Gold, 12, shadow: false, anchor: left);
        badge.raycastTarget = false;
        UiKit.Label(badge.transform, "Text", "AD", 28, Palette.Ink, new Vector2(64, 40)).outlineWidth = 0;
        var name = UiKit.Label(strip, "Name", "", 44, Palette.Ink, new Vector2(560, 56), new Vector2(500, 22), TextAnchor.MiddleLeft, anchor: left);
        var tagline = UiKit.Label(strip, "Tagline", "", 32, Palette.InkSoft, new Vector2(680, 44), new Vector2(570, -26), TextAnchor.MiddleLeft,
            title: false, anchor: left);
        tagline.wrap = false;
        var open = UiKit.Panel(strip, "Open", new Vector2(150, 72), new Vector2(-100, 0), Palette.Green, 36, shadow: false, anchor: new Vector2(1, 0.5f));
        open.raycastTarget = false;
        UiKit.Label(open.transform, "Text", "Open", 40, Palette.White, new Vector2(150, 72)).outlineWidth = 0;

        var button = strip.gameObject.AddComponent(new XButton { _optAudioId = XButton.NO_SOUND });
        var ui = root.gameObject.AddComponent(new BannerStripUI { Strip = strip, NameTxt = name, TaglineTxt = tagline, Logo = logo, LogoArt = logoArt, StripBtn = button });
        strip.gameObject.SetActive(false);
        return ui;
    }
}
