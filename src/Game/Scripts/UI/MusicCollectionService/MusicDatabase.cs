/// <summary>The ordered song catalogue.</summary>
[Serializable]
public class MusicDatabase
{
    private MusicInfo[] _musicInfos;

    public MusicDatabase()
        : this([])
    {
    }

    public MusicDatabase(MusicInfo[] musicInfos)
    {
        _musicInfos = musicInfos;
    }

    /// <summary>The catalogue in order (the array itself, not a copy).</summary>
    public MusicInfo[] MusicInfos => _musicInfos;

    /// <summary>Authoring rule: every song's id becomes its 1-based position.</summary>
    public void UpdateMusicsIdByIndex()
    {
        for (int i = 0; i < _musicInfos.Length; i++)
        {
            _musicInfos[i].Id = i + 1;
        }
    }

    /// <summary>Authoring rule: every song copies its difficulty value from its table, in catalogue order.</summary>
    public void UpdateMusicsDifficulty()
    {
        foreach (var music in _musicInfos)
        {
            music.UpdateDifficultyValue();
        }
    }
}
