namespace CatCup.Engine.DI;

/// <summary>
/// Collects the registrations of one scope. Every registration is a single instance for the scope that
/// holds it: an instance is handed out as given, a type or a factory is built on first resolve.
/// </summary>
public sealed class ScopeBuilder
{
    private readonly List<Registration> _registrations = [];

    internal IReadOnlyList<Registration> Registrations => _registrations;

    /// <summary>
    /// Hands out <paramref name="instance"/> under <typeparamref name="T"/> (its own class unless a wider type is
    /// named) and under every type added with <see cref="Registration.As{TService}"/>. The scope does not dispose it
    /// unless <see cref="Registration.OwnedByScope"/> is asked.
    /// </summary>
    public Registration RegisterInstance<T>(T instance)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(instance);
        var registration = new Registration(instance.GetType(), RegistrationKind.Instance) { Instance = instance };
        registration.ExternallyOwned();
        registration.As(typeof(T));
        _registrations.Add(registration);
        return registration;
    }

    /// <summary>
    /// Builds one <typeparamref name="TImplementation"/> on first resolve. It is reachable under the types named
    /// with <see cref="Registration.As{TService}"/> only; under its own class too when <see cref="Registration.AsSelf"/>
    /// is asked or when no type is named at all.
    /// </summary>
    public Registration Register<TImplementation>()
        where TImplementation : class => Register(typeof(TImplementation));

    public Registration Register(Type implementationType)
    {
        ArgumentNullException.ThrowIfNull(implementationType);
        if (implementationType.IsAbstract || implementationType.IsInterface || implementationType.ContainsGenericParameters)
        {
            throw new ArgumentException($"'{TypeNames.Of(implementationType)}' cannot be built: it is abstract, an interface or an open generic.", nameof(implementationType));
        }

        var registration = new Registration(implementationType, RegistrationKind.Type);
        _registrations.Add(registration);
        return registration;
    }

    /// <summary>
    /// Builds the service with <paramref name="factory"/> on first resolve; reachable like a type registration.
    /// The factory's result gets no member injection: the factory makes it complete.
    /// </summary>
    public Registration Register<T>(Func<IObjectResolver, T> factory)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(factory);
        var registration = new Registration(typeof(T), RegistrationKind.Factory) { Factory = resolver => factory(resolver) };
        _registrations.Add(registration);
        return registration;
    }

    /// <summary>
    /// Registers <typeparamref name="T"/> as an entry point: built right after the scope, then initialized,
    /// started and (for <see cref="IAsyncStartable"/>) started asynchronously, in registration order.
    /// </summary>
    public Registration RegisterEntryPoint<T>()
        where T : class
    {
        var type = typeof(T);
        if (!typeof(IAsyncStartable).IsAssignableFrom(type) && !typeof(IStartable).IsAssignableFrom(type)
            && !typeof(IInitializable).IsAssignableFrom(type))
        {
            throw new ArgumentException(
                $"'{TypeNames.Of(type)}' is no entry point: it implements none of IInitializable, IStartable, IAsyncStartable.");
        }

        var registration = Register(type).AsSelf();
        registration.IsEntryPoint = true;
        foreach (var entryInterface in new[] { typeof(IInitializable), typeof(IStartable), typeof(IAsyncStartable) })
        {
            if (entryInterface.IsAssignableFrom(type))
            {
                registration.As(entryInterface);
            }
        }

        return registration;
    }

    /// <summary>
    /// Builds a scope whose resolution falls back to <paramref name="parent"/>, if one is given. To take part in
    /// the root-parent rule, build through <see cref="ScopeHierarchy.Build"/> instead.
    /// </summary>
    public LifetimeScope Build(LifetimeScope? parent = null, string? name = null) => LifetimeScope.Create(this, parent, name);
}

internal enum RegistrationKind
{
    Instance,
    Type,
    Factory,
}

/// <summary>One registration of a <see cref="ScopeBuilder"/>; its methods refine it and return it for chaining.</summary>
public sealed class Registration
{
    private readonly List<Type> _services = [];
    private readonly List<(string? Name, Type? Type, object? Value)> _parameters = [];

    internal Registration(Type implementationType, RegistrationKind kind)
    {
        ImplementationType = implementationType;
        Kind = kind;
    }

    public Type ImplementationType { get; }

    internal RegistrationKind Kind { get; }

    internal object? Instance { get; init; }

    internal Func<IObjectResolver, object?>? Factory { get; init; }

    internal bool Owned { get; private set; } = true;

    internal bool IsEntryPoint { get; set; }

    internal IReadOnlyList<(string? Name, Type? Type, object? Value)> Parameters => _parameters;

    /// <summary>The types this registration is reachable under.</summary>
    public IReadOnlyList<Type> Services => _services.Count > 0 ? _services : [ImplementationType];

    public Registration As<TService>() => As(typeof(TService));

    public Registration As(Type serviceType)
    {
        ArgumentNullException.ThrowIfNull(serviceType);
        if (!serviceType.IsAssignableFrom(ImplementationType))
        {
            throw new ArgumentException($"'{TypeNames.Of(ImplementationType)}' cannot be registered as '{TypeNames.Of(serviceType)}': it does not implement it.");
        }

        if (!_services.Contains(serviceType))
        {
            _services.Add(serviceType);
        }

        return this;
    }

    public Registration AsSelf() => As(ImplementationType);

    /// <summary>Adds every interface of the implementation (beside the entry-point and disposal interfaces).</summary>
    public Registration AsImplementedInterfaces()
    {
        foreach (var type in ImplementationType.GetInterfaces())
        {
            if (type != typeof(IDisposable) && type != typeof(IAsyncDisposable))
            {
                As(type);
            }
        }

        return this;
    }

    /// <summary>Gives the constructor <paramref name="value"/> for its parameter of type <typeparamref name="T"/>.</summary>
    public Registration WithParameter<T>(T value)
    {
        RequireBuiltByType();
        _parameters.Add((null, typeof(T), value));
        return this;
    }

    /// <summary>Gives the constructor <paramref name="value"/> for its parameter named <paramref name="name"/>.</summary>
    public Registration WithParameter(string name, object? value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        RequireBuiltByType();
        _parameters.Add((name, null, value));
        return this;
    }

    /// <summary>The scope disposes the object when it is disposed (the default for built objects).</summary>
    public Registration OwnedByScope()
    {
        Owned = true;
        return this;
    }

    /// <summary>The scope never disposes the object (the default for registered instances).</summary>
    public Registration ExternallyOwned()
    {
        Owned = false;
        return this;
    }

    private void RequireBuiltByType()
    {
        if (Kind != RegistrationKind.Type)
        {
            throw new InvalidOperationException("Constructor parameters apply only to type registrations.");
        }
    }
}
