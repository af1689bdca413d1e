using System.Globalization;
using System.Text;
using Dromlet.Miscellaneous;

namespace Dromlet.Level;

/// <summary>One level as the game reads it: board, goal, generator limits, generators and pre-placed items.
/// Only read after loading, except that board set-up fills the generators' unset values with defaults.</summary>
public sealed partial class LevelData
{
    public int LevelId;
    /// <summary>The file the level was read from ("Level_12.json"); empty for a level made in code.</summary>
    public string FileName = "";
    /// <summary>A fingerprint of what the level was built from (its file and the element templates it uses), so a
    /// replay can tell whether it still plays the same level.</summary>
    public string ContentHash = "";
    public LevelBoardData LevelBoard = new();
    public LevelGoalData LevelGoal = new();
    public LevelTowerGenData LevelTowerGen = new();
    public List<SingleTowerGenData> SingleTowerGenDatas = new();
    public List<ElementData> ElementDatas = new();

    /// <summary>Moves, time and the counts to collect.</summary>
    public sealed class LevelGoalData
    {
        /// <summary>Moves allowed; 0 or less is unlimited.</summary>
        public int Move;
        /// <summary>Seconds allowed; 0 or less is no time limit.</summary>
        public int Time;
        /// <summary>Id ("Red" …, "AnyColors", "Ring") → how many to collect, in the order first set.</summary>
        public OrderedDictionary<string, int> ItemCounts = new();

        public override string ToString()
        {
            var sb = new StringBuilder();
            sb.AppendLine(string.Format(CultureInfo.InvariantCulture, "Move: {0}", Move));
            sb.AppendLine(string.Format(CultureInfo.InvariantCulture, "Time: {0}", Time));
            sb.AppendLine("Colors:");
            foreach (var (id, count) in ItemCounts) sb.AppendLine(string.Format(CultureInfo.InvariantCulture, "- id: {0}, count: {1}", id, count));
            return sb.ToString();
        }
    }

    /// <summary>Board size and colour shares (the shares are kept for designers; the rules do not use them).</summary>
    public sealed class LevelBoardData
    {
        public Vector2Int Size;
        public OrderedDictionary<string, int> Colors = new();

        public override string ToString()
        {
            var sb = new StringBuilder();
            sb.AppendLine(string.Format(CultureInfo.InvariantCulture, "Size: {0}", Size));
            sb.AppendLine("Colors:");
            foreach (var (id, pct) in Colors) sb.AppendLine(string.Format(CultureInfo.InvariantCulture, "- id: {0}, frequency: {1}", id, pct));
            return sb.ToString();
        }
    }

    /// <summary>How many generators prepare a new tower each turn; −1 = not set.</summary>
    public sealed class LevelTowerGenData
    {
        public int LowestCoordCount = -1;
        public int HighestCoordCount = -1;

        public override string ToString()
        {
            static string Show(int v) => v < 0 ? "Not set" : v.ToString(CultureInfo.InvariantCulture);
            return "LowestCoordCount: " + Show(LowestCoordCount) + Environment.NewLine +
                   "HighestCoordCount: " + Show(HighestCoordCount) + Environment.NewLine;
        }
    }

    /// <summary>One generator: its cell and how it draws its towers; −1 = not set.</summary>
    public sealed class SingleTowerGenData
    {
        public string Id = "";
        public Vector2Int Coord;
        public float Continous = -1;
        public float NeighbourMatching = -1;
        public int LowestStackCount = -1;
        public int HighestStackCount = -1;
        public int LowestColorCount = -1;
        public int HighestColorCount = -1;
        /// <summary>Colour → relative weight (percent), in the order first set.</summary>
        public OrderedDictionary<string, int> Colors = new();

        public override string ToString() =>
            string.Format(CultureInfo.InvariantCulture, "SingleTowerGenData(Id: {0}, Coord: {1}, Continous: {2}, NeighbourMatching: {3}, ",
                Id, Coord, Continous, NeighbourMatching) +
            string.Format(CultureInfo.InvariantCulture, "LowestStackCount: {0}, HighestStackCount: {1}, ", LowestStackCount, HighestStackCount) +
            string.Format(CultureInfo.InvariantCulture, "LowestColorCount: {0}, HighestColorCount: {1}, Colors: {{{2}}})", LowestColorCount,
                HighestColorCount, string.Join(", ", Colors.Select(kv => string.Format(CultureInfo.InvariantCulture, "{0}: {1}", kv.Key, kv.Value))));
    }
}
