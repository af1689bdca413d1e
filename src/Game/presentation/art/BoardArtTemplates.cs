using System.Numerics;
using Dromlet.Level;
using Dromlet.Miscellaneous;
using Engine;
using T = Dromlet.Miscellaneous.Global.PooledTemplateID;

namespace Dromlet.Renderer;

/// <summary>
/// The look of every pooled board visual, registered under the board's template names before the plain ones:
/// coins with their face marks, slot platforms, generator slots, holders and their strip, the lock, the propeller,
/// the ring (a star to the player), the advertisement slot and the filler.
/// </summary>
public static class BoardArtTemplates
{
    private const string P = ElementRenderer.MATERIAL_PATH;
    /// <summary>Height of an item's base under its centre (half a coin).</summary>
    private const float BASE = -BoardMeshes.COIN_FACE;
    public static readonly Color ShadowColor = Color.FromHex("#2A1446").WithAlpha(0.38f);

    public static void Register(TemplateRegistry templates)
    {
        templates.Register(T.COIN, BuildCoin);
        templates.Register(T.EMPTY, BuildFiller);
        templates.Register(T.ADS_SLOT, BuildAdsSlot);
        templates.Register(T.PLANE, BuildPlane);
        templates.Register(T.LOCK, BuildLock);
        templates.Register(T.RING, BuildRing);
        templates.Register(T.SLOT, p => BuildSlot(p, T.SLOT, "Slot", marked: false));
        foreach (var name in T.GEN_SLOTS) templates.Register(name, p => BuildSlot(p, name, "GenSlot", marked: true));
        foreach (var name in T.GEN_HOLDERS) templates.Register(name, p => BuildHolder(p, name));
        templates.Register(T.GEN_HOLDER_PLATFORM, BuildHolderStrip);
        templates.Register(T.PAWN_ARROW, BuildPawnArrow);
        templates.Register(T.PAWN_ARROW_SHADOW, BuildPawnArrowShadow);
        BoardEffects.Register(templates);
    }

    private static MaterialLibrary Lib => MaterialLibrary.Current;

    private static (GameObject go, BoardItemView item, ElementRenderer renderer) NewItem(Transform? parent, string name)
    {
        var go = new GameObject(name, parent);
        var renderer = go.AddComponent<ElementRenderer>();
        var item = go.AddComponent<BoardItemView>();
        item.AttachVisuals(renderer, null);
        return (go, item, renderer);
    }

    private static MeshRenderer Part(Transform parent, string name, Mesh mesh, string material, Vector3 position, Vector3 scale) =>
        PropellerModel.Part(parent, name, mesh, Lib.Load(P + material), position, scale);

    /// <summary>A part of the board itself (a tile, a rim, a holder): it stands still between a landing's dip and
    /// the next, so the backend may keep it in its cached picture of the board.</summary>
    private static MeshRenderer StillPart(Transform parent, string name, Mesh mesh, string material, Vector3 position, Vector3 scale)
    {
        var part = Part(parent, name, mesh, material, position, scale);
        part.gameObject.isStatic = true;
        return part;
    }

    private static SpriteRenderer Shadow(Transform parent, float size)
    {
        var go = new GameObject("Shadow", parent);
        go.transform.localEulerAngles = new Vector3(90, 0, 0);
        var s = go.AddComponent<SpriteRenderer>();
        s.sprite = "builtin/soft_dot";
        s.color = ShadowColor;
        s.size = new Vector2(size, size * Global.BoardConfig.Z_SCALE);
        return s;
    }

    private static TextMesh Label(Transform parent, string text, Vector3 position, float size, Color color, float fontSize = 52f)
    {
        var go = new GameObject("Label", parent);
        go.transform.localPosition = position;
        var t = go.AddComponent<TextMesh>();
        t.text = text;
        t.characterSize = size;
        t.color = color;
        t.billboard = true;
        t.anchor = TextAnchor.MiddleCenter;
        t.font = "Fonts/Quicksand-Bold";
        // The text component holds the number; the label overlay draws it, larger and outlined, over the board.
        t.enabled = false;
        var anchor = go.AddComponent<LabelAnchor>();
        anchor.Text = t;
        anchor.Owner = parent.GetComponent<ElementRenderer>();
        anchor.FontSize = fontSize;
        return t;
    }

    private static GameObject BuildCoin(Transform? parent)
    {
        var (go, item, renderer) = NewItem(parent, T.COIN);
        var body = Part(go.transform, "Body", BoardMeshes.Coin, "Coin_Red", Vector3.Zero, Vector3.One);
        var mark = Part(go.transform, "Mark", BoardMeshes.MarkOf(CoinPalette.Mark.Heart), "Mark_Red", new Vector3(0, BoardMeshes.COIN_FACE + 0.002f, 0), Vector3.One);
        mark.castShadows = false;
        renderer.Bind(body, mark);
        renderer.BindCoveredMesh(BoardMeshes.CoveredCoin);
        go.AddComponent<ContactShadow>().Bind(item.Item, Shadow(go.transform, 1.25f));
        return go;
    }

    private static GameObject BuildFiller(Transform? parent)
    {
        var (go, item, renderer) = NewItem(parent, T.EMPTY);
        var block = Part(go.transform, "Block", BoardMeshes.RoundedBox, "Filler", new Vector3(0, -0.03f, 0), new Vector3(0.96f, 0.22f, 0.96f * Global.BoardConfig.Z_SCALE));
        var cross = Part(go.transform, "Cross", BoardMeshes.Cross, "FillerHatch", new Vector3(0, 0.082f, 0), new Vector3(1.1f, 1f, 1.1f));
        renderer.Bind(block, null, cross);
        return go;
    }

    /// <summary>Text of the advertisement slot: two short lines that fit on its top, inside the cell.</summary>
    public const string ADS_SLOT_LABEL = "watch\nto open";

    private static GameObject BuildAdsSlot(Transform? parent)
    {
        var (go, item, renderer) = NewItem(parent, T.ADS_SLOT);
        float h = 0.4f, top = BASE + h;
        var box = Part(go.transform, "Box", BoardMeshes.RoundedBox, "AdsSlot", new Vector3(0, BASE + h / 2, 0), new Vector3(0.9f, h, 0.9f * Global.BoardConfig.Z_SCALE));
        // The screen with its play sign on the far half of the top, the label on the near half: nothing hangs
        // over the cell's edge onto the board's rim.
        var screen = Part(go.transform, "Screen", BoardMeshes.RoundedBox, "AdsScreen", new Vector3(0, top + 0.005f, 0.22f), new Vector3(0.66f, 0.02f, 0.42f));
        var play = Part(go.transform, "Play", BoardMeshes.Play, "AdsPlay", new Vector3(0.02f, top + 0.03f, 0.22f), new Vector3(1.0f, 1f, 1.0f));
        Label(go.transform, ADS_SLOT_LABEL, new Vector3(0, top + 0.02f, -0.24f), 0.17f, Color.white, 28f);
        renderer.Bind(box, null, screen, play);
        go.AddComponent<ContactShadow>().Bind(item.Item, Shadow(go.transform, 1.3f));
        return go;
    }

    private static GameObject BuildLock(Transform? parent)
    {
        var (go, item, renderer) = NewItem(parent, T.LOCK);
        float h = 0.5f, d = 0.46f;
        // The main mesh is the lock's footing; a lock raised over its tower hides it and keeps the padlock and label.
        var footing = Part(go.transform, "Footing", BoardMeshes.Holder, "LockPlate", new Vector3(0, BASE + 0.02f, 0), new Vector3(0.8f, 0.5f, 0.8f));
        // The body reaches a little under its base, so no coin face shows between the padlock and the tower, and
        // ends in a dark band that parts it from the coins below.
        Part(go.transform, "Body", BoardMeshes.RoundedBox, "LockBody", new Vector3(0, BASE + h / 2 - 0.01f, 0), new Vector3(0.84f, h + 0.02f, d));
        Part(go.transform, "Band", BoardMeshes.RoundedBox, "LockBand", new Vector3(0, BASE + 0.03f, 0), new Vector3(0.87f, 0.08f, d + 0.03f));
        // A tall, thick steel shackle over the back half, standing out against the board behind it.
        Part(go.transform, "Shackle", BoardMeshes.Shackle, "LockShackle", new Vector3(0, BASE + h - 0.04f, 0.07f), new Vector3(1.3f, 1.9f, 1.9f));
        // The keyhole on the front face, clear of the number, which lies on the top.
        var plate = Part(go.transform, "Keyhole", BoardMeshes.Disc, "LockPlate", new Vector3(0, BASE + h * 0.62f, -d / 2 - 0.004f), new Vector3(0.13f, 0.01f, 0.13f));
        plate.transform.localEulerAngles = new Vector3(90, 0, 0);
        Part(go.transform, "KeySlit", BoardMeshes.RoundedBox, "LockPlate", new Vector3(0, BASE + h * 0.42f, -d / 2 - 0.004f), new Vector3(0.05f, 0.14f, 0.01f));
        var label = Label(go.transform, "0", new Vector3(0, BASE + h + 0.01f, -0.08f), 0.26f, Color.white, 52f);
        label.GetComponent<LabelAnchor>()!.Owner = null;
        renderer.Bind(footing);
        go.AddComponent<ContactShadow>().Bind(item.Item, Shadow(go.transform, 1.1f));
        return go;
    }

    private static GameObject BuildPlane(Transform? parent)
    {
        var (go, item, renderer) = NewItem(parent, T.PLANE);
        // No slot under a propeller: it stands on its own round pad.
        var pad = Part(go.transform, "Pad", BoardMeshes.Holder, "Holder", new Vector3(0, -0.11f, 0), new Vector3(1.05f, 1f, 1.05f * Global.BoardConfig.Z_SCALE));
        var bodyRoot = new GameObject("Propeller", go.transform).transform;
        var model = PropellerModel.Build(bodyRoot, Lib);
        var label = Label(go.transform, "0", new Vector3(0, 0.12f, -0.46f), 0.24f, Color.white, 52f);
        var parts = new List<Engine.Renderer>(model.Body) { pad };
        parts.Remove(model.Main);
        renderer.Bind(model.Main, null, parts.ToArray());
        var spin = go.AddComponent<RotorSpin>();
        spin.Rotor = model.Rotor;
        spin.DegreesPerSecond = PropellerMotion.IDLE_SPEED;
        var motion = go.AddComponent<PropellerMotion>();
        motion.Spin = spin;
        motion.Body = bodyRoot;
        go.AddComponent<ContactShadow>().Bind(item.Item, Shadow(go.transform, 1.2f));
        return go;
    }

    private static GameObject BuildRing(Transform? parent)
    {
        var (go, item, renderer) = NewItem(parent, T.RING);
        var spin = new GameObject("Spin", go.transform).transform;
        var star = Part(spin, "Star", BoardMeshes.Star, "Ring", Vector3.Zero, new Vector3(1.4f, 1f, 1.4f));
        var gem = Part(spin, "Gem", BoardMeshes.Disc, "RingGem", new Vector3(0, 0.065f, 0), new Vector3(0.16f, 0.02f, 0.16f));
        var glowGo = new GameObject("Glow", go.transform);
        glowGo.transform.localEulerAngles = new Vector3(90, 0, 0);
        glowGo.transform.localPosition = new Vector3(0, -0.06f, 0);
        var glow = glowGo.AddComponent<SpriteRenderer>();
        glow.sprite = "builtin/soft_dot";
        glow.color = Color.FromHex("#FFE680").WithAlpha(0.55f);
        glow.size = new Vector2(1.6f, 1.6f);
        renderer.Bind(star, null, gem, glow);
        go.AddComponent<RotorSpin>().Also(r => { r.Rotor = spin; r.DegreesPerSecond = 45f; });
        go.AddComponent<ContactShadow>().Bind(item.Item, Shadow(go.transform, 1.1f));
        return go;
    }

    private static GameObject BuildSlot(Transform? parent, string name, string material, bool marked)
    {
        var go = new GameObject(name, parent);
        StillPart(go.transform, "Rim", BoardMeshes.SlotRim, "SlotRim", new Vector3(0, -0.06f, 0), Vector3.One);
        StillPart(go.transform, "Tile", BoardMeshes.Slot, material, Vector3.Zero, Vector3.One);
        if (marked)
        {
            StillPart(go.transform, "Ring", BoardMeshes.Holder, "Holder", new Vector3(0, 0.08f, 0), new Vector3(0.9f, 0.05f, 0.9f * Global.BoardConfig.Z_SCALE));
            StillPart(go.transform, "Arrow", BoardMeshes.Arrow, "GenArrow", new Vector3(0, 0.086f, 0), new Vector3(1.3f, 1f, 1.3f)).transform.localEulerAngles = new Vector3(0, 180, 0);
        }
        return go;
    }

    private static GameObject BuildHolder(Transform? parent, string name)
    {
        var go = new GameObject(name, parent);
        // A socket, not a blank disc: a light rim round a deep well, so an empty holder reads as "a tower comes here".
        StillPart(go.transform, "Dish", BoardMeshes.Holder, "HolderRim", new Vector3(0, -0.03f, 0), new Vector3(1f, 1f, Global.BoardConfig.Z_SCALE));
        StillPart(go.transform, "Well", BoardMeshes.Holder, "HolderWell", new Vector3(0, -0.025f, 0), new Vector3(0.78f, 1f, 0.78f * Global.BoardConfig.Z_SCALE));
        StillPart(go.transform, "Arrow", BoardMeshes.Arrow, "GenArrow", new Vector3(0, -0.06f, -0.64f), new Vector3(0.8f, 1f, 0.8f)).transform.localEulerAngles = new Vector3(0, 180, 0);
        return go;
    }

    private static GameObject BuildHolderStrip(Transform? parent)
    {
        var go = new GameObject(T.GEN_HOLDER_PLATFORM, parent);
        var spriteGo = new GameObject("Sprite", go.transform);
        var sized = spriteGo.AddComponent<SizedSprite>();
        sized.size = new Vector2(1, 1.2f);
        var strip = StillPart(go.transform, "Strip", BoardMeshes.RoundedBox, "HolderStrip", new Vector3(0, -0.2f, 0), Vector3.One);
        go.AddComponent<StripFit>().Bind(sized, strip.transform);
        return go;
    }

    /// <summary>The arrow that floats over a tower holding a star, pointing down at it.</summary>
    private static GameObject BuildPawnArrow(Transform? parent)
    {
        var go = new GameObject(T.PAWN_ARROW, parent);
        var arrow = Part(go.transform, "Arrow", BoardMeshes.Arrow, "GenArrow", new Vector3(0, 0.6f, 0), new Vector3(2.2f, 6f, 2.2f));
        arrow.transform.localEulerAngles = new Vector3(90, 0, 0);
        return go;
    }

    private static GameObject BuildPawnArrowShadow(Transform? parent)
    {
        var go = new GameObject(T.PAWN_ARROW_SHADOW, parent);
        Shadow(go.transform, 1.2f);
        return go;
    }

    internal static T Also<T>(this T c, Action<T> set) { set(c); return c; }
}

/// <summary>A soft dark patch on the floor under an item at the foot of its tower, so towers sit on the board.</summary>
public sealed class ContactShadow : Component
{
    private BoardItem? _item;
    private SpriteRenderer? _shadow;
    /// <summary>World height of the floor the shadow lies on, before the board's scale.</summary>
    public const float FLOOR_Y = -0.066f;

    public void Bind(BoardItem item, SpriteRenderer shadow)
    {
        _item = item;
        _shadow = shadow;
        // Off until the first placement: an item taken from its pool mid-frame must not show a shadow where its
        // template stood.
        shadow.enabled = false;
    }

    /// <summary>Back in its pool: the shadow waits for the next placement too.</summary>
    protected override void OnDisable()
    {
        if (_shadow != null) _shadow.enabled = false;
        _placedVersion = -1;
    }

    // What the shadow was last placed from: while the item's transform, height and body stay as they were, the
    // shadow already lies where it belongs, so a board at rest costs a few comparisons per item and frame.
    private int _placedVersion = -1;
    private ElementRenderer? _renderer;
    private int _placedAltitude;
    private bool _placedBodyShown;

    /// <summary>Distance from its resting place (before the board's scale) at which a shadow has faded out: an item
    /// that leaves the board takes its shadow with it instead of leaving a smudge on the tiles.</summary>
    public const float FADE_HEIGHT = 0.6f;
    private static readonly Quaternion Flat = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    protected override void LateUpdate()
    {
        if (_item == null || _shadow == null) return;
        var t = transform;
        int altitude = _item.ElementData.Altitude;
        // the item's renderer is its object's for good: looked up once
        var renderer = _renderer ??= _item.ElementRenderer as ElementRenderer;
        bool bodyShown = renderer?.IsMainMeshShown != false;
        if (t.Version == _placedVersion && altitude == _placedAltitude && bodyShown == _placedBodyShown) return;
        // only an item at the foot of its tower casts one
        bool show = altitude == 0 && bodyShown && t.localScale.Y > 0.05f;
        float alpha = 0f;
        Vector3 p = default;
        float parentScale = 1f;
        if (show)
        {
            parentScale = t.parent?.lossyScale.Y ?? 1f;
            p = t.position;
            // above its place or sunk under the board (the ending's coins fall through it): either way, away from the floor
            float rise = MathF.Abs(p.Y / parentScale - RestY());
            alpha = BoardArtTemplates.ShadowColor.a * Mathf.Clamp01(1f - rise / FADE_HEIGHT);
            show = alpha > 0.01f;
        }
        if (_shadow.enabled != show) _shadow.enabled = show;
        _placedVersion = t.Version;
        _placedAltitude = altitude;
        _placedBodyShown = bodyShown;
        if (!show) return;
        if (_shadow.color.a != alpha) _shadow.color = _shadow.color with { a = alpha };
        // it lies on the floor whatever the item does in the air: flat, never turned with a tumbling coin
        var st = _shadow.transform;
        if (st.rotation != Flat) st.rotation = Flat;
        st.position = new Vector3(p.X + 0.05f * parentScale, FLOOR_Y * parentScale, p.Z - 0.04f * parentScale);
    }

    /// <summary>The item's own height when it stands on its cell (a propeller's pad or a slot's base sit lower).</summary>
    private float RestY() => _item!.ElementData.Altitude * Dromlet.Miscellaneous.Global.BoardConfig.COIN_THICKNESS;
}

/// <summary>Sizes the holder strip to the width its sprite was given.</summary>
public sealed class StripFit : Component
{
    private SizedSprite? _sprite;
    private Transform? _strip;

    public void Bind(SizedSprite sprite, Transform strip)
    {
        _sprite = sprite;
        _strip = strip;
    }

    protected override void LateUpdate()
    {
        if (_sprite == null || _strip == null) return;
        var want = new Vector3(Math.Max(0.01f, _sprite.size.X), 0.1f, Math.Max(0.01f, _sprite.size.Y));
        if (_strip.localScale != want) _strip.localScale = want;
    }
}
