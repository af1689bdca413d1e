using Dromlet.Level;
using Dromlet.Miscellaneous;

namespace Dromlet.Renderer;

public enum MovementType { None = 0, Slide = 1, Jump = 2 }

public enum ArrivalType { None = 0, Appear = 1, Disappear = 2, Shrink = 3, PredictionAppear = 4, PredictionDisappear = 5 }

/// <summary>(cell x, altitude, cell y): where an item stands logically.</summary>
public readonly record struct CellHeight(int X, int Altitude, int Y)
{
    public Vector2Int Coord => new(X, Y);
    public static CellHeight Of(BoardItem item) => new(item.ElementData.Coord.X, item.ElementData.Altitude, item.ElementData.Coord.Y);
}

/// <summary>One item's movement this turn: a slide or a jump, with its order.</summary>
public sealed class MovementData
{
    public int Order;
    public MovementType MovementType;
    public CellHeight TargetPos;

    public MovementData(int order, MovementType type, CellHeight target)
    {
        Order = order;
        MovementType = type;
        TargetPos = target;
    }
}

/// <summary>One item's arrival or departure this turn; one order unit is 0.05 s of delay.</summary>
public sealed class ArrivalData
{
    public int Order;
    public ArrivalType ArrivalType;
    public CellHeight TargetPos;

    public ArrivalData(int order, ArrivalType type, CellHeight target)
    {
        Order = order;
        ArrivalType = type;
        TargetPos = target;
    }
}
