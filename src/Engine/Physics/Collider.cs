using System.Numerics;

namespace CatCup.Engine;

/// <summary>
/// A shape for triggers and ray casts. A pair of colliders reports OnTriggerEnter and OnTriggerExit when
/// at least one is a trigger and at least one has a <see cref="Rigidbody"/> on its object or a parent.
/// </summary>
public abstract class Collider : Behaviour
{
    [NonCopied]
    private int _rigidbodyVersion = -1;

    [NonCopied]
    private Rigidbody? _rigidbody;

    [NonCopied]
    internal bool _registered;

    // Place in the physics world's list, and the colliders it overlaps now (made on its first overlap).
    [NonCopied]
    internal int _physicsIndex = -1;

    [NonCopied]
    internal HashSet<Collider>? _partners;

    public bool isTrigger { get; set; }

    /// <summary>The rigidbody on this object or the nearest parent that has one.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            var version = World.StructureVersion;
            if (_rigidbodyVersion != version)
            {
                _rigidbody = GetComponentInParent<Rigidbody>(includeInactive: true);
                _rigidbodyVersion = version;
            }

            return _rigidbody;
        }
    }

    /// <summary>The world-space box that contains the shape.</summary>
    public Bounds bounds
    {
        get
        {
            var box = WorldBox();
            return new Bounds(box.Center, box.AabbExtents * 2f);
        }
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        var box = WorldBox();
        if (!box.Raycast(ray, maxDistance, out var distance, out var normal))
        {
            return false;
        }

        hit = new RaycastHit { collider = this, distance = distance, point = ray.GetPoint(distance), normal = normal };
        return true;
    }

    public Vector3 ClosestPointOnBounds(Vector3 position)
    {
        var b = bounds;
        return Vector3.Clamp(position, b.min, b.max);
    }

    internal abstract OrientedBox WorldBox();

    internal override void OnEnableInternal() => World.Physics.Register(this);

    internal override void OnDisableInternal() => World.Physics.Unregister(this);
}

/// <summary>A box of <see cref="size"/> around <see cref="center"/> in the object's local space; it follows the object's rotation and scale.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center { get; set; }

    public Vector3 size { get; set; } = Vector3.One;

    internal override OrientedBox WorldBox()
    {
        var t = transform;
        var m = t.localToWorldMatrix;
        var ax = new Vector3(m.M11, m.M12, m.M13);
        var ay = new Vector3(m.M21, m.M22, m.M23);
        var az = new Vector3(m.M31, m.M32, m.M33);
        var sx = ax.Length();
        var sy = ay.Length();
        var sz = az.Length();
        return new OrientedBox
        {
            Center = Vector3.Transform(center, m),
            AxisX = sx > 0f ? ax / sx : Vector3.UnitX,
            AxisY = sy > 0f ? ay / sy : Vector3.UnitY,
            AxisZ = sz > 0f ? az / sz : Vector3.UnitZ,
            Half = Vector3.Abs(size) * 0.5f * new Vector3(sx, sy, sz),
        };
    }
}

/// <summary>Marks an object (and its children's colliders) as a body for trigger detection. Bodies move with their transform.</summary>
public sealed class Rigidbody : Component
{
    public bool isKinematic { get; set; }

    /// <summary>Kept for completeness; the engine applies no forces.</summary>
    public bool useGravity { get; set; }

    public float mass { get; set; } = 1f;

    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    public Quaternion rotation
    {
        get => transform.rotation;
        set => transform.rotation = value;
    }

    public void MovePosition(Vector3 target) => transform.position = target;

    public void MoveRotation(Quaternion target) => transform.rotation = target;
}
