using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Engine.RaylibBackend.Audio;
using Engine.RaylibBackend.Input;
using Engine.RaylibBackend.Rendering;
using Engine.RaylibBackend.Scripting;
using Raylib_cs;
using NColor = Raylib_cs.Color;

namespace Engine.RaylibBackend.Hosting;

/// <summary>
/// The desktop window and its frame loop: one engine step per frame inside the letterboxed view, input fed before
/// the step, the frame cap kept by our own stopwatch (the native frame limiter and FPS counter are not reliable under
/// software rendering), and the test hooks: scripted input, screenshots, a state dump and frame statistics.
/// </summary>
public sealed class DesktopHost : IScriptTarget
{
    private readonly HostOptions _options;
    private readonly ViewState _viewState = new();
    private readonly WindowLifecycle _lifecycle = new();
    private readonly Stopwatch _clock = new();
    private readonly FrameStats _stats;
    private IInputBridge _input = new NullInputBridge();
    private ScriptPlayer? _script;
    private string? _pendingScreenshot;
    private bool _quitByScript, _scriptFailed, _scriptScreenshotKey;
    private readonly NativeCaptureFolder _nativeCaptures = new();
    private long _frame;
    private Runtime? _runtime;

    public DesktopHost(HostOptions options)
    {
        _options = options;
        _stats = new FrameStats(options.Frames is > 0 ? options.Frames.Value + 16 : 60 * 60 * 40);
    }

    public HostOptions Options => _options;
    public ViewState ViewState => _viewState;
    public Letterbox View => _viewState.View;
    public RaylibAudioOutput? Audio { get; private set; }
    public long FrameIndex => _frame;
    /// <summary>The long-frame diagnostic, when asked for (<see cref="HostOptions.SlowFramesFile"/>).</summary>
    public SlowFrameLog? SlowFrames { get; private set; }
    public string DataDirectory { get; private set; } = "";

    /// <summary>Shows the player a short notice (the game's toast); until the game sets it, notices go to the log.</summary>
    public Action<string> Notice { get; set; } = text => Debug.LogWarning(text);

    /// <summary>Called with the file after F12 saved a screenshot (the game shows a short notice).</summary>
    public Action<string>? ScreenshotSaved { get; set; }

    /// <summary>How long the white flash after an F12 screenshot lasts, in seconds.</summary>
    public const float FLASH_SECONDS = 0.3f;
    private double _flashStart = double.NegativeInfinity;

    /// <summary>The game's part of the state dump (what it shows); the host adds its own fields around it.</summary>
    public Action<Utf8JsonWriter>? WriteGameState { get; set; }
    /// <summary>The game's lookup of a named control for the script's "click Screen/Button" (design centre, or null while hidden).</summary>
    public Func<string, Vector2?>? FindControl { get; set; }

    /// <summary>Where pointer and key input go (the engine's input feed once the game is set up).</summary>
    public IInputBridge Input { get => _input; set => _input = value ?? new NullInputBridge(); }

    /// <summary>Opens the window, runs <paramref name="setup"/> once, then frames until quit. Returns the exit code.</summary>
    public int Run(Runtime runtime, Action<DesktopHost> setup)
    {
        _runtime = runtime;
        var problem = DisplayCheck.Problem();
        if (problem != null)
        {
            Console.Error.WriteLine($"Dromlet cannot open its window: {problem}");
            return 3;
        }

        IReadOnlyList<ScriptCommand>? commands = null;
        if (_options.ScriptFile != null)
        {
            try { commands = InputScript.ParseFile(_options.ScriptFile); }
            catch (ScriptException e) { Console.Error.WriteLine($"Dromlet: {e.Message}"); return 2; }
        }

        DataDirectory = Path.GetFullPath(_options.DataDirectory ?? DefaultDataDirectory());
        try { Directory.CreateDirectory(DataDirectory); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game still starts; whatever it would write there reports its own trouble to the player.
            Debug.LogWarning($"The data folder '{DataDirectory}' cannot be made: {e.Message}");
        }

        _nativeCaptures.Enter();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        // The sound device and its clips load on a worker while the window opens: neither needs the other. (A
        // relative sounds folder is read in the data folder, as the game's other relative paths are.)
        var sounds = Path.GetFullPath(_options.SoundsDirectory ?? Path.Combine(AppContext.BaseDirectory, "assets", "Sounds"), DataDirectory);
        var audioLoading = Task.Run(() => new RaylibAudioOutput(sounds));
        Raylib.InitWindow(_options.WindowWidth, _options.WindowHeight, _options.Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Dromlet cannot open its window: the window system refused it (is OpenGL 3.3 or 2.1 available?).");
            audioLoading.ContinueWith(t => { if (t.IsCompletedSuccessfully) t.Result.Dispose(); }, TaskScheduler.Default).Wait();
            return 3;
        }
        Raylib.SetWindowMinSize(180, 320);
        WindowIcon.Apply(_options.IconFile);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key, not "close"
        // Relative paths of the game (and of the options) are read in the data folder.
        try { Directory.SetCurrentDirectory(DataDirectory); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Debug.LogWarning($"Cannot work in the data folder: {e.Message}"); }

        int exit = 0;
        try
        {
            Audio = audioLoading.GetAwaiter().GetResult();
            UpdateView();
            if (_options.SlowFramesFile != null)
            {
                SlowFrames = SlowFrameLog.Open(_options.SlowFramesFile, _options.SlowFrameMs);
                if (_options.SlowFramesFinish) SlowFrames.FinishDrawing = new DrawingFence().Finish;
                runtime.PhaseProbe = SlowFrames;
            }
            setup(this);
            var windowInput = new WindowInput(new ForwardingBridge(this));
            if (commands != null) _script = new ScriptPlayer(commands, this);
            exit = Loop(runtime, windowInput);
            WriteReports(runtime);
            // however the loop ended (the window closed, --frames, a script's quit), the game hears that it quits
            runtime.Quit();
        }
        finally
        {
            if (SlowFrames != null) { runtime.PhaseProbe = null; SlowFrames.Dispose(); }
            Audio?.Dispose();
            Raylib.CloseWindow();
            _nativeCaptures.Dispose();
        }
        return exit;
    }

    /// <summary>The start-up's first mark: the first frame has been handed to the screen (what a player first sees).</summary>
    private static void LogFirstFrameShown() =>
        Debug.Log($"start-up: the first frame is shown {ProcessClock.SecondsSinceStart().ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)} s after the process started");

    private int Loop(Runtime runtime, WindowInput windowInput)
    {
        _clock.Start();
        double frameSeconds = 1.0 / Math.Max(1, _options.TargetFps);
        long previousStart = _clock.ElapsedTicks;
        bool first = true;
        while (true)
        {
            if (Raylib.WindowShouldClose()) break;
            _lifecycle.Poll(runtime, Audio);
            if (_lifecycle.IsMinimized)
            {
                // In the background nothing runs: a timed level does not lose its seconds. The window's events are
                // still read, so it can come back.
                Raylib.BeginDrawing();
                Raylib.EndDrawing();
                WaitUntil(_clock.ElapsedTicks + (long)(frameSeconds * Stopwatch.Frequency));
                previousStart = _clock.ElapsedTicks;
                continue;
            }
            long start = _clock.ElapsedTicks;
            long alloc0 = GC.GetAllocatedBytesForCurrentThread();
            var slow = SlowFrames;
            slow?.BeginFrame(Stopwatch.GetTimestamp());
            float dt = first ? (float)frameSeconds : (float)Math.Clamp((start - previousStart) / (double)Stopwatch.Frequency, 0, 0.25);
            first = false;
            previousStart = start;

            UpdateView();
            windowInput.Poll(View);
            _script?.Advance(dt);
            Audio?.Update();
            slow?.Mark(SlowFrameLog.Section.Input);

            Raylib.BeginDrawing();
            BeginView();
            slow?.Mark(SlowFrameLog.Section.Begin);
            runtime.Step(dt);
            EndView();
            slow?.Mark(SlowFrameLog.Section.EndView);

            _frame++;
            bool last = runtime.QuitRequested || _quitByScript || (_options.Frames.HasValue && _frame >= _options.Frames.Value);
            long screenshotAlloc = 0;
            bool screenshotKey = windowInput.ScreenshotKeyPressed || _scriptScreenshotKey;
            _scriptScreenshotKey = false;
            if (_pendingScreenshot != null || screenshotKey || (last && _options.ScreenshotFile != null))
            {
                long a = GC.GetAllocatedBytesForCurrentThread();
                if (_pendingScreenshot != null) { LogFailure(Capture(_pendingScreenshot)); _pendingScreenshot = null; }
                if (screenshotKey) SaveKeyScreenshot();
                if (last && _options.ScreenshotFile != null) LogFailure(Capture(_options.ScreenshotFile));
                screenshotAlloc = GC.GetAllocatedBytesForCurrentThread() - a;
                slow?.Mark(SlowFrameLog.Section.Screenshot);
            }
            Raylib.EndDrawing();
            if (_frame == 1) LogFirstFrameShown();
            if (windowInput.ScreenshotKeyPressed) _nativeCaptures.ForgetLatest();

            long end = _clock.ElapsedTicks;
            slow?.EndFrame(Stopwatch.GetTimestamp(), _frame);
            if (start / (double)Stopwatch.Frequency >= 1.0) // warm-up frames are not counted
                _stats.Record((end - start) * 1000.0 / Stopwatch.Frequency, GC.GetAllocatedBytesForCurrentThread() - alloc0 - screenshotAlloc);
            if (last) break;
            if (!_options.Uncapped) WaitUntil(start + (long)(frameSeconds * Stopwatch.Frequency));
        }
        return _scriptFailed ? 4 : 0;
    }

    /// <summary>Sleeps the remaining time in whole milliseconds, then spins what is left under about one: a sleep wakes
    /// a tenth of a millisecond or so late, and every millisecond spun is a core kept busy for nothing.</summary>
    private void WaitUntil(long ticks)
    {
        while (true)
        {
            long left = ticks - _clock.ElapsedTicks;
            if (left <= 0) return;
            double ms = left * 1000.0 / Stopwatch.Frequency;
            if (ms > 1.1) Thread.Sleep(Math.Max(1, (int)(ms - 0.6)));
            else Thread.SpinWait(64);
        }
    }

    private void UpdateView()
    {
        _viewState.View = Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        // The game's screen is the view, not the window: cameras and canvases lay out in its pixels.
        if (_runtime != null) ScreenState.Of(_runtime).SetSize(View.Width, View.Height);
    }

    /// <summary>The view's background, and drawing limited to the view from here on; the bars are drawn at its end.</summary>
    private void BeginView()
    {
        var v = View;
        var bg = _viewState.Background;
        _viewState.Backdrop.Reset(new Engine.Color(bg.R, bg.G, bg.B, 1f));
        // One clear paints the view's background (the bars are drawn over the rest at the end of the frame); it
        // happens with the first drawing, which may make it needless.
        _viewState.BeginFrame(bg.ToNative() with { A = 255 });
        Rlgl.Viewport(v.X, v.WindowHeight - v.Y - v.Height, v.Width, v.Height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, v.Width, v.Height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    private void EndView()
    {
        _viewState.ClearNow(); // nothing was drawn
        Rlgl.DrawRenderBatchActive();
        var v = View;
        Rlgl.Viewport(0, 0, v.WindowWidth, v.WindowHeight);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, v.WindowWidth, v.WindowHeight, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        DrawBars(v);
        DrawFlash(v);
    }

    /// <summary>A camera's flash over the whole window, fading out, as the sign that F12 took its picture.</summary>
    private void DrawFlash(Letterbox v)
    {
        double t = (_clock.Elapsed.TotalSeconds - _flashStart) / FLASH_SECONDS;
        if (t < 0 || t >= 1) return;
        byte alpha = (byte)(200 * (1 - t));
        Raylib.DrawRectangle(0, 0, v.WindowWidth, v.WindowHeight, new NColor((byte)255, (byte)255, (byte)255, alpha));
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>The bars continue the frame's background: beside the view its top-to-bottom gradient, above it its
    /// top colour and below it its bottom colour.</summary>
    private void DrawBars(Letterbox v)
    {
        if (v.X <= 0 && v.Y <= 0) return;
        var top = Rendering.UiRenderer.ToNative(_viewState.Backdrop.Top);
        var bottom = Rendering.UiRenderer.ToNative(_viewState.Backdrop.Bottom);
        Rlgl.DisableScissorTest();
        if (v.X > 0)
        {
            Raylib.DrawRectangleGradientV(0, v.Y, v.X, v.Height, top, bottom);
            Raylib.DrawRectangleGradientV(v.X + v.Width, v.Y, v.WindowWidth - v.X - v.Width, v.Height, top, bottom);
        }
        if (v.Y > 0)
        {
            Raylib.DrawRectangle(0, 0, v.WindowWidth, v.Y, top);
            Raylib.DrawRectangle(0, v.Y + v.Height, v.WindowWidth, v.WindowHeight - v.Y - v.Height, bottom);
        }
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Writes the frame to <paramref name="file"/>; returns null, or why it could not be written (the log
    /// line names the file).</summary>
    private static string? Capture(string file)
    {
        var path = Path.GetFullPath(file);
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Screenshot: the folder of '{path}' cannot be made: {e.Message}");
            return SaveProblem.ReasonOf(e).Replace("data folder", "screenshots folder", StringComparison.Ordinal);
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        // The frame buffer's alpha is whatever blending left there; a screenshot shows the picture, fully opaque.
        unsafe { Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8); }
        bool written = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (written) return null;
        Debug.LogWarning($"Screenshot: '{path}' cannot be written.");
        return "the file cannot be written";
    }

    private static void LogFailure(string? why)
    {
        if (why != null) Debug.LogError($"Screenshot not saved: {why}.");
    }

    /// <summary>F12: the frame as a PNG in the data folder's "screenshots" folder, named by the time. A screenshot
    /// that cannot be written is a notice to the player, never the end of the game.</summary>
    private void SaveKeyScreenshot()
    {
        var file = Path.Combine(DataDirectory, "screenshots", $"dromlet-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
        var why = Capture(file);
        if (why == null)
        {
            Debug.Log($"Screenshot saved: {file}");
            // The picture is taken: the flash starts with the next frame, so it is never in the file.
            _flashStart = _clock.Elapsed.TotalSeconds;
            ScreenshotSaved?.Invoke(file);
            return;
        }
        Notice("The screenshot could not be saved: " + why);
    }

    private void WriteReports(Runtime runtime)
    {
        if (_options.FpsReportFile != null) WriteText(_options.FpsReportFile, _stats.Report().ToJson());
        if (_options.StateFile != null)
        {
            using var ms = new MemoryStream();
            using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                w.WriteNumber("frames", _frame);
                w.WriteNumber("seconds", runtime.Clock.UnscaledTime);
                w.WriteString("scene", runtime.Scenes.ActiveScene.Name);
                w.WriteStartObject("view");
                w.WriteNumber("width", View.Width);
                w.WriteNumber("height", View.Height);
                w.WriteNumber("window_width", View.WindowWidth);
                w.WriteNumber("window_height", View.WindowHeight);
                w.WriteEndObject();
                w.WriteBoolean("audio_device", Audio?.DeviceReady ?? false);
                // the libraries loaded: each one costs memory, so those used rarely load only when used
                w.WriteStartArray("assemblies");
                foreach (var name in AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name ?? "").Order(StringComparer.Ordinal))
                    w.WriteStringValue(name);
                w.WriteEndArray();
                if (runtime.TryGetService<Rendering.BackendResources>(out var resources))
                {
                    w.WriteStartObject("backend");
                    resources.Write(w);
                    w.WriteEndObject();
                }
                if (_script != null) w.WriteBoolean("script_finished", _script.Finished);
                if (WriteGameState != null)
                {
                    w.WritePropertyName("game");
                    w.WriteStartObject();
                    WriteGameState(w);
                    w.WriteEndObject();
                }
                w.WriteEndObject();
            }
            WriteText(_options.StateFile, System.Text.Encoding.UTF8.GetString(ms.ToArray()));
        }
    }

    private static void WriteText(string file, string text)
    {
        var path = Path.GetFullPath(file);
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllText(path, text);
    }

    public static string DefaultDataDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg)) return Path.Combine(xdg, "dromlet");
        // DoNotVerify: a home folder that does not exist yet is still where the saves belong (it is made on first
        // save), not an empty path that would put them in whatever folder the game was started from.
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        return Path.Combine(home, ".local", "share", "dromlet");
    }

    // The script speaks design coordinates; the game hears screen pixels.
    void IScriptTarget.PointerDown(Vector2 design) => _input.PointerDown(View.DesignToScreen(design));
    void IScriptTarget.PointerMove(Vector2 design) => _input.PointerMove(View.DesignToScreen(design));
    void IScriptTarget.PointerUp(Vector2 design) => _input.PointerUp(View.DesignToScreen(design));
    void IScriptTarget.KeyDown(string key)
    {
        // A scripted F12 is the screenshot key, as the keyboard's is.
        if (key == "F12") _scriptScreenshotKey = true;
        else _input.KeyDown(key);
    }
    void IScriptTarget.KeyUp(string key) => _input.KeyUp(key);
    void IScriptTarget.Screenshot(string file) => _pendingScreenshot = file;
    void IScriptTarget.ResizeWindow(int width, int height) => Raylib.SetWindowSize(width, height);
    void IScriptTarget.Quit() => _quitByScript = true;
    Vector2? IScriptTarget.FindControl(string name) => FindControl?.Invoke(name);
    void IScriptTarget.Failed(string message)
    {
        Console.Error.WriteLine($"Dromlet: {message}");
        _scriptFailed = true;
        _quitByScript = true;
    }

    /// <summary>Lets <see cref="Input"/> be replaced after the window input was built.</summary>
    private sealed class ForwardingBridge(DesktopHost host) : IInputBridge
    {
        public void PointerDown(Vector2 s) => host._input.PointerDown(s);
        public void PointerMove(Vector2 s) => host._input.PointerMove(s);
        public void PointerUp(Vector2 s) => host._input.PointerUp(s);
        public void KeyDown(string k) => host._input.KeyDown(k);
        public void KeyUp(string k) => host._input.KeyUp(k);
    }

    private sealed class NullInputBridge : IInputBridge
    {
        public void PointerDown(Vector2 s) { }
        public void PointerMove(Vector2 s) { }
        public void PointerUp(Vector2 s) { }
        public void KeyDown(string k) { }
        public void KeyUp(string k) { }
    }
}
