using System.Numerics;
using CatCup.Engine;
using Tunewick;

namespace Game.Player.PlayerStates;

/// <summary>Riding a copy of a swipe or intro platform across spark notes until the next other note arrives.</summary>
public class PlayerStateRide : PlayerStateBase
{
    /// <summary>Sparks nearer than this (three-dimensional distance) are collected.</summary>
    public const float SparkReach = 1.25f;

    private GameObject? _rideObject;

    /// <summary>The copy of the ridden platform, while riding.</summary>
    public GameObject? RideObject => _rideObject;

    public override void OnEnter()
    {
        var landed = _playerBehaviour.CurrentNoteTarget;
        var world = _playerBehaviour.World;
        if (landed != null && !landed.IsDestroyed)
        {
            var parent = _playerBehaviour.transform.parent;
            _rideObject = world.Instantiate(landed.gameObject, parent);
            _rideObject.transform.localPosition = Vector3.Zero;
            _rideObject.transform.localScale = landed.transform.localScale;
            _playerBehaviour.SongManager?.trackManager?.ResetNoteToPool(landed);
        }

        _playerBehaviour.RotatePlayer(1f);
        _playerBehaviour.TakeNextNote();
    }

    public override void OnExit()
    {
    }

    public override void Tick(float deltaTime)
    {
        var target = _playerBehaviour.CurrentNoteTarget;
        if (target == null)
        {
            return;
        }

        var player = _playerBehaviour.transform.position;
        var targetPosition = target.transform.position;
        if (targetPosition.Z - player.Z > 0f)
        {
            return;
        }

        if (target.action == Note.NoteAction.Spark)
        {
            var combo = _playerBehaviour.SongManager?.comboSystem;
            if (Vector3.Distance(targetPosition, player) < SparkReach)
            {
                combo?.AddCombo(1);
                combo?.AddScore(target.score);
                target.PlayParticle();
            }
            else if (_playerBehaviour.Immortality)
            {
                combo?.AddCombo(1);
                combo?.AddScore(target.score);
            }

            _playerBehaviour.TakeNextNote();
            return;
        }

        if (_rideObject != null)
        {
            _playerBehaviour.World.Destroy(_rideObject);
            _rideObject = null;
        }

        _playerBehaviour.Tween1?.Kill();
        _playerBehaviour.RotateToForwardFast();
        _stateMachine.GoToState<PlayerStateJump>(null);
    }
}
