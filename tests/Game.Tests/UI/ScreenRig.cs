using Engine;
using Orvane.Common.UI;
using UIControllers;

namespace Game.Tests.UI;

/// <summary>A runtime with the interface's manager on the design canvas and every screen template registered, as
/// the game has them before its first screen shows.</summary>
internal static class ScreenRig
{
    public static (Runtime Runtime, UIManager Ui) Create(float firstStep = 1f / 60f)
    {
        var runtime = new Runtime();
        Debug.WriteToConsole = false;
        runtime.SetService<IUIFeedback>(new RecordingFeedback());
        runtime.Step(firstStep);
        ScreenTemplates.RegisterAll(runtime.Templates);
        return (runtime, UIRoot.Create());
    }
}
