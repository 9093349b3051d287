using CatCup.Engine;
using Tunewick;

/// <summary>A catalogue song; its id is its 1-based position in the catalogue. Authored, never written at run time.</summary>
[Serializable]
public class MusicInfo
{
    private string _name = string.Empty;

    private Sprite? _sprite;

    private Sprite? _blurSprite;

    private MusicDifficultyConfig? _musicDifficultyDataConfig;

    /// <summary>Price in stars; 0 makes the song free.</summary>
    public int Price;

    public int Id;

    private MusicDifficulty _musicDifficulty = new();

    private SongItem _songItem = new();

    private float _threeStarsScore;

    private float _twoStarsScore;

    private float _oneStarsScore;

    private List<EGameColor> _levelColors = new();

    private int _livesPerLevel;

    // The init accessors are the content's editor: they set the authored values once, when the catalogue is built.
    public string Name { get => _name; init => _name = value; }

    /// <summary>The cover picture on the song's card.</summary>
    public Sprite? Sprite { get => _sprite; init => _sprite = value; }

    /// <summary>The blurred cover, shown while the song can be bought.</summary>
    public Sprite? BlurSprite { get => _blurSprite; init => _blurSprite = value; }

    public MusicDifficultyConfig? MusicDifficultyDataConfig { get => _musicDifficultyDataConfig; init => _musicDifficultyDataConfig = value; }

    public MusicDifficulty MusicDifficulty { get => _musicDifficulty; init => _musicDifficulty = value; }

    public SongItem SongItem { get => _songItem; init => _songItem = value; }

    public float ThreeStarsScore { get => _threeStarsScore; init => _threeStarsScore = value; }

    public float TwoStarsScore { get => _twoStarsScore; init => _twoStarsScore = value; }

    public float OneStarsScore { get => _oneStarsScore; init => _oneStarsScore = value; }

    public List<EGameColor> LevelColors { get => _levelColors; init => _levelColors = value; }

    public int LivesPerLevel { get => _livesPerLevel; init => _livesPerLevel = value; }

    public float GetDifficultyValue() => _musicDifficulty.Value;

    /// <summary>Authoring rule: copies the value of the table entry whose key the song names.</summary>
    public void UpdateDifficultyValue()
    {
        if (_musicDifficultyDataConfig != null)
        {
            foreach (var parameter in _musicDifficultyDataConfig.DifficultyParametrs)
            {
                if (parameter.Key == _musicDifficulty.Key)
                {
                    _musicDifficulty.Value = parameter.Value;
                    return;
                }
            }
        }

        Log.Error(string.Format("Not exits difficulty parametr {0} in {1}:", _musicDifficulty.Key, _name));
    }
}
