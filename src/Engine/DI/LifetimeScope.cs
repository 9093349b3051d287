/*
 * Runs a tree of dependency scopes on top of Autofac, which does the lookup and the once-only
 * creation, while this code does construction, member injection, ownership and error reporting.
 * Create configures the container, links the scope to its parent and starts the entry points.
 * Resolve goes through the container to Activate, which builds the object with a ContextResolver
 * so that nested requests stay in the same Autofac operation. Built disposables collect in the
 * scope that declared them, and Dispose tears down children before them. ScopeShared carries the
 * plans and per-thread build chains for the whole tree.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Autofac;
using Autofac.Builder;
using AutofacResolutionException = Autofac.Core.DependencyResolutionException;

namespace CatCup.Engine.DI;

/// <summary>
/// One built scope: hands out its registrations, falls back to its parent, owns what it built and disposes
/// it (newest first) when it is disposed. Built by <see cref="ScopeBuilder"/> or <see cref="ScopeHierarchy"/>.
/// </summary>
public sealed class LifetimeScope : IObjectResolver, IDisposable
{
    /// <summary>
    /// Created by the topmost scope and passed down to its descendants; only the scope without a
    /// parent disposes it.
    /// </summary>
    private readonly ScopeShared _shared;
    /// <summary>
    /// Guards _owned and _children. It is held just long enough to change or copy a list, never
    /// while foreign code such as a Dispose method runs.
    /// </summary>
    private readonly object _gate = new();
    private readonly List<IDisposable> _owned = [];
    private readonly List<LifetimeScope> _children = [];
    private readonly CancellationTokenSource _lifetime = new();

    // Every registration is one instance per scope, so a resolved service never changes: later resolves are a lookup.
    private readonly ConcurrentDictionary<Type, object> _resolved = new();
    /// <summary>
    /// Stays null until Create has built the container, so Dispose must allow for null when
    /// configuration fails.
    /// </summary>
    private ILifetimeScope _container = null!;
    private IDisposable? _rootHandle;
    private int _disposed;

    private LifetimeScope(LifetimeScope? parent, ScopeShared shared, string? name)
    {
        Parent = parent;
        _shared = shared;
        Name = name;
    }

    public LifetimeScope? Parent { get; }

    public string? Name { get; }

    /// <summary>True for the scope that became the default parent of later scopes in its <see cref="ScopeHierarchy"/>.</summary>
    public bool IsRoot => _rootHandle is not null;

    public bool IsDisposed => Volatile.Read(ref _disposed) != 0;

    /// <summary>Cancelled when the scope is disposed; the token handed to asynchronous entry points.</summary>
    public CancellationToken DisposalToken => _lifetime.Token;

    /// <summary>Completes when every asynchronous entry point has ended (failures are logged, never thrown here).</summary>
    public Task EntryPointsCompletion { get; private set; } = Task.CompletedTask;

    /// <summary>
    /// The order matters: the container must exist before the scope joins its parent, and
    /// beforeEntryPoints runs while the scope can already resolve but no entry point has been
    /// started.
    /// </summary>
    internal static LifetimeScope Create(ScopeBuilder builder, LifetimeScope? parent, string? name, Action<LifetimeScope>? beforeEntryPoints = null)
    {
        if (parent is not null)
        {
            ObjectDisposedException.ThrowIf(parent.IsDisposed, parent);
        }

        var scope = new LifetimeScope(parent, parent?._shared ?? new ScopeShared(), name);
        var registrations = builder.Registrations.ToArray();
        try
        {
            if (parent is null)
            {
                var containerBuilder = new ContainerBuilder();
                scope.Configure(containerBuilder, registrations);
                scope._container = containerBuilder.Build();
            }
            else
            {
                // The callback runs during this call, so the registrations are complete when it
                // returns. Services of the parent stay reachable through the nested Autofac scope.
                scope._container = parent._container.BeginLifetimeScope(b => scope.Configure(b, registrations));
                parent.AddChild(scope);
            }

            beforeEntryPoints?.Invoke(scope);
            scope.StartEntryPoints(registrations);
        }
        catch
        {
            // Reached when configuration, the callback or resolving an entry point throws.
            // Disposing here releases what was already built and unlinks the scope from its
            // parent, so the caller gets the exception and no half-built scope.
            scope.Dispose();
            throw;
        }

        return scope;
    }

    /// <summary>Builds a child scope of this one with the registrations <paramref name="configure"/> adds.</summary>
    public LifetimeScope CreateChild(Action<ScopeBuilder>? configure = null, string? name = null)
    {
        var builder = new ScopeBuilder();
        configure?.Invoke(builder);
        return Create(builder, this, name);
    }

    /// <summary>
    /// Looks in the scope's own cache first, then asks the container. The cache is not emptied on
    /// disposal, so the disposed check has to come before the lookup.
    /// </summary>
    public object Resolve(Type serviceType)
    {
        ArgumentNullException.ThrowIfNull(serviceType);
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (_resolved.TryGetValue(serviceType, out var known))
        {
            return known;
        }

        // Checked up front so that a missing service gives a plain message; failures inside a
        // build go through Translate instead.
        if (!_container.IsRegistered(serviceType))
        {
            throw new ResolutionException(NoRegistration(serviceType));
        }

        try
        {
            var service = _container.Resolve(serviceType);
            // Collections are left out of the cache, so each request asks the container for the
            // collection again instead of handing one shared array to several callers.
            if (!IsCollection(serviceType))
            {
                _resolved.TryAdd(serviceType, service);
            }

            return service;
        }
        catch (AutofacResolutionException e)
        {
            throw Translate(e, serviceType);
        }
    }

    /// <summary>
    /// Returns false only when nothing is registered. A registered service whose build fails still
    /// throws, as it does from Resolve.
    /// </summary>
    public bool TryResolve(Type serviceType, out object? service)
    {
        if (!IsRegistered(serviceType))
        {
            service = null;
            return false;
        }

        service = Resolve(serviceType);
        return true;
    }

    public bool IsRegistered(Type serviceType)
    {
        ArgumentNullException.ThrowIfNull(serviceType);
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        return _container.IsRegistered(serviceType);
    }

    /// <summary>Whether <see cref="Inject"/> would set anything on an object of <paramref name="type"/>.</summary>
    public bool HasInjectionPoints(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return !_shared.Plans.MembersOf(type).IsEmpty;
    }

    public void Inject(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        _shared.Plans.MembersOf(target.GetType()).Apply(target, this);
    }

    /// <summary>
    /// Cancels the asynchronous entry points, disposes the child scopes, then every disposable this scope built,
    /// newest first, and the instances registered as owned by it. A failing disposal is logged and the rest go on.
    /// </summary>
    public void Dispose()
    {
        // The flag is set before any teardown, so Resolve, Inject and CreateChild already throw
        // while the owned objects are being disposed. A second or concurrent call returns at once,
        // without waiting for the first to finish.
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
        {
            return;
        }

        try
        {
            // Cancelling comes first so that asynchronous entry points see the token before their
            // services go away; their tasks are not awaited. Callbacks on the token that throw are
            // gathered into the AggregateException.
            _lifetime.Cancel();
        }
        catch (AggregateException e)
        {
            Log.Exception(e, this);
        }

        LifetimeScope[] children;
        IDisposable[] owned;
        // The lists are copied and cleared under the lock and worked through outside it. Each
        // child calls RemoveChild on this scope while it is disposed, which would otherwise change
        // the list during the loop.
        lock (_gate)
        {
            children = [.. _children];
            owned = [.. _owned];
            _children.Clear();
            _owned.Clear();
        }

        for (var i = children.Length - 1; i >= 0; i--)
        {
            children[i].Dispose();
        }

        // A constructor dependency is tracked before the object that needs it. If A takes B, the
        // list holds B, A and this loop disposes A first, while B still works. Owned instances
        // were tracked during configuration, so they go last.
        for (var i = owned.Length - 1; i >= 0; i--)
        {
            try
            {
                owned[i].Dispose();
            }
            catch (Exception e)
            {
                Log.Exception(e, owned[i]);
            }
        }

        // The parent override goes only after everything the scope owned is gone.
        _rootHandle?.Dispose();
        // This disposes none of the registered services: each is registered as externally owned,
        // so the loop above is what disposes them.
        _container?.Dispose();
        Parent?.RemoveChild(this);
        // The shared state must outlive every descendant, and the children were disposed above.
        if (Parent is null)
        {
            _shared.Dispose();
        }

        _lifetime.Dispose();
    }

    public override string ToString() => Name ?? "LifetimeScope";

    /// <summary>This scope and its live descendants.</summary>
    internal int CountTree()
    {
        LifetimeScope[] children;
        lock (_gate)
        {
            children = [.. _children];
        }

        var count = IsDisposed ? 0 : 1;
        foreach (var child in children)
        {
            count += child.CountTree();
        }

        return count;
    }

    /// <summary>
    /// Hands the scope ownership of the handle: from then on IsRoot is true, and Dispose releases
    /// the handle.
    /// </summary>
    internal void SetRootHandle(IDisposable handle) => _rootHandle = handle;

    private void AddChild(LifetimeScope child)
    {
        lock (_gate)
        {
            _children.Add(child);
        }
    }

    private void RemoveChild(LifetimeScope child)
    {
        lock (_gate)
        {
            _children.Remove(child);
        }
    }

    /// <summary>
    /// Objects that are not IDisposable are ignored. The order of calls sets the disposal order, so
    /// this has to run as soon as an object exists.
    /// </summary>
    private void Track(object built)
    {
        if (built is IDisposable disposable)
        {
            lock (_gate)
            {
                _owned.Add(disposable);
            }
        }
    }

    private void Configure(ContainerBuilder builder, Registration[] registrations)
    {
        // Each scope registers itself, so code built by a child receives the child and not its
        // parent. ExternallyOwned keeps Autofac from disposing the scope from within its own
        // disposal.
        builder.RegisterInstance(this).As<LifetimeScope>().As<IObjectResolver>().ExternallyOwned();
        foreach (var registration in registrations)
        {
            var services = registration.Services.ToArray();
            if (registration.Kind == RegistrationKind.Instance)
            {
                // Instances never pass through Activate, so they get no member injection. They are
                // tracked here, and only when registered as owned.
                builder.RegisterInstance(registration.Instance!).As(services).ExternallyOwned();
                if (registration.Owned)
                {
                    Track(registration.Instance!);
                }

                continue;
            }

            // SingleInstance in a nested Autofac scope means one instance for the scope that
            // declares it, shared with its descendants. The delegate captures this scope, so a
            // service requested through a child is still built and owned where it was registered.
            var component = RegistrationBuilder
                .ForDelegate(registration.ImplementationType, (context, _) => Activate(registration, context))
                .As(services)
                .SingleInstance()
                .ExternallyOwned();
            builder.RegisterComponent(RegistrationBuilder.CreateRegistration(component));
        }
    }

    /// <summary>
    /// Runs once for each instance the container creates. The chain lists the builds in progress on
    /// this thread, so meeting the same scope and registration again means that the object needs
    /// itself.
    /// </summary>
    private object Activate(Registration registration, IComponentContext context)
    {
        var resolver = new ContextResolver(context, this);
        var key = (this, registration);
        var chain = _shared.ActivationChain;
        if (chain.Contains(key))
        {
            throw new ResolutionException(CircularMessage(chain, registration.ImplementationType)) { IsCircular = true };
        }

        chain.Add(key);
        try
        {
            object built;
            if (registration.Kind == RegistrationKind.Factory)
            {
                built = registration.Factory!(resolver)
                    ?? throw new ResolutionException($"The factory for '{TypeNames.Of(registration.ImplementationType)}' returned null.");
            }
            else
            {
                built = Construct(registration, resolver);
            }

            // Tracked before member injection, so an object whose [Inject] member fails is still
            // disposed with the scope.
            if (registration.Owned)
            {
                Track(built);
            }

            // Only objects constructed here get their members injected. A factory that wants this
            // for its result calls Inject on the resolver it receives.
            if (registration.Kind == RegistrationKind.Type)
            {
                _shared.Plans.MembersOf(built.GetType()).Apply(built, resolver);
            }

            return built;
        }
        finally
        {
            // Nested builds have already removed their own entries, so the last one is the entry
            // added above. The finally keeps the chain right for the next build on this thread
            // after a failure.
            chain.RemoveAt(chain.Count - 1);
        }
    }

    private object Construct(Registration registration, IObjectResolver resolver)
    {
        var type = registration.ImplementationType;
        var constructor = _shared.Plans.ConstructorOf(type);
        var parameters = constructor.GetParameters();
        var arguments = new object?[parameters.Length];
        for (var i = 0; i < parameters.Length; i++)
        {
            arguments[i] = ResolveParameter(registration, parameters[i], resolver);
        }

        // Without wrapping, an exception from the constructor keeps its own type, so Translate can
        // report its message directly.
        return constructor.Invoke(BindingFlags.DoNotWrapExceptions, null, arguments, null);
    }

    /// <summary>
    /// Explicit parameters beat registrations, and a default value is the last resort. Each rule
    /// gets a full pass over the list, so a better match wins wherever it stands: for a Stream
    /// parameter, a value given as Stream is chosen over a MemoryStream listed before it.
    /// </summary>
    private static object? ResolveParameter(Registration registration, ParameterInfo parameter, IObjectResolver resolver)
    {
        foreach (var given in registration.Parameters)
        {
            if (given.Name is not null && given.Name == parameter.Name)
            {
                // The given value is returned as it is, null included; no type check happens
                // before the constructor call.
                return given.Value;
            }
        }

        foreach (var given in registration.Parameters)
        {
            if (given.Type == parameter.ParameterType)
            {
                return given.Value;
            }
        }

        foreach (var given in registration.Parameters)
        {
            if (given.Type is not null && parameter.ParameterType.IsAssignableFrom(given.Type))
            {
                return given.Value;
            }
        }

        if (resolver.IsRegistered(parameter.ParameterType))
        {
            return resolver.Resolve(parameter.ParameterType);
        }

        if (parameter.HasDefaultValue)
        {
            return parameter.DefaultValue;
        }

        throw new ResolutionException(
            $"Cannot build '{TypeNames.Of(registration.ImplementationType)}': no registration for its parameter '{TypeNames.Of(parameter.ParameterType)} {parameter.Name}' in this scope or its parents.");
    }

    /// <summary>
    /// All entry points are resolved before any of them runs, so a build failure reaches Create
    /// before anything has started. Then each phase covers all entries in registration order: with
    /// A and B, both Initialize calls finish before A.Start. Unlike a failed build, an exception
    /// thrown by a phase is logged and the other entries go on.
    /// </summary>
    private void StartEntryPoints(Registration[] registrations)
    {
        var entries = new List<object>();
        foreach (var registration in registrations)
        {
            if (registration.IsEntryPoint)
            {
                entries.Add(Resolve(registration.ImplementationType));
            }
        }

        foreach (var entry in entries)
        {
            if (entry is IInitializable initializable)
            {
                Run(initializable.Initialize, entry);
            }
        }

        foreach (var entry in entries)
        {
            if (entry is IStartable startable)
            {
                Run(startable.Start, entry);
            }
        }

        var tasks = new List<Task>();
        foreach (var entry in entries)
        {
            if (entry is IAsyncStartable asyncStartable)
            {
                // StartAsync runs on the building thread up to its first incomplete await, so long
                // synchronous work there delays the build.
                tasks.Add(RunAsync(asyncStartable, _lifetime.Token));
            }
        }

        EntryPointsCompletion = tasks.Count == 0 ? Task.CompletedTask : Task.WhenAll(tasks);
    }

    private static void Run(Action action, object context)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception(e, context);
        }
    }

    /// <summary>
    /// Being async, this also catches what StartAsync throws before it returns a task. The returned
    /// task therefore does not fault, which lets EntryPointsCompletion promise the same.
    /// </summary>
    private static async Task RunAsync(IAsyncStartable entry, CancellationToken cancellation)
    {
        try
        {
            await entry.StartAsync(cancellation).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (cancellation.IsCancellationRequested)
        {
            // The scope went away; a cancelled start is the expected end, not a fault.
        }
        catch (Exception e)
        {
            Log.Exception(e, entry);
        }
    }

    /// <summary>
    /// Matches arrays and IEnumerable&lt;T&gt; itself; a class that merely implements it, such as
    /// List&lt;T&gt;, does not count.
    /// </summary>
    private static bool IsCollection(Type type) =>
        type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(IEnumerable<>));

    internal static string NoRegistration(Type serviceType) =>
        $"No registration for '{TypeNames.Of(serviceType)}' in this scope or its parents.";

    /// <summary>
    /// Takes the builds in progress plus the type requested again: with A and B on the chain and A
    /// requested, it gives "Circular dependency: A -&gt; B -&gt; A".
    /// </summary>
    private static string CircularMessage(List<(LifetimeScope Scope, Registration Registration)> chain, Type requested)
    {
        var names = chain.Select(c => TypeNames.Of(c.Registration.ImplementationType)).Append(TypeNames.Of(requested));
        return "Circular dependency: " + string.Join(" -> ", names);
    }

    /// <summary>
    /// Walks inward to the first exception that is not Autofac's own, since that one names the
    /// cause. A constructor throwing "no file" while Foo is built gives "Building 'Foo' failed: no
    /// file". A cycle message is kept without a prefix, because it already shows the whole path.
    /// </summary>
    private static ResolutionException Translate(AutofacResolutionException exception, Type requested)
    {
        for (Exception? e = exception; e is not null; e = e.InnerException)
        {
            if (e is ResolutionException ours)
            {
                return ours.IsCircular
                    ? new ResolutionException(ours.Message, ours) { IsCircular = true }
                    : new ResolutionException($"Cannot resolve '{TypeNames.Of(requested)}': {ours.Message}", ours);
            }

            if (e is not AutofacResolutionException)
            {
                return new ResolutionException($"Building '{TypeNames.Of(requested)}' failed: {e.Message}", e);
            }
        }

        // Only Autofac exceptions were found, so its message is used, and a cycle can be
        // recognised only by its text.
        return new ResolutionException($"Cannot resolve '{TypeNames.Of(requested)}': {exception.Message}", exception)
        {
            IsCircular = exception.Message.Contains("Circular", StringComparison.Ordinal),
        };
    }

    /// <summary>Resolves within one running build so that nested dependencies and cycles are seen by the container.</summary>
    private sealed class ContextResolver(IComponentContext context, LifetimeScope scope) : IObjectResolver
    {
        public object Resolve(Type serviceType)
        {
            if (!context.IsRegistered(serviceType))
            {
                throw new ResolutionException(NoRegistration(serviceType));
            }

            try
            {
                // Uses the running operation's context and not the scope's container, so Autofac
                // can see the nesting. That context ends with the operation, so a factory must not
                // keep this resolver for later use.
                return context.Resolve(serviceType);
            }
            catch (AutofacResolutionException e) when (IsContainerCycle(e))
            {
                // The innermost resolver catches this while the chain is still complete; further
                // out, entries would already have been removed.
                throw new ResolutionException(CircularMessage(scope._shared.ActivationChain, serviceType), e) { IsCircular = true };
            }
        }

        public bool TryResolve(Type serviceType, out object? service)
        {
            if (!context.IsRegistered(serviceType))
            {
                service = null;
                return false;
            }

            service = Resolve(serviceType);
            return true;
        }

        public bool IsRegistered(Type serviceType) => context.IsRegistered(serviceType);

        /// <summary>
        /// Members are resolved through this same resolver, so a cycle through an injected member
        /// is noticed too.
        /// </summary>
        public void Inject(object target) => scope._shared.Plans.MembersOf(target.GetType()).Apply(target, this);

        private static bool IsContainerCycle(AutofacResolutionException e)
        {
            for (Exception? x = e; x is not null; x = x.InnerException)
            {
                // A ResolutionException inside means that a deeper level has already described the
                // failure, so the filter declines and the exception travels on unchanged.
                if (x is ResolutionException)
                {
                    return false;
                }
            }

            return e.Message.Contains("Circular", StringComparison.Ordinal);
        }
    }
}

/// <summary>What a tree of scopes shares: reflection plans and the builds running on each thread.</summary>
internal sealed class ScopeShared : IDisposable
{
    /// <summary>
    /// Kept per thread because two threads building the same service at once are not a cycle. It
    /// spans the tree because a build in a child can trigger builds in its parents; the scope in
    /// each key tells them apart.
    /// </summary>
    private readonly ThreadLocal<List<(LifetimeScope, Registration)>> _chain = new(() => []);

    public InjectionPlans Plans { get; } = new();

    public List<(LifetimeScope Scope, Registration Registration)> ActivationChain => _chain.Value!;

    public void Dispose() => _chain.Dispose();
}
