using System.Numerics;
using Engine;
using static Orvane.Common.UI.UIScale;

namespace UIControllers;

/// <summary>
/// The HUD's effect layer: sparkles that burst around a combo praise and little stars that fly from one point
/// of the canvas to another (a reward into the coin counter). It lies over the HUD, blocks no touch and keeps its
/// sparkles in a small pool, so a long combo streak makes no garbage. The HUD makes it from its template itself;
/// the interface manager never shows it.
/// </summary>
public sealed class ActionPhaseVFXsUI : Component
{
    public const int MIN_COMBO = 2, BURST_BASE = 8, BURST_STEP = 3, BURST_MAX = 20, FLY_MAX = 12;
    public const float BURST_DURATION = 0.7f, BURST_RADIUS = 440f, FLY_DURATION = 0.6f, FLY_STAGGER = 0.06f, SPARK_SIZE = 84f;
    public static readonly Color[] SparkColors =
        [Palette.Gold, Color.FromHex("#FF7AB6FF"), Color.FromHex("#7FE3FFFF"), Color.FromHex("#B9F27CFF")];

    public RectTransform? _layer;
    private readonly Stack<Image> _pool = new();
    private readonly HashSet<Image> _live = new();

    /// <summary>Sparkles on screen now.</summary>
    public int LiveCount => _live.Count;
    /// <summary>Sparkles made so far, shown or waiting in the pool.</summary>
    public int CreatedCount => _live.Count + _pool.Count;

    /// <summary>Sparkles of a combo burst: none below a combo of 2, then 8 growing by 3 a step, at most 20.</summary>
    public static int BurstSize(int comboCount) =>
        comboCount < MIN_COMBO ? 0 : Math.Min(BURST_BASE + BURST_STEP * (comboCount - MIN_COMBO), BURST_MAX);

    /// <summary>Unit direction of sparkle <paramref name="index"/> of <paramref name="total"/>, spread evenly round the
    /// circle and starting straight up.</summary>
    public static Vector2 BurstDirection(int index, int total)
    {
        float a = MathF.PI / 2 + 2 * MathF.PI * index / Math.Max(1, total);
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    /// <summary>Point at <paramref name="t"/> (0..1) of a star's flight: a curve bowing sideways by a fifth of the
    /// distance, so a row of stars fans out instead of sliding along one line.</summary>
    public static Vector2 FlightPoint(Vector2 from, Vector2 to, float t, float bow)
    {
        var d = to - from;
        var side = new Vector2(-d.Y, d.X) * (0.2f * bow);
        var mid = (from + to) / 2 + side;
        float u = 1 - t;
        return u * u * from + 2 * u * t * mid + t * t * to;
    }

    /// <summary>Bursts sparkles outwards from <paramref name="at"/> (canvas units from the layer's centre) for a
    /// combo; returns how many it started.</summary>
    public int PlayComboBurst(int comboCount, Vector2 at)
    {
        int n = BurstSize(comboCount);
        for (int i = 0; i < n; i++)
        {
            var spark = Take(SparkColors[i % SparkColors.Length]);
            var rt = (RectTransform)spark.transform;
            var dir = BurstDirection(i, n);
            float reach = BURST_RADIUS * (i % 2 == 0 ? 1f : 0.7f);
            rt.anchoredPosition = at;
            rt.localScale = Flat(0.4f);
            spark.Alpha = 1f;
            Tween.Value(0f, 1f, BURST_DURATION, t => rt.anchoredPosition = at + dir * (reach * t)).SetEase(Ease.OutCubic).SetTarget(rt);
            rt.TweenScale(Flat(i % 2 == 0 ? 1.5f : 1.1f), BURST_DURATION * 0.4f).SetEase(Ease.OutBack);
            spark.TweenFade(0f, BURST_DURATION * 0.5f).SetDelay(BURST_DURATION * 0.5f).SetTarget(spark).OnComplete(() => Give(spark));
        }
        return n;
    }

    /// <summary>Flies up to 12 stars from <paramref name="from"/> to <paramref name="to"/>, one after another;
    /// <paramref name="onEachArrive"/> runs as each lands and <paramref name="onAllArrived"/> after the last (at once
    /// when there is nothing to fly). Returns how many stars it started.</summary>
    public int FlyStars(Vector2 from, Vector2 to, int count, Action? onEachArrive = null, Action? onAllArrived = null)
    {
        int n = Math.Clamp(count, 0, FLY_MAX);
        if (n == 0)
        {
            onAllArrived?.Invoke();
            return 0;
        }
        int left = n;
        for (int i = 0; i < n; i++)
        {
            var star = Take(Palette.Gold);
            var rt = (RectTransform)star.transform;
            float bow = (i % 2 == 0 ? 1f : -1f) * (0.5f + 0.5f * (i % 3) / 2f);
            rt.anchoredPosition = from;
            rt.localScale = Flat(0.8f);
            star.Alpha = 1f;
            Tween.Value(0f, 1f, FLY_DURATION, t =>
                {
                    rt.anchoredPosition = FlightPoint(from, to, t, bow);
                    rt.localScale = Flat(0.8f + 0.4f * MathF.Sin(MathF.PI * t));
                })
                .SetEase(Ease.InOutSine).SetDelay(i * FLY_STAGGER).SetTarget(rt)
                .OnComplete(() =>
                {
                    Give(star);
                    onEachArrive?.Invoke();
                    if (--left == 0) onAllArrived?.Invoke();
                });
        }
        return n;
    }

    /// <summary>Stops every effect and puts its sparkles away (the HUD is being released or reset).</summary>
    public void Clear()
    {
        foreach (var s in _live.ToArray())
        {
            Tween.Kill(s.transform, false);
            Tween.Kill(s, false);
            Give(s);
        }
    }

    private Image Take(Color color)
    {
        var layer = _layer ?? (RectTransform)transform;
        if (!_pool.TryPop(out var img))
        {
            img = UiKit.Picture(layer, "Spark", "Sprites/Spark", new Vector2(SPARK_SIZE, SPARK_SIZE));
            img.raycastTarget = false;
        }
        Tween.Kill(img.transform, false);
        Tween.Kill(img, false);
        img.color = color;
        img.gameObject.SetActive(true);
        _live.Add(img);
        return img;
    }

    private void Give(Image img)
    {
        if (!_live.Remove(img)) return;
        img.gameObject.SetActive(false);
        _pool.Push(img);
    }

    public static GameObject Build(Transform? parent)
    {
        var root = UiKit.ScreenRoot(C.Layer.ActionPhaseVFXsUI, parent);
        var group = root.GetComponent<CanvasGroup>()!;
        group.blocksRaycasts = false;
        root.AddComponent(new ActionPhaseVFXsUI { _layer = (RectTransform)root.transform });
        return root;
    }
}
