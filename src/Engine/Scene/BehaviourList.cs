namespace CatCup.Engine;

/// <summary>
/// Behaviours of one hook, kept sorted by (order, creation). Changes made while the list is being
/// walked take effect after the walk, so a walk never skips or repeats an entry.
/// </summary>
internal sealed class BehaviourList
{
    // Objects switched on during a walk (an effect dropped from an Update) wait here: sized so that does not grow it.
    private readonly List<Behaviour> _pending = new(64);
    private Behaviour?[] _items = new Behaviour?[64];
    private int _count;
    private int _walking;
    private bool _hasHoles;

    public int Count => _count;

    public void Add(Behaviour b)
    {
        if (_walking > 0)
        {
            _pending.Add(b);
        }
        else
        {
            Insert(b);
        }
    }

    public void Remove(Behaviour b)
    {
        // A behaviour added and removed within the same walk exists only in _pending, so dropping
        // it there is enough.
        if (_pending.Remove(b))
        {
            return;
        }

        var index = Array.IndexOf(_items, b, 0, _count);
        if (index < 0)
        {
            return;
        }

        if (_walking > 0)
        {
            // The hole takes effect at once: the current walk reads null here, while later entries
            // keep their indices and Count stays the same.
            _items[index] = null;
            _hasHoles = true;
        }
        else
        {
            Array.Copy(_items, index + 1, _items, index, _count - index - 1);
            _items[--_count] = null;
        }
    }

    public void BeginWalk()
    {
        if (_walking == 0)
        {
            Settle();
        }

        _walking++;
    }

    public Behaviour? this[int index] => _items[index];

    public void EndWalk()
    {
        _walking--;
        if (_walking == 0)
        {
            Settle();
        }
    }

    private void Settle()
    {
        if (_hasHoles)
        {
            var w = 0;
            for (var r = 0; r < _count; r++)
            {
                if (_items[r] is { } item)
                {
                    _items[w++] = item;
                }
            }

            // Clears the slots left behind by compaction, so the array does not keep removed
            // behaviours alive.
            Array.Clear(_items, w, _count - w);
            _count = w;
            _hasHoles = false;
        }

        if (_pending.Count > 0)
        {
            foreach (var b in _pending)
            {
                Insert(b);
            }

            _pending.Clear();
        }
    }

    private void Insert(Behaviour b)
    {
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        // Most additions are the newest behaviour of their order: search from the end.
        var i = _count;
        // The array has no holes here, because Settle compacts before it inserts. With orders 0,
        // 0, 5, a newest behaviour of order 0 passes the 5 and lands at index 2.
        while (i > 0 && Compare(_items[i - 1]!, b) > 0)
        {
            i--;
        }

        Array.Copy(_items, i, _items, i + 1, _count - i);
        _items[i] = b;
        _count++;
    }

    internal static int Compare(Behaviour a, Behaviour b)
    {
        var c = a._order.CompareTo(b._order);
        return c != 0 ? c : a._id.CompareTo(b._id);
    }
}
