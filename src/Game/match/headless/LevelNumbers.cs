/*
 * Expands a comma-separated text of numbers and ascending ranges into one flat list, keeping its
 * order and duplicates, and reports bad input through a message instead of an exception.
 */
namespace Gameplay.Headless;

/// <summary>Level numbers as the tools write them: "3", "1-40", "1-5,8".</summary>
public static class LevelNumbers
{
    /// <param name="option">Named in the error, as the player typed it ("--levels").</param>
    public static bool TryParse(string text, out List<int> numbers, out string error, string option = "--levels")
    {
        numbers = new List<int>();
        error = "";
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // "4-6" gives two ends and adds 4, 5, 6; "-3" splits into "" and "3" and is refused,
            // as is "6-4".
            var ends = part.Split('-');
            if (ends.Length == 1 && int.TryParse(ends[0], out var one)) numbers.Add(one);
            else if (ends.Length == 2 && int.TryParse(ends[0], out var a) && int.TryParse(ends[1], out var b) && a <= b)
                numbers.AddRange(Enumerable.Range(a, b - a + 1));
            else { error = $"{option}: \"{part}\" is not a level number or a range like 1-40"; return false; }
        }
        if (numbers.Count == 0) error = $"{option}: no level given";
        return numbers.Count > 0;
    }
}
