using Engine;

namespace Orvane.Common.UI;

/// <summary>A short message at the bottom of the screen (the backend draws it; headless it goes to the log).</summary>
public interface IToastPresenter
{
    void Show(string message);
}

public static class Toast
{
    public static void Show(string message)
    {
        if (Runtime.Current.TryGetService<IToastPresenter>(out var presenter)) presenter.Show(message);
        else Debug.Log($"[Toast] {message}");
    }
}
