/// <summary>A song's difficulty: the table key it names and the coin multiplier copied from that entry.</summary>
[Serializable]
public class MusicDifficulty
{
    /// <summary>0 to 3.</summary>
    public int Key;

    public float Value;
}
