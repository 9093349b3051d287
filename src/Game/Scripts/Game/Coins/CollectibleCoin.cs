using System.Numerics;
using CatCup.Engine;
using CatCup.Engine.Audio;
using CatCup.Engine.Rendering;
using CatCup.Engine.Tweening;
using Game.Player;

namespace Game.Coins;

/// <summary>
/// A coin on a coin note: collected once when the player's collider touches its trigger, then it flies off
/// towards the camera and shrinks away. A coin note handed out again by the pool is a fresh coin.
/// </summary>
public class CollectibleCoin : Behaviour
{
    /// <summary>Local z the model flies to when collected (towards the camera).</summary>
    public const float FlyAwayZ = -4f;

    /// <summary>Seconds of the flight before the shrink.</summary>
    public const float FlyAwayTime = 0.3f;

    public GameObject? _modelContainer;

    public GameObject? _model;

    public float _loopTime = 1f;

    public float _scaleDownTime = 0.3f;

    public AudioSourceComponent? _collectSound;

    public ParticleSystem? _collectVFX;

    /// <summary>Told true when the coin is enabled and false when it is disabled; the track manager sets it.</summary>
    [NonCopied]
    public Action<bool>? onEnableAction;

    [NonCopied]
    private bool _isCollected;

    [NonCopied]
    private Tween? _animation;

    // The coin's motions, made when it wakes and replayed, so the coins of a level cost no allocation.
    [NonCopied]
    private RotateByTween? _spin;

    [NonCopied]
    private Tweener<float>? _flyAway;

    [NonCopied]
    private Tweener<Vector3>? _shrink;

    [NonCopied]
    private Vector3 _modelStartPosition;

    [NonCopied]
    private Vector3 _modelStartScale = Vector3.One;

    public bool IsCollected => _isCollected;

    /// <summary>The endless idle spin of the model container; nothing once collected.</summary>
    public void StartIdleAnimation()
    {
        if (_isCollected || _modelContainer == null)
        {
            return;
        }

        _animation?.Kill(complete: true);
        _modelContainer.SetActive(true);
        _modelContainer.transform.localScale = Vector3.One;
        _spin ??= MakeSpin(_modelContainer.transform);
        _animation = _spin.Replay(360f, _loopTime);
    }

    protected override void Awake()
    {
        if (_model != null)
        {
            _modelStartPosition = _model.transform.localPosition;
            _modelStartScale = _model.transform.localScale;
        }

        // The coin's motions are made while the pool fills, before play, and only replayed on the frames of play.
        if (_modelContainer != null)
        {
            _spin = MakeSpin(_modelContainer.transform);
            _spin.Kill();
        }

        if (_model != null)
        {
            _flyAway = MakeFlyAway(_model.transform);
            _flyAway.Kill();
            _shrink = MakeShrink(_model.transform);
            _shrink.Kill();
        }
    }

    protected override void OnEnable()
    {
        // Coming back from the pool for another coin note: show and arm the coin again.
        if (_isCollected)
        {
            ResetCoin();
        }

        onEnableAction?.Invoke(true);
    }

    protected override void OnDisable() => onEnableAction?.Invoke(false);

    protected override void OnDestroy()
    {
        _animation?.Kill();
        _animation = null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_isCollected)
        {
            return;
        }

        var player = other.gameObject.GetComponent<PlayerBehaviour>();
        if (player == null)
        {
            return;
        }

        _collectSound?.source?.Play();
        _collectVFX?.Play();
        player.Collect();
        _isCollected = true;
        StartCollectAnimation();
    }

    private void StartCollectAnimation()
    {
        _animation?.Kill(complete: true);
        if (_model == null)
        {
            _modelContainer?.SetActive(false);
            return;
        }

        // Fly off, then shrink away, then hide: each step starts the next from its completion.
        _flyAway ??= MakeFlyAway(_model.transform);
        _animation = _flyAway.Replay(FlyAwayZ, FlyAwayTime);
    }

    private void Shrink()
    {
        _shrink ??= MakeShrink(_model!.transform);
        _animation = _shrink.Replay(Vector3.Zero, _scaleDownTime);
    }

    private RotateByTween MakeSpin(Transform container)
    {
        var spin = container.TweenRotateBy(Vector3.UnitZ, 360f, _loopTime);
        spin.SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        return spin;
    }

    private Tweener<float> MakeFlyAway(Transform model)
    {
        var flyAway = model.TweenLocalMoveZ(FlyAwayZ, FlyAwayTime);
        flyAway.OnComplete(Shrink);
        return flyAway;
    }

    private Tweener<Vector3> MakeShrink(Transform model)
    {
        var shrink = model.TweenScale(0f, _scaleDownTime);
        shrink.OnComplete(HideModel);
        return shrink;
    }

    private void HideModel() => _modelContainer?.SetActive(false);

    private void ResetCoin()
    {
        _animation?.Kill();
        _animation = null;
        _isCollected = false;
        if (_model != null)
        {
            _model.transform.localPosition = _modelStartPosition;
            _model.transform.localScale = _modelStartScale;
        }

        _modelContainer?.SetActive(true);
    }
}
