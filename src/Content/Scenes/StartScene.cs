using System.Numerics;
using CatCup.Content.UI;
using CatCup.Engine;
using CatCup.Engine.Localization;
using CatCup.Engine.UI;
using Installers;
using SaveServices.PlayerData;

namespace CatCup.Content.Scenes;

/// <summary>
/// The first scene: the root scope and the loading overlay, a full-screen canvas over everything with a
/// loading bar. The root scope's start-up loads "Windows" beside it and fades the overlay out.
/// </summary>
public static class StartScene
{
    public const string Name = "start";

    // Above everything the game scene builds under it, the age screen included: that shows once the overlay has gone.
    public const int OverlaySortingOrder = CatCup.Content.UI.AgeScreen.AgeScreenLayout.SortingOrder + 100;

    public static readonly Color OverlayColor = new(0.16f, 0.17f, 0.33f, 1f);

    public static void Build(World world, PlatformServices platform)
    {
        // The scope comes first, so it is built before anything it injects wakes.
        var installer = world.CreateGameObject("BootstrapInstaller").AddComponent<BootstrapInstaller>();
        installer._platform = platform;
        installer._loadingScreen = BuildOverlay(world);
        installer._loadingScreen._localization = platform.Localization;
        // The overlay, the age screen and the house video show before the game scene adds its texts.
        GameTexts.AddTo(platform.Localization);
        SpeakSavedLanguage(platform);
    }

    // A start-up failure comes before the game scope applies the saved language, so the overlay reads it itself.
    // Quietly: an unreadable record is the game scope's to report, which starts it over.
    private static void SpeakSavedLanguage(PlatformServices platform)
    {
        try
        {
            var saves = new BinarySerializerSaveService(platform.PersistentDataPath);
            if (saves.HasSave(SaveConstants.SettingsData)
                && saves.Load<SettingsData>(SaveConstants.SettingsData) is { Language: { } language }
                && platform.Localization.HasLanguage(language))
            {
                platform.Localization.CurrentLanguage = language;
            }
        }
        catch (Exception e) when (e is SaveDataException or IOException or UnauthorizedAccessException)
        {
        }
    }

    private static LoadingScreen BuildOverlay(World world)
    {
        var canvas = world.CreateCanvas("LoadingScreen", sortingOrder: OverlaySortingOrder);
        var scaler = canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1080f, 1920f);
        scaler.matchWidthOrHeight = 0.5f;
        var group = canvas.gameObject.AddComponent<CanvasGroup>();

        // The backdrop catches every pointer, so nothing below reacts while the game loads.
        var backdrop = canvas.CreateUiChild("Backdrop", stretch: true);
        backdrop.gameObject.AddComponent<Image>().color = OverlayColor;

        var title = canvas.CreateUiChild("Title");
        title.anchorMin = new Vector2(0.1f, 0.55f);
        title.anchorMax = new Vector2(0.9f, 0.7f);
        title.sizeDelta = Vector2.Zero;
        var text = title.gameObject.AddComponent<Text>();
        text.text = "Cat in a Cup";
        text.fontSize = 96;
        text.fontStyle = FontStyle.Bold;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = Color.white;
        text.raycastTarget = false;

        var bar = canvas.CreateUiChild("LoadingBar");
        bar.anchorMin = new Vector2(0.15f, 0.2f);
        bar.anchorMax = new Vector2(0.85f, 0.23f);
        bar.sizeDelta = Vector2.Zero;
        bar.gameObject.AddComponent<Image>().color = new Color(0.08f, 0.08f, 0.18f, 1f);
        var fillRect = bar.CreateUiChild("Fill", stretch: true);
        var fill = fillRect.gameObject.AddComponent<Image>();
        fill.color = new Color(1f, 0.47f, 0.66f, 1f);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;
        fill.raycastTarget = false;

        // Shown only when the game cannot start: between the title and the bar, large and light on the backdrop.
        var messageRect = canvas.CreateUiChild("Message");
        messageRect.anchorMin = new Vector2(0.08f, 0.27f);
        messageRect.anchorMax = new Vector2(0.92f, 0.52f);
        messageRect.sizeDelta = Vector2.Zero;
        var message = messageRect.gameObject.AddComponent<Text>();
        message.fontSize = 44;
        message.alignment = TextAnchor.MiddleCenter;
        message.color = Color.white;
        message.raycastTarget = false;
        message.resizeTextForBestFit = true;
        message.resizeTextMinSize = 28;
        message.resizeTextMaxSize = 44;
        messageRect.gameObject.SetActive(false);

        var screen = canvas.gameObject.AddComponent<LoadingScreen>();
        screen._canvasGroup = group;
        screen._filledImage = fill;
        screen._message = message;
        screen._ease = CatCup.Engine.Tweening.Ease.InQuad;
        return screen;
    }
}
