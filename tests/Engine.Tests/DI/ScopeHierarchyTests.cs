/*
 * Checks how ScopeHierarchy chooses a parent for the scopes it builds. The first scope becomes the
 * root and later ones take it as parent unless another is passed; once the root is disposed, the
 * next scope built takes its place. The tests build several scopes through one hierarchy and
 * compare their Parent references, since the hierarchy remembers the root between calls.
 */
using CatCup.Engine.DI;

namespace CatCup.Engine.Tests.DI;

public class ScopeHierarchyTests
{
    private static ScopeBuilder WithTitle(string title)
    {
        var builder = new ScopeBuilder();
        builder.RegisterInstance(title);
        return builder;
    }

    [Fact]
    public void The_first_scope_is_the_root_and_later_scopes_take_it_as_parent()
    {
        var hierarchy = new ScopeHierarchy();
        var services = new ScopeBuilder();
        services.Register<Service>().As<IService>();

        using var root = hierarchy.Build(services, name: "Bootstrap");
        using var game = hierarchy.Build(WithTitle("Windows"), name: "Game");

        Assert.True(root.IsRoot);
        Assert.False(game.IsRoot);
        Assert.Same(root, game.Parent);
        Assert.Same(root.Resolve<IService>(), game.Resolve<IService>());
    }

    [Fact]
    public void After_the_root_is_disposed_the_next_scope_built_becomes_the_new_root()
    {
        var hierarchy = new ScopeHierarchy();
        var oldRoot = hierarchy.Build(WithTitle("first start"));
        var oldGame = hierarchy.Build(WithTitle("first game"));

        // Also disposes oldGame, which is a child of the root, so nothing from the first start can
        // serve as a parent.
        oldRoot.Dispose();
        using var newRoot = hierarchy.Build(WithTitle("second start"));
        using var newGame = hierarchy.Build(WithTitle("second game"));

        Assert.True(oldGame.IsDisposed);
        Assert.True(newRoot.IsRoot);
        Assert.Null(newRoot.Parent);
        Assert.Same(newRoot, newGame.Parent);
    }

    [Fact]
    public void An_explicit_parent_wins_over_the_root()
    {
        var hierarchy = new ScopeHierarchy();
        using var root = hierarchy.Build(WithTitle("root"));
        using var game = hierarchy.Build(WithTitle("game"));

        using var popup = hierarchy.Build(new ScopeBuilder(), parent: game);

        Assert.Same(game, popup.Parent);
        Assert.Equal("game", popup.Resolve<string>());
    }

    public sealed class BuildsChildWhileStarting(ScopeHierarchy hierarchy) : IStartable
    {
        public LifetimeScope? Child { get; private set; }

        /// <summary>
        /// Runs inside the hierarchy's Build call for the root, before that call has returned.
        /// </summary>
        public void Start() => Child = hierarchy.Build(new ScopeBuilder());
    }

    [Fact]
    public void The_root_is_the_default_parent_before_its_entry_points_start()
    {
        var hierarchy = new ScopeHierarchy();
        var builder = new ScopeBuilder();
        // Registers the hierarchy itself so that the entry point's constructor receives the same
        // one that is building the root.
        builder.RegisterInstance(hierarchy);
        builder.RegisterEntryPoint<BuildsChildWhileStarting>();

        using var root = hierarchy.Build(builder);

        // The hierarchy must have recorded the root before the entry points start; otherwise the
        // child built in Start would have no parent.
        Assert.Same(root, root.Resolve<BuildsChildWhileStarting>().Child!.Parent);
    }
}
