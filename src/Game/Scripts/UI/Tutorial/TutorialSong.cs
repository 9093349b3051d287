/// <summary>
/// The song the two tutorials lead to: the catalogue's second listed card. They hold the player only while that
/// song can be bought now, for stars are earned only by playing levels: a tutorial song that is already open, or
/// that costs more stars than the wallet holds, would otherwise lock the menu's tap-to-play away for good.
/// </summary>
public static class TutorialSong
{
    /// <summary>Position of the tutorial's card among the listed cards (the songs with saved progress).</summary>
    public const int ListedIndex = 1;

    /// <summary>The song of the tutorial's card, or null when fewer songs are listed.</summary>
    public static MusicInfo? Find(IMusicCollectionService catalogue)
    {
        var listed = 0;
        foreach (var song in catalogue.GetAllMusics())
        {
            if (catalogue.MusicDatas.ContainsKey(song.Id) && listed++ == ListedIndex)
            {
                return song;
            }
        }

        return null;
    }

    /// <summary>The song is listed, not open yet, and the wallet holds its price.</summary>
    public static bool CanBeBought(IMusicCollectionService catalogue, IWallet wallet, MusicInfo? song) =>
        song != null && catalogue.MusicDatas.TryGetValue(song.Id, out var state) && !state.IsFullOpen && song.Price <= wallet.Stars;
}
