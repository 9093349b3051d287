/*
 * Swaps the stage's materials, road tint and particle layers using a queue of loaded themes.
 * Construct starts an asynchronous preload that fills the queue and the handle list together, then
 * makes the first change. Each ChangeAllMaterials call takes the theme at the head, hands its
 * parts to the helpers and puts it back at the tail. Version counters tell code resuming after an
 * await whether its result is still wanted, while a listener on the track manager dresses notes
 * that spawn between changes.
 */
using CatCup.Engine;
using CatCup.Engine.DI;
using CatCup.Engine.Rendering;
using CatCup.Engine.Tasks;
using Configs.ColorsDatabase;
using Tunewick;

namespace Game.ColorsChanger;

/// <summary>
/// Dresses the stage in the song's colour themes: loads them all before the level, applies the first at once
/// and the next one, round robin, at every colour-change event of the track.
/// </summary>
public class ColorsHandler : Behaviour, IColorHandler
{
    public Renderer? background;

    public Renderer? road;

    /// <summary>
    /// Switched off while the theme's effect is a particle one; unlike background, it takes the
    /// effect's material, not BackgroundMaterial.
    /// </summary>
    public Renderer? backgroundRenderer;

    public Transform? backgroundTransform;

    public Transform? smallParticleParent;

    [NonCopied]
    private ColorsDatabase? _colorsDatabase;

    [NonCopied]
    private SongManager? _songManager;

    /// <summary>
    /// Releasing goes through the handle, not the config, so each queued config has its handle
    /// here.
    /// </summary>
    [NonCopied]
    private readonly List<AssetHandle<EnvironmentConfig>> _asyncOperationHandles = new();

    [NonCopied]
    private readonly Queue<EnvironmentConfig> _configsQueue = new();

    [NonCopied]
    private AssetHandle<GameObject>? _backgroundParticle;

    [NonCopied]
    private AssetHandle<GameObject>? _smallParticle;

    [NonCopied]
    private bool _environmentConfigsPreloaded;

    // A preload started while another is still loading supersedes it; the earlier one drops what it loads.
    [NonCopied]
    private int _preloadVersion;

    // Counts the particle changes, so an instance that arrives after a newer change is released at once.
    [NonCopied]
    private int _backgroundVersion;

    [NonCopied]
    private int _smallParticlesVersion;

    // The platform material of the theme in force; notes spawned later take it too.
    [NonCopied]
    private Material? _platformMaterial;

    [NonCopied]
    private TrackManager? _platformSource;

    [NonCopied]
    private readonly List<SkinnedMeshRenderer> _renderersBuffer = new();

    /// <summary>
    /// Kept in a field so RemoveListener gets the same delegate that AddListener was given.
    /// </summary>
    [NonCopied]
    private Action<Note>? _onNoteInit;

    /// <summary>The loaded themes in the order they will be applied, the next one first.</summary>
    public IReadOnlyCollection<EnvironmentConfig> ConfigsQueue => _configsQueue;

    public bool EnvironmentConfigsPreloaded => _environmentConfigsPreloaded;

    /// <summary>The current particle background, or null.</summary>
    public GameObject? BackgroundParticle => _backgroundParticle?.Result;

    /// <summary>The current small-particles layer, or null.</summary>
    public GameObject? SmallParticle => _smallParticle?.Result;

    [Inject]
    public void Construct(ColorsDatabase colorsDatabase, SongManager songManager, IMusicCollectionService musicCollectionService)
    {
        _colorsDatabase = colorsDatabase;
        _songManager = songManager;
        WatchSpawnedNotes(songManager.GetComponent<TrackManager>());
        // With no last music or no colours the list is empty: nothing loads, and the preload ends
        // in the warning of ChangeAllMaterials.
        var colors = musicCollectionService.GetLastMusic()?.LevelColors ?? [];
        PreloadEnvironmentConfigs(colors).Forget(this);
    }

    /// <summary>Loads the themes in order, one after another, and applies the first when all are loaded.</summary>
    public async Task PreloadEnvironmentConfigs(IEnumerable<EGameColor> gameColors)
    {
        // Raised before the first await, so an earlier call that still holds 1 finds 2 here when
        // it resumes and stops without queueing anything.
        var version = ++_preloadVersion;
        ReleaseLoadedConfigs();
        var assets = World.Assets;
        foreach (var color in gameColors)
        {
            var reference = _colorsDatabase?.GetEnvironmentColoring(color);
            if (reference == null)
            {
                // Logged by the database; the level goes on with the song's other themes.
                continue;
            }

            var handle = assets.LoadAssetAsync<EnvironmentConfig>(reference);
            var config = await handle;
            if (version != _preloadVersion)
            {
                if (config != null)
                {
                    // This handle has not reached the list yet, so ReleaseLoadedConfigs could not
                    // have released it.
                    assets.Release(handle);
                }

                return;
            }

            if (config == null)
            {
                Log.Error($"Colour theme {color} failed to load: {handle.Error}", this);
                continue;
            }

            _configsQueue.Enqueue(config);
            _asyncOperationHandles.Add(handle);
        }

        // Set even if some themes were skipped or failed: it means the loop ran to its end, not
        // that the queue has entries.
        _environmentConfigsPreloaded = true;
        ChangeAllMaterials();
    }

    /// <summary>Applies the next theme of the song and puts it back at the end of the round.</summary>
    public void ChangeAllMaterials()
    {
        if (!_configsQueue.TryDequeue(out var config))
        {
            Log.Warning("No colour theme is loaded; the stage keeps its colours.", this);
            return;
        }

        if (background != null && config.BackgroundMaterial != null)
        {
            background.sharedMaterial = config.BackgroundMaterial;
        }

        // A theme without a platform material leaves the previous one in force, for spawned and
        // later notes alike.
        ChangePlatformsColors(config.PlatformMaterial);
        ChangeRoadColor(config.RoadColor);
        // Neither particle change is awaited; each runs up to its first await here, so the old
        // instances are released before the new ones arrive.
        ChangeBackgroundEffect(config.BackgroundEffect).Forget(this);
        ChangeSmallParticles(config.EffectsSmall).Forget(this);
        // With themes A, B, C, applying A leaves B, C, A; a single theme is simply applied again
        // each time.
        _configsQueue.Enqueue(config);
    }

    protected override void OnDestroy()
    {
        if (_platformSource != null && _onNoteInit != null)
        {
            _platformSource.onNoteInit.RemoveListener(_onNoteInit);
        }

        _platformSource = null;
    }

    private void WatchSpawnedNotes(TrackManager? trackManager)
    {
        // Construct and every platform change both come through here; the same manager must not be
        // subscribed twice, or each note would be dressed twice.
        if (trackManager == null || trackManager == _platformSource)
        {
            return;
        }

        _onNoteInit ??= OnNoteInit;
        _platformSource?.onNoteInit.RemoveListener(_onNoteInit);
        _platformSource = trackManager;
        trackManager.onNoteInit.AddListener(_onNoteInit);
    }

    private void OnNoteInit(Note note)
    {
        // Before the first platform material is applied, a note keeps the one it spawned with.
        if (_platformMaterial != null)
        {
            SetPlatformMaterial(note.gameObject, _platformMaterial, includeInactive: true);
        }
    }

    private void ChangePlatformsColors(Material? material)
    {
        if (material == null)
        {
            return;
        }

        // Stored before the track manager is looked up, so notes spawned later get it even if none
        // can be recoloured now.
        _platformMaterial = material;
        var trackManager = _songManager?.trackManager;
        if (trackManager == null)
        {
            return;
        }

        WatchSpawnedNotes(trackManager);
        foreach (var note in trackManager.pooledNotes)
        {
            if (!note.IsDestroyed)
            {
                SetPlatformMaterial(note.gameObject, material, includeInactive: false);
            }
        }
    }

    private void SetPlatformMaterial(GameObject note, Material material, bool includeInactive)
    {
        note.GetComponentsInChildren(includeInactive, _renderersBuffer);
        foreach (var renderer in _renderersBuffer)
        {
            renderer.sharedMaterial = material;
        }

        _renderersBuffer.Clear();
    }

    private void ChangeRoadColor(Color roadColor) => road?.material.SetColor(Material.BaseColor, roadColor);

    private async Task ChangeBackgroundEffect(BackgroundEffect backgroundEffect)
    {
        // Raised for material backgrounds too, so a particle still loading for the previous theme
        // is released on arrival instead of appearing over the material.
        var version = ++_backgroundVersion;
        if (backgroundEffect.IsMaterialBackground)
        {
            ToggleBackground(true);
            if (backgroundRenderer != null && backgroundEffect.BackgroundEffectMaterial != null)
            {
                backgroundRenderer.sharedMaterial = backgroundEffect.BackgroundEffectMaterial;
            }

            return;
        }

        ToggleBackground(false);
        if (backgroundEffect.BackgroundEffectParticle == null)
        {
            return;
        }

        var handle = World.Assets.InstantiateAsync(backgroundEffect.BackgroundEffectParticle, backgroundTransform);
        var instance = await handle;
        if (instance == null)
        {
            return;
        }

        // Once this handler is destroyed or a newer change has begun, no field would own the
        // instance, so it is released here.
        if (version != _backgroundVersion || IsDestroyed)
        {
            World.Assets.Release(handle);
            return;
        }

        _backgroundParticle = handle;
    }

    /// <summary>
    /// Releases the particle instance in both cases, since one particle theme may follow another.
    /// </summary>
    private void ToggleBackground(bool isMaterialBackground)
    {
        backgroundRenderer?.gameObject.SetActive(isMaterialBackground);
        ReleaseInstance(ref _backgroundParticle);
    }

    private async Task ChangeSmallParticles(AssetReference? effectsSmall)
    {
        // Counted apart from the background, so a change of one layer does not discard the other's
        // pending load.
        var version = ++_smallParticlesVersion;
        ReleaseInstance(ref _smallParticle);
        if (effectsSmall == null)
        {
            return;
        }

        var handle = World.Assets.InstantiateAsync(effectsSmall, smallParticleParent);
        var instance = await handle;
        if (instance == null)
        {
            return;
        }

        if (version != _smallParticlesVersion || IsDestroyed)
        {
            World.Assets.Release(handle);
            return;
        }

        _smallParticle = handle;
    }

    /// <summary>
    /// Clears the caller's field even when there was nothing valid to release, so a second call
    /// does nothing.
    /// </summary>
    private void ReleaseInstance(ref AssetHandle<GameObject>? handle)
    {
        if (handle is { IsValid: true })
        {
            World.Assets.Release(handle);
        }

        handle = null;
    }

    /// <summary>
    /// Each handle is released before the lists are emptied, because the list holds the only
    /// reference kept to it.
    /// </summary>
    private void ReleaseLoadedConfigs()
    {
        foreach (var handle in _asyncOperationHandles)
        {
            World.Assets.Release(handle);
        }

        _asyncOperationHandles.Clear();
        _configsQueue.Clear();
    }
}
