namespace Dromlet.Level;

/// <summary>
/// What a level of this game can hold. The loader refuses a level beyond these, and the validator says the
/// same, so that every level that loads can be built, drawn and played to its end.
/// </summary>
public static class LevelLimits
{
    /// <summary>A board side: the jump test of a swipe (0.3 world units) stays below one cell up to 16 cells.</summary>
    public const int MIN_BOARD_SIDE = 1;
    public const int MAX_BOARD_SIDE = 16;
    /// <summary>Items placed on one cell by the file: a tower the player can still read on the screen.</summary>
    public const int MAX_TOWER_HEIGHT = 20;
    /// <summary>Generators: one holder each above the board, eight at most.</summary>
    public const int MAX_GENERATORS = 8;
    /// <summary>Coins per generated tower: a preview fits its holder.</summary>
    public const int MAX_GENERATED_STACK = 10;
    /// <summary>Colours a generator draws from: there are seven.</summary>
    public const int MAX_COLORS = 7;
    public const int MAX_MOVES = 999;
    public const int MAX_SECONDS = 3600;
    /// <summary>A goal count, a lock's or propeller's hp: three digits on the screen.</summary>
    public const int MAX_COUNT = 999;
    /// <summary>Objects in one level file (every cell of the largest board several times over).</summary>
    public const int MAX_OBJECTS = 2000;

    /// <summary>The limits in one paragraph, for the validator's help and the README.</summary>
    public static string Summary =>
        $"board sides {MIN_BOARD_SIDE}–{MAX_BOARD_SIDE} cells; at most {MAX_TOWER_HEIGHT} items placed on one cell; " +
        $"at most {MAX_GENERATORS} generators, each making towers of 1–{MAX_GENERATED_STACK} coins from 1–{MAX_COLORS} colours " +
        $"(perGen_slot_min/max at most {MAX_GENERATORS}); moves up to {MAX_MOVES}, time up to {MAX_SECONDS} s; goal counts and hp up to {MAX_COUNT}; " +
        $"percents and chances are fractions of at most 1 (0 or less: none, or the default); at most {MAX_OBJECTS} objects and {LevelJson.MAX_FILE_CHARS:N0} characters per file";
}
