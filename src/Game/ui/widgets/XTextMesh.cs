using Engine;

namespace Orvane.Common.UI;

/// <summary>A text label over the engine's rich text.</summary>
public class XTextMesh : Component
{
    public Text? _text;
    private string _value = "";

    protected override void Awake()
    {
        _text ??= GetComponent<Text>();
        if (_text == null) throw new NullReferenceException($"XTextMesh on '{gameObject.name}' has no Text component.");
    }

    public string Value
    {
        get => _value;
        set { _value = value; TextComponent.text = value; }
    }

    public Color Color
    {
        get => TextComponent.color;
        set => TextComponent.color = value;
    }

    public Text TextComponent => _text ??= GetComponent<Text>() ?? throw new NullReferenceException($"XTextMesh on '{gameObject.name}' has no Text component.");

    public void SetFont(string fontAsset) => TextComponent.font = fontAsset;

    /// <summary>Whether masks may clip the text (our masks clip every graphic under them; kept for layouts that ask).</summary>
    public bool Maskable { get; private set; } = true;

    public void SetActiveMaskable(bool isActive) => Maskable = isActive;
}
