using System.Numerics;
using Engine;

namespace Dromlet.Level;

/// <summary>The sprite child of the holder strip: construction sets its width to fit the holders; the
/// presentation draws it at this size.</summary>
public sealed class SizedSprite : Component
{
    public Vector2 size = new(1, 1);
}
