using CatCup.Engine.Tweening;

namespace Game.Player.PlayerStates;

/// <summary>A hop in place that lands on <see cref="PlayerBehaviour.StartPosition"/> at the moment the next note reaches the player.</summary>
public class PlayerStateJump : PlayerStateBase
{
    private float _currentDictTarget;

    // One jump tween for the player's life, replayed for every hop: a hop costs no allocation.
    private JumpTween? _jump;

    /// <summary>The hop height: half the distance to the target, capped at the behaviour's jump power.</summary>
    public float JumpPowerBorder => MathF.Min(0.5f * _currentDictTarget, _playerBehaviour.JumpPower);

    public override void OnEnter() => DoLocalJumpToTarget();

    /// <summary>Makes the jump tween before play starts, so not even the first hop allocates.</summary>
    public void Prepare()
    {
        _jump ??= MakeJump(0f);
        _jump.Kill();
    }

    public override void OnExit()
    {
    }

    public override void Tick(float deltaTime)
    {
    }

    private void DoLocalJumpToTarget()
    {
        var target = _playerBehaviour.TakeNextNote();
        if (target == null)
        {
            // No note left to jump to: the player stands until the song ends.
            return;
        }

        var songManager = _playerBehaviour.SongManager;
        var transform = _playerBehaviour.transform;
        _currentDictTarget = target.transform.position.Z - transform.position.Z;
        var duration = MathF.Abs(target.noteTime - (songManager?.songPosition ?? 0f));
        _jump = _jump == null ? MakeJump(duration) : _jump.Replay(_playerBehaviour.StartPosition, JumpPowerBorder, 1, duration);
        _playerBehaviour.Tween1 = _jump;
    }

    private JumpTween MakeJump(float duration) =>
        _playerBehaviour.transform
            .TweenLocalJump(_playerBehaviour.StartPosition, JumpPowerBorder, 1, duration)
            .SetEase(Ease.Linear)
            .OnUpdate(ChangeJumpFloat)
            .OnComplete(_playerBehaviour.CheckNote);

    private void ChangeJumpFloat()
    {
        var tween = _playerBehaviour.Tween1;
        _playerBehaviour.JumpFloat.Value = tween != null ? tween.ElapsedPercentage(true) : 0f;
    }
}
