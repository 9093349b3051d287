using System.Numerics;
using CatCup.Engine;
using CatCup.Engine.DI;
using CatCup.Engine.Tweening;
using Game.Player.AnimationController;
using Game.Player.PlayerStates;
using R3;
using Tunewick;

namespace Game.Player;

/// <summary>
/// The cat in its cup: starts the first jump once a note has spawned, ticks the current player state, and
/// judges every landing (combo, score, lives, the level's loss).
/// </summary>
public class PlayerBehaviour : Behaviour
{
    /// <summary>Farther than this from the platform's centre (world x) a landing is a miss.</summary>
    public const float MissOffset = 2f;

    /// <summary>A tap note at least this long switches the stage's colour theme when landed on.</summary>
    public const float ColorChangeNoteLength = 35f;

    [NonCopied]
    private bool _hasGameStarted;

    [NonCopied]
    private bool _isJumped;

    public PlayerAnimController? _animController;

    public ParticleSystemSpawner? _particleSystemSpawner;

    public bool _immortality;

    [NonCopied]
    private Tween? _rotateTween;

    [NonCopied]
    private SongManager? _songManager;

    [NonCopied]
    private IWallet? _wallet;

    [NonCopied]
    // Held as the class, not the interface: a generic method called through an interface is resolved through the
    // runtime's dispatch cache, which allocates as it grows, now and then at a landing mid-song.
    private TypedStateMachine<IPlayerState>? _stateMachine;

    [NonCopied]
    private IPlayerLives? _playerLives;

    public float perfectOffset;

    public float jumpPower = 4f;

    [NonCopied]
    private GlobalRandom? _random;

    [NonCopied]
    private PlayerStateRide? _ride;

    [NonCopied]
    private Action? _prepareForSong;

    [NonCopied]
    private IDisposable? _jumpFloatSubscription;

    // The spin and the turn are replayed rather than made anew: a state change costs no allocation.
    [NonCopied]
    private RotateByTween? _spin;

    [NonCopied]
    private Tweener<Quaternion>? _turn;

    public ReactiveProperty<float> JumpFloat { get; } = new(0f);

    public Tween? Tween1 { get; set; }

    public bool PlayerLose { get; private set; }

    public Vector3 StartPosition { get; private set; }

    public Note? CurrentNoteTarget { get; set; }

    public float JumpPower => jumpPower;

    public SongManager? SongManager => _songManager;

    public bool Immortality => _immortality;

    public ParticleSystemSpawner? ParticleSystemSpawner => _particleSystemSpawner;

    /// <summary>The current state, or null before the first note has spawned.</summary>
    public IPlayerState? CurrentState => _stateMachine?.GetCurrentState();

    /// <summary>Outside the perfect band around the target's centre.</summary>
    public bool IsFailPosition
    {
        get
        {
            if (CurrentNoteTarget == null)
            {
                return false;
            }

            var px = transform.position.X;
            var nx = CurrentNoteTarget.transform.position.X;
            return px < nx - perfectOffset || px > nx + perfectOffset;
        }
    }

    public event Action? PlayerFell;

    /// <summary>The draw of the spin direction; the game scope gives the shared generator.</summary>
    [Inject]
    public void Construct(GlobalRandom random) => _random = random;

    public void Init(SongManager songManager, IWallet wallet, IPlayerLives playerLives)
    {
        _songManager = songManager;
        _hasGameStarted = true;
        _random ??= new GlobalRandom();
        StartPosition = transform.localPosition;
        _wallet = wallet;
        _playerLives = playerLives;
        if (_animController != null)
        {
            _jumpFloatSubscription?.Dispose();
            _jumpFloatSubscription = JumpFloat.Subscribe(_animController.PlayJumpAnim);
        }

        _stateMachine = new TypedStateMachine<IPlayerState>(true);
        var jump = new PlayerStateJump();
        var ride = new PlayerStateRide();
        RegisterState(jump);
        RegisterState(new PlayerStateSlide { Timer = 0.5f, comboInterval = 0.25f });
        RegisterState(ride);
        RegisterState(new PlayerStateSlideLose());

        // Everything the states replay is made now, while the level loads, not on the frames of play.
        jump.Prepare();
        ride.Prepare();
        PrepareTweens();
        _ride = ride;
        _prepareForSong ??= PrepareForSong;
        songManager.onSongStartPlay.RemoveListener(_prepareForSong);
        songManager.onSongStartPlay.AddListener(_prepareForSong);
        _particleSystemSpawner?.Prepare(songManager.trackManager);
    }

    // A song chosen in the catalogue deals a new pool, perhaps of other platforms: what play attaches to them is
    // made as the song starts, before its first note.
    private void PrepareForSong()
    {
        _ride?.Prepare();
        _particleSystemSpawner?.Prepare(_songManager?.trackManager);
    }

    public void GoToState<T>()
        where T : IPlayerState => _stateMachine?.GoToState<T>(null);

    /// <summary>The landing judgement; runs when a jump lands and when the slide-lose state finds a platform.</summary>
    public void CheckNote()
    {
        _particleSystemSpawner?.StopSpawnParticles();
        Tween1?.Kill(complete: true);

        var target = CurrentNoteTarget;
        var trackManager = _songManager?.trackManager;
        if (target == null || target.IsDestroyed)
        {
            // After the song's last note there is nothing to judge: the player stands where it landed.
            return;
        }

        if (target.action == Note.NoteAction.Coin)
        {
            ContinueAfterUnjudgedLanding();
            return;
        }

        var returnPosition = target.transform.position;
        if (CheckPlayerLose(returnPosition))
        {
            GoToState<PlayerStateSlideLose>();
            return;
        }

        var combo = _songManager?.comboSystem;
        if (!IsFailPosition)
        {
            combo?.AddCombo(1);
            target.PlayParticle();
            _particleSystemSpawner?.PlayMusicNoteParticle();
        }
        else if (_immortality)
        {
            combo?.AddCombo(1);
        }
        else
        {
            combo?.BreakCombo();
        }

        combo?.AddScore(target.score);

        switch (target.action)
        {
            case Note.NoteAction.LongPress:
                GoToState<PlayerStateSlide>();
                break;
            case Note.NoteAction.Swipe:
            case Note.NoteAction.Intro:
                GoToState<PlayerStateRide>();
                break;
            case Note.NoteAction.Spark:
                ContinueAfterUnjudgedLanding();
                break;
            default:
                if (target.noteLength >= ColorChangeNoteLength)
                {
                    trackManager?.onNoteColorChange.Invoke();
                }

                GoToState<PlayerStateJump>();
                break;
        }
    }

    /// <summary>The miss test: true when the player missed the platform and either a life absorbed it or the level is lost.</summary>
    public bool CheckPlayerLose(Vector3 returnPosition)
    {
        if (_immortality)
        {
            return false;
        }

        if (!IsPlatformMiss())
        {
            return false;
        }

        // The level is lost once: further misses until the continue are not counted again.
        if (PlayerLose)
        {
            return true;
        }

        if (_playerLives != null && _playerLives.TryReduceLive())
        {
            return true;
        }

        _songManager?.comboSystem?.BreakCombo();
        PlayerLose = true;
        _particleSystemSpawner?.StopSpawnParticles();
        PlayerFell?.Invoke();
        _songManager?.PlayerLose();
        var parent = transform.parent;
        if (parent != null)
        {
            parent.position = returnPosition;
        }

        return true;
    }

    public bool IsPlatformMiss()
    {
        if (CurrentNoteTarget == null)
        {
            return false;
        }

        var px = transform.position.X;
        var nx = CurrentNoteTarget.transform.position.X;
        return px < nx - MissOffset || px > nx + MissOffset;
    }

    public void Collect() => _wallet?.AddCoinCurrentLevel();

    /// <summary>The endless spin of a slide or ride, in a direction drawn at random.</summary>
    public void RotatePlayer(float rotateSide)
    {
        _random ??= new GlobalRandom();
        var draw = _random.Range(-2, 2);
        var angle = draw < 0 ? -360f : rotateSide * 360f;
        _spin = _spin == null
            ? transform.TweenRotateBy(Vector3.UnitY, angle, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart)
            : _spin.Replay(angle, 1f);
        Tween1 = _spin;
    }

    public void RotateToForward()
    {
        _rotateTween?.Kill();
        _rotateTween = Turn(Quaternion.Identity, 0.5f);
    }

    public void RotateToForwardFast()
    {
        _rotateTween?.Kill();
        _rotateTween = null;
        transform.rotation = Quaternion.Identity;
    }

    public void RotationToScreen()
    {
        _rotateTween?.Kill();
        _rotateTween = Turn(QuaternionEx.Euler(0f, 180f, 0f), 0.2f);
    }

    private void PrepareTweens()
    {
        _spin ??= transform.TweenRotateBy(Vector3.UnitY, 0f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        _spin.Kill();
        _turn ??= transform.TweenLocalRotate(Quaternion.Identity, 0f);
        _turn.Kill();
    }

    private Tween Turn(Quaternion to, float duration) =>
        _turn = _turn == null ? transform.TweenLocalRotate(to, duration) : _turn.Replay(to, duration);

    public void PauseTween() => Tween1?.Pause();

    public void PlayTween() => Tween1?.Play();

    public void PauseSong() => _songManager?.PauseSong();

    public void ResumeSong()
    {
        if (PlayerLose)
        {
            AlignWithTarget();
        }

        PlayerLose = false;
        _songManager?.ResumeSong();
    }

    public void SetImmortality() => _immortality = true;

    public void SetMortality() => _immortality = false;

    // A continue after a lost level: while the lose window was up the slide-lose state moved on to the next
    // platform, often on another lane, and with no life left and no immortality its first tick would lose the
    // level again in the frame of the resuming tap, before any finger could steer. The cat resumes in line with
    // that platform, as the loss itself put it back on the platform it missed.
    private void AlignWithTarget()
    {
        var target = CurrentNoteTarget;
        var parent = transform.parent;
        if (target == null || target.IsDestroyed || parent == null)
        {
            return;
        }

        var shift = target.transform.position.X - transform.position.X;
        parent.position += new Vector3(shift, 0f, 0f);
    }

    // A jump that lands on a coin or spark enters no state of its own; without a new jump the cat would stand
    // in the jump state for the rest of the song. The slide-lose state goes on by itself.
    private void ContinueAfterUnjudgedLanding()
    {
        if (_stateMachine?.GetCurrentState() is PlayerStateJump)
        {
            GoToState<PlayerStateJump>();
        }
    }

    /// <summary>The next pending note, taken off the spawner's list; null when none is pending.</summary>
    public Note? TakeNextNote()
    {
        var pending = _songManager?.trackManager?.NoteObjectList;
        if (pending == null || pending.Count == 0)
        {
            CurrentNoteTarget = null;
            return null;
        }

        var next = pending[0];
        pending.RemoveAt(0);
        CurrentNoteTarget = next;
        return next;
    }

    protected override void Update()
    {
        if (!_hasGameStarted)
        {
            return;
        }

        var trackManager = _songManager?.trackManager;
        if (!_isJumped && trackManager != null && trackManager.NoteObjectQueue.Count > 0 && trackManager.NoteObjectList.Count > 0)
        {
            RotateToForward();
            CurrentNoteTarget = trackManager.NoteObjectList[0];
            CurrentNoteTarget.SetTarget(transform);
            GoToState<PlayerStateJump>();
            _isJumped = true;
            return;
        }

        _stateMachine?.GetCurrentState()?.Tick(Time.FixedDeltaTime);
    }

    protected override void OnDestroy()
    {
        if (_prepareForSong != null)
        {
            _songManager?.onSongStartPlay.RemoveListener(_prepareForSong);
        }

        _jumpFloatSubscription?.Dispose();
        _jumpFloatSubscription = null;
        JumpFloat.Dispose();
    }

    private void RegisterState<T>(T state)
        where T : IPlayerState
    {
        state.Construct(this, _stateMachine!);
        _stateMachine!.RegisterState(state);
    }
}
