/// <summary>States registered and entered by their type.</summary>
public interface IStateMachine
{
    /// <summary>Whether switching to the current state runs its exit and enter hooks again.</summary>
    bool AllowSameState { get; set; }

    void RegisterState<T>(T state)
        where T : IStateHandler;

    void GoToState<T>(Action<T>? stateSetup)
        where T : IStateHandler;

    IStateHandler? GetCurrentState();

    T GetState<T>()
        where T : IStateHandler;
}
