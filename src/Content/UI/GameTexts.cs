using CatCup.Content.UI.AgeScreen;
using CatCup.Content.UI.Catalogue;
using CatCup.Content.UI.Windows;
using CatCup.Engine.Localization;
using UI.UIWindowManager.UIWindows;

namespace CatCup.Content.UI;

/// <summary>
/// Every text of the game scene in both languages, the one table the scene and the gallery add: the windows' terms
/// and the ones code looks up. The terms (keys) stay beside the code that shows them; a term several windows share
/// ("Back", "Settings", "Our games", "Daily reward") stands once.
/// </summary>
public static class GameTexts
{
    public static IReadOnlyDictionary<string, string> Russian { get; } = new Dictionary<string, string>
    {
        // The menu, the HUD and the level-end windows.
        [WindowTexts.TapToPlay] = "Нажми, чтобы играть",
        [WindowTexts.TapToContinue] = "Нажми, чтобы продолжить",
        [WindowTexts.Music] = "Музыка",
        [WindowTexts.Shop] = "Магазин",
        [WindowTexts.Settings] = "Настройки",
        [WindowTexts.OurGames] = "Наши игры",
        [WindowTexts.DailyReward] = "Ежедневная награда",
        [WindowTexts.ClearSaves] = "Стереть сохранения",
        [WindowTexts.LevelComplete] = "Уровень пройден",
        [WindowTexts.Next] = "Дальше",
        [WindowTexts.MultiplyScore] = "Умножить награду",
        [WindowTexts.YourWinnings] = "Твой выигрыш",
        [WindowTexts.LevelFailed] = "Уровень не пройден",
        [WindowTexts.Repeat] = "Заново",
        [WindowTexts.Continue] = "Продолжить",
        [WindowTexts.Paused] = "Пауза",
        [WindowTexts.Exit] = "Выйти",
        [LocalizationConstants.ProblemsLoadingVideo] = "Не удалось загрузить видео",

        // The menu's small windows.
        [SmallWindowParts.BackTerm] = "Назад",
        [DailyRewardWindow.DoYouWantToGetTerm] = "Получить $ монет?",
        [InformationWindowBuilder.FirstInfoTerm] = "Котик в чашке прыгает по нотам. Попадай в ритм и собирай монеты!",
        [LocalizationConstants.BrumoVideoRelease] = "Брумо открыл новые песни. Загляни в каталог!",

        // The shop.
        [ShopWindowBuilder.CatsTerm] = "Коты",
        [ShopWindowBuilder.CupsTerm] = "Чашки",
        [ShopWindowBuilder.SelectTerm] = "Выбрать",
        [ShopWindowBuilder.SelectedTerm] = "Выбрано",

        // The settings.
        [SettingsWindowBuilder.SoundTerm] = "Звук",
        [SettingsWindowBuilder.VibrationTerm] = "Вибрация",
        [SettingsWindowBuilder.LanguageTerm] = "Язык",

        // The song card.
        [MusicCardTemplate.ListenTerm] = "Слушать",
        [MusicCardTemplate.DemoTerm] = "Демо",
        [MusicCardTemplate.PlayTerm] = "Играть",

        // The age screen, the house video's screen and the start-up failure, shown before or beside the game scene.
        [AgeScreenLayout.InfoMessage] = "Сколько тебе лет?",
        [AgeScreenLayout.ApplyText] = "Готово",
        [HouseAdOverlay.Title] = "Реклама",
        [HouseAdOverlay.SkipLabel] = "Пропустить",
        [LoadingScreen.CouldNotStart] = "Игра не смогла запуститься.",
        [LoadingScreen.RestartHint] = "Перезапусти её. Подробности в журнале.",
        [LoadingScreen.StepFailed] = "Не удался шаг запуска",
        [LoadingScreen.SceneNotLoaded] = "Не удалось загрузить игровую сцену",
        [LoadingScreen.DataNotPrepared] = "Не удалось подготовить данные игры",
        [LoadingScreen.StartupNotPrepared] = "Не удалось подготовить запуск",

        // Looked up by the rhythm code rather than by a window.
        [LocalizationConstants.PerfectX] = "Идеально x",
    };

    public static IReadOnlyDictionary<string, string> English { get; } = new Dictionary<string, string>
    {
        // The menu, the HUD and the level-end windows.
        [WindowTexts.TapToPlay] = "Tap to play",
        [WindowTexts.TapToContinue] = "Tap to continue",
        [WindowTexts.Music] = "Music",
        [WindowTexts.Shop] = "Shop",
        [WindowTexts.Settings] = "Settings",
        [WindowTexts.OurGames] = "Our games",
        [WindowTexts.DailyReward] = "Daily reward",
        [WindowTexts.ClearSaves] = "Clear saves",
        [WindowTexts.LevelComplete] = "Level complete",
        [WindowTexts.Next] = "Next",
        [WindowTexts.MultiplyScore] = "Multiply score",
        [WindowTexts.YourWinnings] = "Your winnings",
        [WindowTexts.LevelFailed] = "Level failed",
        [WindowTexts.Repeat] = "Repeat",
        [WindowTexts.Continue] = "Continue",
        [WindowTexts.Paused] = "Paused",
        [WindowTexts.Exit] = "Exit",
        [LocalizationConstants.ProblemsLoadingVideo] = "Problem Loading Video",

        // The menu's small windows.
        [SmallWindowParts.BackTerm] = "Back",
        [DailyRewardWindow.DoYouWantToGetTerm] = "Get $ coins?",
        [InformationWindowBuilder.FirstInfoTerm] = "The cat in the cup hops from note to note. Keep the beat and collect coins!",
        [LocalizationConstants.BrumoVideoRelease] = "Brumo has opened new songs. Have a look in the catalogue!",

        // The shop.
        [ShopWindowBuilder.CatsTerm] = "Cats",
        [ShopWindowBuilder.CupsTerm] = "Cups",
        [ShopWindowBuilder.SelectTerm] = "Select",
        [ShopWindowBuilder.SelectedTerm] = "Selected",

        // The settings.
        [SettingsWindowBuilder.SoundTerm] = "Sound",
        [SettingsWindowBuilder.VibrationTerm] = "Vibration",
        [SettingsWindowBuilder.LanguageTerm] = "Language",

        // The song card.
        [MusicCardTemplate.ListenTerm] = "Listen",
        [MusicCardTemplate.DemoTerm] = "Demo",
        [MusicCardTemplate.PlayTerm] = "Play",

        // The age screen, the house video's screen and the start-up failure, shown before or beside the game scene.
        [AgeScreenLayout.InfoMessage] = AgeScreenLayout.InfoMessage,
        [AgeScreenLayout.ApplyText] = AgeScreenLayout.ApplyText,
        [HouseAdOverlay.Title] = HouseAdOverlay.Title,
        [HouseAdOverlay.SkipLabel] = HouseAdOverlay.SkipLabel,
        [LoadingScreen.CouldNotStart] = LoadingScreen.CouldNotStart,
        [LoadingScreen.RestartHint] = LoadingScreen.RestartHint,
        [LoadingScreen.StepFailed] = LoadingScreen.StepFailed,
        [LoadingScreen.SceneNotLoaded] = LoadingScreen.SceneNotLoaded,
        [LoadingScreen.DataNotPrepared] = LoadingScreen.DataNotPrepared,
        [LoadingScreen.StartupNotPrepared] = LoadingScreen.StartupNotPrepared,

        // Looked up by the rhythm code rather than by a window.
        [LocalizationConstants.PerfectX] = "Perfect x",
    };

    /// <summary>Both tables by language; Russian first, the language a fresh localization starts in.</summary>
    public static IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>> Translations { get; } =
        new Dictionary<string, IReadOnlyDictionary<string, string>>
        {
            ["Russian"] = Russian,
            ["English"] = English,
        };

    /// <summary>Adds both tables; adding again replaces the same texts, so each load of the scene may call it.</summary>
    public static void AddTo(LocalizationService localization)
    {
        ArgumentNullException.ThrowIfNull(localization);
        foreach (var (language, terms) in Translations)
        {
            localization.AddLanguage(language, terms);
        }
    }
}
