using System.Numerics;

namespace Engine.RaylibBackend.Input;

/// <summary>Where the window's input goes. Positions are the game's screen pixels (origin bottom left, y up).</summary>
public interface IInputBridge
{
    void PointerDown(Vector2 screen);
    void PointerMove(Vector2 screen);
    void PointerUp(Vector2 screen);
    /// <summary>Key names as in <see cref="Scripting.ScriptKeys"/> ("Left", "W", "Escape", "F12").</summary>
    void KeyDown(string key);
    void KeyUp(string key);
}
