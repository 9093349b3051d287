using CatCup.Engine;

namespace Tunewick;

/// <summary>Keeps tap effects made up front and on demand, and plays a free one where a note is hit.</summary>
public class TapEffectPool : Behaviour
{
    /// <summary>Effects made when the pool is created.</summary>
    public int poolSize;

    /// <summary>The effect template; it carries a <see cref="NoteEffect"/>.</summary>
    public GameObject? effects;

    [NonCopied]
    private List<NoteEffect> effectsPools = new();

    [NonCopied]
    private Transform? effectsParent;

    [NonCopied]
    private bool _reportedMissingTemplate;

    /// <summary>Every effect of the pool, free or playing.</summary>
    public IReadOnlyList<NoteEffect> Effects => effectsPools;

    public NoteEffect? GetNewEffect()
    {
        if (effects == null || effectsParent == null)
        {
            if (!_reportedMissingTemplate)
            {
                _reportedMissingTemplate = true;
                Log.Error($"TapEffectPool \"{name}\" has no effect template; no tap effect is shown.", this);
            }

            return null;
        }

        var instance = Instantiate(effects, effectsParent.position, effects.transform.localRotation, effectsParent);
        instance.transform.localScale = effectsParent.localScale;
        var effect = instance.GetComponent<NoteEffect>();
        if (effect == null)
        {
            Log.Error($"The tap effect template \"{effects.name}\" has no NoteEffect; no tap effect is shown.", this);
            Destroy(instance);
            return null;
        }

        effectsPools.Add(effect);
        return effect;
    }

    /// <summary>The first free effect, or a new one when all are playing; it is marked in use.</summary>
    public NoteEffect? GetUnUsedEffect()
    {
        NoteEffect? found = null;
        for (var i = 0; i < effectsPools.Count; i++)
        {
            var candidate = effectsPools[i];
            if (!candidate.inUse && !candidate.IsDestroyed)
            {
                found = candidate;
                break;
            }
        }

        found ??= GetNewEffect();
        if (found != null)
        {
            found.inUse = true;
        }

        return found;
    }

    public NoteEffect? EmitEffects(Transform? target)
    {
        var effect = GetUnUsedEffect();
        effect?.StartEffect(target);
        return effect;
    }

    protected override void Awake()
    {
        var container = gameObject.CreateChild("Effects").transform;
        container.localScale = System.Numerics.Vector3.One;
        effectsParent = container;
        for (var i = 0; i < poolSize; i++)
        {
            if (GetNewEffect() == null)
            {
                break;
            }
        }
    }
}
