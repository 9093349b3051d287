using System.Diagnostics.CodeAnalysis;

/// <summary>Buying catalogue songs with stars.</summary>
public interface IMusicShop
{
    /// <summary>Pays the song's price in stars, opens it fully, widens the purchasable window by one and saves the progress.</summary>
    bool TryBuy(int id, [NotNullWhen(true)] out MusicInfo? purchasedMusic);

    /// <summary>The saved state of the song, or null when the progress has none.</summary>
    MusicCardStateData? GetCardData(MusicInfo musicInfo);
}
