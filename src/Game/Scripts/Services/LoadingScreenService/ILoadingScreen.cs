/// <summary>The loading overlay: the bar fills on <see cref="Show"/>, the overlay fades out on <see cref="Hide"/>.</summary>
public interface ILoadingScreen
{
    Task Show();

    Task Hide();
}
