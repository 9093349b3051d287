using System.Numerics;
using Audio;
using CatCup.Content.UI;
using CatCup.Content.UI.Catalogue;
using CatCup.Content.UI.Tutorial;
using CatCup.Content.UI.Windows;
using CatCup.Engine;
using CatCup.Engine.Audio;
using CatCup.Engine.UI;
using SaveServices.PlayerData;
using Tunewick;
using UI.UIWindowManager.UIWindows;

namespace CatCup.Content.Scenes;

/// <summary>
/// The interface of the game scene: one canvas with every window, the popup and the spotlight, the window manager,
/// the level-result handler and the interface sounds. Everything here is injected by the game scope before it wakes.
/// </summary>
public static class GameInterface
{
    /// <summary>Under the loading overlay and the age screen, above the stage.</summary>
    public const int SortingOrder = 10;

    public const string CanvasName = "Windows";

    /// <summary>
    /// Builds the interface; returns the scene's one spotlight, for the scope to register, and the HUD and result
    /// handler the level's bindings reach.
    /// </summary>
    public static (BlackoutEffect Spotlight, GameWindow Hud, SaveDataHandler SaveDataHandler) Build(World world, GameContent content, PlatformServices platform, SongManager songManager)
    {
        (BlackoutEffect Spotlight, GameWindow Hud, SaveDataHandler SaveDataHandler)? parts = null;
        foreach (var _ in BuildInSteps(world, content, platform, songManager, p => parts = p))
        {
        }

        return parts!.Value;
    }

    /// <summary>The same build in shares of one frame each under the loading overlay; <paramref name="built"/> gets what <see cref="Build"/> returns, at the end.</summary>
    public static IEnumerable<object?> BuildInSteps(World world, GameContent content, PlatformServices platform, SongManager songManager, Action<(BlackoutEffect Spotlight, GameWindow Hud, SaveDataHandler SaveDataHandler)> built)
    {
        // The texts are in place before the window manager wakes and shows its first window.
        GameTexts.AddTo(platform.Localization);

        var canvas = world.CreateCanvas(CanvasName, SortingOrder);
        var scaler = canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1080f, 1920f);
        scaler.matchWidthOrHeight = 0.5f;

        var saveDataHandler = world.CreateGameObject("SaveDataHandler").AddComponent<SaveDataHandler>();
        var windows = new List<UIWindowBase>();
        foreach (var step in LevelWindows.BuildInSteps(canvas, content.TestButtons, windows))
        {
            yield return step;
        }

        yield return null;
        var menu = windows.OfType<Menu>().Single();
        var hud = windows.OfType<GameWindow>().Single();

        var catalogue = MusicWindowBuilder.Build(canvas);
        var presenter = BuildCatalogue(world, catalogue, platform.Audio, songManager, out var list);
        windows.Add(catalogue);
        windows.Add(ShopWindowBuilder.Build(canvas));
        windows.Add(OurGamesWindowBuilder.Build(canvas));
        windows.Add(DailyRewardWindowBuilder.Build(canvas));
        windows.Add(InformationWindowBuilder.Build(canvas));
        windows.Add(SettingsWindowBuilder.Build(canvas));
        var popup = InterfaceAudio.CreatePopup(canvas);

        TutorialLayout.AttachMenuTutorial(menu);
        TutorialLayout.AttachCatalogueTutorial(presenter, list.Snap.scrollRect, [.. new[] { catalogue._backButton }.OfType<Button>()]);

        // Last on the canvas, so it darkens every window.
        var spotlight = TutorialLayout.BuildSpotlight(canvas);

        AddButtonSounds(canvas.gameObject);
        AddButtonSounds(presenter._musicCardTemplate!.gameObject);
        foreach (var shop in canvas.GetComponentsInChildren<ShopPresenter>(true))
        {
            if (shop._cardProductTemplate != null)
            {
                AddButtonSounds(shop._cardProductTemplate.gameObject);
            }
        }

        InterfaceAudio.CreateController(world, platform.Audio, content.InterfaceSounds);

        var manager = world.CreateGameObject("UIWindowManager").AddComponent<UIWindowManager>();
        manager._startWindow = UIWindowType.MainMenu;
        manager._allWindows = windows;
        manager._popupMessage = popup;
        built((spotlight, hud, saveDataHandler));
    }

    /// <summary>The catalogue screen inside its window: the snap list of cards, the card template and the preview.</summary>
    private static MusicPresenter BuildCatalogue(World world, MusicWindow window, AudioSystem audio, SongManager songManager, out CatalogueList list)
    {
        list = CatalogueList.Build(window.gameObject);
        var presenter = window.gameObject.AddComponent<MusicPresenter>();
        presenter._musicCardTemplate = MusicCardTemplate.Build(world);
        presenter._cotainerMusics = list.Content.transform;
        // The preview's source belongs to the song manager's object, which stays active, so it leaves with the scene.
        presenter._audioSource = OwnedAudioSource.Create(songManager.gameObject, audio, "Preview");
        presenter._songManager = songManager;
        presenter._musicWindow = window;
        return presenter;
    }

    /// <summary>Every button under <paramref name="root"/> clicks.</summary>
    private static void AddButtonSounds(GameObject root)
    {
        foreach (var button in root.GetComponentsInChildren<Button>(true))
        {
            if (button.GetComponent<ButtonSound>() == null)
            {
                button.gameObject.AddComponent<ButtonSound>();
            }
        }
    }
}
