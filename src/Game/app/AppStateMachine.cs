using System.Collections;
using Engine;

namespace Orvane.Common;

/// <summary>Holds the current application state and switches between states as a routine.</summary>
public sealed class AppStateMachine
{
    private readonly IStateTransitions _transitions;
    private IState? _currentState;

    public AppStateMachine(IStateTransitions transitions) => _transitions = transitions;

    public IState? CurrentState => _currentState;

    /// <summary>
    /// Makes <paramref name="newState"/> current. An already initialised state is only resumed. Otherwise the previous
    /// state exits, the curtain closes (when asked), the new state initialises, the switch waits until the current state
    /// reports initialised, then the previous state is cleared and the curtain opens.
    /// </summary>
    public IEnumerator SwitchProcess(IState newState, bool showTransition)
    {
        var previous = _currentState;
        _currentState = newState;
        if (newState.IsInitialized)
        {
            newState.Resume();
            yield break;
        }
        previous?.Exit();
        if (showTransition)
        {
            float t = _transitions.SceneTransitonOut();
            for (float waited = 0f; waited < t; waited += Time.deltaTime) yield return null;
        }
        newState.Initialize();
        // A switch started inside Initialize may have replaced the current state: wait for whichever is current.
        while (_currentState is { IsInitialized: false }) yield return null;
        previous?.Clear();
        if (showTransition) _transitions.SceneTransitonIn();
    }
}
