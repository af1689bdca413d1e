using System.Numerics;

namespace Dromlet.Level;

/// <summary>
/// What a board item asks of its picture in the scene: get ready for a new record, stand somewhere, be hidden and
/// go back where it came from. The item knows no scene object; the view holds it.
/// </summary>
public interface IBoardItemView
{
    /// <summary>The component that draws the item, if the picture has one.</summary>
    IBoardItemRenderer? Renderer { get; }

    /// <summary>The item has just been set up with a new record: the picture shows it afresh.</summary>
    void Prepare(ElementData elementData);

    /// <summary>Stands the picture at a world position.</summary>
    void MoveTo(Vector3 position);

    /// <summary>True when the picture already waits in its pool.</summary>
    bool IsBackInPool { get; }

    /// <summary>Hides the picture at once.</summary>
    void Hide();

    /// <summary>Gives the picture back to its pool, or discards it when it came from none.</summary>
    void Release();
}
