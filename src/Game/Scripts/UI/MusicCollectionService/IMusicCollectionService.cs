using CatCup.Engine.Audio;
using Tunewick;

/// <summary>The catalogue and the current song.</summary>
public interface IMusicCollectionService
{
    /// <summary>The live saved per-song states (not a copy).</summary>
    Dictionary<int, MusicCardStateData> MusicDatas { get; }

    MusicInfo[] GetAllMusics();

    MusicInfo? GetMusicByID(int id);

    MusicInfo? GetLastMusic();

    /// <summary>The song's clip; complete when returned, since the clip is already in memory.</summary>
    Task<AudioClip?> LoadAudioClipAsync(int id);

    void UnloadAudioClip();

    SongItem? GetSongItem(int id);

    MusicInfo? CurrentMusicInfo { get; }

    int PossibleOpenSongs { get; }

    void SetCurrentMusicInfo(MusicInfo currentMusicInfo);
}
