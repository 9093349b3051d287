/// <summary>The loading overlay: the bar fills on <see cref="Show"/>, the overlay fades out on <see cref="Hide"/>.</summary>
public interface ILoadingScreen
{
    Task Show();

    Task Hide();

    /// <summary>Keeps the overlay up with a message saying the game cannot start, and why.</summary>
    void ShowError(string reason);
}
