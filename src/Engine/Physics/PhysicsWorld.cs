using System.Numerics;

namespace CatCup.Engine;

/// <summary>
/// Trigger detection and ray casts over the enabled colliders. Each fixed step it finds the overlapping
/// trigger pairs (sweep and prune along x, then an oriented-box test) and reports enters and exits once
/// per overlap; a collider that is disabled or destroyed ends its overlaps at once. Steady stepping does
/// not allocate.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly World _world;
    // Room for a busy level from the start: growing while notes come into view would allocate mid-song.
    private const int Capacity = 256;

    // Overlaps one collider holds at once without growing: a note touches the cat and a volume or two, while a
    // long volume (a lane's end, the cat's reach) may hold a dozen notes.
    private const int PartnerCapacity = 16;

    private readonly List<Collider> _colliders = new(Capacity);
    private readonly HashSet<Pair> _current = new(64);
    private readonly HashSet<Pair> _next = new(64);
    private readonly List<Pair> _enters = new(64);
    private readonly List<Pair> _stays = new(64);
    private readonly List<Pair> _exits = new(64);
    private readonly Stack<List<Pair>> _scratch = new([new List<Pair>(16)]);
    private Entry[] _entries = new Entry[Capacity];
    private float[] _keys = new float[Capacity];
    private int[] _order = new int[Capacity];
    private float[] _plainKeys = new float[Capacity];
    private int[] _plainOrder = new int[Capacity];

    internal PhysicsWorld(World world) => _world = world;

    /// <summary>Colliders taking part (enabled, on active objects).</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Pairs currently overlapping.</summary>
    public int OverlapCount => _current.Count;

    /// <summary>Whether two colliders are currently inside each other (as last reported by a fixed step).</summary>
    public bool AreOverlapping(Collider a, Collider b) => _current.Contains(new Pair(a, b));

    /// <summary>The nearest collider the ray hits within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool hitTriggers = true)
    {
        hit = default;
        var found = false;
        var best = maxDistance;
        foreach (var c in _colliders)
        {
            if ((!hitTriggers && c.isTrigger) || !c.Raycast(ray, out var h, best))
            {
                continue;
            }

            if (!found || h.distance < best)
            {
                hit = h;
                best = h.distance;
                found = true;
            }
        }

        return found;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        Raycast(new Ray(origin, direction), out hit, maxDistance);

    internal void Register(Collider c)
    {
        if (c._registered)
        {
            return;
        }

        c._registered = true;
        c._physicsIndex = _colliders.Count;
        _colliders.Add(c);

        // A collider first registers when its object first wakes (a pooled note: as the pool fills, before play),
        // so its first touch in play finds its partner set made.
        c._partners ??= new HashSet<Collider>(PartnerCapacity);
    }

    // Constant time however many colliders take part and however many overlaps there are: a crowd of note
    // platforms switched off in one frame would otherwise walk the list and every overlap once per platform.
    internal void Unregister(Collider c)
    {
        if (!c._registered)
        {
            return;
        }

        c._registered = false;
        var index = c._physicsIndex;
        var last = _colliders[^1];
        _colliders[index] = last;
        last._physicsIndex = index;
        _colliders.RemoveAt(_colliders.Count - 1);
        c._physicsIndex = -1;
        if (c._partners is not { Count: > 0 } partners)
        {
            return;
        }

        var ended = _scratch.Count > 0 ? _scratch.Pop() : new List<Pair>();
        foreach (var other in partners)
        {
            ended.Add(new Pair(c, other));
        }

        foreach (var p in ended)
        {
            _current.Remove(p);
            Unlink(p);
        }

        foreach (var p in ended)
        {
            Dispatch(p, Hooks.TriggerExit);
        }

        ended.Clear();
        _scratch.Push(ended);
    }

    private static void Link(Pair p)
    {
        (p.A._partners ??= new HashSet<Collider>(PartnerCapacity)).Add(p.B);
        (p.B._partners ??= new HashSet<Collider>(PartnerCapacity)).Add(p.A);
    }

    private static void Unlink(Pair p)
    {
        p.A._partners?.Remove(p.B);
        p.B._partners?.Remove(p.A);
    }

    /// <summary>One fixed step of trigger evaluation; the loop calls it after FixedUpdate.</summary>
    internal void Step()
    {
        FindOverlaps();

        foreach (var p in _current)
        {
            if (!_next.Contains(p))
            {
                _exits.Add(p);
            }
            else
            {
                _stays.Add(p);
            }
        }

        foreach (var p in _next)
        {
            if (!_current.Contains(p))
            {
                _enters.Add(p);
            }
        }

        foreach (var p in _exits)
        {
            _current.Remove(p);
            Unlink(p);
        }

        foreach (var p in _exits)
        {
            Dispatch(p, Hooks.TriggerExit);
        }

        foreach (var p in _enters)
        {
            // A callback earlier in this step may have switched one of the two off.
            if (p.A._registered && p.B._registered && _current.Add(p))
            {
                Link(p);
                Dispatch(p, Hooks.TriggerEnter);
            }
        }

        foreach (var p in _stays)
        {
            if (_current.Contains(p))
            {
                Dispatch(p, Hooks.TriggerStay);
            }
        }

        _exits.Clear();
        _enters.Clear();
        _stays.Clear();
        _next.Clear();
    }

    private void FindOverlaps()
    {
        var n = _colliders.Count;
        if (_entries.Length < n)
        {
            var size = Math.Max(n, _entries.Length * 2);
            _entries = new Entry[size];
            _keys = new float[size];
            _order = new int[size];
            _plainKeys = new float[size];
            _plainOrder = new int[size];
        }

        // A pair needs a trigger and a body between them, so two plain colliders (neither) never pair: they are
        // swept only against the others. Hundreds of note platforms stacked on one lane then cost no pair tests.
        var sensors = 0;
        var plain = 0;
        for (var i = 0; i < n; i++)
        {
            var c = _colliders[i];
            var box = c.WorldBox();
            var ext = box.AabbExtents;
            var body = c.attachedRigidbody;
            _entries[i] = new Entry { Collider = c, Box = box, Min = box.Center - ext, Max = box.Center + ext, Body = body };
            if (c.isTrigger || body != null)
            {
                _keys[sensors] = _entries[i].Min.X;
                _order[sensors++] = i;
            }
            else
            {
                _plainKeys[plain] = _entries[i].Min.X;
                _plainOrder[plain++] = i;
            }
        }

        Array.Sort(_keys, _order, 0, sensors);
        Array.Sort(_plainKeys, _plainOrder, 0, plain);
        for (var oi = 0; oi < sensors; oi++)
        {
            ref var a = ref _entries[_order[oi]];
            for (var oj = oi + 1; oj < sensors; oj++)
            {
                ref var b = ref _entries[_order[oj]];
                if (b.Min.X > a.Max.X)
                {
                    break;
                }

                Test(ref a, ref b);
            }

            // Plain colliders starting within this one's x range; those starting before it are found below.
            for (var pj = LowerBound(_plainKeys, plain, a.Min.X); pj < plain; pj++)
            {
                ref var b = ref _entries[_plainOrder[pj]];
                if (b.Min.X > a.Max.X)
                {
                    break;
                }

                Test(ref a, ref b);
            }
        }

        if (sensors > 0)
        {
            for (var pi = 0; pi < plain; pi++)
            {
                ref var b = ref _entries[_plainOrder[pi]];
                for (var oj = UpperBound(_keys, sensors, b.Min.X); oj < sensors; oj++)
                {
                    ref var a = ref _entries[_order[oj]];
                    if (a.Min.X > b.Max.X)
                    {
                        break;
                    }

                    Test(ref a, ref b);
                }
            }
        }

        Array.Clear(_entries, 0, n);
    }

    private void Test(ref Entry a, ref Entry b)
    {
        if (b.Min.Y > a.Max.Y || a.Min.Y > b.Max.Y || b.Min.Z > a.Max.Z || a.Min.Z > b.Max.Z)
        {
            return;
        }

        if (!(a.Collider.isTrigger || b.Collider.isTrigger) || (a.Body == null && b.Body == null))
        {
            return;
        }

        // Colliders of one body do not trigger each other.
        if (a.Body != null && a.Body == b.Body)
        {
            return;
        }

        if (OrientedBox.Overlap(a.Box, b.Box))
        {
            _next.Add(new Pair(a.Collider, b.Collider));
        }
    }

    // The first index whose key is at least / above the value, in keys sorted ascending.
    private static int LowerBound(float[] keys, int count, float value)
    {
        var (lo, hi) = (0, count);
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            (lo, hi) = keys[mid] < value ? (mid + 1, hi) : (lo, mid);
        }

        return lo;
    }

    private static int UpperBound(float[] keys, int count, float value)
    {
        var (lo, hi) = (0, count);
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            (lo, hi) = keys[mid] <= value ? (mid + 1, hi) : (lo, mid);
        }

        return lo;
    }

    private static void Dispatch(Pair p, Hooks kind)
    {
        Notify(p.A, p.B, kind);
        Notify(p.B, p.A, kind);
    }

    // The collider's own object hears about it, and so does its body's object when that is another one.
    private static void Notify(Collider self, Collider other, Hooks kind)
    {
        var go = self.gameObject;
        NotifyObject(go, other, kind);
        var body = self.attachedRigidbody;
        if (body != null && !body.IsDestroyed && body.gameObject != go)
        {
            NotifyObject(body.gameObject, other, kind);
        }
    }

    private static void NotifyObject(GameObject go, Collider other, Hooks kind)
    {
        // A scene being torn down hears nothing; objects elsewhere still see their overlaps end.
        if (!go.activeInHierarchy || go.scene is { _unloading: true })
        {
            return;
        }

        var components = go._components;
        for (var i = 0; i < components.Count; i++)
        {
            // Like the phone engine, trigger messages reach every behaviour of an active object, enabled or not.
            if (components[i] is not Behaviour b || b._destroyed || !b._typeInfo.Has(kind))
            {
                continue;
            }

            try
            {
                b.InvokeTrigger(kind, other);
            }
            catch (Exception e)
            {
                Log.Exception(e, b);
            }
        }
    }

    private struct Entry
    {
        public Collider Collider;
        public OrientedBox Box;
        public Vector3 Min;
        public Vector3 Max;
        public Rigidbody? Body;
    }

    private readonly struct Pair : IEquatable<Pair>
    {
        public Pair(Collider a, Collider b)
        {
            if (a._id <= b._id)
            {
                A = a;
                B = b;
            }
            else
            {
                A = b;
                B = a;
            }
        }

        public Collider A { get; }

        public Collider B { get; }

        public bool Equals(Pair other) => ReferenceEquals(A, other.A) && ReferenceEquals(B, other.B);

        public override bool Equals(object? obj) => obj is Pair p && Equals(p);

        public override int GetHashCode() => HashCode.Combine(A._id, B._id);
    }
}
