using System.Numerics;
using Engine;

namespace Dromlet.Desktop.Showcase;

/// <summary>
/// A crowded 5 x 5 board of coin towers for judging the desktop backend: tiles on a rounded slab, towers of one to
/// three colour runs, soft shadows, and a gentle idle motion. A swipe slides the whole board a little in that
/// direction and back, and the last swipe is remembered for the state dump.
/// </summary>
public sealed class ShowcaseBoard : Component
{
    public const int Size = 5;
    public const float Spacing = 1.18f;
    public const float CoinThickness = 0.14f * 0.92f;

    private static readonly Mesh CoinMesh = MeshFactory.Coin(20, 0.5f, 0.14f, 0.03f);
    private static readonly Mesh CoveredMesh = CoveredCoinMesh.Build(20, 0.5f, 0.14f, 0.03f);
    private readonly List<Transform> _towers = new();
    private float _nudgeTime = -1f;
    private Vector3 _nudgeDir;

    /// <summary>Colour indices of every tower, bottom to top, row by row (row 0 is the far row).</summary>
    public int[][] Towers { get; private set; } = [];
    public int CoinCount { get; private set; }
    public string LastSwipe { get; private set; } = "none";
    public int Swipes { get; private set; }

    public static ShowcaseBoard Build(Transform? parent, int seed, int coins)
    {
        var go = new GameObject("Board", parent);
        var board = go.AddComponent<ShowcaseBoard>();
        board.Create(seed, coins);
        return board;
    }

    private void Create(int seed, int coins)
    {
        var random = new Random(seed);
        var materials = CoinPalette.CreateMaterials();
        float half = (Size - 1) * Spacing / 2f;

        var slab = new GameObject("Slab", transform);
        slab.transform.localPosition = new Vector3(0, -0.32f, 0);
        slab.transform.localScale = new Vector3(Size * Spacing + 0.5f, 0.5f, Size * Spacing + 0.5f);
        slab.AddComponent<MeshRenderer>().Also(r => { r.mesh = Mesh.Box; r.sharedMaterial = new Material("Slab", Color.FromHex("#B9A6F0")) { gloss = 0.2f }; });
        var rim = new GameObject("SlabRim", transform);
        rim.transform.localPosition = new Vector3(0, -0.62f, 0);
        rim.transform.localScale = new Vector3(Size * Spacing + 0.75f, 0.2f, Size * Spacing + 0.75f);
        rim.AddComponent<MeshRenderer>().Also(r => { r.mesh = Mesh.Box; r.sharedMaterial = new Material("SlabRim", Color.FromHex("#8463DD")) { gloss = 0.3f }; });

        var tileA = new Material("TileA", Color.FromHex("#EAE3FF")) { gloss = 0.1f };
        var tileB = new Material("TileB", Color.FromHex("#DCD0FA")) { gloss = 0.1f };
        var shadow = new Color(0.23f, 0.12f, 0.36f, 0.55f);

        // Spread the coins over the cells: every cell gets a tower of 4 to 12, adjusted to the requested total.
        var heights = new int[Size * Size];
        int left = coins;
        for (int i = 0; i < heights.Length; i++) { heights[i] = 1; left--; }
        while (left > 0) { int c = random.Next(heights.Length); if (heights[c] < 14) { heights[c]++; left--; } }

        Towers = new int[Size * Size][];
        for (int row = 0; row < Size; row++)
            for (int col = 0; col < Size; col++)
            {
                int cell = row * Size + col;
                var centre = new Vector3(-half + col * Spacing, 0, half - row * Spacing);
                var tile = new GameObject($"Tile_{col}_{row}", transform);
                tile.transform.localPosition = centre + new Vector3(0, -0.05f, 0);
                tile.transform.localScale = new Vector3(1.06f, 0.1f, 1.06f);
                tile.AddComponent<MeshRenderer>().Also(r => { r.mesh = Mesh.Box; r.sharedMaterial = (row + col) % 2 == 0 ? tileA : tileB; });

                var shadowGo = new GameObject($"Shadow_{col}_{row}", transform);
                shadowGo.transform.localPosition = centre + new Vector3(0.2f, 0.012f, 0.24f);
                shadowGo.transform.localEulerAngles = new Vector3(90, 0, 0);
                shadowGo.AddComponent<SpriteRenderer>().Also(s => { s.sprite = "builtin/soft_dot"; s.color = shadow; s.size = new Vector2(1.35f, 1.35f); });

                var tower = new GameObject($"Tower_{col}_{row}", transform);
                tower.transform.localPosition = centre;
                _towers.Add(tower.transform);
                var colours = TowerColours(random, heights[cell]);
                Towers[cell] = colours;
                for (int k = 0; k < colours.Length; k++)
                {
                    var coin = new GameObject($"Coin_{k}", tower.transform);
                    coin.transform.localPosition = new Vector3(0, CoinThickness * (k + 0.5f), 0);
                    coin.transform.localScale = new Vector3(0.9f, 0.92f, 0.9f);
                    coin.transform.localEulerAngles = new Vector3(0, random.Next(360), 0);
                    var r = coin.AddComponent<MeshRenderer>();
                    // Only the top coin shows its face; the ones under it show their edge.
                    r.mesh = k == colours.Length - 1 ? CoinMesh : CoveredMesh;
                    r.sharedMaterial = materials[colours[k]];
                    CoinCount++;
                }
                if (row == Size - 1 && col == Size / 2) AddRunLabel(tower.transform, colours);
            }
    }

    /// <summary>A label over a tower telling how many coins its top run holds, facing the camera.</summary>
    private static void AddRunLabel(Transform tower, int[] colours)
    {
        int run = 1;
        while (run < colours.Length && colours[^(run + 1)] == colours[^1]) run++;
        var at = new Vector3(0, CoinThickness * colours.Length + 0.55f, 0);
        var bubble = new GameObject("RunBubble", tower);
        bubble.transform.localPosition = at;
        var dot = bubble.AddComponent<SpriteRenderer>();
        dot.sprite = "builtin/soft_dot";
        dot.color = Color.FromHex("#3B2A66").WithAlpha(0.8f);
        dot.size = new Vector2(1.25f, 0.95f);
        dot.billboard = true;
        var label = new GameObject("RunLabel", tower);
        label.transform.localPosition = at;
        var text = label.AddComponent<TextMesh>();
        text.font = "Title";
        text.text = $"<color=#FFFFFF>×</color>{run}";
        text.color = Color.FromHex("#FFF3B0");
        text.characterSize = 0.6f;
        text.billboard = true;
    }

    /// <summary>One to three runs of a colour, the top run always at least two coins.</summary>
    private static int[] TowerColours(Random random, int height)
    {
        var list = new int[height];
        int runs = Math.Min(height, 1 + random.Next(3));
        int at = 0;
        int previous = -1;
        for (int run = 0; run < runs; run++)
        {
            int colour;
            do colour = random.Next(CoinPalette.Colors.Length); while (colour == previous);
            previous = colour;
            int length = run == runs - 1 ? height - at : Math.Max(1, random.Next(1, Math.Max(2, (height - at) - (runs - run - 1))));
            for (int k = 0; k < length && at < height; k++) list[at++] = colour;
        }
        return list;
    }

    /// <summary>Plays the board's answer to a swipe: the towers lean that way for a moment.</summary>
    public void Swipe(string direction)
    {
        LastSwipe = direction;
        Swipes++;
        _nudgeTime = 0f;
        _nudgeDir = direction switch
        {
            "Left" => new Vector3(-1, 0, 0),
            "Right" => new Vector3(1, 0, 0),
            "Up" => new Vector3(0, 0, 1),
            _ => new Vector3(0, 0, -1),
        };
    }

    protected override void Update()
    {
        float t = Time.time;
        float nudge = 0f;
        if (_nudgeTime >= 0f)
        {
            _nudgeTime += Time.deltaTime;
            float k = _nudgeTime / 0.45f;
            if (k >= 1f) _nudgeTime = -1f;
            else nudge = MathF.Sin(k * MathF.PI) * (1f - k) * 0.35f;
        }
        for (int i = 0; i < _towers.Count; i++)
        {
            int col = i % Size, row = i / Size;
            float half = (Size - 1) * Spacing / 2f;
            var centre = new Vector3(-half + col * Spacing, 0, half - row * Spacing);
            // A slow breathing bob, out of phase from cell to cell, so the board feels alive.
            float bob = MathF.Sin(t * 2.1f + col * 0.9f + row * 1.3f) * 0.02f;
            _towers[i].localPosition = centre + new Vector3(0, bob, 0) + _nudgeDir * nudge;
        }
    }
}

internal static class ComponentExtensions
{
    public static T Also<T>(this T c, Action<T> set) { set(c); return c; }
}
