/// <summary>The wallet a new player starts with, authored with the content.</summary>
[Serializable]
public class StartGameConfig
{
    public int StartCoins;

    public int StartStars;

    /// <summary>Authored, but the daily-reward window carries its own amount.</summary>
    public int DailyReward;
}
