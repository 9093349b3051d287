/*
 * Keeps a list of effects cloned from one template and hands them out by activating them. The
 * active flag is the only record of use: inactive means free. An effect's Stopped event leads back
 * to the pool, which deactivates it, so callers need not return it themselves. When no effect is
 * free, the pool grows by one and keeps the newcomer.
 */
using System.Numerics;
using CatCup.Engine;

/// <summary>Effects made up front and reused: an inactive one is taken, and an effect goes back when it reports it stopped.</summary>
public class ParticleSystemPool
{
    private readonly EffectWithCallback _particleSystemPrefab;
    private readonly int _poolSize;
    private readonly List<EffectWithCallback> _pool = new();
    private readonly World _world;
    private readonly Action<EffectWithCallback> _returnToPool;

    public ParticleSystemPool(EffectWithCallback particleSystemPrefab, int poolSize)
    {
        _particleSystemPrefab = particleSystemPrefab;
        _poolSize = poolSize;
        _world = particleSystemPrefab.World;
        // One delegate is stored and shared by all subscriptions instead of being created for each
        // effect.
        _returnToPool = ReturnToPool;
        for (var i = 0; i < _poolSize; i++)
        {
            var effect = _world.Instantiate(_particleSystemPrefab);
            effect.gameObject.SetActive(false);
            _pool.Add(effect);
            effect.Stopped += _returnToPool;
        }
    }

    /// <summary>All effects of the pool, active or not.</summary>
    public IReadOnlyList<EffectWithCallback> Effects => _pool;

    public EffectWithCallback InstantiateEffect(Vector3 position, Transform? parent)
    {
        foreach (var effect in _pool)
        {
            // Tests the effect's own flag, so one that is switched on under an inactive parent
            // still counts as taken.
            if (!effect.gameObject.activeSelf)
            {
                effect.gameObject.SetActive(true);
                effect.transform.position = position;
                // The world position set just before survives the change of parent, whatever
                // parent the effect had from its last use.
                effect.transform.SetParent(parent, worldPositionStays: true);
                return effect;
            }
        }

        // With a size of 15 and all 15 active, a sixteenth is made here and stays in the list.
        var grown = _world.Instantiate(_particleSystemPrefab);
        grown.transform.position = position;
        grown.transform.SetParent(parent, worldPositionStays: true);
        _pool.Add(grown);
        grown.Stopped += _returnToPool;
        grown.gameObject.SetActive(true);
        return grown;
    }

    public void ReturnToPool(EffectWithCallback particleSystem)
    {
        // A destroyed effect is left alone, since its object can no longer be switched off.
        if (!particleSystem.IsDestroyed)
        {
            particleSystem.gameObject.SetActive(false);
        }
    }
}
