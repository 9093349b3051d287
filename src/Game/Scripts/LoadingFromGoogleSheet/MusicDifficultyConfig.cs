/// <summary>The difficulty table that songs copy their difficulty value from.</summary>
[Serializable]
public class MusicDifficultyConfig
{
    /// <summary>
    /// Starts with keys 0 to 3 in order, so index and key agree until the array or its entries are
    /// changed.
    /// </summary>
    public DifficultyParametr[] DifficultyParametrs =
    [
        new DifficultyParametr(0),
        new DifficultyParametr(1),
        new DifficultyParametr(2),
        new DifficultyParametr(3),
    ];

    [Serializable]
    public class DifficultyParametr
    {
        public int Key;

        public float Value;

        public DifficultyParametr()
        {
        }

        /// <summary>
        /// Sets only the key; Value stays 0 until assigned.
        /// </summary>
        public DifficultyParametr(int key)
        {
            Key = key;
        }
    }
}
