/*
 * Holds the terms as constants so that window builders share one spelling. A term is a lookup key
 * handed to LocalizedText, not just a caption, so changing a value here means changing its entry
 * in GameTexts too.
 */
namespace CatCup.Content.UI.Windows;

/// <summary>The terms the level windows show; their texts are in <see cref="GameTexts"/>.</summary>
public static class WindowTexts
{
    public const string TapToPlay = "Tap to play";
    public const string TapToContinue = "Tap to continue";
    public const string Music = "Music";
    public const string Shop = "Shop";
    public const string Settings = "Settings";
    public const string OurGames = "Our games";
    public const string DailyReward = "Daily reward";
    public const string ClearSaves = "Clear saves";
    public const string LevelComplete = "Level complete";
    public const string Next = "Next";
    public const string MultiplyScore = "Multiply score";
    /// <summary>
    /// Used twice: as the reward window's title and above the winnings in the win window.
    /// </summary>
    public const string YourWinnings = "Your winnings";
    public const string LevelFailed = "Level failed";
    public const string Repeat = "Repeat";
    public const string Continue = "Continue";
    public const string Paused = "Paused";
    public const string Exit = "Exit";
}
