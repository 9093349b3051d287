using Tunewick.QuickStart.Basic.Scenes.StateMachine.States;

namespace Tunewick.QuickStart.Basic.Scenes.StateMachine;

/// <summary>A state machine keyed by an enumeration; its user fills <see cref="States"/> and sets the first state.</summary>
public abstract class AStateMachine<TEState>
    where TEState : struct, Enum
{
    public Dictionary<TEState, ABaseState<TEState>> States = new();

    public ABaseState<TEState>? CurrentState;

    public bool IsTransitionState;

    public void EnterCurrentState() => CurrentState?.EnterState();

    public void UpdateState()
    {
        if (CurrentState == null)
        {
            return;
        }

        var next = CurrentState.GetNextState();
        if (EqualityComparer<TEState>.Default.Equals(next, CurrentState.StateKey))
        {
            CurrentState.UpdateState();
        }
        else
        {
            TransitionToState(next);
        }
    }

    /// <summary>Leaves the current state and enters the one stored under the key; a key without a state throws.</summary>
    public void TransitionToState(TEState nextStateKey)
    {
        IsTransitionState = true;
        CurrentState?.ExitState();
        CurrentState = States[nextStateKey];
        CurrentState.EnterState();
        IsTransitionState = false;
    }
}
