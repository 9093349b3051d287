/*
 * Gives player states empty handlers to override and holds the player and state machine they work
 * with. Construct must run before a state uses either field, as both start null.
 */
namespace Game.Player.PlayerStates;

public abstract class PlayerStateBase : IPlayerState
{
    protected PlayerBehaviour _playerBehaviour = null!;

    protected ITypedStateMachine<IPlayerState> _stateMachine = null!;

    public void Construct(PlayerBehaviour playerBehaviour, ITypedStateMachine<IPlayerState> stateMachine)
    {
        _playerBehaviour = playerBehaviour;
        _stateMachine = stateMachine;
    }

    public virtual void OnEnter()
    {
    }

    public virtual void OnExit()
    {
    }

    public virtual void Tick(float deltaTime)
    {
    }
}
