namespace CatCup.Engine.DI;

/// <summary>
/// A scene component that owns one scope: when it wakes it builds its scope through its world's
/// <see cref="ScopeHierarchy"/> (under <see cref="parentReference"/>, else under the root, else as the root) and
/// injects its scene's objects; when it is destroyed it disposes the scope. Create its object first in the scene
/// so that it wakes before the components it injects.
/// </summary>
public abstract class LifetimeScopeBehaviour : Behaviour
{
    /// <summary>An explicit parent scope; when null or not built, the world's root is the parent.</summary>
    public LifetimeScopeBehaviour? parentReference;

    /// <summary>Inject every object of this component's scene after the build.</summary>
    public bool injectOwnScene = true;

    /// <summary>Further objects (with their children) to inject after the build, such as objects of other scenes.</summary>
    public List<GameObject> autoInjectGameObjects = [];

    [NonCopied]
    private ScopeBuilder? _configured;

    /// <summary>The built scope; null before the component wakes and after it is destroyed.</summary>
    public LifetimeScope? Container { get; private set; }

    /// <summary>Adds this scope's registrations.</summary>
    protected abstract void Configure(ScopeBuilder builder);

    /// <summary>Runs after the scope is built and before the scene objects are injected.</summary>
    protected virtual void OnScopeBuilt(LifetimeScope scope)
    {
    }

    protected override void Awake() => Build();

    protected override void OnDestroy() => DisposeScope();

    /// <summary>
    /// Adds the registrations now, ahead of the wake, so that a scene built over several frames gives them (and the
    /// records they read) a frame of their own; the wake then only composes the scope and injects. A failure here is
    /// left for the wake, which adds them again and reports it as a failed build.
    /// </summary>
    public void ConfigureAhead()
    {
        if (Container is not null || _configured is not null)
        {
            return;
        }

        var builder = new ScopeBuilder();
        try
        {
            Configure(builder);
            _configured = builder;
        }
        catch (Exception)
        {
            _configured = null;
        }
    }

    /// <summary>Builds the scope once and injects the scene; a later call does nothing.</summary>
    public void Build()
    {
        if (Container is not null)
        {
            return;
        }

        var builder = _configured;
        _configured = null;
        if (builder is null)
        {
            builder = new ScopeBuilder();
            Configure(builder);
        }

        // A parent that has not woken yet is built now, so the child never falls back to the root by accident.
        if (parentReference is { Container: null, IsDestroyed: false })
        {
            parentReference.Build();
        }

        var parent = parentReference?.Container;
        Container = World.Scopes.Build(builder, parent, $"{name} ({GetType().Name})");
        OnScopeBuilt(Container);
        if (injectOwnScene && gameObject.scene is { } scene)
        {
            foreach (var root in scene.GetRootGameObjects())
            {
                Container.InjectGameObjectLogging(root, Container);
            }
        }

        foreach (var go in autoInjectGameObjects)
        {
            // Objects of its own scene were injected above already.
            if (go is not null && !(injectOwnScene && go.scene == gameObject.scene))
            {
                Container.InjectGameObjectLogging(go, Container);
            }
        }
    }

    protected void DisposeScope()
    {
        Container?.Dispose();
        Container = null;
    }
}
