using System.Collections;

namespace Tunewick;

/// <summary>Marks the editable lists of asset records and components.</summary>
[Serializable]
public class ReorderableBase
{
}

/// <summary>An editable list inside an asset record; every operation goes to <see cref="values"/>.</summary>
[Serializable]
public class ReorderableList<T> : ReorderableBase, IEnumerable<T>
{
    // Assets are built in code here, so the list starts empty rather than waiting for a loader to fill it.
    public List<T> values = new();

    public T this[int index]
    {
        get => values[index];
        set => values[index] = value;
    }

    public int Count => values.Count;

    public virtual IEnumerator<T> GetEnumerator() => values.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
