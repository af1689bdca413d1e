using Data;
using Engine;
using Orvane.Common.UI;
using Services;

namespace Managers;

/// <summary>
/// Tells the player what happens to their saved data: the start notice when the saves were damaged, a notice when
/// saving stops (with why) and when it works again. While saving fails it tries again every few seconds, so
/// progress made meanwhile reaches the disk as soon as the disk takes it. Notices that come together are shown one
/// after another.
/// </summary>
public sealed class SavedDataNotices : Component
{
    public const float RETRY_SECONDS = 5f;
    private const float NOTICE_SECONDS = UIToastPresenter.SHOW_TIME + 2 * UIToastPresenter.FADE_TIME;

    private readonly Queue<string> _pending = new();
    private float _nextNoticeAt, _nextRetryAt;
    private bool _failing;
    private string? _failingReason;

    /// <summary>The notices shown so far (for the state dump and tests).</summary>
    public List<string> Shown { get; } = new();

    /// <summary>Starts the notices for this run, with the start notice of <paramref name="profile"/>'s load.</summary>
    public static SavedDataNotices Install(ProfileService profile)
    {
        var go = new GameObject("SavedDataNotices");
        GameObject.DontDestroyOnLoad(go);
        var notices = go.AddComponent<SavedDataNotices>();
        var atStart = SavedDataNotice.AtStart(PlayerPrefs.Store.Recovery, profile.Origin);
        if (atStart != null) notices._pending.Enqueue(atStart);
        return notices;
    }

    /// <summary>Shows <paramref name="text"/> in its turn after the notices already waiting.</summary>
    public void Show(string text) => _pending.Enqueue(text);

    protected override void Update()
    {
        WatchSaving();
        if (_pending.Count > 0 && Time.unscaledTime >= _nextNoticeAt)
        {
            var text = _pending.Dequeue();
            Shown.Add(text);
            Toast.Show(text);
            _nextNoticeAt = Time.unscaledTime + NOTICE_SECONDS;
        }
    }

    private void WatchSaving()
    {
        var store = PlayerPrefs.Store;
        var problem = store.SaveProblem;
        if (problem != null)
        {
            if (!_failing || problem.Reason != _failingReason) _pending.Enqueue(SavedDataNotice.WhenSavingFails(problem));
            if (!_failing) _nextRetryAt = Time.unscaledTime + RETRY_SECONDS;
            _failing = true;
            _failingReason = problem.Reason;
            if (Time.unscaledTime >= _nextRetryAt)
            {
                _nextRetryAt = Time.unscaledTime + RETRY_SECONDS;
                PlayerPrefs.Save();
            }
        }
        else if (_failing && !store.HasUnsavedChanges)
        {
            _failing = false;
            _failingReason = null;
            _pending.Enqueue(SavedDataNotice.SavedAgain);
        }
    }
}
