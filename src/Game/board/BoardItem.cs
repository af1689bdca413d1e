using System.Numerics;
using Dromlet.Miscellaneous;
using Gameplay.Logic;

namespace Dromlet.Level;

/// <summary>
/// One coin or special element on the board. The rules read and write only its <see cref="ElementData"/>; its
/// picture in the scene, if it has one, is the <see cref="View"/> that holds it, so an item also works headless,
/// created with <c>new BoardItem()</c>.
/// </summary>
public sealed class BoardItem
{
    private ElementData _elementData = new();
    private string _templateId = "";
    private bool _isSimulated = true;
    public ElementComponentController? ElementComponentController { get; set; }

    /// <summary>The cell the item stood in when the swipe numbered <see cref="DisplayedSwipe"/> of
    /// <see cref="DisplayedBoard"/> first moved it: where a headless board "shows" it during that swipe.</summary>
    internal Vector2Int DisplayedCoord;
    internal int DisplayedSwipe;
    internal BoardLogic? DisplayedBoard;

    public ElementData ElementData => _elementData;
    public string TemplateId => _templateId;
    /// <summary>The item's picture in the scene; null for a headless item.</summary>
    public IBoardItemView? View { get; private set; }
    public IBoardItemRenderer? ElementRenderer => View?.Renderer;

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

    /// <summary>True when the item has a picture in a scene.</summary>
    public bool HasVisual => View is not null;

    public BoardItem() { }

    /// <summary>A headless item holding its own copy of <paramref name="elementData"/>.</summary>
    public BoardItem(ElementData elementData) => Setup(elementData.Clone());

    /// <summary>An item shown by <paramref name="view"/> (the view creates it and holds it for its whole life).</summary>
    public static BoardItem ShownBy(IBoardItemView view) => new() { View = view };

    public void Setup(ElementData elementData)
    {
        _elementData = elementData;
        _templateId = ItemTemplates.GetBoardItemTemplateId(elementData.Id);
        View?.Prepare(elementData);
        SetupMaterial();
    }

    /// <summary>A coin shows its colour's material; other ids keep theirs. Called again after recolouring.</summary>
    public void SetupMaterial()
    {
        if (Global.ElementID.ALL_COLORS.Contains(_elementData.Id))
            View?.Renderer?.ApplyColorMaterial(_elementData.Id);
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

    public void SetPosition(Vector2Int coord, int altitude, Vector2Int boardSize)
    {
        if (View != null) SetPosition(GetPosition(coord, altitude, boardSize));
    }

    public void SetPosition(Vector3 position) => View?.MoveTo(position);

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
