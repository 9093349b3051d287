/*
 * Checks what LifetimeScope.Inject does to an object it did not build: which members marked with
 * Inject are filled, in what order, and what happens when a dependency is missing. The nested
 * classes are the targets, and DerivedComponent over BaseComponent covers private base members and
 * an overridden method. BuildScope supplies one Service under two interfaces plus the string
 * "Windows", so tests can compare references to see where a value came from. Two tests go further,
 * to objects the scope builds itself and to a child scope.
 */
using CatCup.Engine.DI;

namespace CatCup.Engine.Tests.DI;

public class InjectionTests
{
    public class BaseComponent
    {
        [Inject]
        private IService? _baseField = null;

        public IService? BaseField => _baseField;

        [Inject]
        public IOther? BaseProperty { get; private set; }

        public List<string> Calls { get; } = [];

        public IService? ConstructedWith { get; private set; }

        [Inject]
        public virtual void Construct(IService service)
        {
            ConstructedWith = service;
            Calls.Add("base Construct");
        }

        /// <summary>
        /// Private, so reflection over the derived type alone would not list it. It records whether
        /// the field was already set, which shows that fields are filled before methods run.
        /// </summary>
        [Inject]
        private void BasePrivate(IOther other) => Calls.Add($"base private sees field {_baseField is not null}");
    }

    public sealed class DerivedComponent : BaseComponent
    {
        [Inject]
        private readonly string? _title = null;

        public string? Title => _title;

        [Inject]
        public override void Construct(IService service)
        {
            // Recorded before the base call, so the journal order tells an override that calls its
            // base from two separate injections.
            Calls.Add("derived Construct");
            base.Construct(service);
        }
    }

    public sealed class WithOptional
    {
        /// <summary>
        /// Starts at -1 so that the 5 expected later can come only from a call to Construct.
        /// </summary>
        public int Lives { get; private set; } = -1;

        [Inject]
        public void Construct(int lives = 5) => Lives = lives;
    }

    public sealed class NeedsMissing
    {
        [Inject]
        public IOther? Other;
    }

    public sealed class BuiltWithField
    {
        [Inject]
        private IService? _service = null;

        public IService? Service => _service;
    }

    private static LifetimeScope BuildScope(out Service service)
    {
        service = new Service();
        var builder = new ScopeBuilder();
        // One instance answers to both interfaces, so IService and IOther members must end up with
        // the same reference.
        builder.RegisterInstance(service).As<IService>().As<IOther>();
        builder.RegisterInstance("Windows");
        return builder.Build();
    }

    [Fact]
    public void Fields_properties_and_methods_are_injected_including_private_base_members()
    {
        using var scope = BuildScope(out var service);
        var component = new DerivedComponent();

        scope.Inject(component);

        Assert.Same(service, component.BaseField);
        Assert.Same(service, component.BaseProperty);
        Assert.Equal("Windows", component.Title);
        Assert.Same(service, component.ConstructedWith);
    }

    [Fact]
    public void An_overridden_inject_method_runs_once_per_inject_after_the_fields()
    {
        using var scope = BuildScope(out _);
        var component = new DerivedComponent();

        scope.Inject(component);

        Assert.Equal(["derived Construct", "base Construct", "base private sees field True"], component.Calls);
        scope.Inject(component);
        // Three calls are recorded per injection, so two injections give 6. A repeated Inject runs
        // the methods again, and running both the override and the base version separately would
        // give more.
        Assert.Equal(6, component.Calls.Count);
    }

    [Fact]
    public void A_method_parameter_with_a_default_value_takes_it_when_nothing_is_registered()
    {
        using var scope = new ScopeBuilder().Build();
        var target = new WithOptional();

        scope.Inject(target);

        Assert.Equal(5, target.Lives);
    }

    [Fact]
    public void A_missing_member_dependency_names_the_member_and_the_type()
    {
        using var scope = new ScopeBuilder().Build();

        // Nothing is registered and the field has no default to fall back on, so injection throws
        // instead of leaving it null.
        var error = Assert.Throws<ResolutionException>(() => scope.Inject(new NeedsMissing()));

        Assert.Contains("NeedsMissing.Other", error.Message);
        Assert.Contains("IOther", error.Message);
    }

    [Fact]
    public void Objects_the_scope_builds_get_their_inject_members_too()
    {
        var builder = new ScopeBuilder();
        builder.Register<Service>().As<IService>();
        builder.Register<BuiltWithField>();
        using var scope = builder.Build();

        Assert.Same(scope.Resolve<IService>(), scope.Resolve<BuiltWithField>().Service);
    }

    [Fact]
    public void A_child_scope_injects_from_itself_and_its_parent()
    {
        using var parent = BuildScope(out var service);
        // The child registers only a string, so the title comes from the child while the IService
        // field falls back to the parent.
        using var child = parent.CreateChild(b => b.RegisterInstance("Child"));
        var component = new DerivedComponent();

        child.Inject(component);

        Assert.Same(service, component.BaseField);
        Assert.Equal("Child", component.Title);
    }
}
