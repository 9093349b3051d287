using CatCup.Engine;
using CatCup.Engine.Audio;
using CatCup.Engine.DI;
using SaveServices.PlayerData;
using Tunewick;

/// <summary>Look-ups in the catalogue by id, and the song progress the catalogue screen needs.</summary>
public class MusicCollectionService : IMusicCollectionService
{
    [Inject]
    private MusicDatabase _musicDatabase = null!;

    [Inject]
    private PlayerDataMusicScore _playerDataMusicScore = null!;

    private MusicInfo? _currentMusicInfo;

    public MusicCollectionService()
    {
    }

    internal MusicCollectionService(MusicDatabase musicDatabase, PlayerDataMusicScore playerDataMusicScore)
    {
        _musicDatabase = musicDatabase;
        _playerDataMusicScore = playerDataMusicScore;
    }

    public Dictionary<int, MusicCardStateData> MusicDatas => _playerDataMusicScore.Musics ??= new Dictionary<int, MusicCardStateData>();

    public MusicInfo? CurrentMusicInfo => _currentMusicInfo;

    /// <summary>Songs with an id below this count may be bought.</summary>
    public int PossibleOpenSongs => _playerDataMusicScore.GetPossibleOpenSongs();

    public MusicInfo[] GetAllMusics() => _musicDatabase.MusicInfos;

    public MusicInfo? GetMusicByID(int id)
    {
        var music = Find(id);
        if (music == null)
        {
            Log.Error(string.Format("Music key : {0} not exist", id));
        }

        return music;
    }

    public MusicInfo? GetLastMusic() => GetMusicByID(_playerDataMusicScore.GetCurrentSongId());

    public Task<AudioClip?> LoadAudioClipAsync(int id)
    {
        var music = GetMusicByID(id);
        return music == null
            ? Task.FromException<AudioClip?>(new KeyNotFoundException(string.Format("Music key : {0} not exist", id)))
            : Task.FromResult(music.SongItem.clip);
    }

    /// <summary>Clips belong to their song records and are never loaded separately, so there is nothing to release.</summary>
    public void UnloadAudioClip()
    {
    }

    public SongItem? GetSongItem(int id) => Find(id)?.SongItem;

    public void SetCurrentMusicInfo(MusicInfo currentMusicInfo) => _currentMusicInfo = currentMusicInfo;

    private MusicInfo? Find(int id)
    {
        foreach (var music in _musicDatabase.MusicInfos)
        {
            if (music.Id == id)
            {
                return music;
            }
        }

        return null;
    }
}
