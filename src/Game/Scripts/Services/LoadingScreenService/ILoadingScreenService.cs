/// <summary>What start-up code uses to drive the loading overlay.</summary>
public interface ILoadingScreenService
{
    Task Hide();

    Task Show();

    /// <summary>Keeps the overlay up with a message saying the game cannot start, and why.</summary>
    void ShowError(string reason);
}
