namespace CatCup.Engine;

/// <summary>A loaded set of root objects built by a registered builder.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> _roots = [];
    internal bool _unloading;
    private List<Task>? _loadingTasks;

    // From the start of the build until the load operation completes.
    internal bool _loadOpen;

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

    /// <summary>
    /// Holds the scene's asynchronous load open until <paramref name="task"/> ends (audio still decoding, say):
    /// the load operation completes once the scene is built and every such task has finished. Call it while
    /// the scene is built or wakes; later calls (and calls during a single load, which cannot wait) are ignored.
    /// Frames go on meanwhile; a failed task is logged and does not fail the load.
    /// </summary>
    public void CompleteLoadAfter(Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (_loadOpen)
        {
            (_loadingTasks ??= []).Add(task);
        }
    }

    /// <summary>Whether every task handed to <see cref="CompleteLoadAfter"/> has ended (failures are logged once).</summary>
    internal bool LoadingTasksDone()
    {
        if (_loadingTasks == null)
        {
            return true;
        }

        for (var i = _loadingTasks.Count - 1; i >= 0; i--)
        {
            var task = _loadingTasks[i];
            if (!task.IsCompleted)
            {
                return false;
            }

            if (task.IsFaulted)
            {
                Log.Error($"Scene \"{name}\": a load task failed: {task.Exception?.GetBaseException().Message}");
            }

            _loadingTasks.RemoveAt(i);
        }

        return true;
    }

    public override string ToString() => name;
}
