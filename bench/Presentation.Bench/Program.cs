using System.Diagnostics;
using System.Numerics;
using Dromlet.Level;
using Dromlet.Miscellaneous;
using Dromlet.Renderer;
using Engine;
using ZPool;
using GameBoard = Gameplay.Controllers.Board;

// The board's presentation without a window: a crowded 5 × 5 board (every cell but a few holds a tower of 4 to 9
// coins) plays swipe after swipe while the engine steps at 60 frames per second. Measures the game's own work per
// frame (components, routines, tweens, and the draw-list collection the backend does for one camera) and the bytes
// it allocates: over all frames, and over the frames where no new turn or phase started.
//   dotnet run -c Release --project bench/Presentation.Bench [-- --turns N --seed N]

int turns = 200, seed = 5;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--turns": turns = int.Parse(args[i + 1]); break;
        case "--seed": seed = int.Parse(args[i + 1]); break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}

Engine.Debug.WriteToConsole = false;
var rt = new Runtime();
rt.MakeCurrent();
BoardArtTemplates.Register(rt.Templates);
BoardVisualTemplates.RegisterPlain(rt.Templates);
var config = BoardVisualTemplates.PoolConfig();
config.ItemsToPool = config.ItemsToPool.Concat(BoardEffects.PoolItems()).ToArray();
PoolManager.Create(config);
var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
var cam = camGo.AddComponent<Camera>();
camGo.transform.position = new Vector3(0, 12.5f, -6.1f);
camGo.transform.LookAt(new Vector3(0, 0, 0.55f));

var random = new Random(seed);
var level = new LevelData();
level.LevelBoard.Size = new Vector2Int(5, 5);
string[] colours = Global.ElementID.ALL_COLORS.ToArray();
int coins = 0;
for (int y = 0; y < 5; y++)
    for (int x = 0; x < 5; x++)
    {
        if (random.NextDouble() < 0.2) continue;
        int h = random.Next(4, 10);
        for (int a = 0; a < h; a++) { level.ElementDatas.Add(new ElementData(colours[random.Next(4)], new Vector2Int(x, y), a, 0)); coins++; }
    }
var board = new GameObject("Board").AddComponent<GameBoard>();
board.BoardAnimator = new BoardAnimator();
board.ElementPresentation = new BoardElementPresentation();
board.SFXsPlayerFactory = () => new Dromlet.SFXs.BoardSFXsPlayer();
board.Init(level);
board.gameObject.AddComponent<FaceMarkCulling>().Init(board);
var driver = new BoardTurnDriver(board);
var registry = RenderRegistry.Of(rt);
const float dt = 1f / 60f;
Global.SwipeDirection[] directions = [Global.SwipeDirection.Right, Global.SwipeDirection.Up, Global.SwipeDirection.Left, Global.SwipeDirection.Down];

var times = new List<double>();
long allocAll = 0, allocQuiet = 0;
int framesAll = 0, framesQuiet = 0, quietAllocating = 0, played = 0;
var sw = new Stopwatch();
for (int warm = 0; warm < 120; warm++) rt.Step(dt);
for (int t = 0; t < turns; t++)
{
    bool moved = driver.PlayTurn(directions[t % 4]);
    if (moved) played++;
    bool wasExecuting = true;
    for (int f = 0; f < 45; f++)
    {
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        rt.Step(dt);
        registry.Collect(cam);
        sw.Stop();
        long a = GC.GetAllocatedBytesForCurrentThread() - a0;
        times.Add(sw.Elapsed.TotalMilliseconds);
        allocAll += a; framesAll++;
        // Frames after the playback has started all its phases: only tweens, routines and effects run.
        if (!board.IsAnimExecuting && !wasExecuting) { allocQuiet += a; framesQuiet++; if (a > 0) quietAllocating++; }
        wasExecuting = board.IsAnimExecuting;
    }
    // Keep the board from emptying or filling: a fresh crowded board now and then would be fairer, but the
    // generators are absent here and the board settles into few moves; that is fine for a cost measure.
}
times.Sort();
double P(double q) => times[Math.Min(times.Count - 1, (int)(q * times.Count))];
Console.WriteLine($"coins {coins}, turns {turns} ({played} moved), frames {framesAll}");
Console.WriteLine($"game work per frame: median {P(0.5):0.000} ms, p95 {P(0.95):0.000} ms, p99 {P(0.99):0.000} ms, worst {times[^1]:0.000} ms");
Console.WriteLine($"allocated: {allocAll / (double)framesAll:0} B per frame overall, {allocQuiet / (double)Math.Max(1, framesQuiet):0} B per frame once a playback has started its phases ({framesQuiet} frames, {quietAllocating} of them allocating: landings and effects going back to their pools)");
return 0;
