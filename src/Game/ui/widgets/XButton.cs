using Engine;

namespace Orvane.Common.UI;

/// <summary>
/// A button with click debouncing (0.1 s of real time, and never less than the frames a double click needs), a tap
/// sound and a light haptic. Listeners added through
/// <see cref="OnClicked"/> are remembered so a cached screen can drop them all when it is removed.
/// </summary>
public class XButton : Component, IPointerDownHandler, IPointerClickHandler
{
    public const string DEFAULT_SOUND = "btn_tap";
    public const string NO_SOUND = "no_sound";
    public const double DEBOUNCE_SECONDS = 0.1;
    /// <summary>
    /// Input is read once a frame, so the second click of a double click (its press, then its release) reaches the
    /// button two frames after the first at the earliest. On slow frames those two frames outlast
    /// <see cref="DEBOUNCE_SECONDS"/>; a click this few frames after an accepted one is still the same double click.
    /// </summary>
    public const long DEBOUNCE_FRAMES = 2;

    /// <summary>The button's picture: an image or a rounded panel.</summary>
    public Graphic? _optImage;
    public string? _optAudioId;
    public CanvasGroup? _optButton;
    public Text? _optText;
    private readonly List<Action<XButton>> _delegates = new();
    private Action<XButton>? _realOnClicked;
    private bool _isEnable = true;
    private string _text = "";
    public event Action<XButton>? OnDisableClicked;
    private double _lastTimeTouch;
    private long _lastFrameTouch = long.MinValue / 2;

    public event Action<XButton> OnClicked
    {
        add { _delegates.Add(value); _realOnClicked += value; }
        remove { _delegates.Remove(value); _realOnClicked -= value; }
    }

    public void RemoveAllListeners()
    {
        foreach (var d in _delegates) _realOnClicked -= d;
        _delegates.Clear();
    }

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

    public void OnPointerDown(PointerEventData eventData) { }

    public void OnPointerClick(PointerEventData eventData) => HandleClick();

    /// <summary>What a click does: debounce, feedback, listeners.</summary>
    public void HandleClick()
    {
        if (!_isEnable)
        {
            OnDisableClicked?.Invoke(this);
            return;
        }
        double now = Time.unscaledTime;
        if (now - _lastTimeTouch <= DEBOUNCE_SECONDS || Time.frameCount - _lastFrameTouch <= DEBOUNCE_FRAMES) return;
        var id = string.IsNullOrEmpty(_optAudioId) ? DEFAULT_SOUND : _optAudioId;
        if (id != NO_SOUND)
        {
            var feedback = GameUIFeedback.Current;
            feedback.PlaySound(id, 1f);
            feedback.LightImpact();
        }
        _realOnClicked?.Invoke(this);
        _lastTimeTouch = Time.unscaledTime;
        _lastFrameTouch = Time.frameCount;
    }
}
