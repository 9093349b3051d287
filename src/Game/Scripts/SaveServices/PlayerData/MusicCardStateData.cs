/// <summary>One song's saved state inside the song progress.</summary>
[Serializable]
public class MusicCardStateData
{
    /// <summary>The song can be played: free songs from creation, bought songs after the purchase.</summary>
    public bool IsFullOpen;

    /// <summary>Set at creation; kept in the file, read by nothing.</summary>
    public bool IsHalfOpen;

    /// <summary>The best score reached on the song.</summary>
    public int Score;

    public MusicCardStateData(bool isFullOpen, int score, bool isHalfOpen)
    {
        IsFullOpen = isFullOpen;
        Score = score;
        IsHalfOpen = isHalfOpen;
    }
}
