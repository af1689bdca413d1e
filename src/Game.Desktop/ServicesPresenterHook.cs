using UIControllers.Services;

namespace Dromlet.Desktop;

/// <summary>Puts the desktop stand-ins of the platform's services on screen: ad cards, the banner strip, the review
/// and notification popups. The presenter finds the services itself as they start.</summary>
public static class ServicesPresenterHook
{
    public static ServicesPresenter Install() => ServicesPresenter.Install();
}
