namespace CatCup.Content.Config;

/// <summary>The authored configuration records.</summary>
public static class GameConfigs
{
    public static StartGameConfig StartGame() => new() { StartCoins = 100, StartStars = 0, DailyReward = 100 };

    public static GlobalSettings Global() => new(interstitialCooldown: 50);
}
