/*
 * Works out by reflection which constructor builds a type and which of its members receive
 * services, and caches both answers per type. A scope asks ConstructorOf before it builds an
 * object, then MembersOf for a MemberPlan, whose Apply sets the members through the resolver it is
 * given. Plans hold only reflection data, no services or scopes, so one plan can serve different
 * scopes. Invalid [Inject] use surfaces as a ResolutionException when the type is first examined,
 * not when it is registered.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace CatCup.Engine.DI;

/// <summary>Reflection results per type, shared by a tree of scopes so that each type is examined once.</summary>
internal sealed class InjectionPlans
{
    /// <summary>
    /// DeclaredOnly makes each level of the inheritance chain report just its own members. That
    /// also reaches private members of base classes, which a lookup on the derived type would leave
    /// out.
    /// </summary>
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private readonly ConcurrentDictionary<Type, MemberPlan> _members = new();
    private readonly ConcurrentDictionary<Type, ConstructorInfo> _constructors = new();

    /// <summary>
    /// Two threads may examine a type at the same time, but both get the one stored plan. A factory
    /// that throws stores nothing, so an invalid type throws again on the next request.
    /// </summary>
    public MemberPlan MembersOf(Type type) => _members.GetOrAdd(type, CreateMemberPlan);

    public ConstructorInfo ConstructorOf(Type type) => _constructors.GetOrAdd(type, FindConstructor);

    /// <summary>
    /// Considers public constructors only. One marked [Inject] wins whatever its width; otherwise
    /// the one with the most parameters is taken, so of Foo() and Foo(a, b) the second is used.
    /// </summary>
    private static ConstructorInfo FindConstructor(Type type)
    {
        var constructors = type.GetConstructors(BindingFlags.Instance | BindingFlags.Public);
        var marked = Array.FindAll(constructors, c => c.IsDefined(typeof(InjectAttribute), false));
        if (marked.Length > 1)
        {
            throw new ResolutionException($"'{TypeNames.Of(type)}' has more than one [Inject] constructor.");
        }

        if (marked.Length == 1)
        {
            return marked[0];
        }

        if (constructors.Length == 0)
        {
            throw new ResolutionException($"'{TypeNames.Of(type)}' has no public constructor.");
        }

        // The widest constructor, like the other containers; declaration order breaks ties.
        var best = constructors[0];
        foreach (var constructor in constructors)
        {
            // Strictly greater, so among equally wide constructors the first one found stays.
            if (constructor.GetParameters().Length > best.GetParameters().Length)
            {
                best = constructor;
            }
        }

        return best;
    }

    private static MemberPlan CreateMemberPlan(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            chain.Add(t);
        }

        // Base members first, so a derived class may rely on what its base was given.
        chain.Reverse();
        var fields = new List<FieldInfo>();
        var properties = new List<(PropertyInfo Property, MethodInfo Setter)>();
        var methods = new List<MethodInfo>();
        var seenSetters = new HashSet<MethodInfo>();
        var seenMethods = new HashSet<MethodInfo>();
        foreach (var level in chain)
        {
            foreach (var field in level.GetFields(Declared))
            {
                if (field.IsDefined(typeof(InjectAttribute), false))
                {
                    fields.Add(field);
                }
            }

            foreach (var property in level.GetProperties(Declared))
            {
                if (!property.IsDefined(typeof(InjectAttribute), false))
                {
                    continue;
                }

                // Passing true accepts private and protected setters as well.
                var setter = property.GetSetMethod(true)
                    ?? throw new ResolutionException($"Cannot inject '{TypeNames.Of(level)}.{property.Name}': the property has no setter.");
                // An override shares its base definition with the setter it overrides, so a
                // property marked at both levels is set once. Invoking the base definition still
                // dispatches to the most derived setter.
                if (seenSetters.Add(setter.GetBaseDefinition()))
                {
                    properties.Add((property, setter.GetBaseDefinition()));
                }
            }

            foreach (var method in level.GetMethods(Declared))
            {
                if (!method.IsDefined(typeof(InjectAttribute), false))
                {
                    continue;
                }

                if (method.ContainsGenericParameters)
                {
                    throw new ResolutionException($"Cannot inject '{TypeNames.Of(level)}.{method.Name}': the method is generic.");
                }

                // A virtual method marked in a base class and again on its override runs once, through dispatch.
                if (seenMethods.Add(method.GetBaseDefinition()))
                {
                    methods.Add(method.GetBaseDefinition());
                }
            }
        }

        return new MemberPlan(type, [.. fields], [.. properties], [.. methods]);
    }
}

internal sealed class MemberPlan(
    Type type,
    FieldInfo[] fields,
    (PropertyInfo Property, MethodInfo Setter)[] properties,
    MethodInfo[] methods)
{
    public bool IsEmpty => fields.Length == 0 && properties.Length == 0 && methods.Length == 0;

    /// <summary>
    /// Fields are set first, then properties, then methods are called, so an [Inject] method can
    /// use the injected fields and properties of the whole inheritance chain. A failure midway
    /// leaves the earlier members set.
    /// </summary>
    public void Apply(object target, IObjectResolver resolver)
    {
        foreach (var field in fields)
        {
            field.SetValue(target, ResolveMember(resolver, field.FieldType, field.Name));
        }

        foreach (var (property, setter) in properties)
        {
            var value = ResolveMember(resolver, property.PropertyType, property.Name);
            // DoNotWrapExceptions lets an exception from the setter through as it is, without a
            // TargetInvocationException around it.
            setter.Invoke(target, BindingFlags.DoNotWrapExceptions, null, [value], null);
        }

        foreach (var method in methods)
        {
            var parameters = method.GetParameters();
            var arguments = new object?[parameters.Length];
            for (var i = 0; i < parameters.Length; i++)
            {
                var parameter = parameters[i];
                // A default value is used only when the service is not registered. A parameter
                // with neither goes to ResolveMember, which throws. Fields and properties have no
                // such fallback and are always required.
                arguments[i] = !resolver.IsRegistered(parameter.ParameterType) && parameter.HasDefaultValue
                    ? parameter.DefaultValue
                    : ResolveMember(resolver, parameter.ParameterType, $"{method.Name}({parameter.Name})");
            }

            method.Invoke(target, BindingFlags.DoNotWrapExceptions, null, arguments, null);
        }
    }

    private object ResolveMember(IObjectResolver resolver, Type serviceType, string member)
    {
        if (!resolver.IsRegistered(serviceType))
        {
            throw new ResolutionException(
                $"Cannot inject '{TypeNames.Of(type)}.{member}': no registration for '{TypeNames.Of(serviceType)}' in this scope or its parents.");
        }

        return resolver.Resolve(serviceType);
    }
}
