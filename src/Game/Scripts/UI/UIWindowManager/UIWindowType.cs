/// <summary>The window kinds; the numbers are stored in the scene, so they never change.</summary>
public enum UIWindowType
{
    ShopMain = 0,
    LoseWindow = 1,
    WinWindow = 2,
    MainMenu = 3,
    PauseWindow = 4,
    Reward = 5,
    Settings = 6,
    MusicWindow = 7,
    GameWindow = 8,
    OurGamesWindow = 9,

    // 10 belongs to no window.
    DailyReward = 11,
    InfoWindow = 12,
}
