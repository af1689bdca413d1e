// F1, the frame floor: a 540 × 960 Raylib-cs window that draws as many coins as the crowded board shows, in towers
// on a 5 × 5 grid, instanced in one call with a simple per-vertex lit shader, then one textured, blended overlay;
// the frame is one clear, the coins and the overlay. It is what the game's frame is measured against, not a
// picture of the game. It times each frame's work up to the buffer swap (as the game's --fps-report does), and
// writes the frames' median and tail, the resident set at the end and the time from the process's start to its
// first frame.
//   dotnet run -c Release --project bench/FloorWindow -- [--coins N] [--frames N] [--report FILE] [--screenshot PNG]
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

int coins = 124, frames = 1200;
string? report = null, screenshot = null;
for (int i = 0; i < args.Length - 1; i++)
{
    if (args[i] == "--coins") coins = int.Parse(args[++i], CultureInfo.InvariantCulture);
    else if (args[i] == "--frames") frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
    else if (args[i] == "--report") report = args[++i];
    else if (args[i] == "--screenshot") screenshot = args[++i];
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(540, 960, "floor F1");
Raylib.SetTargetFPS(0);

const string vs = """
    #version 330
    in vec3 vertexPosition;
    in vec3 vertexNormal;
    in mat4 instanceTransform;
    uniform mat4 mvp;
    out vec4 fragColor;
    void main()
    {
        mat4 m = instanceTransform;
        vec4 tint = vec4(m[0][3], m[1][3], m[2][3], 1.0);
        m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
        vec4 world = m * vec4(vertexPosition, 1.0);
        vec3 n = normalize(mat3(m) * vertexNormal);
        float d = max(dot(n, normalize(vec3(-0.35, 0.8, -0.45))), 0.0);
        fragColor = vec4(tint.rgb * (0.45 + 0.65 * d), 1.0);
        gl_Position = mvp * world;
    }
    """;
const string fs = """
    #version 330
    in vec4 fragColor;
    out vec4 finalColor;
    void main() { finalColor = fragColor; }
    """;
var shader = Raylib.LoadShaderFromMemory(vs, fs);
unsafe
{
    shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(shader, "mvp");
    shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
}
var material = Raylib.LoadMaterialDefault();
material.Shader = shader;
var coin = CoinMesh(24, 0.42f, 0.135f);

// Towers of 3 to 9 coins over the 25 cells, the way the crowded board fills them; colours by coin.
var rng = new Random(3);
var instances = new Matrix4x4[coins];
var colours = new[] { new Vector3(0.9f, 0.2f, 0.25f), new Vector3(0.95f, 0.8f, 0.2f), new Vector3(0.3f, 0.75f, 0.35f),
    new Vector3(0.2f, 0.45f, 0.9f), new Vector3(0.95f, 0.55f, 0.15f), new Vector3(0.9f, 0.4f, 0.7f), new Vector3(0.55f, 0.35f, 0.85f) };
for (int placed = 0, cell = 0; placed < coins; cell++)
{
    int height = rng.Next(3, 10);
    for (int k = 0; k < height && placed < coins; k++, placed++)
    {
        var c = colours[rng.Next(colours.Length)];
        var m = Matrix4x4.CreateTranslation((cell % 5) - 2f, k * 0.15f, ((cell / 5) % 5) * 1.07f - 2.1f);
        // Raylib's layout is the transpose of System.Numerics'; the tint rides in the unused bottom row.
        var t = Matrix4x4.Transpose(m);
        t.M41 = c.X; t.M42 = c.Y; t.M43 = c.Z; t.M44 = 1f;
        instances[placed] = t;
    }
}

// Nearest first: the depth test then rejects hidden pixels before they are shaded.
var eye = new Vector3(0, 10f, -8.3f);
Array.Sort(instances, (a, b) => Vector3.Distance(new Vector3(a.M14, a.M24, a.M34), eye).CompareTo(Vector3.Distance(new Vector3(b.M14, b.M24, b.M34), eye)));

var overlayImage = Raylib.GenImageChecked(256, 64, 32, 32, new Color(255, 255, 255, 220), new Color(200, 180, 255, 200));
var overlay = Raylib.LoadTextureFromImage(overlayImage);
Raylib.UnloadImage(overlayImage);

var camera = new Camera3D(eye, new Vector3(0, 0, 0.4f), new Vector3(0, 1, 0), 38f, CameraProjection.Perspective);
var clock = Stopwatch.StartNew();
var times = new List<double>(frames);
double firstFrame = 0;
for (int frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
{
    long start = clock.ElapsedTicks;
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(180, 165, 235, 255));
    Raylib.BeginMode3D(camera);
    // Opaque, so no blending (it would read back every pixel), instances nearest first (set up below).
    Rlgl.DisableColorBlend();
    unsafe { fixed (Matrix4x4* p = instances) Raylib.DrawMeshInstanced(coin, material, p, coins); }
    Rlgl.DrawRenderBatchActive();
    Rlgl.EnableColorBlend();
    Raylib.EndMode3D();
    Raylib.DrawTexturePro(overlay, new Rectangle(0, 0, 256, 64), new Rectangle(40, 40, 460, 110), Vector2.Zero, 0, Color.White);
    if (screenshot != null && frame == frames - 1)
    {
        Rlgl.DrawRenderBatchActive();
        var shot = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(shot, screenshot);
        Raylib.UnloadImage(shot);
    }
    Raylib.EndDrawing();
    long end = clock.ElapsedTicks;
    if (frame == 0) firstFrame = SecondsSinceProcessStart();
    if (start >= Stopwatch.Frequency) times.Add((end - start) * 1000.0 / Stopwatch.Frequency);
    long next = start + Stopwatch.Frequency / 60;
    while (clock.ElapsedTicks < next) Thread.Sleep(1);
}
double rss = ResidentMb();
Raylib.CloseWindow();

times.Sort();
double P(double q) => times.Count == 0 ? 0 : times[Math.Min(times.Count - 1, (int)(q * times.Count))];
var text = string.Create(CultureInfo.InvariantCulture,
    $"{{\"frames\": {times.Count}, \"median_ms\": {P(0.5):0.###}, \"p95_ms\": {P(0.95):0.###}, \"p99_ms\": {P(0.99):0.###}, \"rss_mb\": {rss:0.#}, \"first_frame_s\": {firstFrame:0.###}}}");
Console.WriteLine(text);
if (report != null) File.WriteAllText(report, text + "\n");

// The least a coin seen from above needs: a top face and a side, 24 segments, shared vertices (raylib's own cylinder
// has eight times the vertices, and software rendering shades every vertex on the drawing thread).
static unsafe Mesh CoinMesh(int segments, float radius, float height)
{
    var v = new List<(Vector3 P, Vector3 N)> { (new Vector3(0, height / 2, 0), Vector3.UnitY) };
    for (int i = 0; i < segments; i++)
    {
        float t = 2 * MathF.PI * i / segments;
        var d = new Vector3(MathF.Cos(t), 0, MathF.Sin(t));
        v.Add((d * radius + new Vector3(0, height / 2, 0), Vector3.UnitY));
    }
    for (int i = 0; i < segments; i++)
    {
        float t = 2 * MathF.PI * i / segments;
        var d = new Vector3(MathF.Cos(t), 0, MathF.Sin(t));
        v.Add((d * radius + new Vector3(0, height / 2, 0), d));
        v.Add((d * radius - new Vector3(0, height / 2, 0), d));
    }
    var idx = new List<int>();
    for (int i = 0; i < segments; i++)
    {
        int a = 1 + i, b = 1 + (i + 1) % segments;
        idx.AddRange([0, b, a]);
        int top = 1 + segments + 2 * i, next = 1 + segments + 2 * ((i + 1) % segments);
        idx.AddRange([top, next, top + 1, next, next + 1, top + 1]);
    }
    var mesh = new Mesh { VertexCount = v.Count, TriangleCount = idx.Count / 3 };
    mesh.Vertices = (float*)System.Runtime.InteropServices.NativeMemory.AllocZeroed((nuint)(v.Count * 3 * sizeof(float)));
    mesh.Normals = (float*)System.Runtime.InteropServices.NativeMemory.AllocZeroed((nuint)(v.Count * 3 * sizeof(float)));
    mesh.Indices = (ushort*)System.Runtime.InteropServices.NativeMemory.AllocZeroed((nuint)(idx.Count * sizeof(ushort)));
    for (int i = 0; i < v.Count; i++)
    {
        mesh.Vertices[3 * i] = v[i].P.X; mesh.Vertices[3 * i + 1] = v[i].P.Y; mesh.Vertices[3 * i + 2] = v[i].P.Z;
        mesh.Normals[3 * i] = v[i].N.X; mesh.Normals[3 * i + 1] = v[i].N.Y; mesh.Normals[3 * i + 2] = v[i].N.Z;
    }
    for (int i = 0; i < idx.Count; i++) mesh.Indices[i] = (ushort)idx[i];
    Raylib.UploadMesh(ref mesh, false);
    return mesh;
}

static double ResidentMb()
{
    foreach (var line in File.ReadLines("/proc/self/status"))
        if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
    return 0;
}

// Seconds since the process started, both ends on the clock since boot (as the game's own start-up marks).
static double SecondsSinceProcessStart()
{
    var stat = File.ReadAllText("/proc/self/stat");
    var fields = stat[(stat.LastIndexOf(')') + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
    double up = double.Parse(File.ReadAllText("/proc/uptime").Split(' ')[0], CultureInfo.InvariantCulture);
    return up - long.Parse(fields[19], CultureInfo.InvariantCulture) / 100.0;
}
