namespace Tunewick.QuickStart.Basic.Scenes.StateMachine.States;

/// <summary>A state of an <see cref="AStateMachine{TEState}"/>, known by its key.</summary>
public abstract class ABaseState<TEState>
    where TEState : struct, Enum
{
    protected ABaseState(TEState key) => StateKey = key;

    public TEState StateKey { get; }

    public abstract void EnterState();

    public abstract void ExitState();

    public abstract void UpdateState();

    public abstract TEState GetNextState();
}
