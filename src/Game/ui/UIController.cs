using Engine;

namespace Orvane.Common.UI;

/// <summary>Told when a screen starts, becomes active, is hidden and is removed.</summary>
public interface IActiveUIListener
{
    void OnStartUI(UIController controller);
    void OnActiveUI(UIController controller);
    void OnDeactiveUI(UIController controller);
    void OnRemoveUI(UIController controller);
}

/// <summary>Told once per frame while its screen is on a visible page.</summary>
public interface IRefreshUIListener
{
    void OnRefreshUI(UIController controller);
}

/// <summary>
/// Base of every screen. The UI manager drives the manager-side calls (UIStart, UIActive ...); screens fill in
/// the On... hooks. Listeners hear "start", "deactive", "remove" and "refresh" newest first, "active" oldest first.
/// </summary>
public class UIController : Component
{
    public int UILayer { get; private set; }
    public bool IsActive { get; private set; }
    public bool IsStarted { get; private set; }

    private List<IActiveUIListener>? ActiveListeners;
    private List<IRefreshUIListener>? RefreshListeners;

    protected virtual void OnUIStart() { }
    protected virtual void OnUIActive() { }
    protected virtual void OnUIDeactive() { }
    protected virtual void OnUIRefresh() { }
    protected virtual void OnBack() { }
    protected virtual void OnUIRemoved() { }

    public void RegisterActiveListener(IActiveUIListener listener)
    {
        (ActiveListeners ??= new()).Add(listener);
        if (IsActive) listener.OnActiveUI(this);
    }

    public void UnregisterActiveListener(IActiveUIListener listener) => ActiveListeners?.Remove(listener);

    public void RegisterRefreshListener(IRefreshUIListener listener) => (RefreshListeners ??= new()).Add(listener);

    public void UnregisterRefreshListener(IRefreshUIListener listener) => RefreshListeners?.Remove(listener);

    public void UIActive(int layer)
    {
        UILayer = layer;
        if (IsActive) return;
        OnUIActive();
        IsActive = true;
        if (ActiveListeners == null) return;
        foreach (var l in ActiveListeners.ToArray()) l.OnActiveUI(this);
    }

    public void UIStart()
    {
        OnUIStart();
        IsStarted = true;
        ForEachNewestFirst(ActiveListeners, l => l.OnStartUI(this));
    }

    public void UIDeactive()
    {
        IsActive = false;
        OnUIDeactive();
        ForEachNewestFirst(ActiveListeners, l => l.OnDeactiveUI(this));
    }

    public void UIRefresh()
    {
        OnUIRefresh();
        ForEachNewestFirst(RefreshListeners, l => l.OnRefreshUI(this));
    }

    public void Back() => OnBack();

    public void UIRemoved()
    {
        ForEachNewestFirst(ActiveListeners, l => l.OnRemoveUI(this));
        ActiveListeners?.Clear();
        RefreshListeners?.Clear();
        OnUIRemoved();
        IsActive = false;
        IsStarted = false;
    }

    private static void ForEachNewestFirst<T>(List<T>? list, Action<T> call)
    {
        if (list == null) return;
        var copy = list.ToArray(); // a listener may unregister itself while being told
        for (int i = copy.Length - 1; i >= 0; i--) call(copy[i]);
    }
}
