/*
 * Pins down how registrations on a ScopeBuilder become instances in a LifetimeScope: where a
 * lookup goes, when an object is built, which types it is found under, how constructor arguments
 * are filled, how failures are reported and what disposal releases. The tests register on a
 * builder, call Build or CreateChild, then resolve. Many compare references, because identity
 * shows which scope supplied an object. The interfaces and the Service class declared first are
 * also used by the other injection tests.
 */
using CatCup.Engine.DI;
using CatCup.Engine.Services;

namespace CatCup.Engine.Tests.DI;

// The test project has a LogCapture fixture of its own; these tests use the flow-aware one.
using LogCapture = CatCup.Engine.Services.LogCapture;

public interface IService
{
}

public interface IOther
{
}

/// <summary>
/// Implements both interfaces so that a test can register it under one and check that the other
/// stays unregistered.
/// </summary>
public sealed class Service : IService, IOther
{
}

public sealed class NeedsService(IService service)
{
    public IService Service { get; } = service;
}

/// <summary>
/// Mixes an interface, a number and a string so that one constructor call can exercise arguments
/// matched by type and by name.
/// </summary>
public sealed class TakesValues(IService service, int lives, string title)
{
    public IService Service { get; } = service;

    public int Lives { get; } = lives;

    public string Title { get; } = title;
}

/// <summary>
/// Appends its name on disposal. Instances given the same list therefore leave their disposal order
/// in it.
/// </summary>
public sealed class Disposal(string name, List<string> disposed) : IDisposable
{
    public void Dispose() => disposed.Add(name);
}

public class LifetimeScopeTests
{
    [Fact]
    public void Resolution_falls_back_to_the_parent_and_the_child_sees_its_own_registrations_first()
    {
        var parentBuilder = new ScopeBuilder();
        parentBuilder.Register<Service>().As<IService>();
        parentBuilder.RegisterInstance("parent title");
        using var parent = parentBuilder.Build();

        // Registers the string again but not IService, so one lookup stops at the child and the
        // other goes on to the parent.
        using var child = parent.CreateChild(b => b.RegisterInstance("child title"));

        Assert.Same(parent.Resolve<IService>(), child.Resolve<IService>());
        Assert.Equal("child title", child.Resolve<string>());
        Assert.Equal("parent title", parent.Resolve<string>());
        Assert.False(parent.IsRegistered<NeedsService>());
    }

    [Fact]
    public void A_type_registration_is_one_lazy_instance_per_scope()
    {
        var built = 0;
        var builder = new ScopeBuilder();
        builder.Register(_ =>
        {
            // Counts factory runs, which separates "not built yet" from "built once per scope".
            built++;
            return new Service();
        }).As<IService>();

        var first = builder.Build();
        var second = builder.Build();
        // Build alone runs no factory for a plain registration; the instance is made at the first
        // Resolve.
        Assert.Equal(0, built);

        Assert.Same(first.Resolve<IService>(), first.Resolve<IService>());
        Assert.NotSame(first.Resolve<IService>(), second.Resolve<IService>());
        // Three resolves on the first scope share one instance and the single resolve on the
        // second adds another, so the count is 2.
        Assert.Equal(2, built);
    }

    [Fact]
    public void The_same_type_registered_in_a_child_is_a_separate_instance_of_the_child()
    {
        var builder = new ScopeBuilder();
        builder.Register<Service>().As<IService>();
        using var parent = builder.Build();
        // The same builder is built twice, so the child holds its own copy of the registration and
        // does not fall back to the parent's instance.
        using var child = builder.Build(parent);

        Assert.NotSame(parent.Resolve<IService>(), child.Resolve<IService>());
        // The grandchild registers nothing, so its lookup stops at the nearest scope that has
        // IService, which is the child and not the parent.
        Assert.Same(child.Resolve<IService>(), child.CreateChild().Resolve<IService>());
    }

    [Fact]
    public void An_instance_is_reachable_under_its_class_and_each_named_interface_only()
    {
        var service = new Service();
        var builder = new ScopeBuilder();
        // For an instance, As adds a type to the class it is already registered under. A type
        // registration differs: there As replaces the class unless AsSelf is called.
        builder.RegisterInstance(service).As<IService>();
        using var scope = builder.Build();

        Assert.Same(service, scope.Resolve<Service>());
        Assert.Same(service, scope.Resolve<IService>());
        Assert.False(scope.IsRegistered<IOther>());
    }

    [Fact]
    public void An_instance_registered_under_an_interface_is_not_reachable_under_its_class()
    {
        var builder = new ScopeBuilder();
        // The type argument is the key, so the scope knows this object as IService and not by its
        // runtime class.
        builder.RegisterInstance<IService>(new Service());
        using var scope = builder.Build();

        Assert.True(scope.IsRegistered<IService>());
        Assert.False(scope.IsRegistered<Service>());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_type_registered_under_an_interface_is_reachable_under_its_class_only_as_self(bool asSelf)
    {
        var builder = new ScopeBuilder();
        var registration = builder.Register<Service>().As<IService>();
        if (asSelf)
        {
            registration.AsSelf();
        }

        using var scope = builder.Build();

        Assert.NotNull(scope.Resolve<IService>());
        Assert.Equal(asSelf, scope.IsRegistered<Service>());
        if (asSelf)
        {
            // Both keys lead to one instance; AsSelf does not create a second one.
            Assert.Same(scope.Resolve<IService>(), scope.Resolve<Service>());
        }
    }

    [Fact]
    public void Constructor_arguments_come_from_given_parameters_by_type_and_by_name_and_the_rest_from_the_scope()
    {
        var given = new Service();
        var builder = new ScopeBuilder();
        builder.Register<Service>().As<IService>();
        builder.Register<TakesValues>()
            .WithParameter<IService>(given)
            .WithParameter(3)
            .WithParameter("title", "Song");
        builder.Register<NeedsService>();
        using var scope = builder.Build();

        var values = scope.Resolve<TakesValues>();
        Assert.Same(given, values.Service);
        Assert.Equal(3, values.Lives);
        Assert.Equal("Song", values.Title);
        // The parameter given to TakesValues stays with that registration: NeedsService still
        // receives the scope's own IService.
        Assert.Same(scope.Resolve<IService>(), scope.Resolve<NeedsService>().Service);
    }

    [Fact]
    public void A_factory_receives_the_scope_to_resolve_from()
    {
        var builder = new ScopeBuilder();
        builder.Register<Service>().As<IService>();
        builder.Register(r => new NeedsService(r.Resolve<IService>()));
        using var scope = builder.Build();

        Assert.Same(scope.Resolve<IService>(), scope.Resolve<NeedsService>().Service);
    }

    [Fact]
    public void A_missing_registration_names_the_type()
    {
        using var scope = new ScopeBuilder().Build();

        var error = Assert.Throws<ResolutionException>(() => scope.Resolve<IService>());
        Assert.Contains("CatCup.Engine.Tests.DI.IService", error.Message);
    }

    [Fact]
    public void A_missing_constructor_dependency_names_the_type_built_and_the_parameter()
    {
        var builder = new ScopeBuilder();
        builder.Register<NeedsService>().As<NeedsService>();
        using var scope = builder.Build();

        var error = Assert.Throws<ResolutionException>(() => scope.Resolve<NeedsService>());
        Assert.Contains("NeedsService", error.Message);
        Assert.Contains("IService service", error.Message);
    }

    [Fact]
    public void A_failing_constructor_is_reported_with_its_own_exception_inside()
    {
        var builder = new ScopeBuilder();
        // The exception comes from a factory. It is wrapped in a ResolutionException that keeps it
        // as InnerException and repeats its text in the message.
        builder.Register<Service>(_ => throw new FormatException("bad data")).As<IService>();
        using var scope = builder.Build();

        var error = Assert.Throws<ResolutionException>(() => scope.Resolve<IService>());
        Assert.IsType<FormatException>(error.InnerException);
        Assert.Contains("bad data", error.Message);
    }

    /// <summary>
    /// Needs a CycleB, which needs a CycleA in turn, so neither constructor can be given its
    /// argument first.
    /// </summary>
    public sealed class CycleA(CycleB b)
    {
        public CycleB B { get; } = b;
    }

    public sealed class CycleB(CycleA a)
    {
        public CycleA A { get; } = a;
    }

    /// <summary>
    /// Has no constructor cycle. The loop arises when the field is injected while the object itself
    /// is still being resolved.
    /// </summary>
    public sealed class FieldCycle
    {
        [Inject]
        public FieldCycle? Self;
    }

    [Fact]
    public void A_constructor_cycle_is_a_clear_error_naming_the_chain()
    {
        var builder = new ScopeBuilder();
        builder.Register<CycleA>();
        builder.Register<CycleB>();
        using var scope = builder.Build();

        var error = Assert.Throws<ResolutionException>(() => scope.Resolve<CycleA>());
        Assert.True(error.IsCircular);
        Assert.Contains("Circular dependency", error.Message);
        // The chain starts at the requested type and ends where that type comes up again: CycleA,
        // CycleB, CycleA. Nested types are written with a dot, not with the plus sign reflection
        // uses.
        Assert.Contains("CycleA -> CatCup.Engine.Tests.DI.LifetimeScopeTests.CycleB -> CatCup.Engine.Tests.DI.LifetimeScopeTests.CycleA", error.Message);
    }

    [Fact]
    public void Cycles_through_injected_fields_and_through_factories_using_the_outer_scope_are_caught()
    {
        var fieldBuilder = new ScopeBuilder();
        fieldBuilder.Register<FieldCycle>();
        using var fieldScope = fieldBuilder.Build();
        Assert.True(Assert.Throws<ResolutionException>(() => fieldScope.Resolve<FieldCycle>()).IsCircular);

        LifetimeScope? outer = null;
        var factoryBuilder = new ScopeBuilder();
        // Ignores the resolver it is handed and goes back through the captured scope, so the cycle
        // must be noticed even when the call does not pass through that argument. The factory runs
        // on Resolve, by which time outer has been assigned.
        factoryBuilder.Register<IService>(_ => outer!.Resolve<IService>());
        using var factoryScope = factoryBuilder.Build();
        outer = factoryScope;
        Assert.True(Assert.Throws<ResolutionException>(() => factoryScope.Resolve<IService>()).IsCircular);
    }

    [Fact]
    public void Disposing_a_scope_disposes_what_it_built_newest_first_but_not_external_instances_or_the_parent()
    {
        var disposed = new List<string>();
        var parentBuilder = new ScopeBuilder();
        parentBuilder.Register(_ => new Disposal("parent", disposed));
        using var parent = parentBuilder.Build();
        // Builds the parent's object, so that its absence from the list later means it was spared
        // and not merely never created.
        parent.Resolve<Disposal>();

        var child = parent.CreateChild(b =>
        {
            b.RegisterInstance(new Disposal("external", disposed)).As<IDisposable>();
            // An instance passed in is left alone on disposal by default; OwnedByScope hands its
            // disposal to the scope.
            b.RegisterInstance(new Disposal("owned instance", disposed)).OwnedByScope();
            b.Register(r => new NeedsService(r.Resolve<IService>()));
            b.Register<IService>(_ => new DisposableService("first built", disposed));
            b.Register(r =>
            {
                // Resolving IService inside this factory makes "first built" finish before the
                // object returned below, which fixes the creation order.
                r.Resolve<IService>();
                return new Disposal("second built", disposed);
            }).As<object>();
        });
        child.Resolve<object>();

        child.Dispose();

        // Newest first: "second built" was finished last and goes first, while the owned instance
        // existed before both and goes last. "external" and "parent" must not appear.
        Assert.Equal(["second built", "first built", "owned instance"], disposed);
        Assert.False(parent.IsDisposed);
        Assert.Throws<ObjectDisposedException>(() => child.Resolve<IService>());
    }

    [Fact]
    public void Disposing_a_parent_disposes_its_live_children_first()
    {
        var disposed = new List<string>();
        var parentBuilder = new ScopeBuilder();
        parentBuilder.Register(_ => new Disposal("parent", disposed));
        var parent = parentBuilder.Build();
        parent.Resolve<Disposal>();
        var child = parent.CreateChild(b => b.Register(_ => new Disposal("child", disposed)));
        child.Resolve<Disposal>();

        parent.Dispose();

        // The child's objects may depend on the parent's, so they have to go while the parent's
        // are still usable.
        Assert.Equal(["child", "parent"], disposed);
        Assert.True(child.IsDisposed);
    }

    [Fact]
    public void A_failing_disposal_is_logged_and_the_others_still_run()
    {
        using var capture = LogCapture.Start();
        var disposed = new List<string>();
        var builder = new ScopeBuilder();
        builder.Register(_ => new Disposal("kept going", disposed));
        builder.Register<IDisposable>(r =>
        {
            // Makes "kept going" the older object. Disposal runs newest first, so the throwing one
            // is hit before it, and the entry appears only if the failure did not stop the loop.
            r.Resolve<Disposal>();
            return new ThrowingDisposable();
        });
        var scope = builder.Build();
        scope.Resolve<IDisposable>();

        scope.Dispose();

        Assert.Equal(["kept going"], disposed);
        Assert.True(capture.Contains(LogLevel.Error, "dispose failed"));
    }

    /// <summary>
    /// Nested and private, so inside this class the name means this type and not the public
    /// DisposableService of the same namespace.
    /// </summary>
    private sealed class DisposableService(string name, List<string> disposed) : IService, IDisposable
    {
        public void Dispose() => disposed.Add(name);
    }

    private sealed class ThrowingDisposable : IDisposable
    {
        public void Dispose() => throw new InvalidOperationException("dispose failed");
    }
}
