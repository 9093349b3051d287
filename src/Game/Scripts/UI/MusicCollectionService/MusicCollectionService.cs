using CatCup.Engine;
using CatCup.Engine.Audio;
using CatCup.Engine.DI;
using SaveServices.PlayerData;
using Tunewick;

/// <summary>Look-ups in the catalogue by id, and the song progress the catalogue screen needs.</summary>
public class MusicCollectionService : IMusicCollectionService, IDisposable
{
    [Inject]
    private MusicDatabase _musicDatabase = null!;

    [Inject]
    private PlayerDataMusicScore _playerDataMusicScore = null!;

    private MusicInfo? _currentMusicInfo;

    // Keeps the last previewed clip's samples in memory until the next preview or the end of the scope.
    private IDisposable? _asyncOperationHandle;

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

    /// <summary>
    /// The song's clip with its samples in memory: at once when they are there, else once they are decoded on the
    /// thread pool. The clip stays loaded until the next call or <see cref="UnloadAudioClip"/>.
    /// </summary>
    public async Task<AudioClip?> LoadAudioClipAsync(int id)
    {
        var music = GetMusicByID(id);
        if (music == null)
        {
            throw new KeyNotFoundException(string.Format("Music key : {0} not exist", id));
        }

        var clip = music.SongItem.clip;
        if (clip == null)
        {
            return null;
        }

        var previous = _asyncOperationHandle;
        _asyncOperationHandle = clip.KeepLoaded();
        previous?.Dispose();
        if (clip.loadState != AudioDataLoadState.Loaded)
        {
            await clip.LoadAudioDataAsync();
        }

        return clip;
    }

    public void UnloadAudioClip()
    {
        _asyncOperationHandle?.Dispose();
        _asyncOperationHandle = null;
    }

    public void Dispose() => UnloadAudioClip();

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
