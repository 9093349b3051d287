/// <summary>What the catalogue screen needs of the tutorial it hosts.</summary>
public interface ICatalogueTutorial
{
    /// <summary>Raised with false when the tutorial switches the other controls off, with true when it gives them back.</summary>
    event Action<bool>? TutorialSetActive;

    void Init(MusicCard musicCard, float playingTimeDemoMusic);

    /// <summary>Runs the tutorial when its flags call for it; true when it ran to its end.</summary>
    Task<bool> TryShowTutorial();

    void CancelTutorial();
}
