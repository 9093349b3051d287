/*
 * Keeps an object's place relative to its parent and derives the world values from it on demand.
 * The local setters store a value and mark the whole subtree dirty; the world getters call
 * Refresh, which brings the parent chain up to date before combining it with the local values. The
 * world setters convert into the parent's space and then go through the local setters, so there is
 * one path for invalidation. A parent link has two sides, the child's _parent and the parent's
 * _children, and SetParent leaves changing them to the world's Lifecycle.
 */
using System.Numerics;

namespace CatCup.Engine;

/// <summary>
/// Position, rotation and scale of an object relative to its parent. World values are cached and
/// recomputed only after something above them changed. Matrices follow System.Numerics (row vectors:
/// <c>Vector3.Transform(point, localToWorldMatrix)</c>).
/// </summary>
public sealed class Transform : Component
{
    /// <summary>
    /// The order is the sibling order that GetChild, GetSiblingIndex and Find work by.
    /// </summary>
    internal readonly List<Transform> _children = [];
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // Invariant: when a transform is dirty, so is every descendant.
    private bool _dirty = true;
    /// <summary>
    /// Tracked apart from _dirty so that the matrix inversion is paid for only when
    /// worldToLocalMatrix is read, and once per change.
    /// </summary>
    private bool _inverseDirty = true;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Matrix4x4 _worldToLocal = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;

    // Read by interface layout, which keeps either the anchored place or the world place of a moved rectangle.
    internal int _reparentCount;
    internal bool _reparentKeptWorld;

    internal Transform()
    {
    }

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent != null)
            {
                t = t._parent;
            }

            return t;
        }
    }

    public int childCount => _children.Count;

    /// <summary>Makes room for <paramref name="capacity"/> children up front, so parenting that many never grows the list.</summary>
    public void EnsureChildCapacity(int capacity) => _children.EnsureCapacity(capacity);

    public Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 localEulerAngles
    {
        get => QuaternionEx.ToEuler(_localRotation);
        set => localRotation = QuaternionEx.Euler(value);
    }

    public Vector3 position
    {
        get
        {
            Refresh();
            return _localToWorld.Translation;
        }

        // Brings the world point into the parent's space: under an unrotated parent at (10, 0, 0)
        // with scale 2, the world point (14, 0, 0) becomes local (2, 0, 0).
        set => localPosition = _parent == null ? value : Vector3.Transform(value, _parent.worldToLocalMatrix);
    }

    public Quaternion rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }

        // World rotation is parent * local, so the local part is the parent's inverse times the
        // wanted value; the factors cannot be swapped.
        set => localRotation = _parent == null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => QuaternionEx.ToEuler(rotation);
        set => rotation = QuaternionEx.Euler(value);
    }

    /// <summary>World scale as the product of the scales up the chain (exact without rotated, non-uniform parents).</summary>
    public Vector3 lossyScale
    {
        get
        {
            Refresh();
            return _lossyScale;
        }
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            // Has to come before the test below, because Refresh sets _inverseDirty whenever it
            // rebuilds the matrix.
            Refresh();
            if (_inverseDirty)
            {
                if (!Matrix4x4.Invert(_localToWorld, out _worldToLocal))
                {
                    // A zero scale has no inverse; undo translation and rotation only.
                    _worldToLocal = Matrix4x4.CreateTranslation(-_localToWorld.Translation) *
                                    Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(_worldRotation));
                }

                _inverseDirty = false;
            }

            return _worldToLocal;
        }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = QuaternionEx.LookRotation(value);
    }

    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        // The turn starts from the world X axis and not from the present rotation, so any earlier
        // roll about the new direction is lost.
        set => rotation = FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = FromToRotation(Vector3.UnitY, value);
    }

    public Transform GetChild(int index) => _children[index];

    /// <summary>
    /// A root object is looked up in its scene's root list; without a scene the answer is 0. Both
    /// lookups are linear searches.
    /// </summary>
    public int GetSiblingIndex() => _parent != null ? _parent._children.IndexOf(this) : RootList?.IndexOf(gameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (_parent != null)
        {
            Move(_parent._children, this, index);
        }
        else if (RootList is { } roots)
        {
            Move(roots, gameObject, index);
        }
    }

    /// <summary>
    /// Move clamps the index to the end of the list, so the largest int means last whatever the
    /// count.
    /// </summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    /// <summary>
    /// Moves the object under <paramref name="newParent"/> (null: to the root of its scene). With
    /// <paramref name="worldPositionStays"/> the world position, rotation and scale are kept.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (newParent == _parent || gameObject.IsDestroyed)
        {
            return;
        }

        // A loop in the parent chain would keep root and IsChildOf walking forever and Refresh
        // recursing without end, so the new parent's ancestors are searched for this transform
        // first.
        if (newParent != null && (newParent == this || newParent.IsChildOf(this)))
        {
            Log.Error($"Cannot make \"{newParent.name}\" the parent of \"{name}\": it is one of its children.", this);
            return;
        }

        // Thrown before any link or value has been touched, so the hierarchy stays as it was.
        if (newParent != null && newParent.World != World)
        {
            throw new InvalidOperationException("Objects of different worlds cannot be parented.");
        }

        // World values have to be read while the old parent still applies; after the move the same
        // getters answer relative to the new one.
        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;
        World.Lifecycle.Reparent(this, newParent);
        _reparentCount++;
        _reparentKeptWorld = worldPositionStays;
        if (worldPositionStays)
        {
            position = worldPos;
            rotation = worldRot;
            if (newParent != null)
            {
                var ps = newParent.lossyScale;
                // Divides out the new parent's scale per axis: world scale 6 under a parent of
                // scale 2 gives local 3. Like lossyScale, this is exact only without rotated,
                // non-uniform parents.
                localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            }
            else
            {
                localScale = worldScale;
            }
        }
        else
        {
            // The local values stay as they are, so the world values of this transform and its
            // descendants change with the parent.
            MarkDirty();
        }
    }

    /// <summary>
    /// The walk starts at the transform itself, so it also returns true when other is this
    /// transform.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A direct child by name, or a descendant by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        var start = 0;
        // Each pass resolves one name: "a/b" finds child "a", then moves start to 2 and finds "b"
        // below it. The bound includes path.Length, so "a/" goes on to look for a child with an
        // empty name.
        while (start <= path.Length)
        {
            var slash = path.IndexOf('/', start);
            var end = slash < 0 ? path.Length : slash;
            var part = path.AsSpan(start, end - start);
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (part.SequenceEqual(child.gameObject.name))
                {
                    // The first sibling with a matching name is taken and there is no
                    // backtracking: if it lacks the rest of the path, a later sibling of the same
                    // name is not tried.
                    next = child;
                    break;
                }
            }

            if (next == null)
            {
                return null;
            }

            current = next;
            if (slash < 0)
            {
                return current;
            }

            start = slash + 1;
        }

        return current;
    }

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        position = worldPosition;
        rotation = worldRotation;
    }

    public void SetLocalPositionAndRotation(Vector3 localPos, Quaternion localRot)
    {
        // Written straight to the field because the rotation setter on the next line marks the
        // subtree dirty for both values.
        _localPosition = localPos;
        localRotation = localRot;
    }

    /// <summary>Moves by <paramref name="translation"/>, read along the object's own axes (Self) or the world's.</summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        // TransformDirection ignores scale, so the distance is in world units in both modes, even
        // below a scaled parent.
        position += relativeTo == Space.Self ? TransformDirection(translation) : translation;
    }

    public void Translate(float x, float y, float z, Space relativeTo = Space.Self) => Translate(new Vector3(x, y, z), relativeTo);

    /// <summary>Rotates by Euler degrees about the object's own axes (Self) or the world's.</summary>
    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = QuaternionEx.Euler(eulers);
        if (relativeTo == Space.Self)
        {
            // The right-hand factor of a quaternion product applies first, so q turns about the
            // object's own axes here; in the other branch it stands on the left and turns about
            // the world's.
            localRotation = _localRotation * q;
        }
        else
        {
            rotation = q * rotation;
        }
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        var q = QuaternionEx.AngleAxis(degrees, axis);
        if (relativeTo == Space.Self)
        {
            localRotation = _localRotation * q;
        }
        else
        {
            rotation = q * rotation;
        }
    }

    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    /// <summary>Turns the forward axis towards a point, keeping up as close to <paramref name="worldUp"/> as possible.</summary>
    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var dir = worldPosition - position;
        // Closer than about 1e-6 units there is no usable direction, so the present rotation is
        // kept.
        if (dir.LengthSquared() > 1e-12f)
        {
            rotation = QuaternionEx.LookRotation(dir, worldUp);
        }
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, worldToLocalMatrix);

    /// <summary>Rotates a direction into world space; scale does not apply.</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(rotation));

    /// <summary>Transforms a vector by rotation and scale, without translation.</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, localToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, worldToLocalMatrix);

    internal void AttachChild(Transform child, int index)
    {
        // Any index out of range appends, negative ones too, whereas Move clamps a negative index
        // to the front. Only this list changes; the child's own link is set through
        // SetParentField.
        if (index < 0 || index > _children.Count)
        {
            index = _children.Count;
        }

        _children.Insert(index, child);
    }

    internal void DetachChild(Transform child) => _children.Remove(child);

    internal void SetParentField(Transform? newParent)
    {
        _parent = newParent;
        MarkDirty();
    }

    private List<GameObject>? RootList => gameObject._scene?._roots;

    private void MarkDirty()
    {
        _inverseDirty = true;
        // Stopping here relies on the invariant that everything below a dirty transform is dirty
        // already. It makes repeated writes between two reads cheap, since only the first walks
        // the subtree.
        if (_dirty)
        {
            return;
        }

        _dirty = true;
        var children = _children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].MarkDirty();
        }
    }

    private void Refresh()
    {
        if (!_dirty)
        {
            return;
        }

        // With row vectors the leftmost factor applies first: scale, then rotation, then the
        // translation set below, then the parent's matrix.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation);
        local.Translation = _localPosition;
        if (_parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            // Cleaning the parent first upholds the invariant: a transform never becomes clean
            // below a dirty one, which would make MarkDirty stop too early and leave stale world
            // values.
            _parent.Refresh();
            _localToWorld = local * _parent._localToWorld;
            // Normalizing at each level keeps rounding errors from growing down a deep chain.
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
            _lossyScale = _parent._lossyScale * _localScale;
        }

        _dirty = false;
        _inverseDirty = true;
    }

    /// <summary>
    /// A zero axis in the parent cannot be divided out, so the value is passed through unchanged.
    /// </summary>
    private static float Div(float a, float b) => b == 0f ? a : a / b;

    private static void Move<T>(List<T> list, T item, int index)
    {
        var current = list.IndexOf(item);
        if (current < 0)
        {
            return;
        }

        list.RemoveAt(current);
        // The index counts positions after the removal: moving A to 1 in [A, B, C] gives [B, A,
        // C], and an index of 9 is clamped to 2, the end.
        index = Math.Clamp(index, 0, list.Count);
        list.Insert(index, item);
    }

    private static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        from = Vector3.Normalize(from);
        to = Vector3.Normalize(to);
        var dot = Vector3.Dot(from, to);
        if (dot > 0.999999f)
        {
            return Quaternion.Identity;
        }

        if (dot < -0.999999f)
        {
            // Opposite vectors have no cross product to turn about, so any perpendicular axis
            // serves for the half turn. Crossing with X fails when from lies along X itself, hence
            // the second try with Y.
            var axis = Vector3.Cross(Vector3.UnitX, from);
            if (axis.LengthSquared() < 1e-6f)
            {
                axis = Vector3.Cross(Vector3.UnitY, from);
            }

            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }

        var c = Vector3.Cross(from, to);
        // The cross product with 1 + dot, once normalized, is the half-angle quaternion without
        // trigonometry: X to Y gives (0, 0, 1, 1), which becomes (0, 0, 0.707, 0.707), 90 degrees
        // about Z.
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + dot));
    }
}
