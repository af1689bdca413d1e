using Gameplay.Logic;
using static Dromlet.Miscellaneous.Global;

namespace Gameplay.Headless;

/// <summary>Writes what the player sees before each swipe and the swipe another bot chose, one line a turn.</summary>
public sealed class TracingBot(IMatchBot inner, TextWriter output) : IMatchBot
{
    public SwipeDirection Choose(GameController controller)
    {
        var view = CasualBot.See(controller);
        var choice = inner.Choose(controller);
        string goals = string.Join(", ", view.RemainingGoals.Select(g => $"{g.Key} {g.Value}"));
        string previews = string.Join(" ", view.Previews.Select(p => $"{p.Key}[{string.Join(",", p.Value)}]"));
        string left = view.MovesLeft is int m ? $"{m} moves" : view.SecondsLeft is float s ? $"{s:0} s" : "no limit";
        output.WriteLine($"{left,-9} | goals {goals} | waiting {previews} | {BoardNotation.Format(view.Board)} => {choice}");
        return choice;
    }
}
