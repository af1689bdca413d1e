using Dromlet.Miscellaneous;

namespace Dromlet.Level;

/// <summary>The rule state of one item: its id, cell, height in the tower and counter target.</summary>
public sealed class ElementData
{
    public string Id = "";
    public Vector2Int Coord;
    public int Altitude;
    public int Hp;

    public ElementData() { }

    public ElementData(string id, Vector2Int coord, int altitude = 0, int hp = 0)
    {
        Id = id;
        Coord = coord;
        Altitude = altitude;
        Hp = hp;
    }

    public ElementData Clone() => new(Id, Coord, Altitude, Hp);

    public override string ToString() =>
        string.Format("Id: {0}, Coord: ({1}, {2}), Altitude: {3}, Hp: {4}", Id, Coord.x, Coord.y, Altitude, Hp);
}
