/*
 * Each curtain hides the screen in coTransitionOut and uncovers it in coTransitionIn, so a state
 * switch runs the first, swaps the state, then runs the second. A static Build makes the node tree
 * on an overlay canvas and attaches the component with its references already filled in; Awake
 * then keeps the root alive across loads. The coroutines start tweens that run beside them and
 * wait out the same duration, so the tweens' lengths and the waits must agree. Closing leaves the
 * curtain object active so that it goes on covering the screen; the end of opening deactivates it.
 */
using System.Collections;
using System.Numerics;
using Engine;
using UIControllers;

namespace Orvane.Common.UI;

/// <summary>
/// The curtain that covers the screen while the application switches state: closing (<see cref="coTransitionOut"/>)
/// covers it, opening (<see cref="coTransitionIn"/>) shows it again.
/// </summary>
public abstract class SceneTransition : Component
{
    /// <summary>
    /// A curtain that overrides neither coroutine finishes at once, so the switch goes on without
    /// an effect.
    /// </summary>
    public virtual IEnumerator coTransitionIn(float duration) { yield break; }
    public virtual IEnumerator coTransitionOut(float duration) { yield break; }

    /// <summary>
    /// Yields the inner coroutine as a nested one, so a caller waiting on this waits for the
    /// override's whole run.
    /// </summary>
    public IEnumerator TranslateIn(float duration) { yield return coTransitionIn(duration); }
    public IEnumerator TranslateOut(float duration) { yield return coTransitionOut(duration); }

    /// <summary>A full-screen node on a canvas of its own, drawn over every screen layer.</summary>
    protected static RectTransform BuildOverlayCanvas(string name, int sortingOrder)
    {
        var go = GameObject.CreateWith<RectTransform>(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.screenMatchMode = ScreenMatchMode.Expand;
        canvas.sortingOrder = sortingOrder;
        canvas.overrideSorting = true;
        return (RectTransform)go.transform;
    }

    /// <summary>
    /// Shared by the Build methods of the three curtains; a canvas that must appear above a curtain
    /// needs a higher order.
    /// </summary>
    public const int CURTAIN_SORTING_ORDER = 1000;
}

/// <summary>The fading curtain: the game's sky with its title and a row of coins fades in and out, so the moment
/// the screen is covered (while the next state loads) shows the game, not a plain colour.</summary>
public sealed class FadeTransition : SceneTransition
{
    /// <summary>What fades: the whole curtain.</summary>
    public CanvasGroup? _group;

    protected override void Awake()
    {
        // The root is kept, not just this node, because the curtain has to outlive the state it
        // covers and still be there to open on the next one.
        GameObject.DontDestroyOnLoad(transform.root.gameObject);
        // The curtain starts hidden; the coroutines switch it on when they run.
        gameObject.SetActive(false);
    }

    public override IEnumerator coTransitionOut(float duration)
    {
        // Alpha goes to zero before activation, otherwise the curtain could flash fully opaque for
        // a frame, since its group starts opaque or keeps an earlier value.
        if (_group != null) _group.Alpha = 0f;
        gameObject.SetActive(true);
        // The fade starts only once the activation frame has ended, so the whole run lasts the
        // duration plus the rest of that frame.
        yield return new WaitForEndOfFrame();
        _group?.TweenFade(1f, duration);
        // The tween does not block, so this wait is what keeps the caller from switching state
        // before the screen is covered. With no group the coroutine still takes the same time.
        yield return new WaitForSeconds(duration);
    }

    public override IEnumerator coTransitionIn(float duration)
    {
        gameObject.SetActive(true);
        yield return new WaitForEndOfFrame();
        // The delay and the fade add up to the duration: with 1 s the curtain stays opaque for 0.3
        // s, then fades for 0.7 s. If the sum grew past the duration, the deactivation below would
        // cut the fade short.
        _group?.TweenFade(0f, duration * 0.7f).SetDelay(duration * 0.3f).SetEase(Ease.Linear);
        yield return new WaitForSeconds(duration);
        gameObject.SetActive(false);
    }

    public static FadeTransition Build(Color? color = null)
    {
        var root = BuildOverlayCanvas("FadeTransition", CURTAIN_SORTING_ORDER);
        var curtain = UiKit.Fill("Curtain", root);
        // The group sits on the curtain node, so the sky, title and coins added under it below
        // fade as one.
        var group = curtain.gameObject.AddComponent<CanvasGroup>();
        var bottom = color ?? Palette.SkyDeep;
        // Without a colour the sky runs from Palette.Sky to Palette.SkyDeep; with one, both ends
        // are that colour and the background is flat.
        UiKit.Gradient(curtain, "Sky", color == null ? Palette.Sky : bottom, bottom);
        UiKit.Fill("Blocker", curtain).gameObject.AddComponent<EmptyGraphic>();
        var title = UiKit.Label(curtain, "Title", "Dromlet", 200, Palette.Gold, new Vector2(1000, 280), new Vector2(0, 260));
        title.outlineColor = Palette.VioletDark;
        title.outlineWidth = 14;
        string[] coins = { "Coin_Red", "Coin_Yellow", "Coin_Green", "Coin_Blue", "Coin_Purple" };
        // Five coins 150 apart starting at -300 end at 300, which centres the row. Another number
        // of coins needs another start value.
        for (int i = 0; i < coins.Length; i++)
            UiKit.Picture(curtain, "Coin", "Sprites/" + coins[i], new Vector2(130, 130), new Vector2(-300 + i * 150, 20));
        return root.gameObject.AddComponent(new FadeTransition { _group = group });
    }
}

/// <summary>The animated curtain: each run makes a copy of its template, whose own tweens play the curtain.</summary>
public sealed class ZTransition : SceneTransition
{
    /// <summary>Makes one copy of the animated curtain under the given parent.</summary>
    public Func<Transform, GameObject>? _img;
    /// <summary>
    /// The copy made by the latest run. It stays after the run ends and is destroyed when the next
    /// run starts.
    /// </summary>
    private GameObject? _obj;

    public GameObject? LastCopy => _obj;

    protected override void Awake()
    {
        GameObject.DontDestroyOnLoad(transform.root.gameObject);
        gameObject.SetActive(false);
    }

    public override IEnumerator coTransitionIn(float duration)
    {
        yield return Run(duration, closing: false);
        gameObject.SetActive(false);
    }

    /// <summary>
    /// Unlike opening, this does not deactivate the object afterwards: the finished copy must keep
    /// covering the screen while the state changes.
    /// </summary>
    public override IEnumerator coTransitionOut(float duration) => Run(duration, closing: true);

    private IEnumerator Run(float duration, bool closing)
    {
        gameObject.SetActive(true);
        yield return new WaitForEndOfFrame();
        // The closing copy covers the screen until this point. Its replacement is made in the same
        // step, with no yield between, and an opening sweep starts in the covering position, so no
        // uncovered frame falls between the two.
        if (_obj != null && !_obj.IsDestroyed) GameObject.Destroy(_obj);
        if (_img != null)
        {
            _obj = _img(transform);
            _obj.SetActive(true);
            // A copy without a CurtainSweep is simply shown for the duration.
            _obj.GetComponent<CurtainSweep>()?.Play(closing, duration);
        }
        yield return new WaitForSeconds(duration);
    }

    public static ZTransition Build()
    {
        var root = BuildOverlayCanvas("ZTransition", CURTAIN_SORTING_ORDER);
        // Only the factory method is stored here; no band exists until the first run calls it.
        return root.gameObject.AddComponent(new ZTransition { _img = CurtainSweep.Build });
    }
}

/// <summary>
/// The curtain's own animation: a diagonal band of coin-coloured stripes sweeps across the screen, covering it on
/// closing and uncovering it on opening.
/// </summary>
public sealed class CurtainSweep : Component
{
    public RectTransform? _band;
    public const float BAND_WIDTH = 3200f;

    /// <summary>
    /// Sets the band at its start and tweens it to its end. Closing goes from 2600 to 0 and opening
    /// from 0 to -2600, so the band moves leftwards both times and an opening sweep carries on from
    /// where closing stopped.
    /// </summary>
    public void Play(bool closing, float duration)
    {
        if (_band == null) return;
        // The band leans 20° and travels from off the right edge, over the screen, to off the left edge.
        float cover = 0f, right = 2600f, left = -2600f;
        _band.anchoredPosition = new Vector2(closing ? right : cover, 0);
        // The start value is read back from the position set just above, so the two statements
        // must stay in this order.
        Tween.Value(_band.anchoredPosition.X, closing ? cover : left, duration, x => _band.anchoredPosition = new Vector2(x, 0))
            .SetEase(closing ? Ease.OutCubic : Ease.InCubic).SetTarget(_band);
    }

    public static GameObject Build(Transform parent)
    {
        var root = UiKit.Fill("Curtain", parent);
        // The band is created at 2600, the start of a closing sweep, so a copy does not cover the
        // screen before Play runs.
        var band = UiKit.Node("Band", root, new Vector2(BAND_WIDTH, 3400), new Vector2(2600, 0));
        band.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 20f * MathF.PI / 180f);
        Color[] stripes = [Palette.Violet, Palette.Gold, Palette.Red, Palette.Blue, Palette.Green];
        float stripe = 120f;
        // The core fills what the stripes leave free: five stripes of 120 on each side take 1200
        // of 3200, leaving 2000.
        var core = UiKit.Node("Core", band, new Vector2(BAND_WIDTH - 2 * stripes.Length * stripe, 3400));
        core.gameObject.AddComponent<Image>().color = Palette.SkyDeep;
        for (int i = 0; i < stripes.Length; i++)
        {
            // Gives the stripe's centre, counted inwards from the band's edge: stripe 0 lies at
            // 1540 and stripe 4 at 1060, whose inner side at 1000 meets the edge of the 2000 wide
            // core. The left side mirrors it with -x.
            float x = BAND_WIDTH / 2 - stripe * (i + 0.5f);
            UiKit.Node("StripeR" + i, band, new Vector2(stripe, 3400), new Vector2(x, 0)).gameObject.AddComponent<Image>().color = stripes[i];
            UiKit.Node("StripeL" + i, band, new Vector2(stripe, 3400), new Vector2(-x, 0)).gameObject.AddComponent<Image>().color = stripes[i];
        }
        // The title inherits the band's 20° lean, so it is turned back by the same angle to read
        // level. Change both angles together.
        UiKit.Label(core, "Title", "Dromlet", 180, Palette.Gold, new Vector2(1000, 260)).transform.localRotation =
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -20f * MathF.PI / 180f);
        root.gameObject.AddComponent(new CurtainSweep { _band = band });
        return root.gameObject;
    }
}

/// <summary>The iris curtain: a frame closes on a shrinking hole while the screen darkens, and opens again.</summary>
public sealed class ZoomTransition : SceneTransition
{
    /// <summary>
    /// The hole is animated by its scale and the frame, held in _rect, by its size. Either may be
    /// null, and its part of the effect is then left out.
    /// </summary>
    public RectTransform? _hole, _rect;
    public CanvasGroup? _group;
    /// <summary>
    /// Side of the fully open frame. It matches the 1400 given to the frame in Build, so change
    /// them together.
    /// </summary>
    public float Size = 1400f;

    protected override void Awake() => GameObject.DontDestroyOnLoad(transform.root.gameObject);

    public override IEnumerator coTransitionOut(float duration)
    {
        // Restores the open state, because an earlier opening leaves the group transparent and the
        // hole's scale flat in z.
        if (_group != null) _group.alpha = 0f;
        if (_hole != null) _hole.localScale = Vector3.One;
        if (_rect != null) _rect.sizeDelta = new Vector2(Size, Size);
        gameObject.SetActive(true);
        if (_hole != null) _hole.localRotation = Quaternion.Identity;
        yield return new WaitForEndOfFrame();
        // Opening switches both nodes off at its end, so they have to be switched on again here.
        _hole?.gameObject.SetActive(true);
        _rect?.gameObject.SetActive(true);
        _group?.TweenFade(1f, duration);
        _hole?.TweenScale(Vector3.Zero, duration);
        if (_rect != null) SizeTo(_rect, Vector2.Zero, duration);
        yield return new WaitForSeconds(duration);
    }

    /// <summary>
    /// Sets no starting alpha, scale or size: it tweens from wherever closing left them, so it
    /// relies on coTransitionOut having run before.
    /// </summary>
    public override IEnumerator coTransitionIn(float duration)
    {
        gameObject.SetActive(true);
        _hole?.gameObject.SetActive(true);
        _rect?.gameObject.SetActive(true);
        if (_hole != null) _hole.localRotation = Quaternion.Identity;
        yield return new WaitForEndOfFrame();
        _group?.TweenFade(0f, duration * 0.7f).SetDelay(duration * 0.3f).SetEase(Ease.Linear);
        _hole?.TweenScale(new Vector3(1f, 1f, 0f), duration).SetEase(Ease.OutCirc);
        if (_rect != null) SizeTo(_rect, new Vector2(Size, Size), duration).SetEase(Ease.OutCirc);
        yield return new WaitForSeconds(duration);
        _rect?.gameObject.SetActive(false);
        _hole?.gameObject.SetActive(false);
        gameObject.SetActive(false);
    }

    /// <summary>
    /// Reads the size through the getter and writes each step through the setter. The tweener is
    /// returned so that opening can add its own ease.
    /// </summary>
    private static Tweener SizeTo(RectTransform rt, Vector2 to, float duration) =>
        Tween.To(() => rt.sizeDelta, v => rt.sizeDelta = v, to, duration).SetTarget(rt);

    public static ZoomTransition Build()
    {
        var root = BuildOverlayCanvas("ZoomTransition", CURTAIN_SORTING_ORDER);
        // On the root, so the veil, frame and hole fade together.
        var group = root.gameObject.AddComponent<CanvasGroup>();
        // The dark veil, the frame (a thick ring of panels around the hole) and the hole's golden rim.
        var veil = UiKit.Fill("Veil", root).gameObject.AddComponent<Image>();
        veil.color = Palette.SkyDeep.WithAlpha(0.9f);
        var frame = UiKit.Node("Frame", root, new Vector2(1400, 1400));
        var ring = frame.gameObject.AddComponent<RoundedPanel>();
        ring.color = Palette.Violet;
        // Half of the 1400 side, which makes the panel a circle; the hole's 350 is likewise half
        // of its 700.
        ring.cornerRadius = 700;
        ring.outlineWidth = 24;
        ring.outlineColor = Palette.Gold;
        var hole = UiKit.Node("Hole", root, new Vector2(700, 700));
        var holePanel = hole.gameObject.AddComponent<RoundedPanel>();
        holePanel.color = Palette.Gold;
        holePanel.cornerRadius = 350;
        UiKit.Picture(hole, "Coin", "Sprites/Coin", new Vector2(420, 420));
        return root.gameObject.AddComponent(new ZoomTransition { _hole = hole, _rect = frame, _group = group });
    }
}
