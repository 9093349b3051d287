using System.Numerics;
using CatCup.Engine;
using CatCup.Engine.Tweening;

/// <summary>An endless pulse of its own scale to <see cref="_endValue"/> and back (the paw hints).</summary>
public class ScaleAnimationLoop : Behaviour
{
    public float _duration = 1f;

    public Vector3 _endValue = Vector3.One;

    protected override void Awake() => transform.TweenScale(_endValue, _duration).SetLoops(-1, LoopType.Yoyo);
}
