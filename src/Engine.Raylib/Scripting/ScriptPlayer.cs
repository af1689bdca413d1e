using System.Numerics;

namespace Engine.RaylibBackend.Scripting;

/// <summary>Where the script's actions go: the same pointer and key entry points the real mouse and keyboard use.</summary>
public interface IScriptTarget
{
    /// <summary>Design point (1080 x 1920, top-left origin) for the pointer.</summary>
    void PointerDown(Vector2 design);
    void PointerMove(Vector2 design);
    void PointerUp(Vector2 design);
    void KeyDown(string key);
    void KeyUp(string key);
    void Screenshot(string file);
    /// <summary>Resize the window to this many pixels.</summary>
    void ResizeWindow(int width, int height) => throw new ScriptException("this script target has no window to resize.");
    void Quit();
    /// <summary>Design centre of the named control ("Screen/Button") while it is shown and can be pressed, else null.</summary>
    Vector2? FindControl(string name) => null;
    /// <summary>The script cannot go on (a control never showed); the run ends.</summary>
    void Failed(string message) => throw new ScriptException(message);
}

/// <summary>
/// Runs a parsed script against the frame clock: <see cref="Advance"/> once a frame with that frame's seconds.
/// A command that takes time (wait, drag, click, key) spans frames; the others take none. A screenshot ends the
/// frame's walk: the picture shows what the lines before it did and nothing of the lines after it. Never allocates
/// once built.
/// </summary>
public sealed class ScriptPlayer
{
    private readonly IReadOnlyList<ScriptCommand> _commands;
    private readonly IScriptTarget _target;
    private int _index;
    private float _elapsed;      // seconds into the current command
    private bool _started;       // the current command's first action was done
    private Vector2 _pointer;
    private bool _pointerDown;
    private Vector2 _control;    // where a named control was found

    /// <summary>How long a click on a named control waits for the control to show.</summary>
    public const float ControlTimeout = 20f;

    public ScriptPlayer(IReadOnlyList<ScriptCommand> commands, IScriptTarget target)
    {
        _commands = commands;
        _target = target;
    }

    public bool Finished => _index >= _commands.Count;
    public int Position => _index;

    public void Advance(float seconds)
    {
        float budget = seconds;
        // Instant commands run back to back; a timed command consumes this frame's time and stops the walk.
        while (_index < _commands.Count)
        {
            var c = _commands[_index];
            switch (c.Kind)
            {
                case ScriptCommandKind.Press: Down(c.From); Next(); continue;
                case ScriptCommandKind.Move: _pointer = c.From; _target.PointerMove(c.From); Next(); continue;
                case ScriptCommandKind.Release: Up(c.Argument == "here" ? _pointer : c.From); Next(); continue;
                // The picture is taken at the end of this frame: nothing after it may reach the game before then.
                case ScriptCommandKind.Screenshot: _target.Screenshot(c.Argument!); Next(); return;
                // The window takes its new size as the next frame starts.
                case ScriptCommandKind.Window: _target.ResizeWindow((int)c.From.X, (int)c.From.Y); Next(); return;
                case ScriptCommandKind.Quit: _target.Quit(); _index = _commands.Count; return;
                case ScriptCommandKind.Wait:
                    if (!Spend(ref budget, c.Seconds)) return;
                    Next(); continue;
                case ScriptCommandKind.Click when c.Argument != null:
                    if (!_started)
                    {
                        if (_target.FindControl(c.Argument) is not { } at)
                        {
                            _elapsed += budget;
                            if (_elapsed > ControlTimeout)
                            {
                                _index = _commands.Count;
                                _target.Failed($"script line {c.Line}: the control '{c.Argument}' did not show within {ControlTimeout:0} s.");
                            }
                            return;
                        }
                        _control = at;
                        _elapsed = 0;
                        _started = true;
                        Down(at);
                        return;
                    }
                    if (!Spend(ref budget, c.Seconds)) return;
                    Up(_control); Next(); return;
                case ScriptCommandKind.Click:
                    if (!_started) { _started = true; Down(c.From); return; } // the release comes in a later frame
                    if (!Spend(ref budget, c.Seconds)) return;
                    Up(c.From); Next(); return;
                case ScriptCommandKind.Key:
                    if (!_started) { _started = true; _target.KeyDown(c.Argument!); return; }
                    if (!Spend(ref budget, c.Seconds)) return;
                    _target.KeyUp(c.Argument!); Next(); return;
                case ScriptCommandKind.Drag:
                    if (!_started) { _started = true; Down(c.From); return; }
                    _elapsed += budget;
                    float t = c.Seconds <= 0 ? 1f : Math.Clamp(_elapsed / c.Seconds, 0f, 1f);
                    _pointer = Vector2.Lerp(c.From, c.To, t);
                    _target.PointerMove(_pointer);
                    if (t >= 1f) { Up(c.To); Next(); }
                    return;
            }
        }
    }

    /// <summary>Consumes time of the current command; true when it is over (leftover time stays in the budget).</summary>
    private bool Spend(ref float budget, float duration)
    {
        float need = duration - _elapsed;
        if (budget + 1e-6f < need) { _elapsed += budget; budget = 0; return false; }
        budget -= Math.Max(0, need);
        return true;
    }

    private void Down(Vector2 p)
    {
        if (_pointerDown) _target.PointerUp(_pointer);
        _pointer = p;
        _pointerDown = true;
        _target.PointerMove(p);
        _target.PointerDown(p);
    }

    private void Up(Vector2 p)
    {
        _pointer = p;
        if (!_pointerDown) return;
        _pointerDown = false;
        _target.PointerMove(p);
        _target.PointerUp(p);
    }

    private void Next()
    {
        _index++;
        _elapsed = 0;
        _started = false;
    }
}
