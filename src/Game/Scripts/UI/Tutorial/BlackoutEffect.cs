using System.Numerics;
using CatCup.Engine;
using CatCup.Engine.Tweening;
using CatCup.Engine.UI;

/// <summary>
/// The scene's one tutorial spotlight: a dark overlay with a clear centre that shrinks onto the control to press.
/// </summary>
public class BlackoutEffect : Behaviour, ISpotlight
{
    public Image? _darkness;

    public float _duration = 0.5f;

    private Transform? _target;

    private float _startScale = 1000f;

    private Sequence? _sequence;

    /// <summary>The last target shown.</summary>
    public Transform? Target => _target;

    /// <summary>Scale of the overlay while the spotlight is wide open.</summary>
    public float StartScale => _startScale;

    /// <summary>Opens the spotlight on <paramref name="target"/> and narrows it to <paramref name="minScale"/>.</summary>
    public void ShowEffect(Transform target, float minScale) => Open(target, minScale);

    /// <summary>As <see cref="ShowEffect(Transform, float)"/>, then holds, widens again and hides itself.</summary>
    public void ShowEffect(Transform target, float minScale, float waitTime)
    {
        var sequence = Open(target, minScale);
        if (sequence is null || _darkness is null)
        {
            return;
        }

        sequence.AppendInterval(waitTime);
        sequence.Append(_darkness.transform.TweenScale(_startScale, _duration));
        sequence.OnComplete(HideEffect);
    }

    public void HideEffect()
    {
        _darkness?.gameObject.SetActive(false);
        KillSequence();
        transform.localScale = new Vector3(_startScale);
    }

    private Sequence? Open(Transform target, float minScale)
    {
        ArgumentNullException.ThrowIfNull(target);
        // A spotlight still narrowing onto an earlier target would fight the new one for the scale.
        KillSequence();
        transform.localScale = new Vector3(_startScale);
        if (_darkness is null)
        {
            Log.Error("The tutorial spotlight has no darkness image", this);
            return null;
        }

        _darkness.gameObject.SetActive(true);
        _target = target;
        _darkness.transform.position = Vector3.Zero;
        _darkness.transform.position = target.position;
        _sequence = World.Tweens.Sequence().Append(_darkness.transform.TweenScale(minScale, _duration));
        return _sequence;
    }

    private void KillSequence()
    {
        _sequence?.Kill();
        _sequence = null;
    }
}
