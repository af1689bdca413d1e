using System.Numerics;
using Engine;
using Dromlet.Miscellaneous;
using ZPool;

namespace Dromlet.Level;

/// <summary>
/// A board item's picture in the scene: the pooled object that draws it, its touch target and the tweens moving
/// it. The view holds its item for as long as the pooled object lives, so a reused object brings back its item.
/// </summary>
public sealed class BoardItemView : Component, IBoardItemView
{
    /// <summary>Tweens currently moving the item; owned by the animator.</summary>
    public readonly List<object> VelocityTweens = new();
    private IBoardItemRenderer? _elementRenderer;
    private Component? _boxCollider;
    private BoardItem? _item;
    private PoolObject? _poolObject;

    /// <summary>The item this object shows; made the first time it is asked for.</summary>
    public BoardItem Item => _item ??= BoardItem.ShownBy(this);
    public IBoardItemRenderer? Renderer => _elementRenderer;
    public Component? Collider => _boxCollider;

    public BoardItemView() { }

    /// <summary>A copied picture: it holds a headless item with its own copy of <paramref name="elementData"/>.</summary>
    public BoardItemView(ElementData elementData) => _item = new BoardItem(elementData);

    protected override void Awake()
    {
        _elementRenderer ??= GetComponent<IBoardItemRenderer>();
        _boxCollider ??= GetComponent<Collider>();
    }

    /// <summary>Connects the drawing parts the presentation built for this item.</summary>
    public void AttachVisuals(IBoardItemRenderer? renderer, Component? collider)
    {
        _elementRenderer = renderer;
        _boxCollider = collider;
    }

    public void Prepare(ElementData elementData)
    {
        // named after the record as it is now: the id, the cell and the height
        _namedId = elementData.Id;
        _namedCell = elementData.Coord;
        _namedAltitude = elementData.Altitude;
        _namePrefix = "";
        gameObject.NameWhenAsked(_describe ??= Describe);
        _elementRenderer?.Prepare();
        if (_boxCollider != null) _boxCollider.enabled = true;
    }

    private string _namedId = "";
    private Vector2Int _namedCell;
    private int _namedAltitude;
    private Func<string>? _describe;

    private string _namePrefix = "";

    private string Describe() => $"{_namePrefix}{_namedId} ({_namedCell.X}, {_namedCell.Y}) {_namedAltitude}";

    /// <summary>Puts <paramref name="prefix"/> before the name made from the record, still only when it is read.</summary>
    public void PrefixName(string prefix)
    {
        if (gameObject.IsNameUnmade) _namePrefix = prefix + _namePrefix;
        else gameObject.name = prefix + gameObject.name;
    }

    public void MoveTo(Vector3 position) => transform.position = position;

    public bool IsBackInPool => Pooled() is { IsPooled: true };

    public void Hide() => gameObject.SetActive(false);

    public void Release()
    {
        if (gameObject.IsDestroyed) return;
        var po = Pooled();
        if (po == null || PoolManager.sharedInstance == null) { GameObject.Destroy(gameObject); return; }
        if (!po.IsPooled) PoolManager.sharedInstance.ReturnObjectToPool(po);
    }

    private PoolObject? Pooled() => _poolObject ??= GetComponent<PoolObject>();
}

/// <summary>The scene side of a board item.</summary>
public static class BoardItemViews
{
    /// <summary>The item's picture in the scene, or null for a headless item.</summary>
    public static BoardItemView? SceneView(this BoardItem item) => item.View as BoardItemView;
}
