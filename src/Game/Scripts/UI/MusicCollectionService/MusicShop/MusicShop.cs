/*
 * Sells catalogue songs for stars. TryBuy first makes sure that the song is in the catalogue, has
 * saved progress and is not open yet, and only then asks the wallet for the price, so a refused
 * purchase costs nothing. The progress record passed in is changed in place and then saved;
 * GetCardData only reads it.
 */
using System.Diagnostics.CodeAnalysis;
using CatCup.Engine;
using SaveServices.PlayerData;

/// <summary>Buys songs with stars; everything a purchase changes lives in the progress record and the wallet.</summary>
public class MusicShop : IMusicShop
{
    private readonly MusicDatabase _musicDatabase;

    private readonly ISaveService _saveService;

    private readonly PlayerDataMusicScore _playerDataMusicScore;

    private readonly IWallet _wallet;

    public MusicShop(ISaveService saveService, MusicDatabase musicDatabase, PlayerDataMusicScore playerDataMusicScore, IWallet wallet)
    {
        _saveService = saveService;
        _musicDatabase = musicDatabase;
        _playerDataMusicScore = playerDataMusicScore;
        _wallet = wallet;
    }

    public bool TryBuy(int id, [NotNullWhen(true)] out MusicInfo? purchasedMusic)
    {
        purchasedMusic = null;
        if (!IsExistInMusicDataBase(id, out var musicInfo))
        {
            Log.Error(string.Format("id = {0} Not exist in MusicDatabase.MusicInfos", id));
            return false;
        }

        // A record with no dictionary yet is treated like one without this song, and nothing is
        // created here.
        if (_playerDataMusicScore.Musics == null || !_playerDataMusicScore.Musics.TryGetValue(musicInfo.Id, out var cardState))
        {
            Log.Error(string.Format("Music with id : {0} closed in savings", musicInfo.Id));
            return false;
        }

        // Paying again for a song that is already open would only lose stars and widen the window twice.
        if (cardState.IsFullOpen)
        {
            Log.Warning(string.Format("Music with id : {0} is already open; nothing is bought", musicInfo.Id));
            return false;
        }

        // Has to be the last check, because success already takes the stars and nothing after it
        // can refuse the purchase.
        if (!_wallet.TryPayStars(musicInfo.Price))
        {
            Log.Info("Not enough money");
            return false;
        }

        purchasedMusic = musicInfo;
        cardState.IsFullOpen = true;
        _playerDataMusicScore.IncreasePossibleOpenSongs();
        // Saved after both changes, so the opened song and the widened window are stored together.
        _saveService.Save(SaveConstants.PlayerDataMusicScore, _playerDataMusicScore);
        return true;
    }

    /// <summary>
    /// Logs an error and returns null when the song has no entry, so callers must check the result.
    /// </summary>
    public MusicCardStateData? GetCardData(MusicInfo musicInfo)
    {
        if (_playerDataMusicScore.Musics != null && _playerDataMusicScore.Musics.TryGetValue(musicInfo.Id, out var cardState))
        {
            return cardState;
        }

        Log.Error(string.Format("{0} not exits in PlayerDataMusicScore", musicInfo.Id));
        return null;
    }

    /// <summary>
    /// Scans in catalogue order; if two songs shared an id, the first would be sold.
    /// </summary>
    private bool IsExistInMusicDataBase(int id, [NotNullWhen(true)] out MusicInfo? musicInfo)
    {
        foreach (var music in _musicDatabase.MusicInfos)
        {
            if (music.Id == id)
            {
                musicInfo = music;
                return true;
            }
        }

        musicInfo = null;
        return false;
    }
}
