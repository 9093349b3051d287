namespace CatCup.Engine.DI;

/// <summary>What a scope offers to the code it builds: resolving services and injecting objects.</summary>
public interface IObjectResolver
{
    /// <summary>The service registered under <paramref name="serviceType"/> here or in a parent scope.</summary>
    /// <exception cref="ResolutionException">Nothing is registered under the type, or building it failed.</exception>
    object Resolve(Type serviceType);

    bool TryResolve(Type serviceType, out object? service);

    bool IsRegistered(Type serviceType);

    /// <summary>Fills the <c>[Inject]</c> fields and properties of <paramref name="target"/> and calls its <c>[Inject]</c> methods.</summary>
    void Inject(object target);
}

public static class ObjectResolverExtensions
{
    public static T Resolve<T>(this IObjectResolver resolver)
        where T : notnull => (T)resolver.Resolve(typeof(T));

    public static bool TryResolve<T>(this IObjectResolver resolver, out T service)
        where T : notnull
    {
        if (resolver.TryResolve(typeof(T), out var found) && found is T typed)
        {
            service = typed;
            return true;
        }

        service = default!;
        return false;
    }

    public static bool IsRegistered<T>(this IObjectResolver resolver) => resolver.IsRegistered(typeof(T));
}
