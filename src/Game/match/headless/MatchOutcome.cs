using static Dromlet.Miscellaneous.Global;

namespace Gameplay.Headless;

/// <summary>How one simulated attempt ended.</summary>
public sealed record MatchOutcome(bool Won, string Reason, int MovesUsed, float Duration, int CoinsCollected, IReadOnlyList<SwipeDirection> Swipes);
