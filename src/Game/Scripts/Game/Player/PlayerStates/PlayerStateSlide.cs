/*
 * Each tick compares the player with the current long note, pays out on a timer, then tests
 * whether the note's far end has been passed. CheckPlayerLose runs first because the award branch
 * reads PlayerLose and IsFailPosition afterwards. Passing the end hands control to
 * PlayerStateJump, which takes the next note.
 */
using System.Numerics;

namespace Game.Player.PlayerStates;

/// <summary>Riding along a long note, awarding combo and points every <see cref="comboInterval"/> seconds of frame time.</summary>
public class PlayerStateSlide : PlayerStateBase
{
    public float comboInterval = 0.25f;

    private Vector3 _temporaryPosition;

    /// <summary>
    /// Starts above comboInterval, so the first slide can award on its first tick; later slides
    /// start from the 0 left at the previous end.
    /// </summary>
    private float _timer = 0.5f;

    /// <summary>Frame time gathered since the last award.</summary>
    public float Timer
    {
        get => _timer;
        set => _timer = value;
    }

    public override void OnEnter()
    {
        var target = _playerBehaviour.CurrentNoteTarget;
        if (target != null && !_playerBehaviour.IsFailPosition && !_playerBehaviour.PlayerLose)
        {
            _playerBehaviour.ParticleSystemSpawner?.StartSpawnParticles(target.transform);
            _playerBehaviour.ParticleSystemSpawner?.PlayMusicNoteParticle();
        }

        _playerBehaviour.RotatePlayer(1f);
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

        var own = _playerBehaviour.transform.position;
        var targetTransform = target.transform;
        // Only X comes from the note, so the check sees sideways offset and no distance along the
        // track.
        _temporaryPosition = new Vector3(targetTransform.position.X, own.Y, own.Z);
        _playerBehaviour.CheckPlayerLose(_temporaryPosition);

        if (!_playerBehaviour.PlayerLose)
        {
            _timer += _playerBehaviour.World.Time.DeltaTime;
            if (_timer >= comboInterval)
            {
                var combo = _playerBehaviour.SongManager?.comboSystem;
                if (_playerBehaviour.IsFailPosition)
                {
                    _playerBehaviour.ParticleSystemSpawner?.StopSpawnParticles();
                    if (_playerBehaviour.Immortality)
                    {
                        combo?.AddCombo(1);
                    }
                    else
                    {
                        combo?.BreakCombo();
                    }
                }
                else
                {
                    _playerBehaviour.ParticleSystemSpawner?.StartSpawnParticles(targetTransform);
                    combo?.AddCombo(1);
                }

                combo?.AddScore(target.score);
                // Surplus time is dropped: at 0.3 against 0.25, the extra 0.05 is lost, and one
                // tick gives at most one award.
                _timer = 0f;
            }
        }

        // The collider's Y size runs along world Z: size 2 at scale 3 gives 6, so a note at Z 10
        // ends at 16. Without a collider the length is 0 and the slide ends at the note's own Z.
        var length = (target.m_collider?.size.Y ?? 0f) * targetTransform.localScale.Y;
        if (_playerBehaviour.transform.position.Z >= targetTransform.position.Z + length)
        {
            // Killed before the state change, because PlayerStateJump stores its own tween in
            // Tween1 on entry.
            _playerBehaviour.Tween1?.Kill();
            _timer = 0f;
            _playerBehaviour.RotateToForwardFast();
            _playerBehaviour.ParticleSystemSpawner?.StopSpawnParticles();
            _playerBehaviour.GoToState<PlayerStateJump>();
        }
    }
}
