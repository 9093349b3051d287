/*
 * Checks that dependency scopes fill marked members of scene components before those components
 * wake, and that scopes are parented, rebuilt and disposed along with their scenes. The small
 * behaviours at the top are probes: Injected writes its label to a shared Journal when injected,
 * NeedsWallet asks for a service, and TestInstaller builds a scope from a delegate that the test
 * supplies. Some tests inject by hand through a scope from JournalScope; the others register a
 * scene, load it and let its installer do the work. The order of the journal's lines is the
 * evidence for the order of injection.
 */
using CatCup.Engine.DI;
using CatCup.Engine.Services;

namespace CatCup.Engine.Tests.DI;

using LogCapture = CatCup.Engine.Services.LogCapture;

public sealed class Journal
{
    public List<string> Lines { get; } = [];
}

public sealed class Injected : Behaviour
{
    [Inject]
    private Journal _journal = null!;

    public string Label { get; set; } = "";

    public bool InjectedBeforeAwake { get; private set; }

    public Journal? Seen => _journal;

    /// <summary>
    /// Records the label as it stands at the moment of injection, so a test must set Label before
    /// the scope reaches the component; otherwise an empty line is logged.
    /// </summary>
    [Inject]
    public void Construct(Journal journal) => journal.Lines.Add(Label);

    /// <summary>
    /// Tests the injected field at wake time, so the flag stays false both when injection comes
    /// late and when Awake has not run.
    /// </summary>
    protected override void Awake() => InjectedBeforeAwake = _journal is not null;
}

public sealed class NeedsWallet : Behaviour
{
    [Inject]
    public IService Wallet = null!;
}

/// <summary>
/// Lets each test choose the registrations without a subclass of its own. With Registrations left
/// null the scope is built with nothing of its own, which the parent tests use to show that a
/// service comes from above.
/// </summary>
public sealed class TestInstaller : LifetimeScopeBehaviour
{
    public Action<ScopeBuilder>? Registrations { get; set; }

    /// <summary>
    /// Gains one entry per finished build, so its length shows whether a scope was built twice.
    /// </summary>
    public List<LifetimeScope> Built { get; } = [];

    protected override void Configure(ScopeBuilder builder) => Registrations?.Invoke(builder);

    protected override void OnScopeBuilt(LifetimeScope scope) => Built.Add(scope);
}

public sealed class DisposableService : IService, IDisposable
{
    public bool Disposed { get; private set; }

    public void Dispose() => Disposed = true;
}

public class SceneInjectionTests
{
    private readonly HeadlessRunner _run = new();
    private readonly Journal _journal = new();

    private World World => _run.World;

    private LifetimeScope JournalScope()
    {
        var builder = new ScopeBuilder();
        builder.RegisterInstance(_journal);
        return builder.Build();
    }

    [Fact]
    public void A_tree_is_injected_parents_first_components_in_order_inactive_and_disabled_ones_included()
    {
        using var scope = JournalScope();
        // The labels are set after AddComponent, so the tree is put together and injected inside
        // this block, before its components are let wake.
        using (World.DeferActivation())
        {
            var root = World.CreateGameObject("root");
            root.AddComponent<Injected>().Label = "root 1";
            root.AddComponent<Injected>().Label = "root 2";
            var hidden = root.CreateChild("hidden");
            hidden.SetActive(false);
            hidden.AddComponent<Injected>().Label = "hidden child";
            hidden.CreateChild("grandchild").AddComponent<Injected>().Label = "grandchild";
            var disabled = root.CreateChild("second child").AddComponent<Injected>();
            disabled.Label = "disabled";
            disabled.enabled = false;

            scope.InjectGameObject(root);
        }

        // The order is depth first: "grandchild" comes before "disabled", which sits on the root's
        // second child. A walk level by level would swap those two.
        Assert.Equal(["root 1", "root 2", "hidden child", "grandchild", "disabled"], _journal.Lines);
    }

    [Fact]
    public void An_instantiated_copy_is_injected_before_it_wakes_and_the_template_is_left_alone()
    {
        using var scope = JournalScope();
        var template = World.CreateTemplate("coin");
        var original = template.AddComponent<Injected>();
        original.Label = "coin";
        var parent = World.CreateGameObject("coins").transform;

        var copy = scope.Instantiate(template, parent);
        // Passing a component instead of an object gives back the matching component of the copy,
        // so both overloads are covered.
        var single = scope.Instantiate(original, parent);

        Assert.Same(parent, copy.transform.parent);
        Assert.True(copy.GetComponent<Injected>()!.InjectedBeforeAwake);
        Assert.True(single.InjectedBeforeAwake);
        // Injection must touch the copies only. The template's field is still null, and the two
        // "coin" lines come from the two copies, which carry the template's label.
        Assert.Null(original.Seen);
        Assert.Equal(["coin", "coin"], _journal.Lines);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Registrations_added_ahead_of_the_wake_are_the_ones_the_scope_is_built_from(bool failing)
    {
        var configured = 0;
        var installer = World.CreateTemplate("Installer").AddComponent<TestInstaller>();
        installer.Registrations = b =>
        {
            configured++;
            if (failing)
            {
                throw new InvalidOperationException("no saves");
            }

            b.RegisterInstance(_journal);
        };

        // Runs the registrations early without building, so Container is still null afterwards. In
        // the failing case the exception does not come out of this call.
        installer.ConfigureAhead();
        Assert.Null(installer.Container);
        if (failing)
        {
            // The wake meets the failure again and reports it as a failed build.
            Assert.Throws<InvalidOperationException>(installer.Build);
            // One run from ConfigureAhead and one from Build: a failed early run is not kept, so
            // Build calls the delegate again and lets its exception out.
            Assert.Equal(2, configured);
            return;
        }

        installer.Build();
        // Still one run, because Build uses the registrations that were gathered ahead instead of
        // asking for them again.
        Assert.Equal(1, configured);
        Assert.Same(_journal, installer.Container!.Resolve<Journal>());
    }

    [Fact]
    public void An_installer_builds_its_scope_and_injects_its_scene_before_the_components_wake()
    {
        World.Scenes.Register("Windows", (scene, _) =>
        {
            var installer = scene.CreateGameObject("Installer").AddComponent<TestInstaller>();
            installer.Registrations = b => b.RegisterInstance(_journal);
            var menu = scene.CreateGameObject("Menu");
            menu.AddComponent<Injected>().Label = "menu";
            var hiddenWindow = menu.CreateChild("Settings");
            // An inactive window does not wake with the scene, yet it must be injected with the
            // rest, as "settings" in the journal shows.
            hiddenWindow.SetActive(false);
            hiddenWindow.AddComponent<Injected>().Label = "settings";
        });

        World.Scenes.LoadScene("Windows");

        Assert.Equal(["menu", "settings"], _journal.Lines);
        Assert.True(World.Find("Menu")!.GetComponent<Injected>()!.InjectedBeforeAwake);
    }

    [Fact]
    public void The_start_scene_scope_is_the_parent_of_the_game_scope_and_a_reload_rebuilds_both()
    {
        // Collects each service the factory makes, so the test can still check the first one after
        // its scene is gone.
        var services = new List<DisposableService>();
        World.Scenes.Register("Start", (scene, _) =>
            scene.CreateGameObject("Bootstrap").AddComponent<TestInstaller>().Registrations = b =>
                b.Register(_ =>
                {
                    var service = new DisposableService();
                    services.Add(service);
                    return service;
                }).As<IService>());
        World.Scenes.Register("Windows", (scene, _) =>
        {
            // This installer registers nothing, so the wallet of "Menu" can only come from the
            // parent scope in the "Start" scene.
            scene.CreateGameObject("Game").AddComponent<TestInstaller>();
            scene.CreateGameObject("Menu").AddComponent<NeedsWallet>();
        });

        World.Scenes.LoadScene("Start");
        World.Scenes.LoadSceneAsync("Windows", additive: true, priority: 1);
        // The asynchronous load is completed by this frame; the objects of "Windows" are looked up
        // only after it.
        _run.Step();

        var root = World.Find("Bootstrap")!.GetComponent<TestInstaller>()!.Container!;
        var game = World.Find("Game")!.GetComponent<TestInstaller>()!.Container!;
        Assert.True(root.IsRoot);
        Assert.Same(root, game.Parent);
        Assert.Same(services[0], World.Find("Menu")!.GetComponent<NeedsWallet>()!.Wallet);

        // This load is not additive, so it takes down both scenes. Both scopes are disposed, and
        // the root scope disposes the service it created.
        World.Scenes.LoadScene("Start");

        Assert.True(game.IsDisposed);
        Assert.True(root.IsDisposed);
        Assert.True(services[0].Disposed);
        // The name now finds the newly loaded object, whose scope is a fresh root and not a child
        // of the disposed one.
        Assert.True(World.Find("Bootstrap")!.GetComponent<TestInstaller>()!.Container!.IsRoot);
    }

    [Fact]
    public void A_scope_whose_named_parent_wakes_later_still_gets_that_parent()
    {
        World.Scenes.Register("Popup", (scene, _) =>
        {
            // The child is created ahead of its parent on purpose, so that its parent's scope does
            // not exist yet when it is needed.
            var child = scene.CreateGameObject("Child").AddComponent<TestInstaller>();
            var parent = scene.CreateGameObject("Parent").AddComponent<TestInstaller>();
            parent.Registrations = b => b.RegisterInstance(_journal);
            child.parentReference = parent;
        });

        World.Scenes.LoadScene("Popup");

        var parentScope = World.Find("Parent")!.GetComponent<TestInstaller>()!.Container;
        Assert.Same(parentScope, World.Find("Child")!.GetComponent<TestInstaller>()!.Container!.Parent);
        // The parent is built early on the child's behalf, and its own wake must not build it a
        // second time.
        Assert.Single(World.Find("Parent")!.GetComponent<TestInstaller>()!.Built);
    }

    [Fact]
    public void A_component_that_cannot_be_injected_is_logged_and_the_others_still_are()
    {
        using var capture = LogCapture.Start();
        World.Scenes.Register("Windows", (scene, _) =>
        {
            scene.CreateGameObject("Installer").AddComponent<TestInstaller>().Registrations = b => b.RegisterInstance(_journal);
            // No IService is registered, so this injection fails. The object stands before "Menu"
            // to show that the loop goes on after a failure.
            scene.CreateGameObject("Broken").AddComponent<NeedsWallet>();
            scene.CreateGameObject("Menu").AddComponent<Injected>().Label = "menu";
        });

        World.Scenes.LoadScene("Windows");

        Assert.Equal(["menu"], _journal.Lines);
        var error = Assert.Single(capture.Of(LogLevel.Error));
        // The log entry has to name the object, the component type and the missing service, since
        // no exception reaches the caller.
        Assert.Contains("Broken (NeedsWallet)", error.Message);
        Assert.Contains("IService", error.Message);
    }
}
