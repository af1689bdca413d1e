namespace Engine;

/// <summary>The order of work inside one frame.</summary>
public enum FramePhase
{
    Input,      // the backend polls the window and feeds input
    Events,     // pointer events are dispatched to the interface and the scene
    Update,     // component Update (run by the runtime itself)
    Routines,   // routines resume
    Tweens,     // tweens advance
    LateUpdate, // component LateUpdate (run by the runtime itself)
    Render3D,   // the scene is drawn
    RenderUI,   // the interface is drawn
    EndOfFrame, // end-of-frame routines, main-thread posts
}

/// <summary>A piece of the engine that runs once per frame in a phase (routines, tweens, the event system ...).</summary>
public interface IFrameSystem
{
    FramePhase Phase { get; }
    void Tick(Runtime runtime);
}

/// <summary>Told when each phase of a frame has run (a frame-time diagnostic splits the frame by these marks).</summary>
public interface IFramePhaseProbe
{
    void PhaseEnded(FramePhase phase);
}

/// <summary>
/// The engine instance: clock, scenes, templates, lifecycle and the frame systems. There is one current runtime
/// per process (the game's, or a test's); creating a runtime makes it current.
/// </summary>
public sealed class Runtime
{
    // Read by worker threads that post to the main thread, so every thread sees the runtime last made current.
    private static volatile Runtime? _current;
    // A worker thread that plays headless games beside the game keeps a runtime of its own, current there only.
    [ThreadStatic] private static Runtime? _threadCurrent;
    private readonly bool _threadOnly;
    private static readonly object CreateGate = new();
    private readonly List<IFrameSystem>[] _phases;
    private readonly Dictionary<Type, object> _services = new();

    public static Runtime Current
    {
        get
        {
            var own = _threadCurrent;
            if (own != null) return own;
            var current = _current;
            if (current != null) return current;
            lock (CreateGate) return _current ?? new Runtime(); // the constructor makes itself current
        }
        private set => _current = value;
    }

    /// <summary>True for a runtime current on one worker thread only (<see cref="CreateForThisThread"/>).</summary>
    public bool IsThreadOnly => _threadOnly;

    public GameClock Clock { get; } = new();
    public SceneManager Scenes { get; }
    public TemplateRegistry Templates { get; } = new();
    public Lifecycle Lifecycle { get; } = new();
    /// <summary>Actions posted from any thread, run on the main thread at the end of a frame.</summary>
    public MainThreadQueue MainThreadQueue { get; }

    /// <summary>True while a frame is being run.</summary>
    public bool InFrame { get; private set; }

    /// <summary>Set by the backend when the player closes the window, or by the game to quit.</summary>
    public bool QuitRequested { get; private set; }
    public event Action? Quitting;

    /// <summary>Told the end of every phase while set (Update and LateUpdate include the components' own calls).</summary>
    public IFramePhaseProbe? PhaseProbe { get; set; }
    /// <summary>True while the application is in the background (the desktop window minimised): no frames run.</summary>
    public bool IsApplicationPaused { get; private set; }
    /// <summary>True while the application's window has the keyboard focus.</summary>
    public bool HasFocus { get; private set; } = true;
    /// <summary>Raised with true when the application goes to the background and with false when it comes back.</summary>
    public event Action<bool>? ApplicationPaused;
    /// <summary>Raised with the new focus when the application's window gains or loses the focus.</summary>
    public event Action<bool>? ApplicationFocusChanged;

    public Runtime() : this(threadOnly: false) { }

    private Runtime(bool threadOnly)
    {
        _threadOnly = threadOnly;
        _phases = new List<IFrameSystem>[Enum.GetValues<FramePhase>().Length];
        for (int i = 0; i < _phases.Length; i++) _phases[i] = new List<IFrameSystem>();
        Scenes = new SceneManager(this);
        // Created up front: other threads post to it, and must never be the ones to create it.
        MainThreadQueue = new MainThreadQueue();
        AddSystem(MainThreadQueue);
        // Pointer events are part of every frame: input fed to the runtime reaches the interface and the scene
        // without anyone having to ask for the event system first.
        InputState.Of(this);
        EventSystem.Of(this);
        MakeCurrent();
    }

    /// <summary>A runtime current on the calling thread only: the process's runtime stays current everywhere else.
    /// Call <see cref="LeaveThread"/> on that thread when done with it.</summary>
    public static Runtime CreateForThisThread() => new(threadOnly: true);

    /// <summary>The calling thread sees the process's runtime again.</summary>
    public static void LeaveThread() => _threadCurrent = null;

    /// <summary>Makes this runtime the current one again (tests that keep two); a thread-only runtime on its thread.</summary>
    public void MakeCurrent()
    {
        if (_threadOnly) _threadCurrent = this;
        else Current = this;
    }

    public void AddSystem(IFrameSystem system)
    {
        _phases[(int)system.Phase].Add(system);
        _services[system.GetType()] = system;
    }

    public void RemoveSystem(IFrameSystem system)
    {
        _phases[(int)system.Phase].Remove(system);
        _services.Remove(system.GetType());
    }

    /// <summary>This runtime's tween manager, once looked up (tweens are made often).</summary>
    internal TweenManager? Tweens;

    /// <summary>This runtime's render registry, once looked up (every renderer switched on or off asks for it).</summary>
    internal RenderRegistry? Renders;

    /// <summary>The runtime's one system of a type, created and added on first use.</summary>
    public T System<T>() where T : class, IFrameSystem, new()
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var created = new T();
        AddSystem(created);
        return created;
    }

    /// <summary>A per-runtime service that is not a frame system (stored settings, device info ...).</summary>
    public T Service<T>(Func<T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var created = create();
        _services[typeof(T)] = created;
        return created;
    }

    /// <summary>As <see cref="Service{T}(Func{T})"/>, for services built from the runtime: pass a static lambda, so
    /// that looking the service up every frame allocates no closure.</summary>
    public T Service<T>(Func<Runtime, T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var created = create(this);
        _services[typeof(T)] = created;
        return created;
    }

    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;
    public bool TryGetService<T>(out T service) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) { service = (T)s; return true; }
        service = null!;
        return false;
    }

    /// <summary>Runs one frame of <paramref name="unscaledSeconds"/>: input, events, Update, routines, tweens,
    /// LateUpdate, drawing, end of frame.</summary>
    public void Step(float unscaledSeconds)
    {
        InFrame = true;
        try
        {
            Clock.Advance(unscaledSeconds);
            Tick(FramePhase.Input);
            Tick(FramePhase.Events);
            Lifecycle.RunUpdate();
            Tick(FramePhase.Update);
            Tick(FramePhase.Routines);
            Tick(FramePhase.Tweens);
            Lifecycle.RunLateUpdate();
            Tick(FramePhase.LateUpdate);
            Tick(FramePhase.Render3D);
            Tick(FramePhase.RenderUI);
            Tick(FramePhase.EndOfFrame);
        }
        finally { InFrame = false; }
    }

    /// <summary>Runs frames of <paramref name="frameSeconds"/> until <paramref name="totalSeconds"/> have passed.</summary>
    public void Advance(float totalSeconds, float frameSeconds = 1f / 60f)
    {
        int frames = Math.Max(1, (int)MathF.Ceiling(totalSeconds / frameSeconds - 1e-4f));
        for (int i = 0; i < frames; i++) Step(frameSeconds);
    }

    private void Tick(FramePhase phase)
    {
        var list = _phases[(int)phase];
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i].Tick(this); }
            catch (Exception e) { Debug.LogError($"Exception in {list[i].GetType().Name}: {e}"); }
        }
        PhaseProbe?.PhaseEnded(phase);
    }

    /// <summary>The backend reports the application going to the background or coming back.</summary>
    public void SetApplicationPaused(bool paused)
    {
        if (paused == IsApplicationPaused) return;
        IsApplicationPaused = paused;
        ApplicationPaused?.Invoke(paused);
    }

    /// <summary>The backend reports the window gaining or losing the focus.</summary>
    public void SetApplicationFocus(bool focused)
    {
        if (focused == HasFocus) return;
        HasFocus = focused;
        ApplicationFocusChanged?.Invoke(focused);
    }

    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Quitting?.Invoke();
    }
}
