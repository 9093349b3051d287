using Tunewick;

/// <summary>The catalogue and the current song.</summary>
public interface IMusicCollectionService
{
    /// <summary>The live saved per-song states (not a copy).</summary>
    Dictionary<int, MusicCardStateData> MusicDatas { get; }

    MusicInfo[] GetAllMusics();

    MusicInfo? GetMusicByID(int id);

    MusicInfo? GetLastMusic();

    SongItem? GetSongItem(int id);

    MusicInfo? CurrentMusicInfo { get; }

    int PossibleOpenSongs { get; }

    void SetCurrentMusicInfo(MusicInfo currentMusicInfo);
}
