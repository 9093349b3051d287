using CatCup.Engine;
using CatCup.Engine.Rendering;

namespace Tunewick;

/// <summary>
/// One particle effect, possibly made of child effects, that knows whether it is still playing. It is free
/// again once its particle system reports its stop, which a system does when its stop action is Callback.
/// </summary>
public class NoteEffect : Behaviour
{
    /// <summary>The effect consists of child effects.</summary>
    public bool hasNestedEffect;

    /// <summary>Playing and not free for reuse.</summary>
    public bool inUse;

    [NonCopied]
    private List<NoteEffect> nestedEffects = new();

    [NonCopied]
    private List<ParticleSystem> particleSys = new();

    [NonCopied]
    private NoteEffect? effectParent;

    [NonCopied]
    private ParticleSystem? _reporting;

    [NonCopied]
    private Action<ParticleSystem>? _onStopped;

    public void StartEffect() => StartEffect(null);

    /// <summary>Plays at the target's position and rotation, or where the effect is without one.</summary>
    public void StartEffect(Transform? target)
    {
        if (target != null)
        {
            transform.SetPositionAndRotation(target.position, target.rotation);
        }

        for (var i = 0; i < particleSys.Count; i++)
        {
            particleSys[i].Play();
        }
    }

    public void StopEffect()
    {
        for (var i = 0; i < particleSys.Count; i++)
        {
            particleSys[i].Stop();
        }
    }

    /// <summary>A nested effect is in use exactly while one of its child effects is.</summary>
    public void SeeIfEffectStillAlive()
    {
        if (!hasNestedEffect)
        {
            return;
        }

        var alive = false;
        for (var i = 0; i < nestedEffects.Count; i++)
        {
            alive |= nestedEffects[i].inUse;
        }

        inUse = alive;
    }

    protected override void Awake()
    {
        if (hasNestedEffect)
        {
            GetComponentsInChildren(false, particleSys);
            GetComponentsInChildren(false, nestedEffects);
            nestedEffects.Remove(this);
        }
        else if (GetComponent<ParticleSystem>() is { } own)
        {
            particleSys.Add(own);
        }

        var parent = transform.parent;
        effectParent = parent != null ? parent.gameObject.GetComponent<NoteEffect>() : null;

        _reporting = GetComponent<ParticleSystem>();
        if (_reporting != null)
        {
            _onStopped = OnParticleSystemStopped;
            _reporting.Stopped += _onStopped;
            if (_reporting.stopAction != ParticleSystemStopAction.Callback && !hasNestedEffect)
            {
                Log.Warning($"NoteEffect \"{name}\": its particle system does not report its stop (stop action Callback), so the effect never becomes free again.", this);
            }
        }
    }

    protected override void OnDestroy()
    {
        if (_reporting != null && _onStopped != null)
        {
            _reporting.Stopped -= _onStopped;
        }
    }

    private void OnParticleSystemStopped(ParticleSystem system)
    {
        if (system.stopAction != ParticleSystemStopAction.Callback)
        {
            return;
        }

        inUse = false;
        if (!hasNestedEffect && effectParent != null)
        {
            effectParent.SeeIfEffectStillAlive();
        }
    }
}
