namespace Game.Player.PlayerStates;

/// <summary>One of the player's states, ticked every frame by <see cref="PlayerBehaviour"/>.</summary>
public interface IPlayerState : IStateHandler
{
    void Construct(PlayerBehaviour playerBehaviour, ITypedStateMachine<IPlayerState> stateMachine);

    void Tick(float deltaTime);
}
