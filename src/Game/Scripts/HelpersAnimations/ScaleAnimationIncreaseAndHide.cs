using System.Numerics;
using CatCup.Engine;
using CatCup.Engine.Tweening;

/// <summary>A pop-up message's scale: grows from nothing with an overshoot, rests, then overshoots and vanishes.</summary>
public class ScaleAnimationIncreaseAndHide : Behaviour
{
    public float _durationIncrease = 0.1f;

    public Transform? _transform;

    public float _durationDecrease = 0.05f;

    public float _maxScale = 1.2f;

    public float _showTime = 1f;

    [NonCopied]
    private Sequence? _scaleAnimation;

    private readonly float _startScale = 1f;

    public Sequence? Animation => _scaleAnimation;

    /// <summary>Starts again from scale 0; with <paramref name="ignoreTimeScale"/> it plays on while the game is frozen.</summary>
    public void StartAnimation(bool ignoreTimeScale)
    {
        _scaleAnimation?.Kill();
        var target = _transform ?? transform;
        target.localScale = Vector3.Zero;
        _scaleAnimation = World.Tweens.Sequence()
            .Append(target.TweenScale(_maxScale, _durationIncrease))
            .Append(target.TweenScale(_startScale, _durationDecrease))
            .AppendInterval(_showTime)
            .Append(target.TweenScale(_maxScale, _durationIncrease))
            .Append(target.TweenScale(0f, _durationDecrease))
            .SetUpdate(ignoreTimeScale);
    }

    protected override void OnDestroy() => _scaleAnimation?.Kill();
}
