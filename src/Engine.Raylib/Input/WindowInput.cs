using System.Numerics;
using Engine.RaylibBackend.Hosting;
using Raylib_cs;

namespace Engine.RaylibBackend.Input;

/// <summary>
/// Reads the mouse and keyboard once a frame and passes changes on: press, move and release of the left button
/// (mapped through the letterbox), and the keys the game knows. Moves are only sent when the mouse moved, so a
/// script can hold the pointer while the real mouse rests.
/// </summary>
public sealed class WindowInput
{
    /// <summary>Every key the engine has a code for, with the name the input bridge is told.</summary>
    private static readonly (KeyboardKey Key, string Name)[] Keys = BuildKeys();

    private static (KeyboardKey, string)[] BuildKeys()
    {
        var keys = new List<(KeyboardKey, string)>
        {
            (KeyboardKey.Left, "Left"), (KeyboardKey.Right, "Right"), (KeyboardKey.Up, "Up"), (KeyboardKey.Down, "Down"),
            (KeyboardKey.Escape, "Escape"), (KeyboardKey.Space, "Space"), (KeyboardKey.Enter, "Enter"), (KeyboardKey.KpEnter, "Enter"),
            (KeyboardKey.Backspace, "Backspace"), (KeyboardKey.Tab, "Tab"), (KeyboardKey.Delete, "Delete"), (KeyboardKey.Insert, "Insert"),
            (KeyboardKey.Home, "Home"), (KeyboardKey.End, "End"), (KeyboardKey.PageUp, "PageUp"), (KeyboardKey.PageDown, "PageDown"),
            (KeyboardKey.LeftShift, "LeftShift"), (KeyboardKey.RightShift, "RightShift"),
            (KeyboardKey.LeftControl, "LeftControl"), (KeyboardKey.RightControl, "RightControl"),
            (KeyboardKey.LeftAlt, "LeftAlt"), (KeyboardKey.RightAlt, "RightAlt"),
            (KeyboardKey.Minus, "Minus"), (KeyboardKey.Equal, "Equals"), (KeyboardKey.Comma, "Comma"),
            (KeyboardKey.Period, "Period"), (KeyboardKey.Slash, "Slash"),
        };
        for (int i = 0; i < 26; i++) keys.Add((KeyboardKey.A + i, ((char)('A' + i)).ToString()));
        for (int i = 0; i < 10; i++) keys.Add((KeyboardKey.Zero + i, ((char)('0' + i)).ToString()));
        for (int i = 0; i < 12; i++) keys.Add((KeyboardKey.F1 + i, "F" + (i + 1)));
        return keys.ToArray();
    }

    private readonly IInputBridge _bridge;
    private Vector2 _lastWindow = new(float.NaN, float.NaN);
    private bool _down;
    private readonly bool[] _queued = new bool[400];

    public WindowInput(IInputBridge bridge) => _bridge = bridge;

    /// <summary>True for one frame after F12 was pressed.</summary>
    public bool ScreenshotKeyPressed { get; private set; }

    public void Poll(in Letterbox view)
    {
        // The mouse is reported in window units; the framebuffer may have more pixels (high-DPI).
        var mouse = Raylib.GetMousePosition();
        int sw = Math.Max(1, Raylib.GetScreenWidth()), sh = Math.Max(1, Raylib.GetScreenHeight());
        var window = new Vector2(mouse.X * view.WindowWidth / sw, mouse.Y * view.WindowHeight / sh);
        var screen = view.WindowToScreen(window);

        if (window != _lastWindow)
        {
            _lastWindow = window;
            _bridge.PointerMove(screen);
        }
        if (!_down && Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            if (view.Contains(window)) { _down = true; _bridge.PointerDown(screen); }
        }
        else if (_down && (Raylib.IsMouseButtonReleased(MouseButton.Left) || !Raylib.IsMouseButtonDown(MouseButton.Left)))
        {
            _down = false;
            _bridge.PointerUp(screen);
        }

        ScreenshotKeyPressed = false;
        // A tap whose press and release both fall between two frames leaves no key state behind, only an entry in
        // the native queue of pressed keys: read the queue too, so quick taps (and synthetic ones) are not lost.
        Array.Clear(_queued);
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (k > 0 && k < _queued.Length) _queued[k] = true;
        foreach (var (key, name) in Keys)
        {
            bool queued = _queued[(int)key];
            bool pressed = Raylib.IsKeyPressed(key) || queued;
            bool down = Raylib.IsKeyDown(key);
            if (pressed)
            {
                if (key == KeyboardKey.F12) ScreenshotKeyPressed = true;
                _bridge.KeyDown(name);
            }
            if (Raylib.IsKeyReleased(key) || (pressed && !down)) _bridge.KeyUp(name);
        }
    }
}
