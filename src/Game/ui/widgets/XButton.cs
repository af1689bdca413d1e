using Engine;

namespace Orvane.Common.UI;

/// <summary>
/// A button with click debouncing (a press within 0.1 s of real time, or in the very next frame, after a click is
/// part of it), a tap sound and a light haptic. Listeners added through
/// <see cref="OnClicked"/> are remembered so a cached screen can drop them all when it is removed.
/// </summary>
public class XButton : Component, IPointerDownHandler, IPointerClickHandler
{
    public const string DEFAULT_SOUND = "btn_tap";
    public const string NO_SOUND = "no_sound";
    public const double DEBOUNCE_SECONDS = 0.1;
    /// <summary>
    /// Input is read once a frame, so the second press of a double click reaches the button in the frame after the
    /// first click at the earliest. A slow frame can outlast <see cref="DEBOUNCE_SECONDS"/>; a press this few frames
    /// after an accepted click is still the same double click, however long the frames took.
    /// </summary>
    public const long DEBOUNCE_FRAMES = 1;

    /// <summary>The button's picture: an image or a rounded panel.</summary>
    public Graphic? _optImage;
    public string? _optAudioId;
    public CanvasGroup? _optButton;
    public Text? _optText;
    private readonly ClickListeners<XButton> _listeners = new();
    private bool _isEnable = true;
    private string _text = "";
    public event Action<XButton>? OnDisableClicked;
    private double _lastTimeTouch;
    private long _lastFrameTouch = long.MinValue / 2;
    private (double time, long frame)? _pressedAt;

    public event Action<XButton> OnClicked
    {
        add => _listeners.Add(value);
        remove => _listeners.Remove(value);
    }

    public void RemoveAllListeners() => _listeners.Clear();

    public bool Enable
    {
        get => _isEnable;
        set
        {
            _isEnable = value;
            if (_optButton != null) _optButton.interactable = value;
        }
    }

    public string Text
    {
        get => _text;
        set
        {
            _text = value;
            if (_optText != null) _optText.text = value;
        }
    }

    public Graphic? Image => _optImage;
    public Text? TextMesh => _optText;

    public void OnPointerDown(PointerEventData eventData) => _pressedAt = (Time.unscaledTime, Time.frameCount);

    /// <summary>A pointer click is debounced from its press: the player's double click is two presses close together,
    /// while each release may come frames later on a slow machine.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        var (time, frame) = _pressedAt ?? (Time.unscaledTime, Time.frameCount);
        _pressedAt = null;
        Click(time, frame);
    }

    /// <summary>What a click does: debounce, feedback, listeners.</summary>
    public void HandleClick() => Click(Time.unscaledTime, Time.frameCount);

    private void Click(double time, long frame)
    {
        if (!_isEnable)
        {
            OnDisableClicked?.Invoke(this);
            return;
        }
        if (time - _lastTimeTouch <= DEBOUNCE_SECONDS || frame - _lastFrameTouch <= DEBOUNCE_FRAMES) return;
        var id = string.IsNullOrEmpty(_optAudioId) ? DEFAULT_SOUND : _optAudioId;
        if (id != NO_SOUND)
        {
            var feedback = GameUIFeedback.Current;
            feedback.PlaySound(id, 1f);
            feedback.LightImpact();
        }
        _listeners.Invoke(this);
        _lastTimeTouch = Time.unscaledTime;
        _lastFrameTouch = Time.frameCount;
    }
}
