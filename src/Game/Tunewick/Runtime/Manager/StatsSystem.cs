using CatCup.Engine;

namespace Tunewick;

/// <summary>
/// The level's counters: combo, misses and score, published as texts for the interface and as
/// <see cref="ScoreUpdated"/> for the game window. Zeroed at every song start of a clock on the same object.
/// </summary>
public class StatsSystem : Behaviour
{
    /// <summary>Hit-level counters; only reset and shown at every start.</summary>
    public HitLevelList levels = new();

    /// <summary>Raised with an empty text on every combo increase.</summary>
    public StringEvent onComboStatusUpdate = new();

    public StringEvent onScoreUpdate = new();

    /// <summary>Kept for scene bindings; nothing raises it.</summary>
    public StringEvent onMaxComboUpdate = new();

    public StringEvent onMissedUpdate = new();

    /// <summary>The final score, raised by <see cref="SaveScore"/>.</summary>
    public SceneEvent<int> onSongEnd = new();

    [NonSerialized, NonCopied]
    public int combo;

    [NonSerialized, NonCopied]
    public int maxCombo;

    [NonSerialized, NonCopied]
    public int missed;

    [NonSerialized, NonCopied]
    public int score;

    [NonCopied]
    private readonly NumberTexts _scoreTexts = new();

    [NonCopied]
    private readonly NumberTexts _missedTexts = new();

    /// <summary>The score, after every score refresh.</summary>
    public event Action<int>? ScoreUpdated;

    public void AddCombo(int addCombo)
    {
        combo += addCombo;
        onComboStatusUpdate.Invoke(string.Empty);
    }

    public void AddScore(int addScore)
    {
        score = AddPoints(score, addScore, combo);
        UpdateScoreDisplay();
    }

    public void AddMissed(int addMissed)
    {
        missed += addMissed;
        Publish(onMissedUpdate, _missedTexts, missed);
    }

    public void UpdateScoreDisplay()
    {
        Publish(onScoreUpdate, _scoreTexts, score);
        ScoreUpdated?.Invoke(score);
    }

    /// <summary>Hit levels, misses and score back to zero; the combo is the combo system's to clear.</summary>
    public void ClearStats()
    {
        foreach (var level in levels)
        {
            level.count = 0;
            Publish(level.onCountUpdate, _missedTexts, 0);
        }

        missed = 0;

        // The miss display would otherwise show the last song's count until the next miss.
        Publish(onMissedUpdate, _missedTexts, missed);
        score = 0;
        UpdateScoreDisplay();
    }

    /// <summary>Publishes the final score; bound in the scene to the clock's finish.</summary>
    public void SaveScore() => onSongEnd.Invoke(score);

    protected override void Start()
    {
        UpdateScoreDisplay();
        var songManager = GetComponent<SongManager>();
        songManager?.onSongStartPlay.AddListener(ClearStats);
    }

    // A text nobody shows is not made: every new score would otherwise cost a string on its landing frame.
    private static void Publish(StringEvent target, NumberTexts texts, int value)
    {
        if (target.ListenerCount > 0)
        {
            target.Invoke(texts.Get(value));
        }
    }

    /// <summary>
    /// score + points × combo in 32 bits, held at the int range: a wrapped score would turn negative and be
    /// saved as the level's result.
    /// </summary>
    internal static int AddPoints(int score, int points, int combo)
    {
        var sum = score + ((long)points * combo);
        return sum > int.MaxValue ? int.MaxValue : sum < int.MinValue ? int.MinValue : (int)sum;
    }

    /// <summary>A hit-level counter; only <see cref="count"/> and <see cref="onCountUpdate"/> are used.</summary>
    [Serializable]
    public class HitLevel
    {
        public string name = string.Empty;

        public float threshold;

        public int count;

        public float scorePrecentage = 1f;

        public StringEvent onCountUpdate = new();
    }

    [Serializable]
    public class HitLevelList : ReorderableList<HitLevel>
    {
    }
}
