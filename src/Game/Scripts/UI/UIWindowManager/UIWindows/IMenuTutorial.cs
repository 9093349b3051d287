/// <summary>What the main menu needs of the tutorial that spotlights its music button.</summary>
public interface IMenuTutorial
{
    /// <summary>Runs the tutorial after its delay when its flags call for it; the menu does not await it.</summary>
    Task TryShowTutorialWithDelay();

    /// <summary>Stops a running or pending tutorial and hides its spotlight.</summary>
    void CancelTutorial();
}
