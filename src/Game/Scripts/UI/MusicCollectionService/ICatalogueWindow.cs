/// <summary>What the catalogue screen needs of the window around it.</summary>
public interface ICatalogueWindow
{
    /// <summary>Raised each time the window is shown, before it activates.</summary>
    event Action? UpdateWindowAction;

    /// <summary>Leaves the catalogue for the main menu once a song is chosen and prepared.</summary>
    void OnPlayMusicClick();
}
