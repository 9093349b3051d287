using CatCup.Engine;
using CatCup.Engine.UI;

namespace Tunewick;

/// <summary>One row of the song list; the list fills it.</summary>
public class SongListItem : Behaviour
{
    public SongItem? targetSongItem;

    public Text? label;

    public Text? authorLabel;

    /// <summary>The row's number, from 1.</summary>
    public Text? indexLabel;

    public Button? button;

    public Image? difficultiesFill;

    public Image? coverArtImage;

    /// <summary>Raised after the row is filled.</summary>
    public SceneEvent onItemSetup = new();
}
