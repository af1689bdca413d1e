using System.Numerics;
using Engine;

namespace Game.Tests.Support;

/// <summary>
/// Taps as a player does: pointer down and up at the centre of a control, taken by the runtime's event system in
/// the frames that follow, so whatever lies on top there (another screen, a fade, a canvas group) decides what the
/// tap reaches.
/// </summary>
public sealed class FlowTaps(Runtime runtime, Action<float>? frame = null, float frameSeconds = 1f / 60f)
{
    private readonly Action<float> _frame = frame ?? runtime.Step;

    private InputState Input => InputState.Of(runtime);

    /// <summary>The centre of a control's rectangle in screen pixels (origin bottom-left).</summary>
    public static Vector2 PointOf(Component control)
    {
        var rt = Assert.IsType<RectTransform>(control.transform, exactMatch: false);
        var c = rt.TransformPoint(new Vector3(rt.rect.center, 0f));
        return new Vector2(c.X, c.Y);
    }

    /// <summary>A tap held for two frames; nothing is checked about what it reaches.</summary>
    public void Tap(Component control) => TapAt(PointOf(control));

    public void TapAt(Vector2 point)
    {
        Down(point);
        Step(2);
        Up(point);
        Step(1);
    }

    /// <summary>Two taps where the control is, the second <paramref name="gapSeconds"/> after the first (0: both in one frame).</summary>
    public void DoubleTap(Component control, float gapSeconds)
    {
        var point = PointOf(control);
        if (gapSeconds <= 0f)
        {
            Down(point); Up(point); Down(point); Up(point);
            Step(1);
            return;
        }
        int gap = Math.Max(2, (int)MathF.Round(gapSeconds / frameSeconds));
        Down(point);
        Step(1);
        Up(point);
        Step(gap - 1);
        Down(point);
        Step(1);
        Up(point);
        Step(1);
    }

    public void Key(KeyCode key)
    {
        Input.Feed(new InputEvent(InputEventKind.KeyDown, default, 0, PointerButton.Left, key));
        Step(1);
        Input.Feed(new InputEvent(InputEventKind.KeyUp, default, 0, PointerButton.Left, key));
        Step(1);
    }

    private void Down(Vector2 p) => Input.Feed(new InputEvent(InputEventKind.PointerDown, p, 0, PointerButton.Left, KeyCode.None));
    private void Up(Vector2 p) => Input.Feed(new InputEvent(InputEventKind.PointerUp, p, 0, PointerButton.Left, KeyCode.None));

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) _frame(frameSeconds);
    }
}
