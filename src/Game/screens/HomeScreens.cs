/*
 * Builds the home screen and the settings popup in code and reports the player's taps on them as
 * events; neither class acts on a tap itself. The static Build methods create the objects, store
 * the controls in fields and attach the class to the root, and OnUIStart then links each control
 * to its event. Setup, SetDaily and DisableSkipButton push state into the controls from outside.
 * They pass over a control that is null, which is how one Setting class serves two layouts.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Services;
using Helpers;
using Orvane.Common.UI;

namespace UIControllers;

/// <summary>The home screen: the title, a play button naming the next level, the settings button.</summary>
public sealed class Home : UIController
{
    public event Action? OnSetting;
    public event Action? OnPlay;
    /// <summary>The day's generated level (only while the button is enabled: the level is ready).</summary>
    public event Action? OnDaily;
    public XButton? DailyBtn;
    /// <summary>Under the daily button: the streak, or why the button waits.</summary>
    public Text? DailyInfoTxt;
    /// <summary>The back key on the home screen: the state asks whether to quit.</summary>
    public event Action? OnQuit;
    public XButton? SettingBtn;
    public XButton? PlayBtn;

    /// <summary>Shows the player's next level (levels are counted from 1 on screen).</summary>
    public void Setup() => Setup(Runtime.Current.TryGetService<ProfileService>(out var p) ? p.CurrentLevel : 0);

    /// <summary>
    /// Takes a zero-based level index, so 0 shows "Level 1"; the overload without arguments passes
    /// 0 when the profile service is not found.
    /// </summary>
    public void Setup(int currentLevel)
    {
        if (PlayBtn != null) PlayBtn.Text = string.Format(CultureInfo.InvariantCulture, "Level {0}", currentLevel + 1);
    }

    /// <summary>The daily button waits until the day's level is proven; below it the streak of days won.</summary>
    public void SetDaily(Dromlet.Level.DailyStatus status, int streak, bool wonToday)
    {
        // Readiness alone decides whether the button can be pressed; a day already won leaves it
        // enabled.
        bool ready = status == Dromlet.Level.DailyStatus.Ready;
        if (DailyBtn != null)
        {
            DailyBtn.Enable = ready;
            // a button that waits looks it
            if (DailyBtn._optButton != null) DailyBtn._optButton.alpha = ready ? 1f : 0.6f;
        }
        if (DailyInfoTxt == null) return;
        // The arms are tried from the top, so Preparing and NotToday hide the streak even after a
        // win. With Ready, a streak of 3 gives "Won today - streak 3" after today's win and
        // "Streak 3" before it; a streak of 0 with no win gives "New every day".
        DailyInfoTxt.text = status switch
        {
            Dromlet.Level.DailyStatus.Preparing => "Preparing...",
            Dromlet.Level.DailyStatus.NotToday => "No daily level today",
            _ when wonToday => string.Format(CultureInfo.InvariantCulture, "Won today - streak {0}", streak),
            _ when streak > 0 => string.Format(CultureInfo.InvariantCulture, "Streak {0}", streak),
            _ => "New every day",
        };
    }

    /// <summary>
    /// Each handler looks up its event at the moment of the tap, so a subscriber may arrive later
    /// than this call, and a tap with no subscriber does nothing.
    /// </summary>
    protected override void OnUIStart()
    {
        if (SettingBtn != null) SettingBtn.OnClicked += _ => OnSetting?.Invoke();
        if (PlayBtn != null) PlayBtn.OnClicked += _ => OnPlay?.Invoke();
        if (DailyBtn != null) DailyBtn.OnClicked += _ => OnDaily?.Invoke();
    }

    protected override void OnBack() => OnQuit?.Invoke();

    protected override void OnUIRemoved() => SettingBtn?.RemoveAllListeners();

    public static GameObject Build(Transform? parent)
    {
        var root = UiKit.ScreenRoot("Home", parent);
        UiKit.Gradient(root.transform, "Sky", Palette.Sky, Palette.SkyDeep);
        // soft decorative bubbles
        foreach (var (x, y, r, a) in new[] { (-380f, 700f, 260f, 0.08f), (420f, 420f, 340f, 0.06f), (-300f, -560f, 300f, 0.07f), (360f, -820f, 220f, 0.08f) })
            UiKit.Panel(root.transform, "Bubble", new Vector2(r, r), new Vector2(x, y), Color.white.WithAlpha(a), r / 2, shadow: false).raycastTarget = false;
        var title = UiKit.Label(root.transform, "Title", "Dromlet", 190, Palette.Gold, new Vector2(1000, 260), new Vector2(0, 560));
        title.outlineColor = Palette.VioletDark;
        title.outlineWidth = 14;
        UiKit.Label(root.transform, "Tagline", "Swipe. Stack. Collect!", 58, Palette.White, new Vector2(900, 90), new Vector2(0, 400), title: false);
        // a little tower of coins as the hero picture
        string[] coins = { "Coin_Blue", "Coin_Green", "Coin_Yellow", "Coin_Orange", "Coin_Red" };
        // The centres rise in steps of 70 from y -60 to y 220, and as the pictures are 240 high
        // they overlap into a stack.
        for (int i = 0; i < coins.Length; i++)
            UiKit.Picture(root.transform, "HeroCoin", "Sprites/" + coins[i], new Vector2(240, 240), new Vector2(0, -60 + i * 70));
        UiKit.Picture(root.transform, "HeroStar", "Sprites/Element_Ring", new Vector2(170, 170), new Vector2(250, 30));
        // This caption shows until Setup writes the player's own level.
        var play = UiKit.Button(root.transform, "PlayBtn", "Level 1", new Vector2(560, 190), new Vector2(-170, -520), Palette.Green, Palette.GreenDark, 84);
        play.AddComponent<KeepAboveBanner>();
        var daily = UiKit.Button(root.transform, "DailyBtn", "Daily level", new Vector2(330, 190), new Vector2(300, -520), Palette.Orange, Palette.OrangeDark, 52);
        daily.AddComponent<KeepAboveBanner>();
        // The label is a child of the button, so it moves along with it. The button is 190 high,
        // which puts its top edge at 95; the label, 60 high and centred at 135, starts at 105 and
        // clears it by 10.
        var dailyInfo = UiKit.Label(daily.transform, "DailyInfo", "Preparing...", 40, Palette.White, new Vector2(420, 60), new Vector2(0, 135), title: false);
        dailyInfo.raycastTarget = false;
        // Matches the "Preparing..." caption: the button stays off until SetDaily reports Ready.
        daily.Enable = false;
        var setting = UiKit.IconButton(root.transform, "SettingBtn", "Sprites/Gear", "", 140, new Vector2(-110, -120), Palette.Violet, Palette.VioletDark, new Vector2(1, 1));
        var home = root.AddComponent(new Home { PlayBtn = play, SettingBtn = setting, DailyBtn = daily, DailyInfoTxt = dailyInfo });
        return root;
    }
}

/// <summary>The settings popup: sound, music and vibration switches; restart, skip and close buttons.</summary>
public sealed class Setting : UIController
{
    public event Action? OnSkipLevel, OnSkipLevelWithDiamond, OnRestart, OnClose;
    public event Action<bool>? OnToggleSound, OnToggleBGM, OnToggleVibration;
    public XButton? SkipLevelBtn, SkipLevelWithDiamondsBtn, RestartBtn, CloseBtn;
    public XToggle? SoundToggle, BgmToggle, VibrationToggle;

    /// <summary>
    /// Brings the three switches in line with the values the caller holds; Build gives them no
    /// state, so call this after it.
    /// </summary>
    public void Setup(bool sound, bool bgm, bool isVibration)
    {
        SoundToggle?.UpdateState(sound);
        BgmToggle?.UpdateState(bgm);
        VibrationToggle?.UpdateState(isVibration);
    }

    /// <summary>
    /// Hides the skip and slides Restart from x -200 to the middle, keeping its height on the card.
    /// The home form has neither button, so there the call changes nothing.
    /// </summary>
    public void DisableSkipButton()
    {
        SkipLevelBtn?.gameObject.SetActive(false);
        if (RestartBtn?.transform is RectTransform rt) rt.anchoredPosition = new Vector2(0, rt.anchoredPosition.Y);
    }

    protected override void OnUIStart()
    {
        if (SoundToggle != null) SoundToggle.OnClicked += t => OnToggleSound?.Invoke(t.State);
        if (BgmToggle != null) BgmToggle.OnClicked += t => OnToggleBGM?.Invoke(t.State);
        if (VibrationToggle != null) VibrationToggle.OnClicked += t => OnToggleVibration?.Invoke(t.State);
        if (SkipLevelBtn != null) SkipLevelBtn.OnClicked += _ => OnSkipLevel?.Invoke();
        if (SkipLevelWithDiamondsBtn != null) SkipLevelWithDiamondsBtn.OnClicked += _ => OnSkipLevelWithDiamond?.Invoke();
        if (RestartBtn != null) RestartBtn.OnClicked += _ => OnRestart?.Invoke();
        if (CloseBtn != null) CloseBtn.OnClicked += _ => OnClose?.Invoke();
    }

    /// <summary>
    /// The back key raises the same event as the close button, so a subscriber handles both ways
    /// out once.
    /// </summary>
    protected override void OnBack() => OnClose?.Invoke();

    protected override void OnUIRemoved()
    {
        SoundToggle?.RemoveAllListeners();
        BgmToggle?.RemoveAllListeners();
        VibrationToggle?.RemoveAllListeners();
        SkipLevelBtn?.RemoveAllListeners();
        SkipLevelWithDiamondsBtn?.RemoveAllListeners();
        RestartBtn?.RemoveAllListeners();
        CloseBtn?.RemoveAllListeners();
    }

    /// <summary>The in-level form has restart and skip; the home form ("SettingHome") only the switches.</summary>
    public static GameObject Build(Transform? parent, bool inLevel)
    {
        var root = UiKit.ScreenRoot(inLevel ? "Setting" : "SettingHome", parent);
        UiKit.Backdrop(root.transform);
        // The home card is shorter (no buttons) but keeps its top edge where the in-level card's would be.
        var card = UiKit.Card(root.transform, "Settings", new Vector2(900, inLevel ? 960 : 760), new Vector2(0, inLevel ? 40 : 90), Palette.Violet, Palette.VioletDark, out _);
        // Height of the first row; the others follow 160 apart. In a level that gives 252, 92 and
        // -68, which leaves room for the buttons at -262; at home it gives 170, 10 and -150.
        float top = inLevel ? 252 : 170;
        var s = new Setting();
        (string label, string icon)[] rows = { ("Sound", "♪"), ("Music", "♫"), ("Vibration", "≋") };
        var toggles = new XToggle[3];
        for (int i = 0; i < 3; i++)
        {
            float y = top - i * 160;
            UiKit.Label(card.transform, rows[i].label + "Label", rows[i].label, 64, Palette.Ink, new Vector2(460, 100), new Vector2(-150, y), TextAnchor.MiddleLeft);
            toggles[i] = UiKit.Toggle(card.transform, rows[i].label + "Toggle", new Vector2(250, y));
        }
        // The indices follow the order of the rows above, so moving a row means moving its line
        // here too, or a switch would raise another setting's event.
        s.SoundToggle = toggles[0];
        s.BgmToggle = toggles[1];
        s.VibrationToggle = toggles[2];
        // At home these three button fields stay null, which the null checks in the other methods
        // allow for.
        if (inLevel)
        {
            s.RestartBtn = UiKit.Button(card.transform, "RestartBtn", "Restart", new Vector2(370, 150), new Vector2(-200, -262), Palette.Orange, Palette.OrangeDark, 60);
            s.SkipLevelBtn = UiKit.Button(card.transform, "SkipLevelBtn", "Skip", new Vector2(370, 150), new Vector2(200, -262), Palette.Blue, Palette.BlueDark, 60);
            // Takes the same place as the plain skip, so the two must not be visible together.
            s.SkipLevelWithDiamondsBtn = UiKit.Button(card.transform, "SkipLevelWithDiamondsBtn", "Skip  50", new Vector2(370, 150), new Vector2(200, -262), Palette.Blue, Palette.BlueDark, 56, "Sprites/Coin");
            s.SkipLevelWithDiamondsBtn.gameObject.SetActive(false); // no state handles it; the template keeps it hidden
        }
        s.CloseBtn = UiKit.IconButton(card.transform, "CloseBtn", null, "X", 120, new Vector2(-30, -30), Palette.Red, Palette.RedDark, new Vector2(1, 1));
        // The version a player quotes in a bug report, quietly at the card's foot.
        UiKit.Label(card.transform, "VersionLabel", "Version " + Dromlet.GameInfo.Version, 40, Palette.InkSoft, new Vector2(600, 60),
            new Vector2(0, inLevel ? -410 : -320), TextAnchor.MiddleCenter);
        root.AddComponent(s);
        root.AddComponent(new PopupViewAnimation { UIController = s, _animator = card.transform, _canvasGroup = root.GetComponent<CanvasGroup>() });
        return root;
    }
}
