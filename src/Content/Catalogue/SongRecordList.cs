/*
 * Indexes loaded song records once, so the catalogue builder can look each up.
 */
using Tunewick;

namespace CatCup.Content.Catalogue;

/// <summary>Song records already loaded, found by their name.</summary>
public sealed class SongRecordList(IEnumerable<SongItem> songs) : ISongRecordProvider
{
    /// <summary>
    /// Names match case-sensitively; of duplicates, the first is kept.
    /// </summary>
    private readonly Dictionary<string, SongItem> _songs = songs
        .GroupBy(s => s.name, StringComparer.Ordinal)
        .ToDictionary(g => g.Key, g => g.First(), StringComparer.Ordinal);

    public SongItem? FindSong(string songName) => _songs.GetValueOrDefault(songName);
}
