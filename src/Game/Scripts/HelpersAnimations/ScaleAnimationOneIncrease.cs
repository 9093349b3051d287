using System.Numerics;
using CatCup.Engine;
using CatCup.Engine.Tweening;

/// <summary>A one-off pop of its own object: from nothing past its rest scale, then settling on it.</summary>
public class ScaleAnimationOneIncrease : Behaviour
{
    public float _durationIncrease = 0.1f;

    public float _durationDecrease = 0.05f;

    public float _maxScale = 1.2f;

    [NonCopied]
    private Sequence? _scaleAnimation;

    private readonly float _startScale = 1f;

    public Sequence? Animation => _scaleAnimation;

    public void StartAnimation()
    {
        _scaleAnimation?.Kill();
        transform.localScale = Vector3.Zero;
        _scaleAnimation = World.Tweens.Sequence()
            .Append(transform.TweenScale(_maxScale, _durationIncrease))
            .Append(transform.TweenScale(_startScale, _durationDecrease));
    }

    protected override void OnDestroy() => _scaleAnimation?.Kill();
}
