using CatCup.Engine;
using CatCup.Engine.DI;
using CatCup.Engine.Rendering;
using Configs.ColorsDatabase;
using Configs.ColorsDatabase.PrefabMappingConfigs;
using Game;
using Game.ColorsChanger;
using Game.VFX;
using Game.VFX.Impls;
using SaveServices.PlayerData;
using Tunewick;

/// <summary>
/// The game scope of the scene "Windows": reads the player's records once, points the song clock at the current
/// song and registers every service and scene object the game's components are injected with.
/// </summary>
public class ShopInstaller : SceneInstaller
{
    /// <summary>
    /// The references from here down to _colorsHandler must be assigned before Awake, because
    /// Install reads them while the scope is being built. The exception is _startGameConfig, which
    /// is needed only when no readable shop record exists.
    /// </summary>
    public GlobalSettings? _globalSettings;

    public ProductDatabase? _productDatabase;

    public ColorsDatabase? _colorsDatabase;

    public PrefabMappingDatabase? _prefabMappingDatabase;

    public MusicDatabase? _musicDatabase;

    public StartGameConfig? _startGameConfig;

    public SongManager? _songManager;

    public FollowCamera? _camera;

    public PlayerSpawner? _playerSpawner;

    public VFXController? _vfxController;

    public ColorsHandler? _colorsHandler;

    /// <summary>The scene's one tutorial spotlight, shared by both tutorials and the catalogue screen.</summary>
    public BlackoutEffect? _blackoutEffect;

    /// <summary>The folder of the record files; set by the scene's builder from the host.</summary>
    public string? _persistentDataPath;

    /// <summary>
    /// Assigned at the top of Install; the save helpers below use it without a null check, so none
    /// of them may be called earlier.
    /// </summary>
    [NonCopied]
    private ISaveService? _saveService;

    /// <summary>Registrations that replace the scope's own (a test's stand-ins); set by the scene's builder from the host.</summary>
    [NonCopied]
    public Action<ScopeBuilder>? _overrides;

    protected override void Install(ScopeBuilder builder)
    {
        ISaveService saveService = new BinarySerializerSaveService(Required(_persistentDataPath, nameof(_persistentDataPath)));
        _saveService = saveService;

        var musicDatabase = Required(_musicDatabase, nameof(_musicDatabase));
        bool hasShop = HasReadableSave<PlayerDataShop>(SaveConstants.PlayerDataShop, out var playerDataShop);
        if (!hasShop)
        {
            var start = Required(_startGameConfig, nameof(_startGameConfig));
            playerDataShop.Coins = start.StartCoins;
            playerDataShop.Stars = start.StartStars;
            TrySave(SaveConstants.PlayerDataShop, playerDataShop);
        }

        if (!HasReadableSave<SettingsData>(SaveConstants.SettingsData, out var settingsData))
        {
            TrySave(SaveConstants.SettingsData, settingsData);
        }

        if (!HasReadableSave<TutorialData>(SaveConstants.TutorialData, out var tutorialData))
        {
            TrySave(SaveConstants.TutorialData, tutorialData);
        }

        var songManager = Required(_songManager, nameof(_songManager));
        var progress = ReadPlayerDataMusicScore(musicDatabase);
        GameScopeRegistrations.Register(
            builder,
            new GameScopeParts
            {
                Saves = saveService,
                Music = musicDatabase,
                Shop = playerDataShop,
                Settings = settingsData,
                Tutorial = tutorialData,
                Progress = progress,
                Products = Required(_productDatabase, nameof(_productDatabase)),
                Colors = Required(_colorsDatabase, nameof(_colorsDatabase)),
                PlatformStyles = Required(_prefabMappingDatabase, nameof(_prefabMappingDatabase)),
                GlobalSettings = Required(_globalSettings, nameof(_globalSettings)),
                SongManager = songManager,
                Camera = Required(_camera, nameof(_camera)),
                PlayerSpawner = Required(_playerSpawner, nameof(_playerSpawner)),
                Vfx = Required(_vfxController, nameof(_vfxController)),
                ColorsHandler = Required(_colorsHandler, nameof(_colorsHandler)),
                Spotlight = _blackoutEffect,
            },
            _overrides);
    }

    private PlayerDataMusicScore ReadPlayerDataMusicScore(MusicDatabase musicDatabase)
    {
        if (HasReadableSave<PlayerDataMusicScore>(SaveConstants.PlayerDataMusicScore, out var playerDataMusicScore))
        {
            if (playerDataMusicScore.TryCreateNewMusicCardStateData(musicDatabase.MusicInfos))
            {
                TrySave(SaveConstants.PlayerDataMusicScore, playerDataMusicScore);
            }
        }
        else
        {
            playerDataMusicScore.CreatePlayerDataMusics(musicDatabase.MusicInfos);
            TrySave(SaveConstants.PlayerDataMusicScore, playerDataMusicScore);
        }

        var current = FindCurrentMusic(musicDatabase, playerDataMusicScore);
        if (current != null)
        {
            InitSongManager(current);
        }

        return playerDataMusicScore;
    }

    private void InitSongManager(MusicInfo currentMusicInfo)
    {
        var songItem = currentMusicInfo.SongItem;
        var platformMapping = _prefabMappingDatabase!.GetPlatformPrefabMapping();
        _songManager!.Init(songItem, platformMapping);
    }

    /// <summary>
    /// Searches by id, and the first match wins. With current id 7 and catalogue ids 1, 2 and 3
    /// nothing matches, so song 1 is returned and the current id in memory becomes 1. An empty
    /// catalogue returns null and leaves the id alone.
    /// </summary>
    private static MusicInfo? FindCurrentMusic(MusicDatabase musicDatabase, PlayerDataMusicScore progress)
    {
        int id = progress.GetCurrentSongId();
        foreach (var music in musicDatabase.MusicInfos)
        {
            if (music.Id == id)
            {
                return music;
            }
        }

        // A song taken out of the catalogue: play the first one this session; the record is not rewritten.
        if (musicDatabase.MusicInfos.Length == 0)
        {
            Log.Error($"The catalogue has no songs; the current song {id} cannot be prepared");
            return null;
        }

        var first = musicDatabase.MusicInfos[0];
        Log.Warning($"The current song {id} is not in the catalogue; song {first.Id} is prepared instead");
        // Keeps the record in step with the song actually prepared, so later readers of the
        // current id see the same song.
        progress.SetCurrentSongId(first.Id);
        return first;
    }

    /// <summary>
    /// True with the stored record when the key has a readable file; otherwise false with a new record. A file
    /// that cannot be read is moved aside and logged, so this record starts over and the others keep their progress.
    /// </summary>
    private bool HasReadableSave<T>(string key, out T record)
        where T : new()
    {
        var saves = _saveService!;
        if (!saves.HasSave(key))
        {
            record = new T();
            return false;
        }

        try
        {
            var loaded = saves.Load<T>(key);
            // Only the song progress has its content checked; other record types count as readable
            // once Load returns something other than null.
            var damage = loaded is PlayerDataMusicScore progress ? progress.FindDamage() : null;
            if (loaded != null && damage == null)
            {
                record = loaded;
                return true;
            }

            Log.Error(damage != null
                ? $"Save \"{key}\" could not be read ({damage}); it starts over"
                : $"Save \"{key}\" holds no record; it starts over", this);
        }
        catch (Exception e) when (e is SaveDataException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Save \"{key}\" could not be read ({e.Message}); it starts over", this);
        }

        // Reached after unusable content as well as after a caught read error. It must run before
        // returning, because the callers save the new record under the same key straight away.
        // Exceptions outside the filter skip this and fail the scope build.
        SetAside(key);
        record = new T();
        return false;
    }

    /// <summary>
    /// Keeping the old file is best effort: a null result or an I/O error is logged and the start
    /// goes on with the new record.
    /// </summary>
    private void SetAside(string key)
    {
        try
        {
            var aside = _saveService!.SetAside(key);
            if (aside != null)
            {
                Log.Warning($"The unreadable save \"{key}\" is kept as \"{aside}\"", this);
            }
            else
            {
                Log.Warning($"The unreadable save \"{key}\" could not be kept aside; it is replaced when next saved", this);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The unreadable save \"{key}\" could not be moved aside: {e.Message}", this);
        }
    }

    // A write that fails keeps the record in memory for this session; its owner saves it again on its next change.
    private void TrySave<T>(string key, T record)
    {
        // Only I/O and permission errors are absorbed here; any other exception stops the scope
        // from being built.
        try
        {
            _saveService!.Save(key, record);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Save \"{key}\" could not be written: {e.Message}", this);
        }
    }

    /// <summary>
    /// Turns an unassigned reference into an error that names the field: a null _camera gives
    /// "ShopInstaller has no _camera."
    /// </summary>
    private static T Required<T>(T? value, string field)
        where T : class =>
        value ?? throw new InvalidOperationException($"ShopInstaller has no {field}.");
}
