/*
 * Follows one ad break through AppManager and the UI root: it appears on the overlay layer, calls
 * back once after its wait, and is released when replaced or hidden. Time moves only through the
 * runtime, so the test never really waits.
 */
using Engine;
using Managers;
using Orvane.Common.UI;
using UIControllers;

namespace Game.Tests.Services;

public class AdBreakTests
{
    [Fact]
    public void The_ad_break_shows_on_the_overlay_layer_completes_after_its_wait_and_is_released_on_hide()
    {
        var runtime = new Runtime();
        Debug.WriteToConsole = false;
        ScreenTemplates.RegisterAll(runtime.Templates);
        var ui = UIRoot.Create();
        var app = new AppManager();
        int completed = 0;
        app.showAdBreakUI(() => completed++);
        var shown = Assert.Single(ui.VisibleUIs[C.CanvasLayer.Overlay].ActiveControllers);
        var popup = Assert.IsType<AdBreakUI>(shown.Controller);
        runtime.Advance(1.5f, 0.1f);
        Assert.Equal(0, completed);
        // Brings the total to 2.2 seconds; the callback must come after 1.5 and by this point.
        runtime.Advance(0.7f, 0.1f);
        Assert.Equal(1, completed);

        app.showAdBreakUI(null); // a second show releases the first popup
        // The replaced popup is checked after a step, which lets its destruction take effect.
        runtime.Step(0.01f);
        Assert.True(popup.IsDestroyed);
        app.hideAdBreakUI();
        runtime.Step(0.01f);
        Assert.Empty(ui.VisibleUIs[C.CanvasLayer.Overlay].ActiveControllers);
        app.hideAdBreakUI(); // nothing shown: nothing to do
        GameObject.Destroy(ui.gameObject);
        runtime.Step(0.01f);
    }
}
