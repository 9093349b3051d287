using System.Numerics;
using CatCup.Engine;
using CatCup.Engine.Tweening;
using Tunewick;
using Tunewick.QuickStart.Basic.Scenes.StateMachine;
using Tunewick.QuickStart.Basic.Scenes.StateMachine.States;
using Tunewick.QuickStart.Basic.Scenes.StateMachine.States.Impls;

namespace CatCup.Content.Scenes.Kit;

/// <summary>
/// Runs the demo ball's state machine: the jump state is entered once the first note has spawned and updated
/// every frame after; between landings the ball's root moves over to the lane of the note it hops to, so
/// the ball comes down on it (the ball itself has no steering).
/// </summary>
public sealed class BasicDemoBall : Behaviour
{
    /// <summary>Below this world height the ball has missed a platform and fallen.</summary>
    public const float FallenBelow = -2f;

    public SongManager? songManager;

    public Transform? ball;

    [NonCopied]
    private BallStateMachine? _machine;

    [NonCopied]
    private BallJumpState? _jump;

    [NonCopied]
    private Note? _target;

    [NonCopied]
    private float _fromX;

    [NonCopied]
    private float _hopStart;

    public BallJumpState? JumpState => _jump;

    /// <summary>Hops started in this run.</summary>
    public int Hops { get; private set; }

    public bool HasFallen => ball != null && ball.position.Y < FallenBelow;

    /// <summary>A fresh machine in the jump state, the ball back on its root (bound to the countdown's end).</summary>
    public void Begin()
    {
        if (songManager == null || ball == null)
        {
            return;
        }

        ball.KillTweens();
        ball.localPosition = Vector3.Zero;
        _jump = new BallJumpState(BallState.Jump, songManager, ball);
        _machine = new BallStateMachine();
        _machine.States[BallState.Jump] = _jump;
        _machine.CurrentState = _jump;
        _target = null;
        Hops = 0;
    }

    protected override void Update()
    {
        if (_machine == null || _jump == null)
        {
            return;
        }

        if (!_jump.isJumped)
        {
            _machine.EnterCurrentState();
        }
        else
        {
            _machine.UpdateState();
        }

        Steer();
    }

    private void Steer()
    {
        var target = _jump!.CurrentJumpTarget;
        var position = songManager!.songPosition;
        if (target != _target)
        {
            _target = target;
            _fromX = transform.position.X;
            _hopStart = position;
            if (target != null)
            {
                Hops++;
            }
        }

        if (target == null || HasFallen)
        {
            return;
        }

        var duration = target.noteTime - _hopStart;
        var progress = duration <= 0f ? 1f : Math.Clamp((position - _hopStart) / duration, 0f, 1f);
        var x = _fromX + ((target.transform.position.X - _fromX) * progress);
        transform.position = transform.position with { X = x };
    }
}
