namespace CatCup.Engine;

public enum LoadSceneMode
{
    Single,
    Additive,
}

/// <summary>A pending or finished scene load.</summary>
public sealed class SceneLoadOperation : AsyncOperationBase
{
    internal SceneLoadOperation(string sceneName, LoadSceneMode mode, int priority, long sequence)
    {
        SceneName = sceneName;
        Mode = mode;
        this.priority = priority;
        Sequence = sequence;
    }

    public string SceneName { get; }

    public LoadSceneMode Mode { get; }

    /// <summary>Higher values load first among pending loads; equal priorities load in request order.</summary>
    public int priority { get; }

    /// <summary>The loaded scene; null until done and when the load failed.</summary>
    public Scene? Scene { get; internal set; }

    internal long Sequence { get; }

    public OperationAwaiter<Scene?> GetAwaiter()
    {
        var self = this;
        return new OperationAwaiter<Scene?>(this, () => self.Scene);
    }
}

/// <summary>
/// Builds scenes in code from registered builders, loads them singly or additively, keeps objects marked
/// to survive loads, and reloads.
/// </summary>
public sealed class SceneManager
{
    public const string KeptSceneName = "DontDestroyOnLoad";

    private readonly World _world;
    private readonly Dictionary<string, (Action<Scene, World> Build, int Index)> _builders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Lazy<Task>> _assets = new(StringComparer.Ordinal);
    private readonly List<Scene> _loaded = [];
    private readonly List<SceneLoadOperation> _pending = [];
    private readonly List<SceneLoadOperation> _finishing = [];
    private readonly Dictionary<string, Func<Scene, World, IEnumerable<object?>>> _steps = new(StringComparer.Ordinal);
    private StagedBuild? _staged;
    private long _sequence;
    private Scene _active;
    private string? _deferredSingle;

    internal SceneManager(World world)
    {
        _world = world;
        KeptScene = new Scene(world, KeptSceneName, -1) { isLoaded = true };
        _active = new Scene(world, "Untitled", -1) { isLoaded = true };
        _loaded.Add(_active);
    }

    /// <summary>Raised after a scene has been built and activated.</summary>
    public event Action<Scene, LoadSceneMode>? sceneLoaded;

    public event Action<Scene>? sceneUnloaded;

    public event Action<Scene, Scene>? activeSceneChanged;

    /// <summary>Handlers on the three scene events; whatever subscribes per load must leave with its load.</summary>
    public int ListenerCount => Listeners(sceneLoaded) + Listeners(sceneUnloaded) + Listeners(activeSceneChanged);

    /// <summary>Holds the objects kept across loads.</summary>
    public Scene KeptScene { get; }

    public int sceneCount => _loaded.Count;

    public int PendingLoadCount => _pending.Count;

    internal Scene? BuildingScene { get; private set; }

    public Scene GetSceneAt(int index) => _loaded[index];

    public Scene? GetSceneByName(string name) => _loaded.Find(s => s.name == name);

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    public void Register(string name, Action<Scene, World> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        var index = _builders.TryGetValue(name, out var old) ? old.Index : _builders.Count;
        _builders[name] = (build, index);
        _assets.Remove(name);
        _steps.Remove(name);
    }

    /// <summary>
    /// A scene built over several frames when loaded asynchronously: each item <paramref name="buildInSteps"/>
    /// yields ends one frame's share of the build, and its objects wake together when the builder ends (a builder
    /// that ends with a yield wakes them on a frame of their own), so no frame carries the whole build. A single
    /// load runs every share at once.
    /// </summary>
    public void Register(string name, Func<Scene, World, IEnumerable<object?>> buildInSteps, Func<Task> loadAssets)
    {
        ArgumentNullException.ThrowIfNull(buildInSteps);
        Register(name, (scene, world) =>
        {
            foreach (var _ in buildInSteps(scene, world))
            {
            }
        }, loadAssets);
        _steps[name] = buildInSteps;
    }

    /// <summary>
    /// A scene whose assets are read in the background before it is first built: <paramref name="loadAssets"/>
    /// starts at the first load request (or at <see cref="PreloadAssets"/>) and runs once; an asynchronous load
    /// waits for it over the following frames, a single load blocks for it.
    /// </summary>
    public void Register(string name, Action<Scene, World> build, Func<Task> loadAssets)
    {
        ArgumentNullException.ThrowIfNull(loadAssets);
        Register(name, build);
        _assets[name] = new Lazy<Task>(loadAssets);
    }

    /// <summary>Starts reading a registered scene's assets now, ahead of its load; the task ends when they are in.</summary>
    public Task PreloadAssets(string name) => _assets.TryGetValue(name, out var assets) ? assets.Value : Task.CompletedTask;

    public Scene GetActiveScene() => _active;

    /// <summary>New objects without a parent go to the scene being built, else to the active scene.</summary>
    internal Scene DefaultScene => BuildingScene ?? _active;

    public bool SetActiveScene(Scene scene)
    {
        if (!scene.isLoaded || scene == KeptScene)
        {
            Log.Error($"Scene \"{scene.name}\" cannot be made active: it is not loaded.");
            return false;
        }

        if (scene != _active)
        {
            var old = _active;
            _active = scene;
            activeSceneChanged?.Invoke(old, scene);
        }

        return true;
    }

    /// <summary>
    /// Replaces every loaded scene with a fresh build of <paramref name="name"/>; kept objects survive.
    /// Requested during a frame, it happens at the end of that frame. An unknown name logs an error and changes nothing.
    /// </summary>
    public void LoadScene(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            Log.Error($"Scene \"{name}\" cannot be loaded: no builder is registered under that name.");
            return;
        }

        if (_world.InFrame)
        {
            _deferredSingle = name;
            return;
        }

        // Outside a frame the host's context is current; async code the scene starts (installers' entry
        // points, awaited loads) must still resume on the frame loop, not on the thread pool.
        using (_world.Tasks.Install())
        {
            LoadNow(name, LoadSceneMode.Single);
        }
    }

    /// <summary>The priority of a load that names none: a load can be queued below it as well as above.</summary>
    public const int DefaultPriority = 100;

    /// <summary>Loads over the following frames; the handle completes when the scene is built and active.</summary>
    public SceneLoadOperation LoadSceneAsync(string name, bool additive = false, int priority = DefaultPriority)
    {
        var op = new SceneLoadOperation(name, additive ? LoadSceneMode.Additive : LoadSceneMode.Single, priority, _sequence++);
        if (!_builders.ContainsKey(name))
        {
            Log.Error($"Scene \"{name}\" cannot be loaded: no builder is registered under that name.");
            op.Complete(false, $"Scene \"{name}\" is not registered.");
            return op;
        }

        PreloadAssets(name);
        _pending.Add(op);
        return op;
    }

    /// <summary>Rebuilds the active scene and drops every other loaded scene; only kept objects survive.</summary>
    public void ReloadActiveScene() => LoadScene(_active.name);

    public void UnloadScene(Scene scene)
    {
        if (!scene.isLoaded || scene == KeptScene)
        {
            return;
        }

        Unload(scene);
        if (_active == scene)
        {
            var next = _loaded.Count > 0 ? _loaded[0] : CreateEmpty();
            SetActiveScene(next);
        }
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go.transform.root.gameObject;
        if (root != go)
        {
            Log.Warning($"DontDestroyOnLoad works on root objects; keeping \"{root.name}\" with its children.", go);
        }

        if (root.IsTemplate)
        {
            Log.Warning($"DontDestroyOnLoad ignores template \"{root.name}\".", go);
            return;
        }

        _world.Lifecycle.MoveRootToScene(root, KeptScene);
    }

    // Runs once per frame: the deferred single load, then at most one pending async load (highest priority first).
    internal void Update()
    {
        if (_staged != null)
        {
            // A single load replaces everything: the scene in the making is finished first, as a single load would.
            if (_deferredSingle == null && !_staged.Step(this, _world))
            {
                return;
            }

            while (!_staged.Step(this, _world))
            {
            }

            var staged = _staged;
            _staged = null;
            FinishLoad(staged.Operation, Activate(staged.Scene, staged.Operation.Mode));
            if (_deferredSingle == null)
            {
                return;
            }
        }

        if (_deferredSingle != null)
        {
            var name = _deferredSingle;
            _deferredSingle = null;
            LoadNow(name, LoadSceneMode.Single);
        }

        for (var i = _finishing.Count - 1; i >= 0; i--)
        {
            var finishing = _finishing[i];
            if (finishing.Scene is not { } built || !built.isLoaded || built.LoadingTasksDone())
            {
                _finishing.RemoveAt(i);
                if (finishing.Scene is { } done)
                {
                    done._loadOpen = false;
                }

                finishing.Complete(true);
            }
        }

        // The best pending load whose assets are in; the others wait for theirs.
        var best = -1;
        for (var i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (_assets.TryGetValue(p.SceneName, out var assets) && !assets.Value.IsCompleted)
            {
                continue;
            }

            if (best < 0 || p.priority > _pending[best].priority || (p.priority == _pending[best].priority && p.Sequence < _pending[best].Sequence))
            {
                best = i;
            }
        }

        if (best < 0)
        {
            return;
        }

        var op = _pending[best];
        _pending.RemoveAt(best);

        // A scene whose assets could not be read is not built half empty: the load fails with the cause.
        if (_assets.TryGetValue(op.SceneName, out var read) && read.Value is { IsFaulted: true } or { IsCanceled: true })
        {
            var cause = read.Value.Exception?.GetBaseException();
            if (cause != null)
            {
                Log.Exception(cause);
            }

            op.Complete(false, $"its content could not be prepared: {cause?.Message ?? "its reading was cancelled"}");
            return;
        }

        if (_steps.TryGetValue(op.SceneName, out var steps) && _builders.TryGetValue(op.SceneName, out var entry))
        {
            if (op.Mode == LoadSceneMode.Single)
            {
                for (var i = _loaded.Count - 1; i >= 0; i--)
                {
                    Unload(_loaded[i]);
                }
            }

            _staged = new StagedBuild(op, new Scene(_world, op.SceneName, entry.Index) { _loadOpen = true }, steps);
            _world.Lifecycle.BeginDefer();
            _staged.Step(this, _world);
            return;
        }

        FinishLoad(op, LoadNow(op.SceneName, op.Mode, openForTasks: true));
    }

    private void FinishLoad(SceneLoadOperation op, Scene? loaded)
    {
        op.Scene = loaded;
        if (op.Scene is { } scene && !scene.LoadingTasksDone())
        {
            _finishing.Add(op);
            return;
        }

        if (op.Scene != null)
        {
            op.Scene._loadOpen = false;
        }

        op.Complete(op.Scene != null, op.Scene == null ? $"Scene \"{op.SceneName}\" failed to load." : null);
    }

    private Scene? LoadNow(string name, LoadSceneMode mode, bool openForTasks = false)
    {
        if (!_builders.TryGetValue(name, out var entry))
        {
            Log.Error($"Scene \"{name}\" cannot be loaded: no builder is registered under that name.");
            return null;
        }

        if (_assets.TryGetValue(name, out var assets) && !assets.Value.IsCompleted)
        {
            // A single load has no later frame to wait in.
            Log.Warning($"Scene \"{name}\" is loaded at once before its assets are in; the frame waits for them.");
            try
            {
                assets.Value.GetAwaiter().GetResult();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }

        if (mode == LoadSceneMode.Single)
        {
            for (var i = _loaded.Count - 1; i >= 0; i--)
            {
                Unload(_loaded[i]);
            }
        }

        var scene = new Scene(_world, name, entry.Index) { _loadOpen = openForTasks };
        var previousBuilding = BuildingScene;
        BuildingScene = scene;
        _world.Lifecycle.BeginDefer();
        try
        {
            entry.Build(scene, _world);
        }
        catch (Exception e)
        {
            Log.Error($"Scene \"{name}\" failed while building; it keeps what was built.");
            Log.Exception(e);
        }
        finally
        {
            BuildingScene = previousBuilding;
        }

        return Activate(scene, mode);
    }

    // Wakes a built scene's objects (its defer scope ends here) and announces it.
    private Scene Activate(Scene scene, LoadSceneMode mode)
    {
        try
        {
            scene.isLoaded = true;
            _loaded.Add(scene);
            if (mode == LoadSceneMode.Single || !_active.isLoaded)
            {
                SetActiveScene(scene);
            }
        }
        finally
        {
            _world.Lifecycle.EndDefer();
        }

        try
        {
            sceneLoaded?.Invoke(scene, mode);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }

        return scene;
    }

    private void Unload(Scene scene)
    {
        _loaded.Remove(scene);
        scene._unloading = true;
        while (scene._roots.Count > 0)
        {
            var root = scene._roots[^1];
            _world.Lifecycle.DestroyNow(root);
            scene._roots.Remove(root);
        }

        scene.isLoaded = false;
        try
        {
            sceneUnloaded?.Invoke(scene);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private Scene CreateEmpty()
    {
        var scene = new Scene(_world, "Untitled", -1) { isLoaded = true };
        _loaded.Add(scene);
        return scene;
    }

    private static int Listeners(Delegate? handlers) => handlers?.GetInvocationList().Length ?? 0;

    /// <summary>A scene in the making over several frames; its objects are held back until it wakes.</summary>
    private sealed class StagedBuild(SceneLoadOperation operation, Scene scene, Func<Scene, World, IEnumerable<object?>> steps)
    {
        private IEnumerator<object?>? _shares;
        private bool _done;

        public SceneLoadOperation Operation => operation;

        public Scene Scene => scene;

        /// <summary>Runs the next share; true once every share has run (the scene is then ready to wake).</summary>
        public bool Step(SceneManager manager, World world)
        {
            if (_done)
            {
                return true;
            }

            var previousBuilding = manager.BuildingScene;
            manager.BuildingScene = scene;
            try
            {
                _shares ??= steps(scene, world).GetEnumerator();
                _done = !_shares.MoveNext();
            }
            catch (Exception e)
            {
                _done = true;
                Log.Error($"Scene \"{scene.name}\" failed while building; it keeps what was built.");
                Log.Exception(e);
            }
            finally
            {
                manager.BuildingScene = previousBuilding;
            }

            if (_done)
            {
                _shares?.Dispose();
            }

            return _done;
        }
    }
}
