namespace Orvane.Common;

/// <summary>One state of the application (initial, home, gameplay), driven by <see cref="AppStateMachine"/>.</summary>
public interface IState
{
    bool IsInitialized { get; }
    void Exit();
    void Initialize();
    void Resume();
    void Clear();
}

/// <summary>What a state switch asks of the application: the curtain closing and opening (each returns its length in seconds).</summary>
public interface IStateTransitions
{
    float SceneTransitonOut();
    float SceneTransitonIn();
}
