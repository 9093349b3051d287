/// <summary>What start-up code uses to drive the loading overlay.</summary>
public interface ILoadingScreenService
{
    Task Hide();

    Task Show();
}
