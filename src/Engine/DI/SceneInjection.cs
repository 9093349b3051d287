namespace CatCup.Engine.DI;

/// <summary>Injection into scene objects: whole trees, whole scenes and copies of templates.</summary>
public static class SceneInjection
{
    /// <summary>
    /// Injects every component of <paramref name="root"/> and its descendants, inactive ones included: an object's
    /// components in order, then its children in order. The first failure is thrown.
    /// </summary>
    public static void InjectGameObject(this IObjectResolver resolver, GameObject root)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        ArgumentNullException.ThrowIfNull(root);
        Walk(resolver, root, null);
    }

    /// <summary>Injects every root object of <paramref name="scene"/> with its tree, in root order.</summary>
    public static void InjectScene(this IObjectResolver resolver, Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        foreach (var root in scene.GetRootGameObjects())
        {
            resolver.InjectGameObject(root);
        }
    }

    /// <summary>
    /// Copies <paramref name="template"/> under <paramref name="parent"/> through its world and injects the copy
    /// before any of its components wakes.
    /// </summary>
    public static GameObject Instantiate(this IObjectResolver resolver, GameObject template, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        using (template.World.DeferActivation())
        {
            var copy = template.World.Instantiate(template, parent);
            resolver.InjectGameObject(copy);
            return copy;
        }
    }

    /// <summary>Copies the component's whole object, injects the copy before it wakes and returns the copy's component.</summary>
    public static T Instantiate<T>(this IObjectResolver resolver, T component, Transform? parent = null)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        var world = component.gameObject.World;
        using (world.DeferActivation())
        {
            var copy = world.Instantiate(component, parent);
            resolver.InjectGameObject(copy.gameObject);
            return copy;
        }
    }

    /// <summary>Like <see cref="InjectGameObject"/>, but a component that fails is logged and the rest go on.</summary>
    internal static int InjectGameObjectLogging(this IObjectResolver resolver, GameObject root, object scopeName) =>
        Walk(resolver, root, scopeName);

    // Returns how many components failed; throws on the first one when not logging.
    private static int Walk(IObjectResolver resolver, GameObject go, object? logAs)
    {
        var failed = 0;
        for (var i = 0; i < go.ComponentCount; i++)
        {
            var component = go.GetComponentAt(i);
            if (component is Transform)
            {
                continue;
            }

            if (logAs is null)
            {
                resolver.Inject(component);
                continue;
            }

            try
            {
                // Only a component with injection points missed anything in its Awake; the scope's own behaviour
                // and objects made while the scope was building (pools filled by an installer) have none to miss.
                if (component is Behaviour { _awoken: true } && resolver is LifetimeScope scope && scope.HasInjectionPoints(component.GetType()))
                {
                    Log.Warning($"Scope '{logAs}' injects '{component}' after its Awake; the installer should come first in its scene.", component);
                }

                resolver.Inject(component);
            }
            catch (Exception e)
            {
                failed++;
                Log.Error($"Scope '{logAs}' could not inject '{component}': {e.Message}", component);
            }
        }

        for (var i = 0; i < go.transform.childCount; i++)
        {
            failed += Walk(resolver, go.transform.GetChild(i).gameObject, logAs);
        }

        return failed;
    }
}
