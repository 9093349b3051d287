using System.Runtime.InteropServices;

namespace CatCup.Engine.Rendering;

/// <summary>
/// The enabled renderers and particle systems of a world, kept up to date by their enable and disable
/// callbacks so the backend draws without walking the hierarchy. Order is not draw order.
/// </summary>
public sealed class Renderables
{
    // Room for a busy level from the start: growing while notes come into view would allocate mid-song.
    private const int Capacity = 1024;

    private readonly List<Renderer> _renderers = new(Capacity);
    private readonly List<ParticleSystem> _particles = new(Capacity / 4);
    private readonly Dictionary<object, int> _index = new(Capacity + (Capacity / 4), ReferenceEqualityComparer.Instance);

    public ReadOnlySpan<Renderer> Renderers => CollectionsMarshal.AsSpan(_renderers);

    public ReadOnlySpan<ParticleSystem> ParticleSystems => CollectionsMarshal.AsSpan(_particles);

    public int Count => _renderers.Count + _particles.Count;

    internal void Add(Renderer r) => Add(_renderers, r);

    internal void Remove(Renderer r) => Remove(_renderers, r);

    internal void Add(ParticleSystem p) => Add(_particles, p);

    internal void Remove(ParticleSystem p) => Remove(_particles, p);

    private void Add<T>(List<T> list, T item)
        where T : class
    {
        if (_index.TryAdd(item, list.Count))
        {
            list.Add(item);
        }
    }

    // Swap with the last so enabling and disabling pooled objects stays O(1).
    private void Remove<T>(List<T> list, T item)
        where T : class
    {
        if (!_index.Remove(item, out var i))
        {
            return;
        }

        var last = list.Count - 1;
        if (i != last)
        {
            list[i] = list[last];
            _index[list[i]] = i;
        }

        list.RemoveAt(last);
    }
}
