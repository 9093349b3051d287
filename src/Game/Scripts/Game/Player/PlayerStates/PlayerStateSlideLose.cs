namespace Game.Player.PlayerStates;

/// <summary>After a miss the lives absorbed: no jumping; play resumes at the first platform the player is steered onto.</summary>
public class PlayerStateSlideLose : PlayerStateBase
{
    /// <summary>A target nearer than this (z, ahead of the player) counts as reached.</summary>
    public const float CloseDistance = 0.5f;

    public override void OnEnter()
    {
    }

    public override void OnExit()
    {
    }

    public override void Tick(float deltaTime)
    {
        var player = _playerBehaviour.transform.position;
        var target = _playerBehaviour.CurrentNoteTarget;
        if (target == null || target.transform.position.Z <= player.Z)
        {
            target = _playerBehaviour.TakeNextNote();
        }

        if (target == null)
        {
            return;
        }

        var targetPosition = target.transform.position;
        _playerBehaviour.CheckPlayerLose(targetPosition);
        if (!_playerBehaviour.IsPlatformMiss() && IsClose(targetPosition.Z - player.Z))
        {
            _playerBehaviour.CheckNote();
        }
    }

    internal static bool IsClose(float distance) => distance == 0f || distance < CloseDistance;
}
