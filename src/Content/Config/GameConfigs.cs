namespace CatCup.Content.Config;

/// <summary>The authored configuration records.</summary>
public static class GameConfigs
{
    public static StartGameConfig StartGame() => new() { StartCoins = 100, StartStars = 0, DailyReward = 100 };

    public static GlobalSettings Global() => new(interstitialCooldown: 50);

    /// <summary>
    /// The mediation settings. The desktop's local house-ad provider takes any non-empty key, so this names it
    /// rather than holding a real account key; a build for a real mediation service puts its key here.
    /// </summary>
    public static MediationSettings Mediation() => new(androidAppKey: "desktop-house-ads");
}
