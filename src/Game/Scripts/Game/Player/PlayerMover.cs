/*
 * Shifts the player sideways by the horizontal input value. FixedUpdate calls Move only after Init
 * has supplied a song manager and its song has started; Move itself checks just the lock, then
 * steps and clamps. The limits are read from the track manager at each step, not stored here.
 */
using CatCup.Engine;
using Game.Player.Input;
using Tunewick;

namespace Game.Player;

/// <summary>Steers the player sideways each fixed step while the song runs, clamped between the outer lanes.</summary>
public class PlayerMover : Behaviour, IPlayerMover
{
    public float speed = 2f;

    [NonCopied]
    public SongManager? _songManager;

    [NonCopied]
    private IInput _input;

    [NonCopied]
    private bool _moveIsLocked;

    public PlayerMover()
    {
        _input = new MouseInput(InputOrNull);
    }

    /// <summary>
    /// Without a track manager both limits are 0, and Move then pins X to 0.
    /// </summary>
    public float LeftBoard => _songManager?.trackManager?.LeftBoard ?? 0f;

    public float RightBoard => _songManager?.trackManager?.RightBoard ?? 0f;

    public bool MoveIsLocked => _moveIsLocked;

    public void Init(SongManager songManager) => _songManager = songManager;

    /// <summary>Replaces the steering source (the game always steers with the pointer).</summary>
    public void SetInput(IInput input) => _input = input;

    /// <summary>
    /// A flag, not a count: one UnLockMove undoes any number of LockMove calls.
    /// </summary>
    public void LockMove() => _moveIsLocked = true;

    public void UnLockMove() => _moveIsLocked = false;

    public void Move(float horizontalDirection)
    {
        if (_moveIsLocked)
        {
            return;
        }

        // With speed 2, direction 1 and a fixed step of 0.02 s the shift is 0.04 units along the
        // player's own X axis.
        transform.Translate(speed * horizontalDirection * Time.FixedDeltaTime, 0f, 0f, Space.Self);
        var position = transform.position;
        var x = position.X;
        if (x > RightBoard)
        {
            x = RightBoard;
        }

        // The left limit is applied last.
        if (x < LeftBoard)
        {
            x = LeftBoard;
        }

        if (x != position.X)
        {
            transform.position = position with { X = x };
        }
    }

    protected override void FixedUpdate()
    {
        if (_songManager != null && _songManager.SongHasStarted)
        {
            Move(_input.HorizontalValue);
        }
    }

    private InputState? InputOrNull() => IsDestroyed ? null : World.Input;
}
