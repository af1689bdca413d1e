/*
 * Builds two popups, a star rating and a reminder permission question, and draws their star and
 * bell from rounded panels. Each static Build creates the objects and hands the buttons to the
 * controller, whose OnUIStart connects the clicks. The presenter shows a popup, calls Setup to
 * reset it and then subscribes to its event. Every button that ends the popup, and the back key,
 * leads to one method that raises the event at most once per Setup. The popup does not close
 * itself: the subscriber releases it and passes the answer on.
 */
using System.Numerics;
using Engine;
using Orvane.Common.UI;
using Helpers;

namespace UIControllers.Services;

/// <summary>Small pictures of the service popups, drawn from rounded shapes.</summary>
public static class ShapeArt
{
    /// <summary>A five-pointed star: five slim diamonds (squares turned a quarter and squeezed) around a round heart.</summary>
    public static RectTransform Star(Transform parent, string name, float size, Vector2 pos, Color color)
    {
        var root = UiKit.Node(name, parent, new Vector2(size, size), pos);
        for (int k = 0; k < 5; k++)
        {
            var arm = UiKit.Node("Arm", root, new Vector2(size, size));
            // Turning the arm about the star's centre also swings the offset of its child, so the
            // rays point outwards at 0, 72, 144, 216 and 288 degrees.
            arm.localEulerAngles = new Vector3(0, 0, 72f * k);
            var squeeze = UiKit.Node("Squeeze", arm, new Vector2(size, size), new Vector2(0, size * 0.2f));
            // The squeeze needs its own node above the turned square: narrowing a square already
            // turned by 45 degrees gives a slim diamond, while scale and turn on one node would
            // give a tilted rectangle.
            squeeze.localScale = new Vector3(0.46f, 1f, 1f);
            // For size 130 the side is 54.6 and the diagonal about 77. The centre lies 26 out, so
            // before rounding the tip reaches about 65, half the star's size.
            var ray = UiKit.Panel(squeeze, "Ray", new Vector2(size * 0.42f, size * 0.42f), Vector2.Zero, color, size * 0.05f, shadow: false);
            ray.raycastTarget = false;
            ray.transform.localEulerAngles = new Vector3(0, 0, 45f);
        }
        // The radius is half the side, so this is a circle; it fills the gaps between the rays
        // near the middle.
        UiKit.Panel(root, "Heart", new Vector2(size * 0.42f, size * 0.42f), Vector2.Zero, color, size * 0.21f, shadow: false).raycastTarget = false;
        return root;
    }

    /// <summary>A bell with a clapper and two ringing marks.</summary>
    public static RectTransform Bell(Transform parent, Vector2 pos, Color color, Color dark)
    {
        var root = UiKit.Node("Bell", parent, new Vector2(240, 240), pos);
        // Adds one part to the shared root. Later calls cover earlier ones, so the badge must stay
        // first and the shine last.
        void Part(string n, Vector2 s, Vector2 p, Color c, float r) => UiKit.Panel(root, n, s, p, c, r, shadow: false).raycastTarget = false;
        Part("Badge", new Vector2(240, 240), Vector2.Zero, Palette.Blue, 120);
        Part("Knob", new Vector2(40, 40), new Vector2(0, 78), color, 20);
        Part("Dome", new Vector2(130, 130), new Vector2(0, 20), color, 65);
        Part("Skirt", new Vector2(150, 70), new Vector2(0, -20), color, 20);
        Part("Rim", new Vector2(180, 30), new Vector2(0, -55), dark, 15);
        Part("Clapper", new Vector2(44, 44), new Vector2(0, -78), dark, 22);
        Part("Shine", new Vector2(24, 70), new Vector2(-32, 22), Palette.White.WithAlpha(0.5f), 12);
        return root;
    }
}

/// <summary>
/// The in-game review prompt: the player picks one to five stars and rates, or leaves it for later. Either way
/// the review flow has run; <see cref="OnFinished"/> reports the stars (0 when the player did not rate).
/// </summary>
public sealed class ReviewPopupUI : UIController
{
    /// <summary>
    /// Sets the number of slots built, the upper clamp and the starting choice together.
    /// </summary>
    public const int MAX_STARS = 5;
    public event Action<int>? OnFinished;
    public XButton? RateBtn, LaterBtn, CloseBtn;
    /// <summary>
    /// Runs parallel to StarsOn: Build fills both in one loop, and index i stands for i + 1 stars.
    /// </summary>
    public readonly List<XButton> StarBtns = new();
    public readonly List<RectTransform> StarsOn = new();
    private int _stars = MAX_STARS;
    private bool _finished;

    public int Stars => _stars;

    public void Setup()
    {
        _finished = false;
        // All stars start lit, so pressing Rate without touching one reports 5.
        SetStars(MAX_STARS);
    }

    /// <summary>Lights the first <paramref name="stars"/> stars (clamped to one to five).</summary>
    public void SetStars(int stars)
    {
        // The lower limit of 1 keeps 0 free to mean "not rated". SetStars(3) lights indexes 0 to
        // 2, and the grey stars beneath the others show.
        _stars = Math.Clamp(stars, 1, MAX_STARS);
        for (int i = 0; i < StarsOn.Count; i++) StarsOn[i].gameObject.SetActive(i < _stars);
    }

    protected override void OnUIStart()
    {
        for (int i = 0; i < StarBtns.Count; i++)
        {
            // A copy per pass gives each handler its own number; capturing i would leave them all
            // reading its value after the loop.
            int stars = i + 1;
            StarBtns[i].OnClicked += _ => SetStars(stars);
        }
        // Reads _stars at the moment of the click, so the latest choice is reported.
        if (RateBtn != null) RateBtn.OnClicked += _ => Finish(_stars);
        if (LaterBtn != null) LaterBtn.OnClicked += _ => Finish(0);
        if (CloseBtn != null) CloseBtn.OnClicked += _ => Finish(0);
    }

    protected override void OnBack() => Finish(0);

    protected override void OnUIRemoved()
    {
        // The handlers are lambdas with no reference kept, so they can't be removed singly; each
        // button's whole list is cleared.
        foreach (var b in StarBtns) b.RemoveAllListeners();
        RateBtn?.RemoveAllListeners();
        LaterBtn?.RemoveAllListeners();
        CloseBtn?.RemoveAllListeners();
    }

    private void Finish(int stars)
    {
        if (_finished) return;
        // Set before the event is raised, so a handler that leads back here can't report a second
        // result.
        _finished = true;
        OnFinished?.Invoke(stars);
    }

    public static GameObject Build(Transform? parent)
    {
        var root = UiKit.ScreenRoot(ServiceScreens.ReviewPopup, parent);
        UiKit.Backdrop(root.transform);
        var card = UiKit.Card(root.transform, "Enjoying Dromlet?", new Vector2(900, 900), new Vector2(0, 40), Palette.Violet, Palette.VioletDark, out _);
        var ui = new ReviewPopupUI();
        UiKit.Label(card.transform, "Message", "Tap a star to tell us how you like it.\nEvery rating helps a lot!", 48, Palette.Ink,
            new Vector2(780, 150), new Vector2(0, 200), title: false);
        for (int i = 0; i < MAX_STARS; i++)
        {
            // Centres fall at -300, -150, 0, 150 and 300; slots 140 wide leave gaps of 10.
            var pos = new Vector2(-300 + i * 150, 20);
            var slot = UiKit.Node("Star" + (i + 1), card.transform, new Vector2(140, 140), pos);
            // The star's panels ignore taps, so this component gives the whole slot its touch
            // area.
            slot.gameObject.AddComponent<UIGraphicsRaycastEmpty>().raycastTarget = true;
            ShapeArt.Star(slot, "Off", 130, Vector2.Zero, Color.FromHex("#DCCFBF"));
            var on = UiKit.Node("On", slot, new Vector2(140, 140));
            // Slightly larger and 6 lower than the face drawn over it, so a dark rim shows below.
            ShapeArt.Star(on, "Edge", 134, new Vector2(0, -6), Palette.OrangeDark);
            ShapeArt.Star(on, "Face", 130, Vector2.Zero, Palette.Gold);
            ui.StarsOn.Add(on);
            var button = slot.gameObject.AddComponent(new XButton());
            slot.gameObject.AddComponent(new XButtonAnimation { Button = button, _isUseClickEffect = true });
            ui.StarBtns.Add(button);
        }
        ui.RateBtn = UiKit.Button(card.transform, "RateBtn", "Rate", new Vector2(460, 150), new Vector2(0, -170), Palette.Green, Palette.GreenDark, 70);
        ui.LaterBtn = UiKit.Button(card.transform, "LaterBtn", "Not now", new Vector2(360, 110), new Vector2(0, -320), Palette.Blue, Palette.BlueDark, 50);
        ui.CloseBtn = UiKit.IconButton(card.transform, "CloseBtn", null, "X", 120, new Vector2(-30, -30), Palette.Red, Palette.RedDark, new Vector2(1, 1));
        // Attached only after its buttons and star lists are filled, because OnUIStart connects
        // just what it finds there.
        root.AddComponent(ui);
        root.AddComponent(new PopupViewAnimation { UIController = ui, _animator = card.transform, _canvasGroup = root.GetComponent<CanvasGroup>() });
        return root;
    }
}

/// <summary>Asks the player whether the game may send reminders; <see cref="OnAnswered"/> says yes or no once.</summary>
public sealed class NotificationPermissionUI : UIController
{
    public event Action<bool>? OnAnswered;
    public XButton? AllowBtn, DenyBtn;
    private bool _answered;

    /// <summary>
    /// Without this reset a popup shown again would ignore its buttons and the back key.
    /// </summary>
    public void Setup() => _answered = false;

    protected override void OnUIStart()
    {
        if (AllowBtn != null) AllowBtn.OnClicked += _ => Answer(true);
        if (DenyBtn != null) DenyBtn.OnClicked += _ => Answer(false);
    }

    /// <summary>The back key is a "no".</summary>
    protected override void OnBack() => Answer(false);

    protected override void OnUIRemoved()
    {
        AllowBtn?.RemoveAllListeners();
        DenyBtn?.RemoveAllListeners();
    }

    private void Answer(bool allowed)
    {
        // The first answer wins: Allow followed by the back key still reports only true.
        if (_answered) return;
        _answered = true;
        OnAnswered?.Invoke(allowed);
    }

    public static GameObject Build(Transform? parent)
    {
        var root = UiKit.ScreenRoot(ServiceScreens.NotificationPopup, parent);
        UiKit.Backdrop(root.transform);
        var card = UiKit.Card(root.transform, "Stay in the loop", new Vector2(900, 960), new Vector2(0, 40), Palette.Blue, Palette.BlueDark, out _);
        ShapeArt.Bell(card.transform, new Vector2(0, 190), Palette.Gold, Palette.OrangeDark);
        UiKit.Label(card.transform, "Message", "May Dromlet remind you when new\nlevels and gifts are waiting?", 48, Palette.Ink,
            new Vector2(800, 150), new Vector2(0, -20), title: false);
        // The buttons are made while the controller is being created, so both are in place before
        // it joins the root.
        var ui = new NotificationPermissionUI
        {
            AllowBtn = UiKit.Button(card.transform, "AllowBtn", "Allow", new Vector2(460, 150), new Vector2(0, -200), Palette.Green, Palette.GreenDark, 70),
            DenyBtn = UiKit.Button(card.transform, "DenyBtn", "Don't allow", new Vector2(400, 110), new Vector2(0, -350), Palette.Orange, Palette.OrangeDark, 50),
        };
        root.AddComponent(ui);
        root.AddComponent(new PopupViewAnimation { UIController = ui, _animator = card.transform, _canvasGroup = root.GetComponent<CanvasGroup>() });
        return root;
    }
}
