namespace Orvane.Common;

public enum StateEvent { Enter = 0, Execute = 1, Exit = 2, EnterPop = 3 }

/// <summary>
/// A small machine over enum states whose behaviour lives in callbacks: entering a state asks the owner for that
/// state's update callback, which then hears Enter, Execute (every <see cref="StateUpdate"/>), Exit and EnterPop.
/// </summary>
public sealed class GSMachine
{
    private Enum? _state;
    private Enum? _newState;
    private Action<StateEvent>? _updateStateDelegate;
    private Func<Enum, Action<StateEvent>>? _onStateChanged;
    private bool _initialized;
    private readonly Stack<Enum> _stackStates = new();

    public Enum? CurrentState => _state;

    public void Init(Func<Enum, Action<StateEvent>> onStateChange, Enum initState)
    {
        if (_initialized)
        {
            Engine.Debug.LogError("[GSMachine] Init: only called one time!");
            return;
        }
        _onStateChanged = onStateChange;
        _initialized = true;
        _newState = initState;
        ChangeToNewState();
    }

    public void Shutdown()
    {
        _state = null;
        _newState = null;
        _updateStateDelegate = null;
        _onStateChanged = null;
        _initialized = false;
    }

    public void ChangeState(Enum state)
    {
        _newState = state;
        StateUpdate();
    }

    public void PushState(Enum state)
    {
        if (_state != null) _stackStates.Push(_state);
        _newState = state;
        StateUpdate();
    }

    /// <summary>Leaves the current state and returns to the one below it; on an empty stack the current state stays.</summary>
    public void PopState()
    {
        if (_state != null) _updateStateDelegate?.Invoke(StateEvent.Exit);
        if (_stackStates.Count == 0) return;
        _state = _stackStates.Pop();
        _newState = _state;
        _updateStateDelegate = _onStateChanged!(_state);
        _updateStateDelegate(StateEvent.EnterPop);
    }

    /// <summary>The owner calls it every frame: Execute in the current state, or leave it for the new one.</summary>
    public void StateUpdate()
    {
        if (!_initialized) return;
        if (_state != null && Equals(_state, _newState))
        {
            _updateStateDelegate?.Invoke(StateEvent.Execute);
            return;
        }
        if (_state != null) _updateStateDelegate?.Invoke(StateEvent.Exit);
        ChangeToNewState();
    }

    public bool IsStateInStack(Enum state) => _stackStates.Contains(state);

    private void ChangeToNewState()
    {
        _state = _newState;
        if (_state == null) return;
        _updateStateDelegate = _onStateChanged!(_state);
        _updateStateDelegate(StateEvent.Enter);
    }
}
