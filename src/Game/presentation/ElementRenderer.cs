using System.Numerics;
using Dromlet.Level;
using Engine;

namespace Dromlet.Renderer;

/// <summary>
/// Draws one board item and plays its item-level animations: appear, disappear, shrink, and (shared) the jump onto
/// a tower, the press of a landed-on tower, the random jump of the ending, and the flights. Swaps the main mesh's
/// material by colour; a coin also shows its colour's face mark.
/// </summary>
public sealed partial class ElementRenderer : Component, IBoardItemRenderer
{
    public const string MATERIAL_PATH = "Materials/";

    public static class MaterialName
    {
        public const string Red = "Coin_Red";
        public const string Yellow = "Coin_Yellow";
        public const string Green = "Coin_Green";
        public const string Blue = "Coin_Blue";
        public const string Orange = "Coin_Orange";
        public const string Pink = "Coin_Pink";
        public const string Purple = "Coin_Purple";
        public const string Rainbow = "Coin_Rainbow";
        public const string RedSolid = "Solid_Red";
        public const string YellowSolid = "Solid_Yellow";
        public const string GreenSolid = "Solid_Green";
        public const string BlueSolid = "Solid_Blue";
        public const string OrangeSolid = "Solid_Orange";
        public const string PinkSolid = "Solid_Pink";
        public const string PurpleSolid = "Solid_Purple";
    }

    private MeshRenderer? _meshRenderer;
    /// <summary>Renderers that are part of the main body and show and hide with it (a coin's face mark, a lock's shackle).</summary>
    private readonly List<Engine.Renderer> _bodyParts = new();
    private MeshRenderer? _faceMark;
    private bool _faceMarkCovered;
    /// <summary>The main mesh drawn while the face is covered (a coin without its faces), and the one it replaces.</summary>
    private Mesh? _coveredMesh, _openMesh;

    public MeshRenderer? MainMeshRenderer => _meshRenderer;
    public string? MaterialPath { get; private set; }
    public bool IsMainMeshShown => _meshRenderer?.enabled ?? false;

    /// <summary>The face culling's last check of this coin against the one above it (kept here to need no look-up).</summary>
    internal CoverCheck LastCoverCheck;
    /// <summary>The face culling's frame in which this coin was last found covered.</summary>
    internal int CoveredInFrame;

    /// <summary>Connects the body this renderer draws (the templates call it once).</summary>
    public void Bind(MeshRenderer main, MeshRenderer? faceMark = null, params Engine.Renderer[] bodyParts)
    {
        _meshRenderer = main;
        _faceMark = faceMark;
        _bodyParts.Clear();
        if (faceMark != null) _bodyParts.Add(faceMark);
        _bodyParts.AddRange(bodyParts);
    }

    /// <summary>While something lies on this item's face, its main mesh is <paramref name="covered"/> instead.</summary>
    public void BindCoveredMesh(Mesh covered)
    {
        _coveredMesh = covered;
        _openMesh = _meshRenderer?.mesh;
    }

    // --- what the board item asks ---

    void IBoardItemRenderer.Prepare()
    {
        Tween.Kill(transform);
        Tween.Kill(this);
        _collectStart = _collectFinish = _appearFinish = null;
        _collectStartOf = _collectFinishOf = null;
        _collected = null;
        _faceMarkCovered = false;
        if (_openMesh != null) _meshRenderer!.mesh = _openMesh;
        transform.localScale = Vector3.One;
        transform.localRotation = Quaternion.Identity;
        ShowMainMeshRenderer(true);
    }

    void IBoardItemRenderer.ApplyColorMaterial(string colorId) =>
        LoadMaterial(MaterialNames.CoinOf.TryGetValue(colorId, out var name) ? name : "Coin_" + colorId);

    public void ShowMainMeshRenderer(bool shouldShow)
    {
        if (_meshRenderer != null) _meshRenderer.enabled = shouldShow;
        foreach (var r in _bodyParts) r.enabled = shouldShow && !(r == _faceMark && _faceMarkCovered);
    }

    /// <summary>A coin lying on this one hides its face mark (nothing is drawn that cannot be seen).</summary>
    public void SetFaceMarkCovered(bool covered)
    {
        if (_faceMarkCovered == covered) return;
        _faceMarkCovered = covered;
        if (_faceMark != null) _faceMark.enabled = !covered && IsMainMeshShown;
        if (_coveredMesh != null) _meshRenderer!.mesh = covered ? _coveredMesh : _openMesh;
    }

    public bool IsFaceMarkDrawn => _faceMark is { enabled: true, mesh: not null };

    /// <summary>Sets the material "Materials/" + <paramref name="materialName"/> on the main mesh; a coin material
    /// also sets the face mark of its colour.</summary>
    public void LoadMaterial(string materialName)
    {
        var lib = MaterialLibrary.Of(Runtime.Current);
        // the names of the colours' materials are made once; others are put together here
        bool known = MaterialNames.Paths.TryGetValue(materialName, out var names);
        var path = known ? names.Path : MATERIAL_PATH + materialName;
        var material = lib.Load(path);
        MaterialPath = path;
        if (_meshRenderer != null) _meshRenderer.sharedMaterial = material;
        if (_faceMark == null) return;
        var colour = known ? names.Colour : ColourOfMaterial(materialName);
        var entry = colour == null ? null : CoinPalette.Of(colour);
        if (entry == null)
        {
            _faceMark.mesh = null;
            return;
        }
        _faceMark.mesh = BoardMeshes.MarkOf(entry.Value.Mark);
        _faceMark.sharedMaterial = lib.Load(known ? names.MarkPath : MATERIAL_PATH + BoardMaterials.MARK_PREFIX + colour);
    }

    /// <summary>The coin and solid material names of the colours, with their paths, made once. Plain dictionaries: a
    /// dozen colours gain nothing from frozen ones, whose library costs a megabyte of memory to load.</summary>
    private static class MaterialNames
    {
        public static readonly Dictionary<string, string> CoinOf =
            Miscellaneous.Global.ElementID.ALL_COLORS.ToDictionary(c => c, c => "Coin_" + c, StringComparer.Ordinal);

        public static readonly Dictionary<string, (string Path, string Colour, string MarkPath)> Paths =
            Miscellaneous.Global.ElementID.ALL_COLORS
                .SelectMany(c => new[] { ("Coin_" + c, c), ("Solid_" + c, c) })
                .ToDictionary(p => p.Item1, p => (MATERIAL_PATH + p.Item1, p.Item2, MATERIAL_PATH + BoardMaterials.MARK_PREFIX + p.Item2), StringComparer.Ordinal);
    }

    private static string? ColourOfMaterial(string materialName)
    {
        if (materialName.StartsWith("Coin_", StringComparison.Ordinal)) return materialName["Coin_".Length..];
        if (materialName.StartsWith("Solid_", StringComparison.Ordinal)) return materialName["Solid_".Length..];
        return null;
    }

    public void LoadMaterialRed() => LoadMaterial(MaterialName.Red);
    public void LoadMaterialYellow() => LoadMaterial(MaterialName.Yellow);
    public void LoadMaterialGreen() => LoadMaterial(MaterialName.Green);
    public void LoadMaterialBlue() => LoadMaterial(MaterialName.Blue);
    public void LoadMaterialOrange() => LoadMaterial(MaterialName.Orange);
    public void LoadMaterialPink() => LoadMaterial(MaterialName.Pink);
    public void LoadMaterialPurple() => LoadMaterial(MaterialName.Purple);
    public void LoadMaterialRainbow() => LoadMaterial(MaterialName.Rainbow);
    public void LoadMaterialRedSolid() => LoadMaterial(MaterialName.RedSolid);
    public void LoadMaterialYellowSolid() => LoadMaterial(MaterialName.YellowSolid);
    public void LoadMaterialGreenSolid() => LoadMaterial(MaterialName.GreenSolid);
    public void LoadMaterialBlueSolid() => LoadMaterial(MaterialName.BlueSolid);
    public void LoadMaterialOrangeSolid() => LoadMaterial(MaterialName.OrangeSolid);
    public void LoadMaterialPinkSolid() => LoadMaterial(MaterialName.PinkSolid);
    public void LoadMaterialPurpleSolid() => LoadMaterial(MaterialName.PurpleSolid);

    // --- arrivals and collections ---

    /// <summary>Collected: squashes wide and low while rising to <paramref name="targetY"/>, then pops away small.
    /// Lasts 1.8 × <paramref name="duration"/> after <paramref name="delay"/>.</summary>
    public Sequence Disappear(float targetY, float duration, float delay, Action? onStart, Action? onFinish) =>
        Collect(DisappearFirst, DisappearSecond, targetY, duration, delay, onStart, onFinish, null, null, null);

    void IBoardItemRenderer.Disappear(float targetY, float duration, float delay, Action? onStart, Action? onFinish) =>
        Disappear(targetY, duration, delay, onStart, onFinish);

    /// <summary>The same, reporting <paramref name="item"/> to the callbacks (no closure is made for them). With
    /// <paramref name="endsAtOnce"/> (a playback completed at once) its motions are not made: completing the
    /// sequence writes where they would leave the item, with the callbacks in the same order.</summary>
    public Sequence Disappear(float targetY, float duration, float delay, Action<BoardItem>? onStart, Action<BoardItem>? onFinish, BoardItem item,
        bool endsAtOnce = false) =>
        endsAtOnce ? CollectAtOnce(targetY, onStart, onFinish, item)
            : Collect(DisappearFirst, DisappearSecond, targetY, duration, delay, null, null, onStart, onFinish, item);

    /// <summary>Collected towards a goal: a uniform pulse instead of the squash.</summary>
    public Sequence Shrink(float targetY, float duration, float delay, Action? onStart, Action? onFinish) =>
        Collect(ShrinkFirst, ShrinkSecond, targetY, duration, delay, onStart, onFinish, null, null, null);

    /// <summary>The same, reporting <paramref name="item"/> to the callbacks (at once as <see cref="Disappear(float, float, float, Action{BoardItem}?, Action{BoardItem}?, BoardItem, bool)"/>).</summary>
    public Sequence Shrink(float targetY, float duration, float delay, Action<BoardItem>? onStart, Action<BoardItem>? onFinish, BoardItem item,
        bool endsAtOnce = false) =>
        endsAtOnce ? CollectAtOnce(targetY, onStart, onFinish, item)
            : Collect(ShrinkFirst, ShrinkSecond, targetY, duration, delay, null, null, onStart, onFinish, item);

    private static readonly Vector3 DisappearFirst = new(1.05f, 0.6f, 1.05f), DisappearSecond = new(0.2f, 0.1f, 0.2f);
    private static readonly Vector3 ShrinkFirst = new(1.1f), ShrinkSecond = new(0.85f);

    // The collection in flight (a renderer plays one at a time: a new one completes the last first) and the
    // callbacks its sequence calls, made once per renderer.
    private Action? _collectStart, _collectFinish;
    private Action<BoardItem>? _collectStartOf, _collectFinishOf;
    private BoardItem? _collected;
    private Action? _startCollecting, _finishCollecting;

    private Sequence Collect(Vector3 first, Vector3 second, float targetY, float d, float delay, Action? onStart, Action? onFinish,
        Action<BoardItem>? onStartOf, Action<BoardItem>? onFinishOf, BoardItem? item)
    {
        var t = transform;
        Tween.Complete(t);
        Tween.Complete(this);
        _collectStart = onStart;
        _collectFinish = onFinish;
        _collectStartOf = onStartOf;
        _collectFinishOf = onFinishOf;
        _collected = item;
        // Owned by the renderer, not the transform: a landing press on the same coin must not cut its collection short.
        var seq = Tween.Sequence().SetTarget(this).SetRecyclable();
        seq.AppendInterval(delay);
        seq.AppendCallback(_startCollecting ??= StartCollecting);
        seq.Append(t.TweenScale(first, 0.2f * d));
        seq.Join(MoveY(t, targetY, d));
        seq.Append(t.TweenScale(second, 0.8f * d).SetEase(Ease.InSine));
        seq.AppendCallback(_finishCollecting ??= FinishCollecting);
        return seq;
    }

    /// <summary>
    /// A collection that only its completion will play: one callback in a sequence of its own, so that it is
    /// completed in the place the full sequence had among the turn's tweens. The squash and pop between its two
    /// callbacks are not drawn: only the rise is written (the scale ends at zero either way), as the rise's tween
    /// would leave it, from where the item is at completion.
    /// </summary>
    private Sequence CollectAtOnce(float targetY, Action<BoardItem>? onStartOf, Action<BoardItem>? onFinishOf, BoardItem item)
    {
        var t = transform;
        Tween.Complete(t);
        Tween.Complete(this);
        _collectStart = _collectFinish = null;
        _collectStartOf = onStartOf;
        _collectFinishOf = onFinishOf;
        _collected = item;
        _collectTargetY = targetY;
        var seq = Tween.Sequence().SetTarget(this).SetRecyclable();
        seq.AppendCallback(_endCollecting ??= EndCollecting);
        _collecting = seq;
        return seq;
    }

    private float _collectTargetY;
    private Sequence? _collecting;
    private Action? _endCollecting;

    private void EndCollecting()
    {
        var seq = _collecting;
        _collecting = null;
        StartCollecting();
        // a start callback that stopped the collection stops it before its motions, as in the full sequence
        if (seq is { IsActive: false }) return;
        var t = transform;
        t.position = t.position with { Y = Mathf.LerpUnclamped(t.position.Y, _collectTargetY, Easing.Evaluate(Ease.OutQuad, 1f)) };
        FinishCollecting();
    }

    private void StartCollecting()
    {
        PlayCollectPop();
        _collectStart?.Invoke();
        _collectStartOf?.Invoke(_collected!);
    }

    private void FinishCollecting()
    {
        transform.localScale = Vector3.Zero;
        ShowMainMeshRenderer(false);
        var finish = _collectFinish;
        var finishOf = _collectFinishOf;
        var item = _collected;
        _collectStart = _collectFinish = null;
        _collectStartOf = _collectFinishOf = null;
        _collected = null;
        finish?.Invoke();
        finishOf?.Invoke(item!);
    }

    /// <summary>Sparks in the coin's colour where a collected coin leaves (nothing for other items, without pools, or
    /// in a playback completed at once, which nobody sees before it ends).</summary>
    private void PlayCollectPop()
    {
        if (_meshRenderer?.sharedMaterial is not { } material || MaterialPath == null || !MaterialPath.Contains("Coin_", StringComparison.Ordinal)) return;
        if (AtOnceEffects.Of(Runtime.Current).IsOpen) return;
        var fx = AnimateOneShot_PooledVFX(BoardEffects.COIN_COLLECT, BoardEffects.COIN_COLLECT_LIFETIME);
        var ps = fx?.GetComponent<ParticleSystem>();
        if (ps == null) return;
        // Just above the coin and a little towards the viewer, in front of the tower it leaves.
        fx!.transform.position += new Vector3(0f, 0.15f, -0.6f) * transform.lossyScale.Y;
        ps.startColor = Color.Lerp(material.color, Color.white, 0.25f);
        ps.startColor2 = Color.Lerp(material.color, Color.white, 0.85f);
    }

    /// <summary>Hidden at once: flattened, moved to <paramref name="targetY"/>, main mesh off.</summary>
    public void DisappearImmediately(float targetY)
    {
        var t = transform;
        Tween.Complete(t);
        Tween.Complete(this);
        t.localScale = t.localScale with { Y = 0f };
        t.position = t.position with { Y = targetY };
        ShowMainMeshRenderer(false);
    }

    /// <summary>Arrives: pops up from small, overshoots to 1.8 × <paramref name="targetY"/> and settles.</summary>
    public Sequence Appear(float targetY, float duration, float delay, Action? onFinish)
    {
        var t = transform;
        ShowMainMeshRenderer(true);
        Tween.Complete(t);
        Tween.Complete(this);
        _appearFinish = onFinish;
        t.localScale = Vector3.Zero;
        var seq = Tween.Sequence().SetTarget(t).SetRecyclable();
        seq.AppendInterval(delay);
        seq.AppendCallback(_popIn ??= PopIn);
        float start = seq.Duration;
        seq.Append(MoveY(t, 1.8f * targetY, 0.65f * duration).SetEase(Ease.Linear));
        seq.Append(MoveY(t, targetY, 0.35f * duration).SetEase(Ease.OutCubic));
        seq.Insert(start, t.TweenScale(Vector3.One, duration).SetEase(Ease.OutBack));
        seq.AppendCallback(_appeared ??= Appeared);
        return seq;
    }

    /// <summary>Where <see cref="Appear"/> leaves the item when completed, at once and without its tweens: popped
    /// in, its two rises and its growth written in the order the completed sequence plays them, each from what
    /// the one before left.</summary>
    public void EndAppear(float targetY)
    {
        var t = transform;
        ShowMainMeshRenderer(true);
        Tween.Complete(t);
        Tween.Complete(this);
        _appearFinish = null;
        PopIn();
        t.position = t.position with { Y = Mathf.LerpUnclamped(t.position.Y, 1.8f * targetY, Easing.Evaluate(Ease.Linear, 1f)) };
        t.position = t.position with { Y = Mathf.LerpUnclamped(t.position.Y, targetY, Easing.Evaluate(Ease.OutCubic, 1f)) };
        t.localScale = Vector3.Lerp(t.localScale, Vector3.One, Easing.Evaluate(Ease.OutBack, 1f));
    }

    // the arrival in flight (one at a time, as the collection) and its callbacks, made once
    private Action? _appearFinish, _popIn, _appeared;

    private void PopIn() => transform.localScale = new Vector3(0.6f);

    private void Appeared()
    {
        var finish = _appearFinish;
        _appearFinish = null;
        finish?.Invoke();
    }

    // --- small tween helpers (world y and local scale y alone) ---

    internal static Tweener MoveY(Transform t, float y, float duration) => t.TweenMoveY(y, duration);

    internal static Tweener MoveX(Transform t, float x, float duration) => t.TweenMoveX(x, duration);

    internal static Tweener MoveZ(Transform t, float z, float duration) => t.TweenMoveZ(z, duration);

    internal static Tweener ScaleY(Transform t, float y, float duration) => t.TweenScaleY(y, duration);
}
