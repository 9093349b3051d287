using CatCup.Engine;
using CatCup.Engine.DI;
using Game.Bootstrap;

namespace Installers;

/// <summary>The root scope of the start scene: the loading overlay, its service, the start-up and the platform.</summary>
public class BootstrapInstaller : SceneInstaller
{
    public LoadingScreen? _loadingScreen;

    /// <summary>Set by the scene's builder from the host.</summary>
    public PlatformServices? _platform;

    protected override void Install(ScopeBuilder builder)
    {
        var loadingScreen = _loadingScreen ?? throw new InvalidOperationException("BootstrapInstaller has no loading screen.");
        var platform = _platform ?? throw new InvalidOperationException("BootstrapInstaller has no platform services.");

        builder.RegisterInstance(loadingScreen).As<ILoadingScreen>();
        builder.Register<LoadingScreenService>().As<ILoadingScreenService>();
        builder.RegisterEntryPoint<BootstrapEntryPoint>();

        builder.RegisterInstance(World.Scenes);
        builder.RegisterInstance(World.Time);
        builder.RegisterInstance(World.Tasks);
        builder.RegisterInstance(platform.Tracking);
        builder.RegisterInstance(platform.CrashReporter);
        builder.RegisterInstance(platform.MediationSdk);
        builder.RegisterInstance(platform.MediationSettings);
        builder.RegisterInstance(new MediationRegulator(new IronSourceAdStrategy(platform.MediationSdk)));
        builder.RegisterInstance(platform.Haptics);
        builder.RegisterInstance(platform.Preferences);
        builder.RegisterInstance(platform.Audio);
        builder.RegisterInstance(platform.Localization);
        builder.RegisterInstance(platform.UrlOpener);
        builder.RegisterInstance(platform.Random);
        builder.RegisterInstance(platform);
    }

    // Without the root scope nothing loads the game: the overlay stays, and says so.
    protected override void OnBuildFailed(Exception error) =>
        _loadingScreen?.ShowError(LoadingScreen.StartupNotPrepared, error.Message);
}
