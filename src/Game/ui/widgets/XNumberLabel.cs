/*
 * Animates a whole number in a text label. Set stores the target and restarts the clock, then
 * Update feeds each frame's time to Step, which moves the shown number until it equals the target.
 * The two being equal is what marks the label as idle.
 */
using System.Globalization;
using Engine;

namespace Orvane.Common.UI;

/// <summary>
/// A number that counts up to its target over at most <see cref="MaxDurationPerAnim"/> seconds. It only counts
/// upwards: a lower positive target waits out the duration and then jumps.
/// </summary>
public sealed class XNumberLabel : Component
{
    public XTextMesh? Label;
    public float MaxDurationPerAnim = 2f;
    private int _value;
    private int _finalValue;
    private float _timeElapsed;

    public int Value => _finalValue;
    public int Shown => _value;

    public void Init(int value)
    {
        _value = _finalValue = value;
        _timeElapsed = 0;
        Show();
    }

    public void Set(int finalValue, bool useEffect)
    {
        // Zero and below skip the count: with both numbers equal, Step has nothing to do.
        if (finalValue <= 0)
        {
            _value = _finalValue = finalValue;
            Show();
        }
        if (!useEffect)
        {
            _value = _finalValue = finalValue;
            Show();
            return;
        }
        // A count still running is completed first, so the new one starts from the old target.
        if (_value != _finalValue)
        {
            _value = _finalValue;
            Show();
        }
        _finalValue = finalValue;
        _timeElapsed = 0;
    }

    public void FinishCurrentAnimIfAny()
    {
        if (_value == _finalValue) return;
        _value = _finalValue;
        Show();
    }

    protected override void Update() => Step(Time.deltaTime);

    internal void Step(float dt)
    {
        if (_value == _finalValue) return;
        if (_timeElapsed > MaxDurationPerAnim)
        {
            _value = _finalValue;
            Show();
            return;
        }
        _timeElapsed += dt;
        float t = Math.Clamp(_timeElapsed / MaxDurationPerAnim, 0f, 1f);
        // Interpolates from the number already shown, not from the first one, so it runs ahead of
        // a straight line: 0 to 100 in steps of 0.5 s over 2 s shows 25, 63, 91, 100.
        int c = (int)MathF.Ceiling(_value + (_finalValue - _value) * t);
        if (c < _value) return;
        if (c == _value) return;
        _value = c;
        Show();
    }

    private void Show()
    {
        if (Label != null) Label.Value = _value.ToString("N0", CultureInfo.InvariantCulture);
    }
}
