/// <summary>What start-up code uses to drive the loading overlay.</summary>
public interface ILoadingScreenService
{
    Task Hide();

    Task Show();

    /// <summary>
    /// Keeps the overlay up with a message saying the game cannot start, and why: <paramref name="reason"/> is a
    /// translated term, <paramref name="detail"/> (the failure's own text) follows it as it stands.
    /// </summary>
    void ShowError(string reason, string? detail = null);
}
