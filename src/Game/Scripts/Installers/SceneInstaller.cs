using CatCup.Engine;
using CatCup.Engine.DI;

/// <summary>
/// The base of the scene scopes: runs the installer's registrations, and on the first scope (the root, which
/// every later scope takes as its parent) also injects the objects set for test mode.
/// </summary>
public abstract class SceneInstaller : LifetimeScopeBehaviour
{
    public List<GameObject> _testModeObjects = [];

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
