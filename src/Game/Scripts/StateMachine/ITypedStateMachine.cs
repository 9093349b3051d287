/// <summary>A state machine whose states share the interface <typeparamref name="T"/>.</summary>
public interface ITypedStateMachine<T>
    where T : class, IStateHandler
{
    void RegisterState<TState>(TState state)
        where TState : T;

    void GoToState<TState>(Action<TState>? stateSetup)
        where TState : T;

    TState GetState<TState>()
        where TState : T;

    T? GetCurrentState();
}
