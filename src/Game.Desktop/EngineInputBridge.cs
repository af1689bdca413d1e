using System.Numerics;
using Engine;
using Engine.RaylibBackend.Input;

namespace Dromlet.Desktop;

/// <summary>Passes the window's mouse and keys (and a script's) to the engine's input, where the event system turns
/// them into pointer events and the input processor turns arrow keys and W A S D into swipes.</summary>
public sealed class EngineInputBridge(Runtime runtime) : IInputBridge
{
    private InputState State => InputState.Of(runtime);

    public void PointerDown(Vector2 screen) => State.Feed(new InputEvent(InputEventKind.PointerDown, screen, 0, PointerButton.Left, KeyCode.None));
    public void PointerMove(Vector2 screen) => State.Feed(new InputEvent(InputEventKind.PointerMove, screen, 0, PointerButton.Left, KeyCode.None));
    public void PointerUp(Vector2 screen) => State.Feed(new InputEvent(InputEventKind.PointerUp, screen, 0, PointerButton.Left, KeyCode.None));

    public void KeyDown(string key)
    {
        if (ToKeyCode(key) is { } k) State.Feed(new InputEvent(InputEventKind.KeyDown, default, 0, PointerButton.Left, k));
    }

    public void KeyUp(string key)
    {
        if (ToKeyCode(key) is { } k) State.Feed(new InputEvent(InputEventKind.KeyUp, default, 0, PointerButton.Left, k));
    }

    /// <summary>The window's key names ("Left", "W", "Enter", "7", "F12") as engine key codes; null for a name it does not know.</summary>
    public static KeyCode? ToKeyCode(string name)
    {
        switch (name)
        {
            case "Left": return KeyCode.LeftArrow;
            case "Right": return KeyCode.RightArrow;
            case "Up": return KeyCode.UpArrow;
            case "Down": return KeyCode.DownArrow;
            case "Enter": return KeyCode.Return;
        }
        if (name.Length == 1 && char.IsAsciiDigit(name[0])) return KeyCode.Alpha0 + (name[0] - '0');
        if (name.Length == 1 && char.IsAsciiLetter(name[0])) return KeyCode.A + (char.ToUpperInvariant(name[0]) - 'A');
        return Enum.TryParse<KeyCode>(name, ignoreCase: false, out var k) && k != KeyCode.None ? k : null;
    }
}
