using CatCup.Engine;
using CatCup.Engine.DI;

/// <summary>
/// The base of the scene scopes: runs the installer's registrations, and on the first scope (the root, which
/// every later scope takes as its parent) also injects the objects set for test mode. A scope that cannot be
/// built is logged and its scene is switched off, so nothing in it runs without its services.
/// </summary>
public abstract class SceneInstaller : LifetimeScopeBehaviour
{
    public List<GameObject> _testModeObjects = [];

    /// <summary>Why the scope could not be built, or null when it was (or has not been tried yet).</summary>
    public Exception? BuildError { get; private set; }

    protected override void Awake()
    {
        try
        {
            Build();
        }
        catch (Exception e)
        {
            BuildError = e;
            DisposeScope();
            Log.Error($"The scope of scene \"{gameObject.scene?.name}\" could not be built: {e.Message}", this);
            Log.Exception(e, this);
            OnBuildFailed(e);
        }
    }

    protected override void Configure(ScopeBuilder builder) => Install(builder);

    protected virtual void Install(ScopeBuilder builder)
    {
    }

    protected virtual void TestModeInstall(ScopeBuilder builder)
    {
    }

    protected virtual void Initialize()
    {
    }

    protected virtual void TestModeInitialize()
    {
    }

    /// <summary>
    /// Runs after a failed build, before the scene's other objects wake: by default they are switched off, so no
    /// component starts half-wired.
    /// </summary>
    protected virtual void OnBuildFailed(Exception error)
    {
        if (gameObject.scene is not { } scene)
        {
            return;
        }

        foreach (var root in scene.GetRootGameObjects())
        {
            if (root != gameObject)
            {
                root.SetActive(false);
            }
        }
    }

    protected override void OnScopeBuilt(LifetimeScope scope)
    {
        Initialize();
        if (!scope.IsRoot)
        {
            return;
        }

        TestModeInitialize();
        foreach (var go in _testModeObjects)
        {
            if (go != null)
            {
                scope.InjectGameObject(go);
            }
        }
    }
}
