using Dromlet.Level;
using Dromlet.Miscellaneous;

namespace Dromlet.Desktop.Play;

/// <summary>A stress board: every free cell of a level gets a tower of one to three colour runs.</summary>
public static class CrowdedBoard
{
    public static void Fill(LevelData level, int maxCoins, int seed)
    {
        var random = new Random(seed);
        var size = level.LevelBoard.Size;
        var taken = level.ElementDatas.Select(e => e.Coord).ToHashSet();
        var colours = Global.ElementID.ALL_COLORS.ToArray();
        for (int y = 0; y < size.Y; y++)
            for (int x = 0; x < size.X; x++)
            {
                var cell = new Vector2Int(x, y);
                if (taken.Contains(cell) || random.NextDouble() < 0.28) continue; // some room to move
                int height = random.Next(Math.Max(1, maxCoins / 2), maxCoins + 1);
                int altitude = 0;
                string colour = colours[random.Next(colours.Length)];
                while (altitude < height)
                {
                    int run = Math.Min(height - altitude, random.Next(1, 4));
                    for (int k = 0; k < run; k++) level.ElementDatas.Add(new ElementData(colour, cell, altitude++, 0));
                    colour = colours[random.Next(colours.Length)];
                }
            }
    }

    /// <summary>Towers of 1, 2, ... <paramref name="tallest"/> coins on the free cells in reading order (then from 1
    /// again), each of one colour, the colours in turn: every height stands next to others to compare it with.</summary>
    public static void Ladder(LevelData level, int tallest)
    {
        var size = level.LevelBoard.Size;
        var taken = level.ElementDatas.Select(e => e.Coord).ToHashSet();
        var colours = Global.ElementID.ALL_COLORS.ToArray();
        int n = 0;
        for (int y = 0; y < size.Y; y++)
            for (int x = 0; x < size.X; x++)
            {
                var cell = new Vector2Int(x, y);
                if (taken.Contains(cell)) continue;
                int height = n % tallest + 1;
                string colour = colours[n % colours.Length];
                for (int a = 0; a < height; a++) level.ElementDatas.Add(new ElementData(colour, cell, a, 0));
                n++;
            }
    }
}
