/*
 * Turns pointer clicks into a flipped state, a callback and a sound. OnPointerClick passes to
 * HandleClick, which sends a disabled toggle's click to OnDisableClicked and drops one that
 * follows the last too closely. Otherwise it flips through UpdateState, calls the listeners and
 * plays the sound. Setting State from code takes the same UpdateState path but calls no listener.
 */
using Engine;

namespace Orvane.Common.UI;

/// <summary>A two-state switch: a click flips it (only when someone listens) and tells the listeners.</summary>
public class XToggle : Component, IPointerDownHandler, IPointerClickHandler
{
    public const float DelayForAntiDoubleClick = 0.03f;

    /// <summary>The button's picture: an image or a rounded panel.</summary>
    public Graphic? _optImage;
    public string? _optAudioId;
    public CanvasGroup? _optButton;
    public Text? _optText;
    public GameObject? _positiveState;
    public GameObject? _negativeState;
    private readonly ClickListeners<XToggle> _listeners = new();
    private bool _isEnable = true;
    private string _text = "";
    private bool _state;
    public event Action<XToggle>? OnDisableClicked;
    private double _lastTimeTouch;

    public event Action<XToggle> OnClicked
    {
        add => _listeners.Add(value);
        remove => _listeners.Remove(value);
    }

    public void RemoveAllListeners() => _listeners.Clear();

    public bool Enable
    {
        get => _isEnable;
        // HandleClick checks the flag itself, so disabling works even without a canvas group.
        set { _isEnable = value; if (_optButton != null) _optButton.interactable = value; }
    }

    public string Text
    {
        get => _text;
        set { _text = value; if (_optText != null) _optText.text = value; }
    }

    public Color Color
    {
        get => _optImage?.color ?? Color.white;
        set { if (_optImage != null) _optImage.color = value; }
    }

    public bool State
    {
        get => _state;
        set => UpdateState(value);
    }

    public void UpdateState(bool newState)
    {
        _state = newState;
        // The state is stored either way, but the two objects are switched only as a pair.
        if (_positiveState == null || _negativeState == null) return;
        _positiveState.SetActive(newState);
        _negativeState.SetActive(!newState);
    }

    public void OnPointerDown(PointerEventData eventData) { }

    public void OnPointerClick(PointerEventData eventData) => HandleClick();

    public void HandleClick()
    {
        if (!_isEnable)
        {
            OnDisableClicked?.Invoke(this);
            return;
        }
        double now = Time.timeSinceLevelLoad;
        // With the last handled click at 5.00 s, one at 5.02 s is dropped and one at 5.04 s
        // counts. A dropped click leaves the stored time alone.
        if (now - _lastTimeTouch <= DelayForAntiDoubleClick) return;
        if (_listeners.Any)
        {
            // Flipped before the call, so listeners read the new State.
            UpdateState(!_state);
            _listeners.Invoke(this);
        }
        _lastTimeTouch = Time.timeSinceLevelLoad;
        GameUIFeedback.Current.PlaySound(string.IsNullOrEmpty(_optAudioId) ? XButton.DEFAULT_SOUND : _optAudioId, 1f);
    }
}
