using CatCup.Engine;
using CatCup.Engine.Tweening;

/// <summary>Pops an object in with an overshoot, holds it, pops it out again to scale 0.</summary>
public class ScaleAnimationIncreaseAndHide : Behaviour
{
    public float _durationIncrease = 0.1f;

    /// <summary>The object scaled; this component's own object when not set.</summary>
    public Transform? _transform;

    public float _durationDecrease = 0.05f;

    public float _maxScale = 1.2f;

    public float _showTime = 1.0f;

    private Sequence? _scaleAnimation;

    private float _startScale = 1.0f;

    /// <summary>Restarts from scale 0; with <paramref name="ignoreTimeScale"/> it also plays while time stands still.</summary>
    public void StartAnimation(bool ignoreTimeScale)
    {
        _scaleAnimation?.Kill();
        var target = _transform ?? transform;
        target.localScale = System.Numerics.Vector3.Zero;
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
