/*
 * Holds the terms shown by the menu, HUD and level-end windows, with a Russian and an English
 * table keyed by them. The window builders pass a term to a label, which stores it for
 * translation, and AddTo hands both tables to the localization service. A new term needs a
 * constant and an entry in each table.
 */
using CatCup.Engine.Localization;

namespace CatCup.Content.UI.Windows;

/// <summary>The terms the level windows show, with their Russian and English texts.</summary>
public static class WindowTexts
{
    public const string TapToPlay = "Tap to play";
    public const string TapToContinue = "Tap to continue";
    public const string Music = "Music";
    public const string Shop = "Shop";
    public const string Settings = "Settings";
    /// <summary>
    /// Has the same value as MenuWindowsLayout.OurGamesTerm, just as "Daily reward" below equals
    /// DailyRewardTerm there. The two classes thus define texts for the same keys, and those texts
    /// must stay identical.
    /// </summary>
    public const string OurGames = "Our games";
    public const string DailyReward = "Daily reward";
    public const string ClearSaves = "Clear saves";
    public const string LevelComplete = "Level complete";
    public const string Next = "Next";
    public const string MultiplyScore = "Multiply score";
    /// <summary>
    /// Used by both the win and the reward window, so its wording has to suit each.
    /// </summary>
    public const string YourWinnings = "Your winnings";
    public const string LevelFailed = "Level failed";
    public const string Repeat = "Repeat";
    public const string Continue = "Continue";
    public const string Paused = "Paused";
    public const string Exit = "Exit";

    /// <summary>
    /// The last key comes from LocalizationConstants, not from the terms above; it is a message
    /// that the window builders do not place themselves.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> Russian = new Dictionary<string, string>
    {
        [TapToPlay] = "Нажми, чтобы играть",
        [TapToContinue] = "Нажми, чтобы продолжить",
        [Music] = "Музыка",
        [Shop] = "Магазин",
        [Settings] = "Настройки",
        [OurGames] = "Наши игры",
        [DailyReward] = "Ежедневная награда",
        [ClearSaves] = "Стереть сохранения",
        [LevelComplete] = "Уровень пройден",
        [Next] = "Дальше",
        [MultiplyScore] = "Умножить награду",
        [YourWinnings] = "Твой выигрыш",
        [LevelFailed] = "Уровень не пройден",
        [Repeat] = "Заново",
        [Continue] = "Продолжить",
        [Paused] = "Пауза",
        [Exit] = "Выйти",
        [LocalizationConstants.ProblemsLoadingVideo] = "Не удалось загрузить видео",
    };

    /// <summary>
    /// The class's own terms map to themselves here. To reword the English, change only the
    /// right-hand text: the constant is the key and also selects the Russian entry.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> English = new Dictionary<string, string>
    {
        [TapToPlay] = "Tap to play",
        [TapToContinue] = "Tap to continue",
        [Music] = "Music",
        [Shop] = "Shop",
        [Settings] = "Settings",
        [OurGames] = "Our games",
        [DailyReward] = "Daily reward",
        [ClearSaves] = "Clear saves",
        [LevelComplete] = "Level complete",
        [Next] = "Next",
        [MultiplyScore] = "Multiply score",
        [YourWinnings] = "Your winnings",
        [LevelFailed] = "Level failed",
        [Repeat] = "Repeat",
        [Continue] = "Continue",
        [Paused] = "Paused",
        [Exit] = "Exit",
        [LocalizationConstants.ProblemsLoadingVideo] = "Problem Loading Video",
    };

    /// <summary>Adds the windows' texts to both languages.</summary>
    public static void AddTo(LocalizationService localization)
    {
        // The language names are spelled as in MenuWindowsLayout.Translations, so both sets of
        // texts refer to the same languages.
        localization.AddLanguage("Russian", Russian);
        localization.AddLanguage("English", English);
    }
}
