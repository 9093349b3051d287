using Tunewick;

namespace CatCup.Content.Catalogue;

/// <summary>Where the catalogue takes its song records from.</summary>
public interface ISongRecordProvider
{
    SongItem? FindSong(string songName);
}
