using Engine;
using Managers;

namespace Orvane.Common.UI;

/// <summary>Sound and haptics of the widgets. The game routes them to the audio player and the haptics; tests record them.</summary>
public interface IUIFeedback
{
    void PlaySound(string audioId, float volume);
    void LightImpact();
    void HeavyImpact();
}

/// <summary>The game's feedback: the shared audio player and the taptic manager.</summary>
public sealed class GameUIFeedback : IUIFeedback
{
    public void PlaySound(string audioId, float volume) => AudioPlayer.sharedInstance?.PlaySound(audioId, volume);
    public void LightImpact() => TapticManager.Impact(ImpactFeedback.Light);
    public void HeavyImpact() => TapticManager.Impact(ImpactFeedback.Heavy);

    /// <summary>The feedback of the current runtime (a test may set its own).</summary>
    public static IUIFeedback Current =>
        Runtime.Current.TryGetService<IUIFeedback>(out var f) ? f : Runtime.Current.Service<IUIFeedback>(() => new GameUIFeedback());
}
