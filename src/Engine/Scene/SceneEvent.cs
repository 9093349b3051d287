namespace CatCup.Engine;

/// <summary>
/// Listeners bound by a scene builder and raised synchronously in binding order. Adding or removing a
/// listener during <see cref="Invoke"/> takes effect from the next Invoke; a throwing listener is logged
/// and the others still run. Invoke does not allocate.
/// </summary>
public class SceneEvent : ICopyRemappable
{
    private Action[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    /// <summary>Removes the last binding equal to <paramref name="listener"/>.</summary>
    public void RemoveListener(Action listener) => _listeners = SceneEventListeners.Without(_listeners, listener);

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke()
    {
        var listeners = _listeners;
        for (var i = 0; i < listeners.Length; i++)
        {
            try
            {
                listeners[i]();
            }
            catch (Exception e)
            {
                Log.Exception(e, listeners[i].Target);
            }
        }
    }

    object ICopyRemappable.CopyWith(Func<object, object?> remap)
    {
        var copy = (SceneEvent)MemberwiseClone();
        copy._listeners = SceneEventListeners.Remap(_listeners, remap);
        return copy;
    }
}

/// <summary>A scene event with one argument.</summary>
public class SceneEvent<T> : ICopyRemappable
{
    private Action<T>[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    public void RemoveListener(Action<T> listener) => _listeners = SceneEventListeners.Without(_listeners, listener);

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke(T arg)
    {
        var listeners = _listeners;
        for (var i = 0; i < listeners.Length; i++)
        {
            try
            {
                listeners[i](arg);
            }
            catch (Exception e)
            {
                Log.Exception(e, listeners[i].Target);
            }
        }
    }

    object ICopyRemappable.CopyWith(Func<object, object?> remap)
    {
        var copy = (SceneEvent<T>)MemberwiseClone();
        copy._listeners = SceneEventListeners.Remap(_listeners, remap);
        return copy;
    }
}

internal static class SceneEventListeners
{
    public static TDelegate[] Without<TDelegate>(TDelegate[] listeners, TDelegate listener)
        where TDelegate : Delegate
    {
        for (var i = listeners.Length - 1; i >= 0; i--)
        {
            if (listeners[i].Equals(listener))
            {
                var copy = new TDelegate[listeners.Length - 1];
                Array.Copy(listeners, 0, copy, 0, i);
                Array.Copy(listeners, i + 1, copy, i, listeners.Length - i - 1);
                return copy;
            }
        }

        return listeners;
    }

    // A listener bound to a method of a component inside the copied tree is rebound to that component's copy.
    public static TDelegate[] Remap<TDelegate>(TDelegate[] listeners, Func<object, object?> remap)
        where TDelegate : Delegate
    {
        var result = new TDelegate[listeners.Length];
        for (var i = 0; i < listeners.Length; i++)
        {
            var d = listeners[i];
            var target = d.Target;
            var mapped = target is Component or GameObject ? remap(target) : null;
            result[i] = mapped != null && !ReferenceEquals(mapped, target) && !d.Method.IsStatic
                ? (TDelegate)Delegate.CreateDelegate(typeof(TDelegate), mapped, d.Method)
                : d;
        }

        return result;
    }
}

/// <summary>
/// A field value that knows how to copy itself when its owner is instantiated; <c>remap</c> maps a scene
/// object or component of the copied tree to its copy (others come back unchanged). Plain records that hold
/// scene references implement it so that a copy points at its own tree.
/// </summary>
public interface ICopyRemappable
{
    object CopyWith(Func<object, object?> remap);
}
