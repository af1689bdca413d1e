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

    public MeshRenderer? MainMeshRenderer => _meshRenderer;
    public string? MaterialPath { get; private set; }
    public bool IsMainMeshShown => _meshRenderer?.enabled ?? false;

    /// <summary>Connects the body this renderer draws (the templates call it once).</summary>
    public void Bind(MeshRenderer main, MeshRenderer? faceMark = null, params Engine.Renderer[] bodyParts)
    {
        _meshRenderer = main;
        _faceMark = faceMark;
        _bodyParts.Clear();
        if (faceMark != null) _bodyParts.Add(faceMark);
        _bodyParts.AddRange(bodyParts);
    }

    // --- what the board item asks ---

    void IBoardItemRenderer.Prepare()
    {
        Tween.Kill(transform);
        Tween.Kill(this);
        _faceMarkCovered = false;
        transform.localScale = Vector3.One;
        transform.localRotation = Quaternion.Identity;
        ShowMainMeshRenderer(true);
    }

    void IBoardItemRenderer.ApplyColorMaterial(string colorId) => LoadMaterial("Coin_" + colorId);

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
    }

    public bool IsFaceMarkDrawn => _faceMark is { enabled: true, mesh: not null };

    /// <summary>Sets the material "Materials/" + <paramref name="materialName"/> on the main mesh; a coin material
    /// also sets the face mark of its colour.</summary>
    public void LoadMaterial(string materialName)
    {
        var lib = MaterialLibrary.Of(Runtime.Current);
        var path = MATERIAL_PATH + materialName;
        var material = lib.Load(path);
        MaterialPath = path;
        if (_meshRenderer != null) _meshRenderer.sharedMaterial = material;
        if (_faceMark == null) return;
        var colour = ColourOfMaterial(materialName);
        var entry = colour == null ? null : CoinPalette.Of(colour);
        if (entry == null)
        {
            _faceMark.mesh = null;
            return;
        }
        _faceMark.mesh = BoardMeshes.MarkOf(entry.Value.Mark);
        _faceMark.sharedMaterial = lib.Load(MATERIAL_PATH + BoardMaterials.MARK_PREFIX + colour);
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
        Collect(new Vector3(1.05f, 0.6f, 1.05f), new Vector3(0.2f, 0.1f, 0.2f), targetY, duration, delay, onStart, onFinish);

    /// <summary>Collected towards a goal: a uniform pulse instead of the squash.</summary>
    public Sequence Shrink(float targetY, float duration, float delay, Action? onStart, Action? onFinish) =>
        Collect(new Vector3(1.1f), new Vector3(0.85f), targetY, duration, delay, onStart, onFinish);

    private Sequence Collect(Vector3 first, Vector3 second, float targetY, float d, float delay, Action? onStart, Action? onFinish)
    {
        var t = transform;
        Tween.Complete(t);
        Tween.Complete(this);
        // Owned by the renderer, not the transform: a landing press on the same coin must not cut its collection short.
        var seq = Tween.Sequence().SetTarget(this).SetRecyclable();
        seq.AppendInterval(delay);
        seq.AppendCallback(() =>
        {
            PlayCollectPop();
            onStart?.Invoke();
        });
        seq.Append(t.TweenScale(first, 0.2f * d));
        seq.Join(MoveY(t, targetY, d));
        seq.Append(t.TweenScale(second, 0.8f * d).SetEase(Ease.InSine));
        seq.AppendCallback(() =>
        {
            t.localScale = Vector3.Zero;
            ShowMainMeshRenderer(false);
            onFinish?.Invoke();
        });
        return seq;
    }

    /// <summary>Sparks in the coin's colour where a collected coin leaves (nothing for other items or without pools).</summary>
    private void PlayCollectPop()
    {
        if (_meshRenderer?.sharedMaterial is not { } material || MaterialPath == null || !MaterialPath.Contains("Coin_", StringComparison.Ordinal)) return;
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
        t.localScale = Vector3.Zero;
        var seq = Tween.Sequence().SetTarget(t).SetRecyclable();
        seq.AppendInterval(delay);
        seq.AppendCallback(() => t.localScale = new Vector3(0.6f));
        float start = seq.Duration;
        seq.Append(MoveY(t, 1.8f * targetY, 0.65f * duration));
        seq.Append(MoveY(t, targetY, 0.35f * duration).SetEase(Ease.OutCubic));
        seq.Insert(start, t.TweenScale(Vector3.One, duration).SetEase(Ease.OutBack));
        seq.AppendCallback(() => onFinish?.Invoke());
        return seq;
    }

    // --- small tween helpers (world y and local scale y alone) ---

    internal static Tweener MoveY(Transform t, float y, float duration) => t.TweenMoveY(y, duration);

    internal static Tweener MoveX(Transform t, float x, float duration) => t.TweenMoveX(x, duration);

    internal static Tweener MoveZ(Transform t, float z, float duration) => t.TweenMoveZ(z, duration);

    internal static Tweener ScaleY(Transform t, float y, float duration) => t.TweenScaleY(y, duration);
}
