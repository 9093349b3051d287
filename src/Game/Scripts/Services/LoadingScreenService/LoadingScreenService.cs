/// <summary>
/// Forwards start-up's overlay calls unchanged to the injected screen and keeps no display state of
/// its own.
/// </summary>
public class LoadingScreenService : ILoadingScreenService
{
    private readonly ILoadingScreen _loadingScreen;

    public LoadingScreenService(ILoadingScreen loadingScreen)
    {
        _loadingScreen = loadingScreen;
    }

    /// <summary>
    /// Completes only when the screen's own task does, so its failure reaches the awaiting caller.
    /// </summary>
    public async Task Hide() => await _loadingScreen.Hide();

    public async Task Show() => await _loadingScreen.Show();

    public void ShowError(string reason, string? detail = null) => _loadingScreen.ShowError(reason, detail);
}
