using CatCup.Engine.Tweening;

namespace Game.Player.PlayerStates;

/// <summary>A hop in place that lands on <see cref="PlayerBehaviour.StartPosition"/> at the moment the next note reaches the player.</summary>
public class PlayerStateJump : PlayerStateBase
{
    private float _currentDictTarget;

    private Action? _onUpdate;

    private Action? _onComplete;

    /// <summary>The hop height: half the distance to the target, capped at the behaviour's jump power.</summary>
    public float JumpPowerBorder => MathF.Min(0.5f * _currentDictTarget, _playerBehaviour.JumpPower);

    public override void OnEnter() => DoLocalJumpToTarget();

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
        _onUpdate ??= ChangeJumpFloat;
        _onComplete ??= _playerBehaviour.CheckNote;
        _playerBehaviour.Tween1 = transform
            .TweenLocalJump(_playerBehaviour.StartPosition, JumpPowerBorder, 1, duration)
            .SetEase(Ease.Linear)
            .OnUpdate(_onUpdate)
            .OnComplete(_onComplete);
    }

    private void ChangeJumpFloat()
    {
        var tween = _playerBehaviour.Tween1;
        _playerBehaviour.JumpFloat.Value = tween != null ? tween.ElapsedPercentage(true) : 0f;
    }
}
