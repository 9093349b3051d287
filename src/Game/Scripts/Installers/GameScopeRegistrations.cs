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
/// What the game scope holds: the player's records as read, the authored databases and the scene's objects. A
/// smaller world leaves out the databases and scene objects it has none of; the services are registered all the same.
/// </summary>
public sealed class GameScopeParts
{
    public required ISaveService Saves { get; init; }

    public required MusicDatabase Music { get; init; }

    public required PlayerDataShop Shop { get; init; }

    public required SettingsData Settings { get; init; }

    public required TutorialData Tutorial { get; init; }

    public required PlayerDataMusicScore Progress { get; init; }

    public ProductDatabase? Products { get; init; }

    /// <summary>Registered after its Init.</summary>
    public ColorsDatabase? Colors { get; init; }

    public PrefabMappingDatabase? PlatformStyles { get; init; }

    public GlobalSettings? GlobalSettings { get; init; }

    public SongManager? SongManager { get; init; }

    public FollowCamera? Camera { get; init; }

    public PlayerSpawner? PlayerSpawner { get; init; }

    public VFXController? Vfx { get; init; }

    public ColorsHandler? ColorsHandler { get; init; }

    public BlackoutEffect? Spotlight { get; init; }
}

/// <summary>
/// The one list of the game scope's registrations, used by the game's installer and by every smaller world that
/// tests a part of it; a service added here reaches them all. Overrides run last and replace what they register.
/// </summary>
public static class GameScopeRegistrations
{
    public static void Register(ScopeBuilder builder, GameScopeParts parts, Action<ScopeBuilder>? overrides = null)
    {
        // Reachable under the interface only: every consumer works with whichever store is given.
        builder.RegisterInstance(parts.Saves);
        builder.RegisterInstance(parts.Music);
        builder.RegisterInstance(parts.Shop);
        builder.RegisterInstance(parts.Settings);
        builder.RegisterInstance(parts.Tutorial);
        builder.RegisterInstance(parts.Progress);
        Optional(builder, parts.SongManager);
        Optional(builder, parts.Camera);
        Optional(builder, parts.PlayerSpawner);
        Optional(builder, parts.Vfx)?.As<IVFXController>();
        Optional(builder, parts.ColorsHandler)?.As<IColorHandler>();
        Optional(builder, parts.GlobalSettings)?.As<IGlobalSettings>();
        Optional(builder, parts.Products);
        Optional(builder, parts.PlatformStyles);
        if (parts.Spotlight != null)
        {
            builder.RegisterInstance(parts.Spotlight).As<BlackoutEffect>().As<ISpotlight>();
        }

        if (parts.Colors != null)
        {
            parts.Colors.Init();
            builder.RegisterInstance(parts.Colors);
        }

        builder.Register<MusicCollectionService>().As<IMusicCollectionService>();
        builder.Register<global::Shop>().As<IShop>();
        builder.Register<Wallet>().As<IWallet>();
        builder.Register<MusicShop>().As<IMusicShop>();
        builder.Register<YoungModeService>().As<IYoungModeService>().WithParameter(parts.Saves);
        builder.Register<IronSourceAdvertisementService>().As<IAdvertisementService>();
        builder.Register<SettingsServiceUI>().As<ISettingsServiceUI>();
        builder.Register<NiceVibrationsService>().As<IVibrationService>();
        builder.Register<PlayerLives>().As<IPlayerLives>();
        overrides?.Invoke(builder);
    }

    private static Registration? Optional<T>(ScopeBuilder builder, T? instance)
        where T : class => instance is null ? null : builder.RegisterInstance(instance);
}
