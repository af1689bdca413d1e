using System.Numerics;
using Dromlet.Miscellaneous;
using Engine;
using Gameplay.Logic;

namespace Dromlet.Level;

/// <summary>
/// One coin or special element on the board. The rules read and write only its <see cref="ElementData"/>;
/// the visual parts (renderer, touch target, transform) are optional, so an item also works headless,
/// created with <c>new BoardItem()</c> and never attached to an object.
/// </summary>
public class BoardItem : Component
{
    /// <summary>Tweens currently moving the item; owned by the animator.</summary>
    public readonly List<object> VelocityTweens = new();
    private IBoardItemRenderer? _elementRenderer;
    private Component? _boxCollider;
    private ElementData _elementData = new();
    private string _templateId = "";
    private bool _isSimulated = true;
    public ElementComponentController? ElementComponentController { get; set; }

    /// <summary>The cell the item stood in when the swipe numbered <see cref="DisplayedSwipe"/> of
    /// <see cref="DisplayedBoard"/> first moved it: where a headless board "shows" it during that swipe.</summary>
    internal Vector2Int DisplayedCoord;
    internal int DisplayedSwipe;
    internal BoardLogic? DisplayedBoard;

    public Component? Collider => _boxCollider;
    public ElementData ElementData => _elementData;
    public string TemplateId => _templateId;
    public IBoardItemRenderer? ElementRenderer => _elementRenderer;

    /// <summary>False while the game is paused; the element behaviour is told the opposite.</summary>
    public bool IsSimulated
    {
        get => _isSimulated;
        set
        {
            _isSimulated = value;
            ElementComponentController?.OnPaused(!value);
        }
    }

    /// <summary>True when the item is attached to an object in a scene (it has a visual).</summary>
    public bool HasVisual => gameObject is not null;

    public BoardItem() { }

    /// <summary>A headless item holding its own copy of <paramref name="elementData"/>.</summary>
    public BoardItem(ElementData elementData) => Setup(elementData.Clone());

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

    public void Setup(ElementData elementData)
    {
        if (HasVisual)
            gameObject.name = $"{elementData.Id} ({elementData.Coord.X}, {elementData.Coord.Y}) {elementData.Altitude}";
        _elementData = elementData;
        _templateId = ItemTemplates.GetBoardItemTemplateId(elementData.Id);
        _elementRenderer?.Prepare();
        if (_boxCollider != null) _boxCollider.enabled = true;
        SetupMaterial();
    }

    /// <summary>A coin shows its colour's material; other ids keep theirs. Called again after recolouring.</summary>
    public void SetupMaterial()
    {
        if (Global.ElementID.ALL_COLORS.Contains(_elementData.Id))
            _elementRenderer?.ApplyColorMaterial(_elementData.Id);
    }

    /// <summary>Makes a headless item (one without a visual) stand for another item at <paramref name="coord"/>, as
    /// the item <c>new BoardItem(new ElementData(id, coord, 0, hp))</c> would.</summary>
    internal void Reuse(string id, Vector2Int coord, int hp)
    {
        if (HasVisual) throw new InvalidOperationException($"{this} has a visual; only a headless item is made again");
        if (_elementData.Id != id) _templateId = ItemTemplates.GetBoardItemTemplateId(id);
        _elementData.Id = id;
        _elementData.Coord = coord;
        _elementData.Altitude = 0;
        _elementData.Hp = hp;
    }

    public void Reload(ElementData elementData)
    {
        _elementData = elementData;
        SetupMaterial();
    }

    public void SetPosition(Vector2Int boardSize) => SetPosition(_elementData.Coord, _elementData.Altitude, boardSize);

    public void SetPosition(Vector2Int coord, int altitude, Vector2Int boardSize) => SetPosition(GetPosition(coord, altitude, boardSize));

    public void SetPosition(Vector3 position)
    {
        if (HasVisual) transform.position = position;
    }

    /// <summary>World position of a cell at a tower height (altitude −1 is the slot platforms' height).</summary>
    public static Vector3 GetPosition(Vector2Int coord, int altitude, Vector2Int boardSize) =>
        GetPosition(new Vector2(coord.X, coord.Y), altitude, boardSize);

    /// <summary>The same for a point between or outside cells (generator holders, previews).</summary>
    public static Vector3 GetPosition(Vector2 coord, int altitude, Vector2Int boardSize)
    {
        float k = Global.BoardConfig.GetScale(boardSize);
        Vector2 offset = Global.BoardConfig.GetOffset(boardSize);
        return new Vector3(
            k * (offset.X + coord.X + 0.5f),
            k * (altitude * Global.BoardConfig.COIN_THICKNESS),
            k * (offset.Y - coord.Y - 0.5f) * Global.BoardConfig.Z_SCALE);
    }

    /// <summary>A lock, propeller or ring gets its behaviour; other ids have none.</summary>
    public void SetupElementComponent(IElementBoard board)
    {
        if (!Global.ElementID.ALL_COMPONENTS.Contains(_elementData.Id)) return;
        ElementComponentController = new ElementComponentController();
        ElementComponentController.Setup(board, this);
    }

    public void OnBackToPool() => ElementComponentController?.OnRelease();

    public override string ToString() => _elementData.ToString();
}
