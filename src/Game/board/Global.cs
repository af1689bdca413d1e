using System.Numerics;

namespace Dromlet.Miscellaneous;

/// <summary>The element catalogue, the id sets that drive the rules, and every game constant.</summary>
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
        /// <summary>Goal key for coins of any colour; also the touch-priority key of every coin.</summary>
        public const string ANY_COLOR = "AnyColors";
        /// <summary>A dead cell filler: occupies a cell, never moves, never stacks.</summary>
        public const string INVALID = "Invalid";
        public const string ADS_SLOT = "AdsSlot";
        public const string E_PLANE = "Plane";
        public const string E_RING = "Ring";
        public const string E_LOCK = "Lock";
        public const string GENERATOR_UP = "Generator_Up";
        public const string GENERATOR_DOWN = "Generator_Down";
        public const string GENERATOR_LEFT = "Generator_Left";
        public const string GENERATOR_RIGHT = "Generator_Right";

        public static readonly IdSet ALL_GENERATORS = new(GENERATOR_UP, GENERATOR_DOWN, GENERATOR_LEFT, GENERATOR_RIGHT);
        /// <summary>Touch priority, lowest first; a coin is looked up as <see cref="ANY_COLOR"/>.</summary>
        public static readonly IdSet COLLIDER_PRIORITY = new(ANY_COLOR, E_PLANE, E_RING, E_LOCK);
        public static readonly IdSet ALL_COLORS = new(RED, YELLOW, GREEN, BLUE, ORANGE, PINK, PURPLE);
        public static readonly IdSet ALL_COMPONENTS = new(E_PLANE, E_LOCK, E_RING);
        /// <summary>Items that never leave their cell when towers move.</summary>
        public static readonly IdSet IMMOVABLE = new(INVALID, E_PLANE, E_LOCK, ADS_SLOT);
        /// <summary>Items that never jump onto another tower; a tower topped by one is never a match.</summary>
        public static readonly IdSet UNSTACKABLE = new(INVALID, E_PLANE, E_LOCK, E_RING, ADS_SLOT);
        public static readonly IdSet COLLECT_ON_TOP = new(E_RING);
        public static readonly IdSet STAY_ON_TOP = new(E_LOCK);
        /// <summary>A tower holding one of these does not move at all.</summary>
        public static readonly IdSet FREEZE_COORD = new(E_LOCK);
        public static readonly IdSet NO_SLOT = new(INVALID, E_PLANE);

        /// <summary>The canonical instance of a known id (so that later comparisons hit the reference check), else the id itself.</summary>
        public static string Canonical(string id)
        {
            int i = ALL_COLORS.IndexOf(id);
            if (i >= 0) return ALL_COLORS[i];
            i = UNSTACKABLE.IndexOf(id);
            return i >= 0 ? UNSTACKABLE[i] : id;
        }
    }

    public static class BoardConfig
    {
        public const int WIDTH = 5;
        public const int HEIGHT = 5;
        public const int COIN_SIZE = 1;
        public const float COIN_THICKNESS = 0.15f;
        public const float Z_SCALE = 1.07f;
        public static readonly Vector2Int INVALID_COORD = new(-1, -1);

        /// <summary>Half the board extent, used to centre the board on the world origin.</summary>
        public static Vector2 GetOffset(Vector2Int boardSize) => new(boardSize.X * -0.5f, boardSize.Y * 0.5f);

        /// <summary>1 up to a 5 × 5 board; a larger board shrinks so that its longer side spans 5 cells.</summary>
        public static float GetScale(Vector2Int boardSize) => 5f / Math.Max(5, Math.Max(boardSize.X, boardSize.Y));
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
        /// <summary>Equal items on top of a tower that are collected together.</summary>
        public const int COLLECTABLE_STACK = 5;
        /// <summary>Seconds after which a queued swipe or touch is discarded.</summary>
        public const float INPUT_BUFFER = 0.1f;
    }

    public static class Anim
    {
        public const float TOWER_MOVEMENT = 0.25f;
        public const float TOWER_COLLECT = 0.05f;
        public const float POPUP_TIME = 0.3f;
        public const float INIT_DELAY = 1.0f;
        public const float ELASTIC = 3.0f;
        public const float BOUNCE_STRENGTH = 0.8f;
    }

    public static class UIConfig
    {
        public const float FADING_TIME = 0.35f;
        public const float POPUP_TIME = 0.3f;
    }

    public static class ReviveResources
    {
        public const int TIME_EXTRA = 60;
        public const int MOVE_EXTRA = 20;
    }

    public static class Shop
    {
        public const int PLAY_ON_WITH_COIN_COST = 50;
    }

    public static class ItemSprite
    {
        public const string PATH = "Sprites/";

        public static readonly OrderedDictionary<string, string> ELEMENT_SPRITE = new()
        {
            [ElementID.ANY_COLOR] = "Coin_Any",
            [ElementID.RED] = "Coin_Red",
            [ElementID.YELLOW] = "Coin_Yellow",
            [ElementID.GREEN] = "Coin_Green",
            [ElementID.BLUE] = "Coin_Blue",
            [ElementID.ORANGE] = "Coin_Orange",
            [ElementID.PINK] = "Coin_Pink",
            [ElementID.PURPLE] = "Coin_Purple",
            [ElementID.E_RING] = "Element_Ring",
        };

        /// <summary>The goal-icon sprite of an element, or "" when it has none.</summary>
        public static string GetElementSpriteId(string elementId) =>
            ELEMENT_SPRITE.TryGetValue(elementId, out var sprite) ? sprite : "";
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
        public const string GEN_SLOT_1 = "GenSlot_1";
        public const string GEN_SLOT_2 = "GenSlot_2";
        public const string GEN_SLOT_3 = "GenSlot_3";
        public const string GEN_SLOT_4 = "GenSlot_4";
        public const string GEN_SLOT_5 = "GenSlot_5";
        public const string GEN_SLOT_6 = "GenSlot_6";
        public const string GEN_SLOT_7 = "GenSlot_7";
        public const string GEN_SLOT_8 = "GenSlot_8";
        public const string GEN_HOLDER_1 = "GenHolder_1";
        public const string GEN_HOLDER_2 = "GenHolder_2";
        public const string GEN_HOLDER_3 = "GenHolder_3";
        public const string GEN_HOLDER_4 = "GenHolder_4";
        public const string GEN_HOLDER_5 = "GenHolder_5";
        public const string GEN_HOLDER_6 = "GenHolder_6";
        public const string GEN_HOLDER_7 = "GenHolder_7";
        public const string GEN_HOLDER_8 = "GenHolder_8";
        public const string GEN_HOLDER_PLATFORM = "GenHolderPlatform";

        /// <summary>Generator i (0-based, at most 8) uses entry i.</summary>
        public static readonly IReadOnlyList<string> GEN_SLOTS =
            [GEN_SLOT_1, GEN_SLOT_2, GEN_SLOT_3, GEN_SLOT_4, GEN_SLOT_5, GEN_SLOT_6, GEN_SLOT_7, GEN_SLOT_8];
        public static readonly IReadOnlyList<string> GEN_HOLDERS =
            [GEN_HOLDER_1, GEN_HOLDER_2, GEN_HOLDER_3, GEN_HOLDER_4, GEN_HOLDER_5, GEN_HOLDER_6, GEN_HOLDER_7, GEN_HOLDER_8];
    }

    public static class PooledVFXNames
    {
        public const string PLANE_FLY = "PlaneFly";
        public const string RECOLOR = "Recolor";
        public const string COIN_COLLECT = "CoinCollect";
    }

    public enum GameState { Init = 0, Waiting = 1, Running = 2, Paused = 3, Ended = 4 }

    /// <summary>Arrays indexed by a lose reason use reason − 1.</summary>
    public enum LoseReason { None = 0, NoSpace = 1, NoTime = 2, NoMoves = 3 }

    /// <summary>Right → toward column width−1, Left → column 0, Up → row 0, Down → row height−1.</summary>
    public enum SwipeDirection { None = 0, Right = 1, Left = 2, Up = 3, Down = 4 }
}
