using System.Numerics;
using Engine;

namespace Dromlet.Desktop.Match;

/// <summary>
/// `--watch`: looks at the level file a few times a second and plays it again as soon as it has been saved, so a
/// designer sees an edit the moment the editor writes it. A file that no longer loads shows the validator's
/// message over the board instead of closing the window; the next good save takes the message away.
/// </summary>
public sealed class LevelFileWatch : Component
{
    private const float LookEverySeconds = 0.25f;

    private LevelFileSource _source = null!;
    private Action<Dromlet.Level.LevelData> _play = null!;
    private LevelFileNotice _notice = null!;
    private float _nextLook;

    /// <summary>How many times a changed file has been loaded and played again (for the state dump).</summary>
    public int Reloads { get; private set; }
    public string? Problem => _notice.Message;

    public static LevelFileWatch Build(LevelFileSource source, Action<Dromlet.Level.LevelData> play, string? firstProblem)
    {
        var watch = new GameObject("LevelFileWatch").AddComponent<LevelFileWatch>();
        watch._source = source;
        watch._play = play;
        watch._notice = LevelFileNotice.Build();
        if (firstProblem != null) watch.Show(firstProblem);
        return watch;
    }

    protected override void Update()
    {
        if (Time.unscaledTime < _nextLook) return;
        _nextLook = Time.unscaledTime + LookEverySeconds;
        if (!_source.ChangedAndSettled()) return;
        var load = _source.Load();
        if (!load.Loaded)
        {
            Show(load.Problem!);
            return;
        }
        try { _play(load.Level!); }
        catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException or IndexOutOfRangeException)
        {
            Show($"{_source.Path}\nerror: the level passed its checks but could not be played: {e.Message}");
            return;
        }
        Reloads++;
        _notice.Hide();
        Console.WriteLine($"level file reloaded: {_source.Path}");
    }

    private void Show(string problem)
    {
        _notice.Show(problem);
        Console.WriteLine($"level file does not load: {problem.Replace('\n', ' ')}");
    }
}

/// <summary>The validator's message about the watched file, on a dark card over the board.</summary>
public sealed class LevelFileNotice : Component
{
    private GameObject _card = null!;
    private Text _text = null!;

    public string? Message { get; private set; }

    public static LevelFileNotice Build()
    {
        var root = GameObject.CreateWith<RectTransform>("LevelFileNotice");
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = 500; // over the board's corner display and anything else of the scene
        var notice = root.AddComponent<LevelFileNotice>();
        var card = (RectTransform)GameObject.CreateWith<RectTransform>("Card", root.transform).transform;
        card.anchorMin = card.anchorMax = new Vector2(0.5f, 0.5f);
        card.sizeDelta = new Vector2(1000, 900);
        var panel = card.gameObject.AddComponent<RoundedPanel>();
        panel.color = Color.FromHex("#1E1036EE");
        panel.cornerRadius = 36;
        panel.raycastTarget = false;
        var textRect = (RectTransform)GameObject.CreateWith<RectTransform>("Message", card).transform;
        textRect.anchorMin = textRect.anchorMax = new Vector2(0.5f, 0.5f);
        textRect.sizeDelta = new Vector2(920, 820);
        var text = textRect.gameObject.AddComponent<Text>();
        text.font = "Body";
        text.fontSize = 34;
        text.color = Color.FromHex("#FFE6E6");
        text.alignment = TextAnchor.UpperLeft;
        text.raycastTarget = false;
        text.richText = false; // messages quote the file as it is, "<" and all
        notice._card = card.gameObject;
        notice._text = text;
        card.gameObject.SetActive(false);
        return notice;
    }

    public void Show(string message)
    {
        Message = message;
        _text.text = "This level file does not load; save it again once it is fixed.\n\n" + message;
        _card.SetActive(true);
    }

    public void Hide()
    {
        Message = null;
        _card.SetActive(false);
    }
}
