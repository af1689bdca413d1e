/*
 * Checks that calls made through the show, hide and fade interfaces reach the overridable methods,
 * and that ChangeLayer acts on the canvas of the panel's own object. The nested Panel logs each
 * step and the callbacks write to the same list, so one comparison proves the whole order.
 */
using Engine;
using Orvane.Common;
using Orvane.Quarrytop.UI;

namespace Game.Tests.UI;

public class FlexibleUIControllerTests
{
    private sealed class Panel : FlexibleUIController
    {
        public readonly List<string> Log = new();
        /// <summary>
        /// The override raises the callbacks itself, one on each side of its log entry; a callback
        /// left unset is skipped.
        /// </summary>
        public override void Show() { onShowStarted?.Invoke(); Log.Add("show"); onShowFinished?.Invoke(); }
        public override void Hide() { Log.Add("hide"); onHideFinished?.Invoke(); }
        public override void FadeIn() => Log.Add("fadeIn");
        public override void FadeOut() => Log.Add("fadeOut");
    }

    [Fact]
    public void The_do_calls_run_the_overridable_steps_and_the_callbacks_are_reachable_through_the_interfaces()
    {
        // The runtime is created only for its side effect, before the first game object.
        _ = new Runtime();
        var panel = GameObject.CreateWith<RectTransform>("p").AddComponent<Panel>();
        var log = panel.Log;
        panel.onShowStarted = () => log.Add("started");
        panel.onShowFinished = () => log.Add("finished");
        panel.onHideFinished = () => log.Add("hidden");
        IShowHandler shower = panel;
        IHideHandler hider = panel;
        IFadeHandler fader = panel;

        shower.DoShow();
        hider.DoHide();
        fader.DoFadeIn();
        fader.DoFadeOut();

        Assert.Equal(["started", "show", "finished", "hide", "hidden", "fadeIn", "fadeOut"], log);
        // The interface must hand out the very delegate set on the class, not a wrapper around it.
        Assert.Same(panel.onShowStarted, shower.onShowStarted);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(-1, 3)] // a negative order keeps the current one
    public void Changing_the_layer_overrides_the_sorting_of_the_screens_canvas(int order, int expected)
    {
        _ = new Runtime();
        var go = GameObject.CreateWith<RectTransform>("p");
        var canvas = go.AddComponent<Canvas>();
        // Starting at 3 tells the two rows apart: 5 replaces it and -1 leaves it.
        canvas.sortingOrder = 3;
        var panel = go.AddComponent<Panel>();
        ((ILayerHandler)panel).ChangeLayer("Default", order);
        Assert.True(canvas.overrideSorting);
        Assert.Equal(expected, canvas.sortingOrder);
        Assert.Equal("Default", canvas.sortingLayerName);
    }
}
