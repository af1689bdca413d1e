/*
 * Turns board text into a BoardLogic and a board back into text. TryParse splits the text into
 * rows, TryParseRow cuts a row into cells, and TryParseItem reads each entry of a tower; the first
 * fault ends the parse with a message saying where it is. The Layout that results is plain data,
 * which Build replays through the board's own AddItemIntoTowers. Format and AppendTo go the other
 * way, from the board's towers to ids, and drop hp, so a round trip through text loses it.
 */
using System.Text;
using Dromlet.Level;
using Dromlet.Miscellaneous;

namespace Gameplay.Logic;

/// <summary>
/// The one-line text form of a board that designers, testers and tests write:
/// rows from the top row down separated by "/", cells separated by spaces, a cell "." (empty) or
/// "[" id ("," id)* "]" listing a tower bottom first; an id may carry ":hp" ("Lock:10").
/// Example, a 5 × 2 board: <c>[Red] [Red] . [Blue] . / . . . . .</c>
/// </summary>
public static class BoardNotation
{
    /// <summary>One parsed item.</summary>
    public readonly record struct ItemSpec(string Id, int Hp);

    /// <summary>A parsed board: its size and the towers in reading order (row by row from the top, left to right).</summary>
    public sealed record Layout(Vector2Int Size, List<(Vector2Int Coord, List<ItemSpec> Items)> Towers);

    /// <summary>
    /// Ids the parser accepts, matched ordinally, so "red" does not pass for "Red". An id missing
    /// here is refused even if the rest of the game knows it.
    /// </summary>
    private static readonly HashSet<string> KnownIds = new(StringComparer.Ordinal)
    {
        Global.ElementID.RED, Global.ElementID.YELLOW, Global.ElementID.GREEN, Global.ElementID.BLUE,
        Global.ElementID.ORANGE, Global.ElementID.PINK, Global.ElementID.PURPLE,
        Global.ElementID.INVALID, Global.ElementID.ADS_SLOT, Global.ElementID.E_PLANE,
        Global.ElementID.E_RING, Global.ElementID.E_LOCK,
    };

    /// <summary>
    /// On failure layout is null and error holds the message; on success error is empty and the
    /// size is at least 1 × 1, because a row without cells is refused. Empty text and a trailing
    /// "/" both fail that way.
    /// </summary>
    public static bool TryParse(string text, out Layout layout, out string error)
    {
        layout = null!;
        var towers = new List<(Vector2Int, List<ItemSpec>)>();
        var rows = text.Split('/');
        int width = -1;
        for (int y = 0; y < rows.Length; y++)
        {
            if (!TryParseRow(rows[y], y, towers, out int cells, out error)) return false;
            if (cells == 0)
            {
                error = $"row {y + 1} has no cells";
                return false;
            }
            // width is −1 until the first row is read. Later rows must match it: ". . / ." gives
            // "row 2 has 1 cells but row 1 has 2".
            if (width >= 0 && cells != width)
            {
                error = $"row {y + 1} has {cells} cells but row 1 has {width}";
                return false;
            }
            width = cells;
        }
        layout = new Layout(new Vector2Int(width, rows.Length), towers);
        error = "";
        return true;
    }

    /// <summary>
    /// Appends the row's towers to the shared list and counts its cells, empty ones included. After
    /// a failure the list may hold towers already read, so the caller must drop it.
    /// </summary>
    private static bool TryParseRow(string row, int y, List<(Vector2Int, List<ItemSpec>)> towers, out int cells, out string error)
    {
        cells = 0;
        int i = 0;
        while (true)
        {
            while (i < row.Length && char.IsWhiteSpace(row[i])) i++;
            if (i >= row.Length) break;
            char c = row[i];
            if (c == '.')
            {
                i++;
            }
            else if (c == '[')
            {
                int close = row.IndexOf(']', i + 1);
                if (close < 0)
                {
                    error = $"row {y + 1}, cell {cells + 1}: '[' without a closing ']'";
                    return false;
                }
                var items = new List<ItemSpec>();
                // Spaces around ids are trimmed, so "[Red, Blue]" is accepted. "[]" splits into
                // one empty part, which TryParseItem refuses, so a parsed tower holds at least one
                // item.
                foreach (var part in row.AsSpan(i + 1, close - i - 1).ToString().Split(','))
                {
                    if (!TryParseItem(part.Trim(), out var item, out error))
                    {
                        error = $"row {y + 1}, cell {cells + 1}: {error}";
                        return false;
                    }
                    items.Add(item);
                }
                // cells still counts only the cells before this one, so it is the tower's x; y
                // grows downwards from the top row.
                towers.Add((new Vector2Int(cells, y), items));
                i = close + 1;
            }
            else
            {
                int end = i;
                while (end < row.Length && !char.IsWhiteSpace(row[end])) end++;
                error = $"row {y + 1}, cell {cells + 1}: '{row[i..end]}' is neither '.' nor a tower in brackets";
                return false;
            }
            // Catches cells written together, such as ".." or "[Red][Blue]", which would otherwise
            // be read as two cells.
            if (i < row.Length && !char.IsWhiteSpace(row[i]))
            {
                error = $"row {y + 1}, cell {cells + 1}: cells must be separated by spaces (found '{CharacterAt(row, i)}')";
                return false;
            }
            cells++;
        }
        error = "";
        return true;
    }

    /// <summary>The whole character at <paramref name="i"/>: both halves of a surrogate pair (an emoji), not one.</summary>
    private static string CharacterAt(string text, int i) =>
        char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? text.Substring(i, 2) : text[i].ToString();

    /// <summary>
    /// Splits at the first colon: "Lock:10" gives hp 10, no colon gives hp 0, and "Lock:" or a
    /// number too large for an int fails. Hp is checked before the id, so an entry wrong in both
    /// reports its hp.
    /// </summary>
    private static bool TryParseItem(string text, out ItemSpec item, out string error)
    {
        item = default;
        string id = text;
        int hp = 0;
        int colon = text.IndexOf(':');
        if (colon >= 0)
        {
            id = text[..colon].Trim();
            string hpText = text[(colon + 1)..].Trim();
            if (!int.TryParse(hpText, out hp))
            {
                error = $"hp '{hpText}' of '{id}' is not a whole number";
                return false;
            }
        }
        if (id.Length == 0)
        {
            error = "empty element id";
            return false;
        }
        if (!KnownIds.Contains(id))
        {
            error = $"unknown element id '{id}' (ids are case-sensitive: {string.Join(", ", KnownIds)})";
            return false;
        }
        item = new ItemSpec(Global.ElementID.Canonical(id), hp);
        error = "";
        return true;
    }

    /// <summary>A headless board holding the layout exactly as written: towers enter the map in reading order, items bottom first.</summary>
    public static BoardLogic Build(Layout layout)
    {
        var board = new BoardLogic(layout.Size);
        foreach (var (coord, items) in layout.Towers)
        {
            foreach (var spec in items)
            {
                var item = new BoardItem();
                // Setup comes before AddItemIntoTowers, which reads the cell from the item's
                // record and sets the altitude itself: in "[Red,Blue]" Red gets 0 and Blue 1.
                item.Setup(new ElementData(spec.Id, coord, 0, spec.Hp));
                board.BoardItems.Add(item);
                board.AddItemIntoTowers(item);
            }
        }
        return board;
    }

    public static BoardLogic Parse(string text) =>
        TryParse(text, out var layout, out var error) ? Build(layout) : throw new FormatException(error);

    /// <summary>The board in this notation: single spaces, " / " between rows, no hp.</summary>
    public static string Format(BoardLogic board)
    {
        var sb = new StringBuilder();
        AppendTo(board, sb);
        return sb.ToString();
    }

    public static void AppendTo(BoardLogic board, StringBuilder sb)
    {
        var size = board.BoardSize;
        for (int y = 0; y < size.Y; y++)
        {
            if (y > 0) sb.Append(" / ");
            for (int x = 0; x < size.X; x++)
            {
                if (x > 0) sb.Append(' ');
                // A cell without items has no key in the map, so a failed lookup means an empty
                // cell.
                if (!board.Towers.TryGetValue(new Vector2Int(x, y), out var tower))
                {
                    sb.Append('.');
                    continue;
                }
                sb.Append('[');
                for (int i = 0; i < tower.Count; i++)
                {
                    if (i > 0) sb.Append(',');
                    sb.Append(tower[i].ElementData.Id);
                }
                sb.Append(']');
            }
        }
    }
}
