using Dromlet.Miscellaneous;

namespace Dromlet.Level;

/// <summary>The rule state of one item: what it is, where it stands and its counter target. Every board item owns its own copy.</summary>
public sealed class ElementData
{
    private string _id = "";

    public string Id
    {
        get => _id;
        set
        {
            if (string.Equals(_id, value, StringComparison.Ordinal)) return;
            _id = value;
            Code = ElementCodes.Of(value);
            Watcher?.OnRecordChanged(this);
        }
    }

    /// <summary>The id's <see cref="ElementCodes"/> number, kept with the id.</summary>
    internal ushort Code { get; private set; }

    /// <summary>The board whose towers hold the item, told when its id or altitude changes (it keeps copies of them).</summary>
    internal IElementDataWatcher? Watcher { get; set; }

    public Vector2Int Coord { get; set; }
    private int _altitude;

    /// <summary>Height in its tower; 0 is the lowest item.</summary>
    public int Altitude
    {
        get => _altitude;
        set
        {
            if (_altitude == value) return;
            _altitude = value;
            Watcher?.OnRecordChanged(this);
        }
    }

    /// <summary>The board's own renumbering, which keeps its copy of the altitude itself.</summary>
    internal void SetAltitudeQuietly(int altitude) => _altitude = altitude;
    /// <summary>Counter target of a lock or propeller; 0 for coins.</summary>
    public int Hp { get; set; }

    public ElementData() { }

    public ElementData(string id, Vector2Int coord, int altitude = 0, int hp = 0)
    {
        Id = id;
        Coord = coord;
        Altitude = altitude;
        Hp = hp;
    }

    public ElementData Clone() => new(Id, Coord, Altitude, Hp);

    public override string ToString() => $"Id: {Id}, Coord: ({Coord.X}, {Coord.Y}), Altitude: {Altitude}, Hp: {Hp}";
}

/// <summary>Hears that an item's id or altitude changed.</summary>
internal interface IElementDataWatcher
{
    void OnRecordChanged(ElementData data);
}
