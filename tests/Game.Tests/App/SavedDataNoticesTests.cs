using Data;
using Engine;
using Game.Tests.Support;
using Managers;
using Orvane.Common.UI;
using Services;

namespace Game.Tests.App;

/// <summary>The player hears about their saved data: once at start when it was damaged, when saving stops (and
/// why), and when it works again after the game kept trying.</summary>
public sealed class SavedDataNoticesTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "dromlet-notices-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _toasts = new();
    private RefusingFileSystem _disk = new(refuseReads: false, refuseWrites: true);
    private Runtime _runtime = null!;

    private sealed class Toasts(List<string> shown) : IToastPresenter
    {
        public void Show(string message) => shown.Add(message);
    }

    /// <summary>A fresh runtime over the folder whose disk refuses or takes writes as <see cref="_disk"/> says.</summary>
    private ProfileService Start()
    {
        _runtime = new Runtime();
        _runtime.SetService(new SettingsStore(Path.Combine(_folder, SettingsStore.DefaultFileName), new SwitchableDisk(this)));
        _runtime.SetService<IToastPresenter>(new Toasts(_toasts));
        var profile = new ProfileService(() => 42, _ => { });
        profile.Init();
        SavedDataNotices.Install(profile);
        return profile;
    }

    private sealed class SwitchableDisk(SavedDataNoticesTests t) : IFileSystem
    {
        public bool FileExists(string p) => t._disk.FileExists(p);
        public byte[] ReadAllBytes(string p) => t._disk.ReadAllBytes(p);
        public DateTime LastWriteTimeUtc(string p) => t._disk.LastWriteTimeUtc(p);
        public void CreateDirectory(string p) => t._disk.CreateDirectory(p);
        public void WriteDurably(string p, ReadOnlySpan<byte> b) => t._disk.WriteDurably(p, b);
        public void Move(string a, string b) => t._disk.Move(a, b);
        public void Delete(string p) => t._disk.Delete(p);
        public void SyncDirectory(string p) => t._disk.SyncDirectory(p);
    }

    private void Seconds(float s) { for (float t = 0; t < s; t += 0.1f) _runtime.Step(0.1f); }

    public SavedDataNoticesTests() => Directory.CreateDirectory(_folder);
    public void Dispose() { try { Directory.Delete(_folder, true); } catch (IOException) { } }

    [Fact]
    public void A_refused_save_is_told_with_its_reason_retried_and_its_return_is_told_too()
    {
        Directory.Delete(_folder); // the data folder cannot be made on this disk
        var profile = Start();
        Seconds(0.5f);
        Assert.Equal(new[] { string.Format(SavedDataNotice.CannotSave, "the game may not write to its data folder") }, _toasts);

        profile.OnWinLevel(13); // played on while nothing could be saved
        Seconds(6);
        Assert.Single(_toasts); // told once, not once per refused save

        _disk = new RefusingFileSystem(refuseReads: false, refuseWrites: false); // the player fixed the folder
        Seconds(SavedDataNotices.RETRY_SECONDS + 3);
        Assert.Equal(SavedDataNotice.SavedAgain, _toasts[^1]);
        Assert.Equal(2, _toasts.Count);
        // the level won while saving failed is on disk now, without another save by the game
        var reread = new SettingsStore(Path.Combine(_folder, SettingsStore.DefaultFileName));
        Assert.Contains("pf__pin_profile_data_v1", reread.Keys);
    }

    [Fact]
    public void A_damaged_save_is_told_once_at_start_and_a_notice_that_comes_with_it_waits_its_turn()
    {
        _disk = new RefusingFileSystem(refuseReads: false, refuseWrites: false);
        Start().OnSwitchLevel(13);
        File.WriteAllText(Path.Combine(_folder, SettingsStore.DefaultFileName), "{\"version\":1,\"values\":{");
        _disk = new RefusingFileSystem(refuseReads: false, refuseWrites: true);

        Start();
        Seconds(0.5f);
        Assert.Single(_toasts);
        Assert.StartsWith("Some saved data was damaged; your progress was restored from ", _toasts[0]);
        Seconds(3);
        Assert.Equal(2, _toasts.Count);
        Assert.StartsWith("Progress cannot be saved", _toasts[1]);
    }
}
