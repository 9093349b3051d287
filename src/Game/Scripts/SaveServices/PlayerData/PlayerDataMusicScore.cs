using CatCup.Engine;

namespace SaveServices.PlayerData;

/// <summary>The saved song progress: current song, how many songs may be bought, and each song's state.</summary>
[Serializable]
public class PlayerDataMusicScore
{
    private int _currentSongId;

    private int _possibleOpenSongs;

    /// <summary>One entry per song, keyed by catalogue id; absent until created or merged.</summary>
    public Dictionary<int, MusicCardStateData>? Musics;

    private int _maxSongForBuy = 3;

    public int GetCurrentSongId() => _currentSongId;

    public int GetPossibleOpenSongs() => _possibleOpenSongs;

    /// <summary>Widens the purchasable window by one; returns the count before.</summary>
    public int IncreasePossibleOpenSongs() => _possibleOpenSongs++;

    /// <summary>First run: one entry per catalogue song, free songs open, current song 1.</summary>
    public void CreatePlayerDataMusics(IEnumerable<MusicInfo> musicDatabaseMusicInfos)
    {
        _possibleOpenSongs = 5;
        Musics = new Dictionary<int, MusicCardStateData>();
        foreach (var music in musicDatabaseMusicInfos)
        {
            AddEntry(Musics, music);
        }

        _currentSongId = 1;
    }

    /// <summary>Later runs: adds entries for songs new to the catalogue; true when any was added.</summary>
    public bool TryCreateNewMusicCardStateData(IEnumerable<MusicInfo> musicDatabaseMusicInfos)
    {
        // A stored record without a map is treated as one with no entries yet.
        Musics ??= new Dictionary<int, MusicCardStateData>();
        int countBefore = Musics.Count;

        int fullOpen = 0;
        foreach (var entry in Musics.Values)
        {
            if (entry.IsFullOpen)
            {
                fullOpen++;
            }
        }

        _possibleOpenSongs = Math.Max(_possibleOpenSongs, fullOpen + _maxSongForBuy);

        foreach (var music in musicDatabaseMusicInfos)
        {
            if (!Musics.ContainsKey(music.Id))
            {
                AddEntry(Musics, music);
            }
        }

        return Musics.Count > countBefore;
    }

    /// <summary>Why a loaded record cannot be used (a song whose state was stored as null), or null when it is whole.</summary>
    public string? FindDamage()
    {
        if (Musics == null)
        {
            return null;
        }

        foreach (var (id, entry) in Musics)
        {
            if (entry == null)
            {
                return $"song {id} has no saved state";
            }
        }

        return null;
    }

    public void SetCurrentSongId(int id)
    {
        if (Musics != null && Musics.ContainsKey(id))
        {
            _currentSongId = id;
        }
        else
        {
            Log.Error("Invalid currentSongId in");
        }
    }

    /// <summary>Raises the current song's best score; an equal or lower score changes nothing.</summary>
    public void SetBestSongScore(int score)
    {
        if (Musics == null || !Musics.TryGetValue(_currentSongId, out var entry))
        {
            Log.Warning($"No saved state for the current song {_currentSongId}; its best score is not kept");
            return;
        }

        if (score > entry.Score)
        {
            entry.Score = score;
        }
    }

    /// <summary>Moves to the following song when it is already playable, else back to song 1.</summary>
    public void SetNextCurrentSongId()
    {
        _currentSongId++;
        if (Musics == null || !Musics.TryGetValue(_currentSongId, out var entry) || !entry.IsFullOpen)
        {
            _currentSongId = 1;
        }
    }

    private void AddEntry(Dictionary<int, MusicCardStateData> musics, MusicInfo music) =>
        musics.TryAdd(music.Id, new MusicCardStateData(music.Price == 0, 0, music.Id < _possibleOpenSongs));
}
