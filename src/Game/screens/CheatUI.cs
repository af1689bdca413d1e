using System.Globalization;
using System.Numerics;
using Engine;
using Helpers;
using Orvane.Common.UI;

namespace UIControllers;

/// <summary>
/// The developer screen: a keypad to type a level number and switch to it, a button that wins the current round,
/// and a close button. It raises events only; whoever opened it decides what they do. The digit keys, Backspace,
/// Enter and Escape work too. Nothing in the player's game opens it.
/// </summary>
public sealed class CheatUI : UIController
{
    /// <summary>The level number typed, as the player sees it (1 for the first level).</summary>
    public event Action<int>? OnSwitchLevel;
    public event Action? OnWinRound;
    /// <summary>"Save this attempt as a replay": keep the level being played, as played so far, for a bug report.</summary>
    public event Action? OnSaveReplay;
    public event Action? OnClose;

    public readonly LevelNumberEntry Entry = new();
    public XButton?[] DigitBtns = new XButton?[10];
    public XButton? EraseBtn, GoBtn, WinRoundBtn, SaveReplayBtn, CloseBtn;
    public XTextMesh? EntryTxt, MessageTxt;

    public const string Placeholder = "Level…";
    public const string SaveReplayText = "Save this attempt as a replay";

    /// <summary>Empties the field and shows the level being played as a hint.</summary>
    public void Setup(int currentLevelNumber)
    {
        Entry.Clear();
        Refresh();
        SetMessage($"Playing level {currentLevelNumber}");
    }

    public void TypeDigit(int digit)
    {
        if (Entry.Type(digit)) Refresh();
    }

    public void Erase()
    {
        if (Entry.Erase()) Refresh();
    }

    /// <summary>Raises the switch with the typed number, or says why it cannot.</summary>
    public void Submit()
    {
        if (Entry.TryGetLevelNumber(out int level, out var error)) OnSwitchLevel?.Invoke(level);
        else SetMessage(error!);
    }

    public void WinRound() => OnWinRound?.Invoke();
    public void SaveReplay() => OnSaveReplay?.Invoke();
    public void Close() => OnClose?.Invoke();

    private void Refresh()
    {
        if (EntryTxt != null) EntryTxt.Value = Entry.IsEmpty ? Placeholder : Entry.Text;
    }

    /// <summary>A line under the field: the level being played, or why the last request did nothing.</summary>
    public void SetMessage(string text)
    {
        if (MessageTxt != null) MessageTxt.Value = text;
    }

    protected override void OnUIStart()
    {
        for (int d = 0; d < DigitBtns.Length; d++)
        {
            int digit = d;
            if (DigitBtns[d] is { } b) b.OnClicked += _ => TypeDigit(digit);
        }
        if (EraseBtn != null) EraseBtn.OnClicked += _ => Erase();
        if (GoBtn != null) GoBtn.OnClicked += _ => Submit();
        if (WinRoundBtn != null) WinRoundBtn.OnClicked += _ => WinRound();
        if (SaveReplayBtn != null) SaveReplayBtn.OnClicked += _ => SaveReplay();
        if (CloseBtn != null) CloseBtn.OnClicked += _ => Close();
    }

    protected override void OnUIRemoved()
    {
        foreach (var b in DigitBtns) b?.RemoveAllListeners();
        EraseBtn?.RemoveAllListeners();
        GoBtn?.RemoveAllListeners();
        WinRoundBtn?.RemoveAllListeners();
        SaveReplayBtn?.RemoveAllListeners();
        CloseBtn?.RemoveAllListeners();
    }

    protected override void OnBack() => Close();

    /// <summary>The keyboard, for a developer at the desktop: digits type, Backspace erases, Enter switches, Escape closes.</summary>
    protected override void Update()
    {
        if (!IsStarted) return;
        for (int d = 0; d <= 9; d++)
            if (Input.GetKeyDown(KeyCode.Alpha0 + d)) TypeDigit(d);
        if (Input.GetKeyDown(KeyCode.Backspace)) Erase();
        if (Input.GetKeyDown(KeyCode.Return)) Submit();
        if (Input.GetKeyDown(KeyCode.Escape)) Close();
    }

    public static GameObject Build(Transform? parent)
    {
        var root = UiKit.ScreenRoot("CheatUI", parent);
        UiKit.Backdrop(root.transform);
        var card = UiKit.Card(root.transform, "Developer", new Vector2(860, 1560), new Vector2(0, 0), Palette.Violet, Palette.VioletDark, out _);
        var ui = new CheatUI();
        ui.CloseBtn = UiKit.IconButton(card.transform, "CloseBtn", null, "×", 110, new Vector2(380, 700), Palette.Red, Palette.RedDark);

        var field = UiKit.Panel(card.transform, "Field", new Vector2(700, 150), new Vector2(0, 490), Palette.White, 40, shadow: false);
        field.outlineWidth = 6;
        field.outlineColor = Palette.Violet;
        field.raycastTarget = false;
        ui.EntryTxt = UiKit.XLabel(field.transform, "EntryTxt", Placeholder, 80, Palette.Ink, new Vector2(660, 130));
        ui.MessageTxt = UiKit.XLabel(card.transform, "MessageTxt", "", 40, Palette.InkSoft, new Vector2(720, 60), new Vector2(0, 380), title: false);

        // keypad: 1 2 3 / 4 5 6 / 7 8 9 / Del 0 Go
        const float pitchX = 230, pitchY = 170, top = 260;
        var size = new Vector2(200, 140);
        for (int d = 1; d <= 9; d++)
        {
            int row = (d - 1) / 3, col = (d - 1) % 3;
            ui.DigitBtns[d] = UiKit.Button(card.transform, "Digit" + d, d.ToString(CultureInfo.InvariantCulture), size, new Vector2((col - 1) * pitchX, top - row * pitchY),
                Palette.Blue, Palette.BlueDark, 72);
        }
        float lastRow = top - 3 * pitchY;
        ui.EraseBtn = UiKit.Button(card.transform, "EraseBtn", "Del", size, new Vector2(-pitchX, lastRow), Palette.Red, Palette.RedDark, 60);
        ui.DigitBtns[0] = UiKit.Button(card.transform, "Digit0", "0", size, new Vector2(0, lastRow), Palette.Blue, Palette.BlueDark, 72);
        ui.GoBtn = UiKit.Button(card.transform, "GoBtn", "Go", size, new Vector2(pitchX, lastRow), Palette.Green, Palette.GreenDark, 64);
        ui.WinRoundBtn = UiKit.Button(card.transform, "WinRoundBtn", "Win round", new Vector2(660, 150), new Vector2(0, -440),
            Palette.Orange, Palette.OrangeDark, 64);
        ui.SaveReplayBtn = UiKit.Button(card.transform, "SaveReplayBtn", SaveReplayText, new Vector2(760, 150), new Vector2(0, -620),
            Palette.Violet, Palette.VioletDark, 48);

        root.AddComponent(ui);
        root.AddComponent(new PopupViewAnimation { UIController = ui, _animator = card.transform, _canvasGroup = root.GetComponent<CanvasGroup>() });
        return root;
    }
}
