using System.Numerics;
using CatCup.Engine;
using CatCup.Engine.Tweening;

namespace Tunewick.QuickStart.Basic.Scenes.StateMachine.States.Impls;

/// <summary>The demo ball hops from note to note, landing on each as it reaches the ball; off by more than 0.6 it falls.</summary>
public class BallJumpState : ABaseState<BallState>
{
    /// <summary>Half width, in world x, of a landing that keeps the ball hopping.</summary>
    public const float LandingHalfWidth = 0.6f;

    private readonly SongManager _songManager;

    private readonly Transform _ballTransform;

    private Note? _currentJumpTarget;

    public bool isJumped;

    /// <summary>Z distance to the target when the hop started.</summary>
    public float currentDictTarget;

    /// <summary>End point of every hop, in the ball's local space.</summary>
    public Vector3 startPosition = Vector3.Zero;

    /// <summary>Duration of the last hop.</summary>
    public float Time;

    private Action? _onLanding;

    // Every hop replays this one tween, so a hop chain costs no allocation.
    private JumpTween? _hop;

    public BallJumpState(BallState key, SongManager songManager, Transform ballTransform)
        : base(key)
    {
        _songManager = songManager;
        _ballTransform = ballTransform;
    }

    public Note? CurrentJumpTarget => _currentJumpTarget;

    public override void EnterState()
    {
        var trackManager = _songManager.trackManager;
        if (isJumped || trackManager == null || trackManager.NoteObjectQueue.Count == 0)
        {
            return;
        }

        if (Hop())
        {
            isJumped = true;
        }
    }

    public override void ExitState()
    {
    }

    public override void UpdateState()
    {
    }

    public override BallState GetNextState() => BallState.Jump;

    /// <summary>A landing: hop on when the ball is over the target, else fall.</summary>
    public void BallJump()
    {
        if (_currentJumpTarget == null)
        {
            return;
        }

        var x = _ballTransform.position.X;
        var targetX = _currentJumpTarget.transform.position.X;
        if (x >= targetX - LandingHalfWidth && x <= targetX + LandingHalfWidth)
        {
            Hop();
            return;
        }

        _ballTransform.KillTweens();
        Fall();
    }

    public void BallFall() => Fall();

    private void Fall() => _ballTransform.TweenMoveY(startPosition.Y - 100f, 3f);

    // False when no note is pending: the chain stops where it is and counts as not jumped, so the next
    // EnterState starts it again once the next note spawns (a gap longer than the look-ahead ends no song).
    private bool Hop()
    {
        var pending = _songManager.trackManager?.NoteObjectList;
        if (pending == null || pending.Count == 0)
        {
            _currentJumpTarget = null;
            isJumped = false;
            return false;
        }

        _currentJumpTarget = pending[0];
        pending.RemoveAt(0);
        currentDictTarget = _currentJumpTarget.transform.position.Z - _ballTransform.position.Z;
        Time = MathF.Abs(_currentJumpTarget.noteTime - _songManager.songPosition);
        _onLanding ??= BallJump;
        _hop = _hop == null
            ? _ballTransform.TweenLocalJump(startPosition, 0.5f * currentDictTarget, 1, Time).SetEase(Ease.Linear).OnComplete(_onLanding)
            : _hop.Replay(startPosition, 0.5f * currentDictTarget, 1, Time);
        return true;
    }
}
