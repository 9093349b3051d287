/// <summary>Wraps a <see cref="StateMachine"/> and keeps its current state typed as <typeparamref name="T"/>.</summary>
public class TypedStateMachine<T> : ITypedStateMachine<T>
    where T : class, IStateHandler
{
    private readonly StateMachine _stateMachine;

    private T? _currentState;

    public TypedStateMachine(bool allowSameState)
    {
        _stateMachine = new StateMachine { AllowSameState = allowSameState };
    }

    /// <summary>
    /// The inner machine keys the state by TState, so GoToState and GetState must name that same
    /// type, not the object's own class.
    /// </summary>
    public void RegisterState<TState>(TState state)
        where TState : T => _stateMachine.RegisterState(state);

    public void GoToState<TState>(Action<TState>? stateSetup)
        where TState : T
    {
        _stateMachine.GoToState(stateSetup);
        // Copied only after the inner switch returns, so during OnExit and OnEnter this still
        // gives the old state, and a throw leaves it unchanged.
        _currentState = _stateMachine.GetCurrentState() as T;
    }

    public TState GetState<TState>()
        where TState : T => _stateMachine.GetState<TState>();

    public T? GetCurrentState() => _currentState;
}
