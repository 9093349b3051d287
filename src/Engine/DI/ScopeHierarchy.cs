namespace CatCup.Engine.DI;

/// <summary>
/// The scopes of one running game. The first scope built here without a parent becomes the root: every
/// scope built later without an explicit parent takes it as its parent, until the root is disposed.
/// </summary>
public sealed class ScopeHierarchy
{
    private readonly object _gate = new();
    private readonly List<LifetimeScope> _parents = [];

    /// <summary>The scope that new scopes take as their parent, if any is alive.</summary>
    public LifetimeScope? DefaultParent
    {
        get
        {
            lock (_gate)
            {
                for (var i = _parents.Count - 1; i >= 0; i--)
                {
                    if (!_parents[i].IsDisposed)
                    {
                        return _parents[i];
                    }
                }

                return null;
            }
        }
    }

    /// <summary>Live scopes under the roots: the roots and every descendant not yet disposed.</summary>
    public int LiveScopeCount
    {
        get
        {
            LifetimeScope[] roots;
            lock (_gate)
            {
                roots = [.. _parents];
            }

            var count = 0;
            foreach (var root in roots)
            {
                // A pushed scope with a parent is counted in its root's tree.
                if (root.Parent is null)
                {
                    count += root.CountTree();
                }
            }

            return count;
        }
    }

    /// <summary>
    /// Builds a scope under <paramref name="parent"/>, or under <see cref="DefaultParent"/> when none is given
    /// (or the given one is already disposed). A scope that ends up without a parent is the root: it becomes the
    /// default parent before its entry points start, and stops being it when it is disposed.
    /// </summary>
    public LifetimeScope Build(ScopeBuilder builder, LifetimeScope? parent = null, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(builder);
        var actualParent = parent is { IsDisposed: false } ? parent : DefaultParent;
        return LifetimeScope.Create(builder, actualParent, name, actualParent is null ? scope => scope.SetRootHandle(PushParent(scope)) : null);
    }

    /// <summary>Makes <paramref name="scope"/> the default parent until the returned handle is disposed.</summary>
    public IDisposable PushParent(LifetimeScope scope)
    {
        ArgumentNullException.ThrowIfNull(scope);
        lock (_gate)
        {
            _parents.Add(scope);
        }

        return new ParentHandle(this, scope);
    }

    private void Remove(LifetimeScope scope)
    {
        lock (_gate)
        {
            _parents.Remove(scope);
        }
    }

    private sealed class ParentHandle(ScopeHierarchy hierarchy, LifetimeScope scope) : IDisposable
    {
        private int _disposed;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _disposed, 1) == 0)
            {
                hierarchy.Remove(scope);
            }
        }
    }
}
