/*
 * Calls its listeners in the order they were added. Adding or removing stores another array in the
 * field, so Invoke finishes the array it began with even when a listener changes the list.
 */
namespace CatCup.Engine;

/// <summary>A scene event with two arguments; same rules as <see cref="SceneEvent{T}"/>.</summary>
public class SceneEvent<T1, T2> : ICopyRemappable
{
    private Action<T1, T2>[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<T1, T2> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    public void RemoveListener(Action<T1, T2> listener) => _listeners = SceneEventListeners.Without(_listeners, listener);

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke(T1 arg1, T2 arg2)
    {
        var listeners = _listeners;
        for (var i = 0; i < listeners.Length; i++)
        {
            try
            {
                listeners[i](arg1, arg2);
            }
            catch (Exception e)
            {
                // Caught per listener, so one that throws does not keep the later ones from
                // running.
                Log.Exception(e, listeners[i].Target);
            }
        }
    }

    object ICopyRemappable.CopyWith(Func<object, object?> remap)
    {
        var copy = (SceneEvent<T1, T2>)MemberwiseClone();
        // MemberwiseClone shares the array reference; the copy gets its own remapped listeners
        // here.
        copy._listeners = SceneEventListeners.Remap(_listeners, remap);
        return copy;
    }
}
