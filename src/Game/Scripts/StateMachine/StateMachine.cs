/// <summary>A state machine whose states are objects, each registered and entered under a type.</summary>
public class StateMachine : IStateMachine
{
    private bool _allowSameState;

    private readonly Dictionary<Type, IStateHandler> _stateHandlers;

    private IStateHandler? _currentState;

    public StateMachine()
    {
        _stateHandlers = new Dictionary<Type, IStateHandler>();
    }

    public bool AllowSameState
    {
        get => _allowSameState;
        set => _allowSameState = value;
    }

    /// <summary>Stores the state under the type argument, not under the object's own class.</summary>
    public virtual void RegisterState<T>(T state)
        where T : IStateHandler
    {
        if (!_stateHandlers.TryAdd(typeof(T), state))
        {
            throw new InvalidOperationException(string.Format("Already contains handler for state {0}", typeof(T).FullName));
        }
    }

    // Not virtual: a generic virtual method is resolved through the runtime's dispatch cache, which allocates as it
    // grows, and the player switches state at every landing.
    public void GoToState<T>(Action<T>? stateSetup)
        where T : IStateHandler
    {
        if (!_stateHandlers.TryGetValue(typeof(T), out var state))
        {
            throw new InvalidOperationException(string.Format("Can't find state handler for {0}", typeof(T).FullName));
        }

        // The setup runs even when the switch is then skipped as a same-state switch.
        stateSetup?.Invoke((T)state);

        if (!_allowSameState && ReferenceEquals(state, _currentState))
        {
            return;
        }

        // The old state stays current while both hooks run.
        _currentState?.OnExit();
        state.OnEnter();
        _currentState = state;
    }

    public IStateHandler? GetCurrentState() => _currentState;

    public T GetState<T>()
        where T : IStateHandler => (T)_stateHandlers[typeof(T)];
}
