/*
 * Works out by reflection how a record class is laid out for storage, and rejects types that
 * cannot be stored. ClassPlanCache.For is the way in: it builds a ClassPlan, then asks
 * ValueShape.For for the shape of each field's type. That method calls back into the cache for
 * nested record classes, so the two recurse through the whole type graph. Plans are shared by
 * type, and unsupported types end in NotSupportedException.
 */
using System.Reflection;

namespace SaveServices.Serialization;

internal enum ShapeKind
{
    Primitive,
    String,
    Dictionary,
    Class,
}

/// <summary>How one field type is stored: a primitive, a string, the standard generic map or a nested record.</summary>
internal sealed class ValueShape
{
    // The formatter names core types by their classic library, whatever runtime wrote them.
    private const string CoreLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    /// <summary>
    /// Matching is by exact type, so enums, short or char are not covered and end up rejected. Each
    /// entry has a value method of the same type in NrbfWriter; a new entry needs one too.
    /// </summary>
    private static readonly (Type Type, PrimitiveType Primitive)[] Primitives =
    [
        (typeof(bool), PrimitiveType.Boolean),
        (typeof(byte), PrimitiveType.Byte),
        (typeof(int), PrimitiveType.Int32),
        (typeof(long), PrimitiveType.Int64),
        (typeof(float), PrimitiveType.Single),
        (typeof(double), PrimitiveType.Double),
        (typeof(DateTime), PrimitiveType.DateTime),
    ];

    private ValueShape(ShapeKind kind, Type type)
    {
        Kind = kind;
        Type = type;
    }

    public ShapeKind Kind { get; }

    public Type Type { get; }

    /// <summary>
    /// Meaningful only when Kind is Primitive; otherwise it stays 0.
    /// </summary>
    public PrimitiveType Primitive { get; private init; }

    /// <summary>The namespace-qualified name the records carry, without library.</summary>
    public string FullName => Type.FullName!;

    /// <summary>The name with its library, as it appears inside a generic type's arguments.</summary>
    public string QualifiedName { get; private init; } = string.Empty;

    /// <summary>
    /// Key and Value, like the three names below, are filled only for dictionaries; for other kinds
    /// they stay null or empty.
    /// </summary>
    public ValueShape? Key { get; private init; }

    public ValueShape? Value { get; private init; }

    public string DictionaryName { get; private init; } = string.Empty;

    public string ComparerName { get; private init; } = string.Empty;

    public string PairName { get; private init; } = string.Empty;

    /// <summary>Set for <see cref="ShapeKind.Class"/> once the plan cache has built the plan.</summary>
    public ClassPlan? Plan { get; set; }

    /// <summary>
    /// The context is passed unchanged through nested map types, so an error deep inside still
    /// names the field it came from.
    /// </summary>
    public static ValueShape For(Type type, Func<Type, ClassPlan> planFor, string context)
    {
        foreach (var (clr, primitive) in Primitives)
        {
            if (clr == type)
            {
                return new ValueShape(ShapeKind.Primitive, type) { Primitive = primitive, QualifiedName = $"{type.FullName}, {CoreLibrary}" };
            }
        }

        if (type == typeof(string))
        {
            return new ValueShape(ShapeKind.String, type) { QualifiedName = $"{type.FullName}, {CoreLibrary}" };
        }

        // Only Dictionary itself matches; an interface such as IDictionary falls through to the
        // exception at the end.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var args = type.GetGenericArguments();
            var key = For(args[0], planFor, context);
            if (key.Kind is not (ShapeKind.Primitive or ShapeKind.String))
            {
                throw new NotSupportedException($"{context}: map keys of type {args[0]} cannot be saved.");
            }

            var value = For(args[1], planFor, context);
            // Arguments carry their library while the outer name does not. Dictionary<string, int>
            // gives [[System.String, mscorlib...],[System.Int32, mscorlib...]]; a nested map as
            // value simply puts its own qualified name in the second slot.
            string pairArgs = $"[[{key.QualifiedName}],[{value.QualifiedName}]]";
            return new ValueShape(ShapeKind.Dictionary, type)
            {
                Key = key,
                Value = value,
                QualifiedName = $"System.Collections.Generic.Dictionary`2{pairArgs}, {CoreLibrary}",
                DictionaryName = $"System.Collections.Generic.Dictionary`2{pairArgs}",
                ComparerName = $"System.Collections.Generic.GenericEqualityComparer`1[[{key.QualifiedName}]]",
                PairName = $"System.Collections.Generic.KeyValuePair`2{pairArgs}",
            };
        }

        // Core library classes are refused even when marked serializable, since their private
        // fields belong to the runtime and not to the saved data. List<T> is stopped here.
        if (type.IsClass && !type.IsAbstract && !type.IsArray && IsMarkedSerializable(type) && !IsCoreType(type))
        {
            var shape = new ValueShape(ShapeKind.Class, type)
            {
                QualifiedName = $"{type.FullName}, {type.Assembly.GetName().FullName}",
            };
            // For a class that refers back to itself this returns a plan still under construction,
            // so its Shapes must not be read yet.
            shape.Plan = planFor(type);
            return shape;
        }

        throw new NotSupportedException($"{context}: values of type {type} cannot be saved.");
    }

    private static bool IsCoreType(Type type) => type.Assembly == typeof(object).Assembly;

    public static bool IsMarkedSerializable(Type type) => type.IsDefined(typeof(SerializableAttribute), false);
}

/// <summary>The stored layout of one record class: every instance field in declaration order.</summary>
internal sealed class ClassPlan
{
    public ClassPlan(Type type)
    {
        // Only fields declared on the type itself are collected below, so a base class with state
        // would lose it without notice.
        if (type.BaseType != typeof(object))
        {
            throw new NotSupportedException($"{type}: saved records derive from nothing but object.");
        }

        Type = type;
        FullName = type.FullName!;
        LibraryName = type.Assembly.GetName().FullName;
        // Private fields and the backing fields of auto-properties are included. Reflection
        // promises no order, so sorting by metadata token makes it stable and follows the
        // declarations. MemberNames and Shapes run parallel to this array, index by index.
        Fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .Where(f => !f.IsDefined(typeof(NonSerializedAttribute), false))
            .OrderBy(f => f.MetadataToken)
            .ToArray();
        MemberNames = Fields.Select(f => f.Name).ToArray();
    }

    public Type Type { get; }

    public string FullName { get; }

    public string LibraryName { get; }

    public FieldInfo[] Fields { get; }

    public string[] MemberNames { get; }

    /// <summary>Filled right after construction, so that records that refer to each other can share plans.</summary>
    public ValueShape[] Shapes { get; set; } = [];
}

/// <summary>Builds each record class's plan once, for the life of its owner.</summary>
internal sealed class ClassPlanCache
{
    /// <summary>
    /// There is no locking, so calls must not overlap across threads.
    /// </summary>
    private readonly Dictionary<Type, ClassPlan> _plans = new();

    public ClassPlan For(Type type)
    {
        if (_plans.TryGetValue(type, out var plan))
        {
            return plan;
        }

        if (!type.IsClass || type.IsAbstract || !ValueShape.IsMarkedSerializable(type))
        {
            throw new NotSupportedException($"{type} is not a saveable record (a concrete [Serializable] class).");
        }

        plan = new ClassPlan(type);
        // Registered before its shapes exist, so that a class Node with a Node field finds this
        // entry when the recursion returns to it instead of recursing without end.
        _plans[type] = plan;
        try
        {
            // ToArray runs the lazy query here, inside the try, so a failing field is caught
            // below.
            plan.Shapes = plan.Fields.Select(f => ValueShape.For(f.FieldType, For, $"{type}.{f.Name}")).ToArray();
        }
        catch
        {
            // Without the removal, a later call for this type would get a plan with empty Shapes
            // instead of the exception.
            _plans.Remove(type);
            throw;
        }

        return plan;
    }
}
