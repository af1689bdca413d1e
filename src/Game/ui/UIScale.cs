using System.Numerics;

namespace Orvane.Common.UI;

/// <summary>Interface elements scale in the plane of the canvas only: depth stays 1.</summary>
public static class UIScale
{
    public static Vector3 Flat(float s) => new(s, s, 1f);
}
