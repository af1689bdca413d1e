namespace Dromlet.Miscellaneous;

public static partial class Global
{
    /// <summary>The four swipes; the numbers are also those of the first-time guidance file.</summary>
    public enum SwipeDirection
    {
        None = 0,
        Right = 1,
        Left = 2,
        Up = 3,
        Down = 4,
    }
}
