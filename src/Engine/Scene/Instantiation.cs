/*
 * Copies an object tree in two passes. CloneStructure creates the objects and blank components and
 * records each original with its copy in one map; CopyFields then fills the component fields,
 * swapping references found in that map. The second pass needs the finished map, because a field
 * may point at something later in the tree. Both run inside one lifecycle defer scope, so Awake
 * and OnEnable see filled fields. CopyPlan decides by component type which fields are copied and
 * how.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace CatCup.Engine;

/// <summary>
/// How to copy the fields of one component type: every instance field of the type and its bases down to
/// the engine's base classes, except readonly fields (the copy's constructor made its own), event backing
/// fields and fields marked <see cref="NonCopiedAttribute"/>.
/// </summary>
internal sealed class CopyPlan
{
    public CopyPlan(Type type)
    {
        var fields = new List<(FieldInfo, FieldKind)>();
        // Reflection does not return the private fields of base types, so each level is visited on
        // its own with DeclaredOnly.
        for (var t = type; t != null && t != typeof(Behaviour) && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            // A field-like event has a private backing field of the same name; matching names
            // keeps the original's subscribers out of the copy.
            var events = new HashSet<string>(t.GetEvents(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).Select(e => e.Name));
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NonCopiedAttribute)) || events.Contains(f.Name))
                {
                    continue;
                }

                fields.Add((f, Classify(f.FieldType)));
            }
        }

        Fields = [.. fields];
    }

    public (FieldInfo Field, FieldKind Kind)[] Fields { get; }

    private static FieldKind Classify(Type t)
    {
        // Values are copied as they are, without remapping: a reference held inside a struct still
        // points at the original's target.
        if (t.IsValueType || t == typeof(string))
        {
            return FieldKind.Value;
        }

        if (t.IsArray)
        {
            return FieldKind.Array;
        }

        // Looking through the bases also catches classes derived from List<T>. Other collections,
        // such as dictionaries, end up as Reference.
        for (var b = t; b != null; b = b.BaseType)
        {
            if (b.IsGenericType && b.GetGenericTypeDefinition() == typeof(List<>))
            {
                return FieldKind.List;
            }
        }

        return FieldKind.Reference;
    }
}

internal enum FieldKind
{
    Value,
    Reference,
    Array,
    List,
}

/// <summary>Deep copies of object trees with references inside the tree pointed at the copies.</summary>
internal sealed class Instantiator(World world)
{
    public GameObject Instantiate(GameObject original, Transform? parent, Vector3? position, Quaternion? rotation) =>
        Instantiate(original, parent, position, rotation, null, out _);

    /// <summary>Copies <paramref name="original"/>; <paramref name="counterpart"/> is the copy of <paramref name="wanted"/>.</summary>
    public GameObject Instantiate(GameObject original, Transform? parent, Vector3? position, Quaternion? rotation, Component? wanted, out Component? counterpart)
    {
        if (original.IsDestroyed)
        {
            throw new ArgumentException($"Cannot instantiate destroyed object \"{original.name}\".", nameof(original));
        }

        // Keys compare by identity, so a type that overrides Equals cannot make two originals
        // share an entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var lifecycle = world.Lifecycle;
        lifecycle.BeginDefer();
        try
        {
            var copy = CloneStructure(original, parent, map);
            copy.name = original.name + "(Clone)";
            if (position is { } p)
            {
                copy.transform.position = p;
            }

            if (rotation is { } r)
            {
                copy.transform.rotation = r;
            }

            object? Remap(object o) => map.TryGetValue(o, out var m) ? m : o;
            // Objects and transforms are skipped because CloneStructure has already set them up.
            // Remap hands back anything outside the tree unchanged, so such references stay
            // shared.
            foreach (var (src, dst) in map)
            {
                if (src is Component c && c is not Transform)
                {
                    CopyFields(c, (Component)dst, Remap);
                }
            }

            // Null also when wanted lies outside the copied tree or was skipped as destroyed.
            counterpart = wanted != null && map.TryGetValue(wanted, out var found) ? (Component)found : null;

            return copy;
        }
        catch
        {
            // A half-built copy must not wake up in the scene.
            if (map.TryGetValue(original, out var partial))
            {
                // Runs before EndDefer in the finally block, so the sweep finds the partial copy
                // already destroyed and wakes nothing in it.
                lifecycle.DestroyNow((GameObject)partial);
            }

            throw;
        }
        finally
        {
            // Closing the outermost scope wakes the copy here, before the caller receives it;
            // inside an outer scope the wake-up waits for that one.
            lifecycle.EndDefer();
        }
    }

    private GameObject CloneStructure(GameObject src, Transform? parent, Dictionary<object, object> map)
    {
        var go = new GameObject(world, src.name, isTemplate: false)
        {
            tag = src.tag,
            layer = src.layer,
        };
        // Must precede AdoptNew, which computes the in-hierarchy flag from it.
        go._activeSelf = src._activeSelf;
        map[src] = go;
        map[src.transform] = go.transform;
        var st = src.transform;
        go.transform.SetLocalPositionAndRotation(st.localPosition, st.localRotation);
        go.transform.localScale = st.localScale;
        world.Lifecycle.AdoptNew(go, parent);

        for (var i = 0; i < src._components.Count; i++)
        {
            var c = src._components[i];
            if (c is Transform || c._destroyed)
            {
                continue;
            }

            // The constructor runs, which gives readonly fields their own values; nonPublic also
            // admits a private parameterless constructor.
            var copy = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            // CopyPlan stops before Behaviour, so the enabled flag has to be carried over by hand.
            if (c is Behaviour sb)
            {
                ((Behaviour)copy).SetEnabledField(sb.enabled);
            }

            go.AddComponent(copy);
            map[c] = copy;
        }

        var children = src.transform._children;
        for (var i = 0; i < children.Count; i++)
        {
            if (!children[i].gameObject.IsDestroyed)
            {
                CloneStructure(children[i].gameObject, go.transform, map);
            }
        }

        return go;
    }

    private void CopyFields(Component src, Component dst, Func<object, object?> remap)
    {
        foreach (var (field, kind) in world.Types.GetCopyPlan(src.GetType()).Fields)
        {
            var value = field.GetValue(src);
            field.SetValue(dst, kind switch
            {
                FieldKind.Value => value,
                FieldKind.Reference => MapReference(value, remap),
                FieldKind.Array => value is Array a ? CopyArray(a, remap) : null,
                FieldKind.List => value is IList l ? CopyList(l, remap) : null,
                _ => value,
            });
        }
    }

    /// <summary>
    /// Other class instances are shared by original and copy. Array and list elements pass through
    /// here too, so a list inside a list is shared, not copied.
    /// </summary>
    private static object? MapReference(object? value, Func<object, object?> remap) => value switch
    {
        null => null,
        GameObject or Component => remap(value),
        ICopyRemappable r => r.CopyWith(remap),
        _ => value,
    };

    private static Array CopyArray(Array source, Func<object, object?> remap)
    {
        // Clone is enough for value-type elements; reference elements are then remapped one by one
        // in the copy.
        var copy = (Array)source.Clone();
        if (!source.GetType().GetElementType()!.IsValueType)
        {
            for (var i = 0; i < copy.Length; i++)
            {
                copy.SetValue(MapReference(copy.GetValue(i), remap), i);
            }
        }

        return copy;
    }

    private static IList CopyList(IList source, Func<object, object?> remap)
    {
        // Uses the runtime type, so a class derived from List<T> keeps its type but needs a public
        // parameterless constructor.
        var copy = (IList)Activator.CreateInstance(source.GetType())!;
        foreach (var item in source)
        {
            copy.Add(MapReference(item, remap));
        }

        return copy;
    }
}
