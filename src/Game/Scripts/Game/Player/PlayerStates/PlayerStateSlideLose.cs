using Tunewick;

namespace Game.Player.PlayerStates;

/// <summary>After a miss the lives absorbed: no jumping; play resumes at the first platform the player is steered onto.</summary>
public class PlayerStateSlideLose : PlayerStateBase
{
    /// <summary>A target nearer than this (z, ahead of the player) counts as reached.</summary>
    public const float CloseDistance = 0.5f;

    // A spark or coin judged here leaves the state as it is, so the same target stays close for several
    // frames: it is judged once. The time tells a pooled note apart from its next use.
    private Note? _judged;

    private float _judgedTime;

    public override void OnEnter() => _judged = null;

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
        if (!_playerBehaviour.IsPlatformMiss() && IsClose(targetPosition.Z - player.Z) && !IsJudged(target))
        {
            _judged = target;
            _judgedTime = target.noteTime;
            _playerBehaviour.CheckNote();
        }
    }

    internal static bool IsClose(float distance) => distance == 0f || distance < CloseDistance;

    private bool IsJudged(Note target) => ReferenceEquals(target, _judged) && target.noteTime == _judgedTime;
}
