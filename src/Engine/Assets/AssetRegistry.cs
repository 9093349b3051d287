namespace CatCup.Engine;

/// <summary>A key that content hands out in place of the asset itself.</summary>
public sealed record AssetReference(string RuntimeKey)
{
    public bool RuntimeKeyIsValid() => !string.IsNullOrEmpty(RuntimeKey);

    public override string ToString() => RuntimeKey;
}

/// <summary>The result of an asset load or template instantiation. Await it for the asset (null when it failed).</summary>
public sealed class AssetHandle<T> : AsyncOperationBase
    where T : class
{
    internal AssetHandle(string key) => Key = key;

    public string Key { get; }

    /// <summary>The asset; null until done and when the load failed.</summary>
    public T? Result { get; internal set; }

    public bool IsValid { get; internal set; } = true;

    internal Action? OnRelease { get; set; }

    public OperationAwaiter<T?> GetAwaiter()
    {
        var self = this;
        return new OperationAwaiter<T?>(this, () => self.Result);
    }
}

/// <summary>
/// Assets by key: instances registered directly (records, templates, clips) or made on first load by a
/// factory. Loads are reference counted; a factory-made asset is dropped when its last handle is
/// released. A missing key or a wrong type logs an error naming the key and gives a failed handle.
/// </summary>
public sealed class AssetRegistry
{
    private readonly World _world;
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    internal AssetRegistry(World world) => _world = world;

    public int Count => _entries.Count;

    public bool Contains(string key) => _entries.ContainsKey(key);

    /// <summary>Registers an asset under a key (replacing an earlier one) and returns a reference to it.</summary>
    public AssetReference Register<T>(string key, T asset)
        where T : class
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentNullException.ThrowIfNull(asset);
        _entries[key] = new Entry(asset.GetType(), asset, null);
        return new AssetReference(key);
    }

    /// <summary>Registers an asset made by <paramref name="factory"/> when first loaded (decoded audio, generated data).</summary>
    public AssetReference Register<T>(string key, Func<T> factory)
        where T : class
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentNullException.ThrowIfNull(factory);
        _entries[key] = new Entry(typeof(T), null, factory);
        return new AssetReference(key);
    }

    /// <summary>A reference to an asset registered under the key (whether or not it exists yet).</summary>
    public AssetReference Reference(string key) => new(key);

    public AssetHandle<T> LoadAssetAsync<T>(AssetReference reference)
        where T : class => LoadAssetAsync<T>(reference.RuntimeKey);

    public AssetHandle<T> LoadAssetAsync<T>(string key)
        where T : class
    {
        var handle = new AssetHandle<T>(key);
        if (!TryAcquire<T>(key, out var asset, out var error))
        {
            Log.Error(error);
            handle.Complete(false, error);
            return handle;
        }

        handle.Result = asset;
        handle.OnRelease = () => ReleaseKey(key);
        handle.Complete(true);
        return handle;
    }

    /// <summary>Instantiates the template registered under the key; releasing the handle destroys the copy.</summary>
    public AssetHandle<GameObject> InstantiateAsync(string key, Transform? parent = null)
    {
        var handle = new AssetHandle<GameObject>(key);
        if (!TryAcquire<GameObject>(key, out var template, out var error))
        {
            Log.Error(error);
            handle.Complete(false, error);
            return handle;
        }

        GameObject copy;
        try
        {
            copy = _world.Instantiate(template, parent);
        }
        catch (Exception e)
        {
            ReleaseKey(key);
            Log.Exception(e);
            handle.Complete(false, e.Message);
            return handle;
        }

        handle.Result = copy;
        handle.OnRelease = () =>
        {
            _world.Destroy(copy);
            ReleaseKey(key);
        };
        handle.Complete(true);
        return handle;
    }

    public AssetHandle<GameObject> InstantiateAsync(AssetReference reference, Transform? parent = null) =>
        InstantiateAsync(reference.RuntimeKey, parent);

    /// <summary>Loads a scene by name through the scene manager (see <see cref="SceneManager.LoadSceneAsync"/>).</summary>
    public SceneLoadOperation LoadSceneAsync(string sceneName, bool additive = false, int priority = SceneManager.DefaultPriority) =>
        _world.Scenes.LoadSceneAsync(sceneName, additive, priority);

    /// <summary>Gives a handle back. Releasing a failed or already released handle logs a warning and does nothing.</summary>
    public void Release<T>(AssetHandle<T> handle)
        where T : class
    {
        if (!handle.IsValid || handle.OnRelease == null)
        {
            Log.Warning($"Asset handle \"{handle.Key}\" is not valid to release.");
            return;
        }

        handle.IsValid = false;
        var release = handle.OnRelease;
        handle.OnRelease = null;
        release();
    }

    /// <summary>How many handles currently hold the key.</summary>
    public int ReferenceCount(string key) => _entries.TryGetValue(key, out var e) ? e.RefCount : 0;

    private bool TryAcquire<T>(string key, out T asset, out string error)
        where T : class
    {
        asset = null!;
        if (string.IsNullOrEmpty(key) || !_entries.TryGetValue(key, out var entry))
        {
            error = $"Asset \"{key}\" is not registered.";
            return false;
        }

        if (!typeof(T).IsAssignableFrom(entry.Type))
        {
            error = $"Asset \"{key}\" is a {entry.Type.Name}, not a {typeof(T).Name}.";
            return false;
        }

        if (entry.Instance == null && entry.Factory != null)
        {
            try
            {
                entry.Instance = entry.Factory();
            }
            catch (Exception e)
            {
                Log.Exception(e);
                error = $"Asset \"{key}\" failed to load: {e.Message}";
                return false;
            }

            if (entry.Instance == null)
            {
                error = $"Asset \"{key}\" failed to load: its factory returned nothing.";
                return false;
            }
        }

        if (entry.Instance is not T typed)
        {
            error = $"Asset \"{key}\" is a {entry.Instance?.GetType().Name}, not a {typeof(T).Name}.";
            return false;
        }

        entry.RefCount++;
        asset = typed;
        error = string.Empty;
        return true;
    }

    private void ReleaseKey(string key)
    {
        if (!_entries.TryGetValue(key, out var entry) || entry.RefCount == 0)
        {
            return;
        }

        entry.RefCount--;
        if (entry.RefCount == 0 && entry.Factory != null)
        {
            (entry.Instance as IDisposable)?.Dispose();
            entry.Instance = null;
        }
    }

    private sealed class Entry(Type type, object? instance, Func<object>? factory)
    {
        public Type Type { get; } = type;

        public object? Instance { get; set; } = instance;

        public Func<object>? Factory { get; } = factory;

        public int RefCount { get; set; }
    }
}
