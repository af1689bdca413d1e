using System.Numerics;

namespace Engine;

public enum InputEventKind { PointerDown, PointerMove, PointerUp, KeyDown, KeyUp }

/// <summary>One raw input event as the backend (or a test) reported it.</summary>
public readonly record struct InputEvent(InputEventKind kind, Vector2 position, int pointerId, PointerButton button, KeyCode key);

/// <summary>
/// Raw input of one runtime. Events fed between frames (or during the input phase) are taken in at the start of the
/// event phase, in the order they came; key and button states then hold for the rest of that frame, so a key pressed
/// and released within one frame still reads as down and up in that frame.
/// </summary>
public sealed class InputState : IFrameSystem
{
    private static readonly int KeyCount = Enum.GetValues<KeyCode>().Length;
    private List<InputEvent> _pending = new(32);
    private List<InputEvent> _frame = new(32);
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _downThisFrame = new bool[KeyCount];
    private readonly bool[] _upThisFrame = new bool[KeyCount];
    private long _frameTaken = -1;
    private Runtime? _runtime;

    public FramePhase Phase => FramePhase.Events;

    public static InputState Of(Runtime runtime)
    {
        var s = runtime.System<InputState>();
        s._runtime ??= runtime;
        return s;
    }

    /// <summary>Last known pointer position in screen pixels (origin bottom-left).</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>The events taken in this frame, in order.</summary>
    public IReadOnlyList<InputEvent> FrameEvents => _frame;

    public void Feed(InputEvent e) => _pending.Add(e);

    public void Tick(Runtime runtime)
    {
        _runtime ??= runtime;
        BeginFrame();
    }

    /// <summary>Takes in the pending events once per frame (the event system calls it too, whichever runs first).</summary>
    internal void BeginFrame()
    {
        long frame = (_runtime ?? Runtime.Current).Clock.FrameCount;
        if (frame == _frameTaken) return;
        _frameTaken = frame;
        Array.Clear(_downThisFrame);
        Array.Clear(_upThisFrame);
        (_frame, _pending) = (_pending, _frame);
        _pending.Clear();
        for (int i = 0; i < _frame.Count; i++)
        {
            var e = _frame[i];
            switch (e.kind)
            {
                case InputEventKind.KeyDown: Press(e.key); break;
                case InputEventKind.KeyUp: Release(e.key); break;
                case InputEventKind.PointerDown: PointerPosition = e.position; Press(ButtonKey(e.button)); break;
                case InputEventKind.PointerMove: PointerPosition = e.position; break;
                case InputEventKind.PointerUp: PointerPosition = e.position; Release(ButtonKey(e.button)); break;
            }
        }
    }

    private static KeyCode ButtonKey(PointerButton b) => b switch { PointerButton.Right => KeyCode.Mouse1, PointerButton.Middle => KeyCode.Mouse2, _ => KeyCode.Mouse0 };

    private void Press(KeyCode k)
    {
        if (!_held[(int)k]) _downThisFrame[(int)k] = true;
        _held[(int)k] = true;
    }

    private void Release(KeyCode k)
    {
        if (_held[(int)k]) _upThisFrame[(int)k] = true;
        _held[(int)k] = false;
    }

    public bool GetKey(KeyCode k) => _held[(int)k];
    public bool GetKeyDown(KeyCode k) => _downThisFrame[(int)k];
    public bool GetKeyUp(KeyCode k) => _upThisFrame[(int)k];
    public bool AnyKey => Array.IndexOf(_held, true) >= 0;
    public bool AnyKeyDown => Array.IndexOf(_downThisFrame, true) >= 0;
}

/// <summary>How the backend and tests report raw input to the current runtime. Positions are screen pixels,
/// origin bottom-left, y up.</summary>
public static class InputFeed
{
    private static InputState State => InputState.Of(Runtime.Current);

    public static void PointerDown(Vector2 position, int pointerId = 0, PointerButton button = PointerButton.Left) =>
        State.Feed(new InputEvent(InputEventKind.PointerDown, position, pointerId, button, KeyCode.None));

    public static void PointerMove(Vector2 position, int pointerId = 0) =>
        State.Feed(new InputEvent(InputEventKind.PointerMove, position, pointerId, PointerButton.Left, KeyCode.None));

    public static void PointerUp(Vector2 position, int pointerId = 0, PointerButton button = PointerButton.Left) =>
        State.Feed(new InputEvent(InputEventKind.PointerUp, position, pointerId, button, KeyCode.None));

    public static void KeyDown(KeyCode key) => State.Feed(new InputEvent(InputEventKind.KeyDown, default, 0, PointerButton.Left, key));
    public static void KeyUp(KeyCode key) => State.Feed(new InputEvent(InputEventKind.KeyUp, default, 0, PointerButton.Left, key));

    public static void PointerDown(float x, float y) => PointerDown(new Vector2(x, y));
    public static void PointerMove(float x, float y) => PointerMove(new Vector2(x, y));
    public static void PointerUp(float x, float y) => PointerUp(new Vector2(x, y));
}

/// <summary>Keyboard and mouse state of the current frame, for game code that polls.</summary>
public static class Input
{
    private static InputState State
    {
        get
        {
            var s = InputState.Of(Runtime.Current);
            s.BeginFrame();
            return s;
        }
    }

    public static bool GetKey(KeyCode key) => State.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);
    public static bool anyKey => State.AnyKey;
    public static bool anyKeyDown => State.AnyKeyDown;

    /// <summary>Pointer position in screen pixels (z is 0).</summary>
    public static Vector3 mousePosition => new(State.PointerPosition, 0f);

    public static bool GetMouseButton(int button) => State.GetKey(MouseKey(button));
    public static bool GetMouseButtonDown(int button) => State.GetKeyDown(MouseKey(button));
    public static bool GetMouseButtonUp(int button) => State.GetKeyUp(MouseKey(button));

    private static KeyCode MouseKey(int button) => button switch
    {
        0 => KeyCode.Mouse0,
        1 => KeyCode.Mouse1,
        2 => KeyCode.Mouse2,
        _ => throw new ArgumentOutOfRangeException(nameof(button), button, "Mouse buttons are 0 (left), 1 (right) and 2 (middle)."),
    };
}
