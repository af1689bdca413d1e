namespace Dromlet.Miscellaneous;

/// <summary>Element ids, id sets and game constants.</summary>
public static class Global
{
    public static class ElementID
    {
        public const string RED = "Red";
        public const string YELLOW = "Yellow";
        public const string GREEN = "Green";
        public const string BLUE = "Blue";
        public const string ORANGE = "Orange";
        public const string PINK = "Pink";
        public const string PURPLE = "Purple";
        public const string ANY_COLOR = "AnyColors";
        public const string INVALID = "Invalid";
        public const string ADS_SLOT = "AdsSlot";
        public const string E_PLANE = "Plane";
        public const string E_RING = "Ring";
        public const string E_LOCK = "Lock";
        public const string GENERATOR_UP = "Generator_Up";
        public const string GENERATOR_DOWN = "Generator_Down";
        public const string GENERATOR_LEFT = "Generator_Left";
        public const string GENERATOR_RIGHT = "Generator_Right";

        public static readonly IReadOnlyList<string> ALL_GENERATORS = new[] { GENERATOR_UP, GENERATOR_DOWN, GENERATOR_LEFT, GENERATOR_RIGHT };
        public static readonly IReadOnlyList<string> COLLIDER_PRIORITY = new[] { ANY_COLOR, E_PLANE, E_RING, E_LOCK };
        public static readonly IReadOnlyList<string> ALL_COLORS = new[] { RED, YELLOW, GREEN, BLUE, ORANGE, PINK, PURPLE };
        public static readonly IReadOnlyList<string> ALL_COMPONENTS = new[] { E_PLANE, E_LOCK, E_RING };
        public static readonly IReadOnlyList<string> IMMOVABLE = new[] { INVALID, E_PLANE, E_LOCK, ADS_SLOT };
        public static readonly IReadOnlyList<string> UNSTACKABLE = new[] { INVALID, E_PLANE, E_LOCK, E_RING, ADS_SLOT };
        public static readonly IReadOnlyList<string> COLLECT_ON_TOP = new[] { E_RING };
        public static readonly IReadOnlyList<string> STAY_ON_TOP = new[] { E_LOCK };
        public static readonly IReadOnlyList<string> FREEZE_COORD = new[] { E_LOCK };
        public static readonly IReadOnlyList<string> NO_SLOT = new[] { INVALID, E_PLANE };
    }

    public static class BoardConfig
    {
        public const int WIDTH = 5;
        public const int HEIGHT = 5;
        public const int COIN_SIZE = 1;
        public const float COIN_THICKNESS = 0.15f;
        public const float Z_SCALE = 1.07f;
        public static readonly Vector2Int INVALID_COORD = new(-1, -1);

        public static (float x, float y) GetOffset(Vector2Int boardSize) => (boardSize.x * -0.5f, boardSize.y * 0.5f);
        public static float GetScale(Vector2Int boardSize) => 5f / Math.Max(5, Math.Max(boardSize.x, boardSize.y));
    }

    public static class TowerGen
    {
        public const int LOWEST_COORD_COUNT = 1;
        public const int HIGHEST_COORD_COUNT = 2;
        public const int LOWEST_STACK_COUNT = 1;
        public const int HIGHEST_STACK_COUNT = 4;
        public const int LOWEST_COLOR_COUNT = 1;
        public const int HIGHEST_COLOR_COUNT = 2;
        public const float CONTINOUS = 1.0f;
        public const float NEIGHBOUR_MATCHING = 0.0f;
        public const float MAX_GENERATION_SEED = 100000.0f;
    }

    public static class Gameplay
    {
        public const int COLLECTABLE_STACK = 5;
        public const float INPUT_BUFFER = 0.1f;
    }

    public static class PooledTemplateID
    {
        public const string COIN = "Coin";
        public const string EMPTY = "Empty";
        public const string ADS_SLOT = "AdsSlot";
        public const string PLANE = "Plane";
        public const string LOCK = "Lock";
        public const string RING = "Ring";
        public const string SLOT = "Slot";
        public const string PAWN_ARROW = "PawnArrow";
        public const string PAWN_ARROW_SHADOW = "PawnArrowShadow";
        public const string GEN_HOLDER_PLATFORM = "GenHolderPlatform";
        public static readonly IReadOnlyList<string> GEN_SLOTS = Enumerable.Range(1, 8).Select(i => "GenSlot_" + i).ToArray();
        public static readonly IReadOnlyList<string> GEN_HOLDERS = Enumerable.Range(1, 8).Select(i => "GenHolder_" + i).ToArray();
    }

    public enum SwipeDirection { None = 0, Right = 1, Left = 2, Up = 3, Down = 4 }
}
