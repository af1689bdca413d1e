namespace UIControllers;

/// <summary>
/// The level number typed on the developer screen: digits only, at most four, never starting with 0. It decides
/// nothing about levels; it only says whether what was typed is a level number the player could see (1 or more).
/// </summary>
public sealed class LevelNumberEntry
{
    public const int MAX_DIGITS = 4;
    public const string EmptyMessage = "Type a level number first.";

    private readonly System.Text.StringBuilder _digits = new(MAX_DIGITS);

    public string Text => _digits.ToString();
    public bool IsEmpty => _digits.Length == 0;

    /// <summary>Adds one digit; a leading 0 or a fifth digit is refused. Returns whether the digit was taken.</summary>
    public bool Type(int digit)
    {
        if (digit is < 0 or > 9) throw new ArgumentOutOfRangeException(nameof(digit), digit, "A typed digit must be between 0 and 9.");
        if (_digits.Length >= MAX_DIGITS || (digit == 0 && _digits.Length == 0)) return false;
        _digits.Append((char)('0' + digit));
        return true;
    }

    /// <summary>Removes the last digit; returns false when there was none.</summary>
    public bool Erase()
    {
        if (_digits.Length == 0) return false;
        _digits.Length--;
        return true;
    }

    public void Clear() => _digits.Clear();

    /// <summary>The typed level number as the player sees it (1 for the first level), or the reason there is none.</summary>
    public bool TryGetLevelNumber(out int levelNumber, out string? error)
    {
        levelNumber = 0;
        if (_digits.Length == 0)
        {
            error = EmptyMessage;
            return false;
        }
        levelNumber = int.Parse(Text, System.Globalization.CultureInfo.InvariantCulture);
        error = null;
        return true;
    }
}
