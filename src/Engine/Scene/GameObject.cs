/*
 * Holds an object's components and answers queries over them, the child tree and the parent chain.
 * Construction attaches the transform; later components pass through AddComponent, which attaches
 * them and then tells World.Lifecycle. Activation works alike: SetActive records the object's own
 * flag and hands the change to the lifecycle. Queries walk the links between transforms and,
 * unless inactive objects are asked for, test ActiveForQuery at each object they visit.
 */
namespace CatCup.Engine;

/// <summary>A node of the scene graph: a name, a tag, an active flag, a transform and components.</summary>
public sealed class GameObject
{
    public const string UntaggedTag = "Untagged";

    /// <summary>
    /// The constructor attaches the transform first, so it sits at index 0; single-component
    /// lookups return the earliest attached match.
    /// </summary>
    internal readonly List<Component> _components = new(4);
    internal bool _activeSelf = true;
    internal bool _activeInHierarchy;
    internal bool _activationDirty;
    internal bool _isTemplate;
    internal bool _destroyed;
    internal bool _destroyQueued;
    internal Scene? _scene;

    internal GameObject(World world, string name, bool isTemplate)
    {
        // World must be set before AttachComponent runs, since that takes the id from it. The
        // transform is attached directly, so OnComponentAdded is not raised for it.
        World = world;
        this.name = name;
        _isTemplate = isTemplate;
        transform = new Transform();
        AttachComponent(transform);
    }

    public string name { get; set; }

    public string tag { get; set; } = UntaggedTag;

    public int layer { get; set; }

    public World World { get; }

    public Transform transform { get; }

    /// <summary>The scene the object belongs to; null for templates and destroyed objects.</summary>
    public Scene? scene => _scene;

    public bool activeSelf => _activeSelf;

    /// <summary>Active itself, all its parents active, and part of a scene (templates never are).</summary>
    public bool activeInHierarchy => _activeInHierarchy;

    /// <summary>Part of a template tree that lives outside any scene.</summary>
    public bool IsTemplate => _isTemplate;

    public bool IsDestroyed => _destroyed;

    // Templates are never active in the hierarchy; queries on them follow their own active flags.
    private bool ActiveForQuery => _isTemplate ? _activeSelf : _activeInHierarchy;

    public int ComponentCount => _components.Count;

    public Component GetComponentAt(int index) => _components[index];

    public void SetActive(bool value)
    {
        if (_activeSelf == value || _destroyed)
        {
            return;
        }

        // The flag is stored before the call so the lifecycle sees the new value. This method
        // leaves activeInHierarchy alone, as that also depends on the parents.
        _activeSelf = value;
        World.Lifecycle.OnActivationChanged(this);
    }

    public bool CompareTag(string tag) => string.Equals(this.tag, tag, StringComparison.Ordinal);

    /// <summary>Creates a child object under this one.</summary>
    public GameObject CreateChild(string childName)
    {
        // The child takes over the template flag, so a tree grown under a template remains a
        // template tree.
        var child = new GameObject(World, childName, _isTemplate);
        World.Lifecycle.AdoptNew(child, transform);
        return child;
    }

    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        // Transform is refused because the constructor already gives each object its own; abstract
        // types are refused because they cannot be instantiated.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
        {
            throw new ArgumentException($"{type.Name} cannot be added as a component.", nameof(type));
        }

        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component component)
    {
        if (_destroyed)
        {
            throw new InvalidOperationException($"Cannot add {component.GetType().Name} to destroyed object \"{name}\".");
        }

        AttachComponent(component);
        // Called only after attaching, so the lifecycle receives a component that already has its
        // owner, id and, for a behaviour, its type info and order.
        World.Lifecycle.OnComponentAdded(component);
        return component;
    }

    internal void AttachComponent(Component component)
    {
        // The order of these steps matters. The owner comes first, because an ExecutionOrder
        // override may read gameObject or World. The type info must be set before ExecutionOrder
        // is read, because the default implementation takes AttributeOrder from it.
        component.Attach(this);
        component._id = World.NextId();
        if (component is Behaviour b)
        {
            b._typeInfo = World.Types.Get(b.GetType());
            // The order is copied once and BehaviourList sorts by this copy, so a later change in
            // what ExecutionOrder returns does not move the behaviour.
            b._order = b.ExecutionOrder;
        }

        _components.Add(component);
    }

    public T? GetComponent<T>()
        where T : class
    {
        var list = _components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is T t)
            {
                return t;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c))
            {
                return c;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        // On a miss the out value is null despite its non-nullable type, so callers must check the
        // returned bool first.
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>()
        where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return [.. results];
    }

    /// <summary>Appends the matching components of this object to <paramref name="results"/> (cleared first).</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        results.Clear();
        foreach (var c in _components)
        {
            if (c is T t)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>The first match on this object or its descendants, depth first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        // An inactive object ends the search for its whole subtree, not just for itself. In a
        // template tree the object's own flag decides, so a switched-off template child hides
        // everything below it.
        if (!includeInactive && !ActiveForQuery)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        var children = transform._children;
        for (var i = 0; i < children.Count; i++)
        {
            // Each child's subtree is finished before the next sibling: if A has children B and C,
            // and B has child D, the order is A, B, D, C.
            var found = children[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(includeInactive, results);
        return [.. results];
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with matches on this object and its descendants, depth first.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results)
        where T : class
    {
        // Clearing happens here and not in CollectInChildren, which calls itself for each child
        // and would otherwise wipe the matches gathered so far.
        results.Clear();
        CollectInChildren(includeInactive, results);
    }

    private void CollectInChildren<T>(bool includeInactive, List<T> results)
        where T : class
    {
        if (!includeInactive && !ActiveForQuery)
        {
            return;
        }

        foreach (var c in _components)
        {
            if (c is T t)
            {
                results.Add(t);
            }
        }

        var children = transform._children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].gameObject.CollectInChildren(includeInactive, results);
        }
    }

    /// <summary>The first match on this object or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var go = t.gameObject;
            if (!includeInactive && !go.ActiveForQuery)
            {
                // An inactive object is skipped rather than ending the climb, because its parent
                // may still be active. With a switched-off child under an active parent, a search
                // from the child can still return the parent's component.
                continue;
            }

            var found = go.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public override string ToString() => name;
}
