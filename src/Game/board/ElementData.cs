using Dromlet.Miscellaneous;

namespace Dromlet.Level;

/// <summary>The rule state of one item: what it is, where it stands and its counter target. Every board item owns its own copy.</summary>
public sealed class ElementData
{
    public string Id { get; set; } = "";
    public Vector2Int Coord { get; set; }
    /// <summary>Height in its tower; 0 is the lowest item.</summary>
    public int Altitude { get; set; }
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
