using Engine;

namespace Dromlet.Desktop.Showcase;

/// <summary>The seven coin colours, bright and far apart so every colour reads at a glance.</summary>
public static class CoinPalette
{
    public static readonly string[] Names = ["Red", "Yellow", "Green", "Blue", "Orange", "Pink", "Purple"];

    public static readonly Color[] Colors =
    [
        Color.FromHex("#EF3E4A"), // Red
        Color.FromHex("#FFD02E"), // Yellow
        Color.FromHex("#34C76A"), // Green
        Color.FromHex("#2F7CF6"), // Blue
        Color.FromHex("#FF8A1F"), // Orange
        Color.FromHex("#FF6CB8"), // Pink
        Color.FromHex("#8E56F0"), // Purple
    ];

    /// <summary>One shared material per colour, so the renderer can draw all coins together.</summary>
    public static Material[] CreateMaterials()
    {
        var m = new Material[Colors.Length];
        for (int i = 0; i < m.Length; i++) m[i] = new Material("Coin_" + Names[i], Colors[i]) { gloss = 0.65f };
        return m;
    }
}
