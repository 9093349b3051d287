using System.Collections;

/// <summary>The disposables a service owns, disposed together with <see cref="DisposeAll"/>.</summary>
public class DisposablesCache : ICollection<IDisposable>, IDisposable
{
    private readonly List<IDisposable> _disposables;

    private bool _disposed;

    public DisposablesCache()
    {
        _disposables = new List<IDisposable>();
    }

    public int Count => _disposables.Count;

    public bool IsReadOnly => false;

    public void Add(IDisposable item) => _disposables.Add(item);

    public void Clear() => _disposables.Clear();

    public bool Contains(IDisposable item) => _disposables.Contains(item);

    public void CopyTo(IDisposable[] array, int arrayIndex) => _disposables.CopyTo(array, arrayIndex);

    public bool Remove(IDisposable item) => _disposables.Remove(item);

    public IEnumerator<IDisposable> GetEnumerator() => _disposables.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Marks the cache disposed; the members are left as they are (only <see cref="DisposeAll"/> disposes them).</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
    }

    /// <summary>Disposes every member in the order added, then empties the list; a failing member stops the walk.</summary>
    public void DisposeAll()
    {
        foreach (var disposable in _disposables)
        {
            disposable.Dispose();
        }

        _disposables.Clear();
    }
}
