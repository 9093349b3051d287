/// <summary>The loading overlay: the bar fills on <see cref="Show"/>, the overlay fades out on <see cref="Hide"/>.</summary>
public interface ILoadingScreen
{
    Task Show();

    Task Hide();

    /// <summary>
    /// Keeps the overlay up with a message saying the game cannot start, and why: <paramref name="reason"/> is a
    /// translated term, <paramref name="detail"/> (the failure's own text) follows it as it stands.
    /// </summary>
    void ShowError(string reason, string? detail = null);
}
