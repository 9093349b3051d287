
namespace CatCup.Content.Scenes;

/// <summary>How the App's songs are made ready: the options of scripted runs and a hook on the content made.</summary>
public sealed class GameSongOptions
{
    /// <summary>Whether the main menu carries the control that wipes every save.</summary>
    public bool TestButtons { get; init; }

    /// <summary>When above 0, every level ends after this many seconds of its song.</summary>
    public float SongSeconds { get; init; }

    /// <summary>Called on the frame loop with the content, once it is made.</summary>
    public Action<GameContent>? Made { get; init; }
}
