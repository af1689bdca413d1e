using Engine;

namespace Dromlet.Renderer;

public enum BoardEffectState { None = 0, Normal = 1, Warning = 2 }

/// <summary>The board's mood effect. It shows nothing: the gameplay state sets it up and switches it, and the
/// player sees the heads-up display's warnings instead.</summary>
public sealed class BoardEffectRenderer : Component
{
    public BoardEffectState State { get; private set; }

    public void Setup() { }
    public void Init() { }
    /// <summary>Remembered, never drawn.</summary>
    public void SwitchState(BoardEffectState state) => State = state;
}

/// <summary>The combo texts over the board. The shown combo feedback is the heads-up display's congratulation; these
/// are only woken once when the gameplay scene loads (so their first real use costs nothing) and put away again.</summary>
public sealed class ComboTextRenderer : Component
{
    private readonly List<GameObject> _comboTexts = new();

    public IReadOnlyList<GameObject> ComboTexts => _comboTexts;

    public void Add(GameObject comboText) => _comboTexts.Add(comboText);

    public void Setup()
    {
        foreach (var t in _comboTexts)
        {
            t.SetActive(true);
            t.SetActive(false);
        }
    }
}
