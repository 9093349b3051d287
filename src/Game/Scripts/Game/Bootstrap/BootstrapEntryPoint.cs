using CatCup.Engine;
using CatCup.Engine.DI;

namespace Game.Bootstrap;

/// <summary>
/// Start-up: the platform requests, then the game scene loads under the loading overlay, which fades out once
/// both its bar has filled and the scene is there.
/// </summary>
public class BootstrapEntryPoint : IAsyncStartable
{
    public const string GameSceneName = "Windows";

    // Below the default of the other loads (SceneManager.DefaultPriority), so anything queued with it goes first.
    public const int GameSceneLoadPriority = 1;

    private SceneLoadOperation? _asyncOperationHandle;

    [Inject]
    private ILoadingScreenService _loadingScreenService = null!;

    [Inject]
    private SceneManager _sceneManager = null!;

    [Inject]
    private ITrackingAuthorization _trackingAuthorization = null!;

    [Inject]
    private ICrashReporter _crashReporter = null!;

    public BootstrapEntryPoint()
    {
    }

    public async Task StartAsync(CancellationToken cancellation)
    {
        try
        {
            await LoadAsync();
        }
        catch (Exception e)
        {
            // The error still goes to the container, which logs it; the player must not face a silent overlay.
            _loadingScreenService.ShowError(LoadingScreen.StepFailed, e.Message);
            throw;
        }
    }

    private async Task LoadAsync()
    {
        AttService.RequestAuthorizationTracking(_trackingAuthorization);

        // Crash reporting comes up in the background; start-up does not wait for it.
        _ = FirebaseService.Initialize(_crashReporter);

        _asyncOperationHandle = _sceneManager.LoadSceneAsync(GameSceneName, additive: true, priority: GameSceneLoadPriority);
        await _loadingScreenService.Show();
        var scene = await _asyncOperationHandle;
        if (scene == null)
        {
            // Nothing to reveal: the overlay stays over the start scene.
            Log.Error($"Scene \"{GameSceneName}\" could not be loaded: {_asyncOperationHandle.Error}; the loading screen stays.");
            _loadingScreenService.ShowError(LoadingScreen.SceneNotLoaded, _asyncOperationHandle.Error);
            return;
        }

        // A scene whose scope failed was switched off by its installer (which logged why): nothing to reveal.
        var failure = FindScopeFailure(scene);
        if (failure != null)
        {
            Log.Error("The game scope could not be built; the loading screen stays.");
            _loadingScreenService.ShowError(LoadingScreen.DataNotPrepared, failure.Message);
            return;
        }

        await _loadingScreenService.Hide();
    }

    private static Exception? FindScopeFailure(Scene scene)
    {
        foreach (var root in scene.GetRootGameObjects())
        {
            if (root.GetComponent<SceneInstaller>() is { BuildError: { } error })
            {
                return error;
            }
        }

        return null;
    }
}
