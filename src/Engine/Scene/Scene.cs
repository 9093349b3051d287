namespace CatCup.Engine;

/// <summary>A loaded set of root objects built by a registered builder.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> _roots = [];
    internal bool _unloading;

    internal Scene(World world, string name, int buildIndex)
    {
        World = world;
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public World World { get; }

    public string name { get; }

    /// <summary>Position of the scene's builder in registration order; -1 for scenes that have none.</summary>
    public int buildIndex { get; }

    public bool isLoaded { get; internal set; }

    public int rootCount => _roots.Count;

    public GameObject[] GetRootGameObjects() => [.. _roots];

    public void GetRootGameObjects(List<GameObject> results)
    {
        results.Clear();
        results.AddRange(_roots);
    }

    /// <summary>Creates a root object in this scene.</summary>
    public GameObject CreateGameObject(string objectName)
    {
        if (!isLoaded && World.Scenes.BuildingScene != this)
        {
            throw new InvalidOperationException($"Scene \"{name}\" is not loaded.");
        }

        var go = new GameObject(World, objectName, isTemplate: false);
        World.Lifecycle.AdoptNew(go, null, this);
        return go;
    }

    public override string ToString() => name;
}
