/*
 * Checks the composed game scene at start-up, over reloads, and through one full level. GameRig
 * builds the scene and a scripted pointer works its windows, while values are read from live
 * objects and from the save files. The long test follows a new player from the age screen to the
 * menu after the first win, comparing the stars shown with those saved. The reload tests load the
 * start scene three times and check that nothing piles up.
 */
using Audio;
using CatCup.Content.Scenes;
using CatCup.Engine;
using CatCup.Engine.Audio;
using CatCup.Engine.DI;
using CatCup.Engine.Services;
using CatCup.Engine.UI;
using Configs.ColorsDatabase;
using Configs.ColorsDatabase.PrefabMappingConfigs;
using Game;
using Game.ColorsChanger;
using Game.VFX;
using Game.VFX.Impls;
using SaveServices.PlayerData;
using Tunewick;
using UI.UIWindowManager.UIWindows;
using Zembrook.Olvemark;

namespace CatCup.Content.Tests.Scenes;

/// <summary>The game scene as the App builds it, played through its windows by a scripted pointer.</summary>
public class GameLoopTests
{
    [Fact]
    public void The_game_scene_holds_every_window_and_service_and_a_clean_start_logs_no_warning()
    {
        using var folder = new DataFolder();
        // Capturing starts before the rig is built, so warnings from its construction count as
        // well.
        using var log = LogCapture.Start();
        using var rig = new GameRig(folder);
        rig.StartUp();

        Assert.Empty(log.Of(LogLevel.Warning).Select(e => e.Message));
        Assert.Empty(log.Of(LogLevel.Error).Select(e => e.Message));
        var kinds = rig.Manager._allWindows!.Select(w => w._windowType).Order();
        // Both lists are sorted and compared whole, so a missing window type fails and so does one
        // that appears twice.
        Assert.Equal(Enum.GetValues<UIWindowType>().Order(), kinds);
        Assert.NotNull(rig.Manager._popupMessage);
        Assert.NotNull(rig.Find<SaveDataHandler>());
        Assert.NotNull(rig.Find<MusicPresenter>());
        Assert.NotNull(AudioController.Instance);
        // Tracks are counted only if they hold a target boundary, and there must be one for each
        // lane of the scene.
        Assert.Equal(WindowsSceneLanes, rig.Song.trackManager!.Tracks.Count(t => t.GetComponentInChildren<TargetBoundary>() != null));
        Assert.True(rig.Song.trackManager.beatSize > 0f);
        Assert.NotNull(rig.Window<Menu>()._clickOnMusicButtonTutorial);
        Assert.Equal(2, ((ClickOnMusicButtonTutorial)rig.Window<Menu>()._clickOnMusicButtonTutorial!)._pawTutorial!.GetComponent<PowLoopMovement>()!._points.Length);
        Assert.NotNull(rig.Find<MusicPresenter>()!._musicTutorial);
        Assert.All(rig.Window<Menu>().GetComponentsInChildren<Button>(true), b => Assert.NotNull(b.GetComponent<ButtonSound>()));

        var scope = rig.Startup.GameScope!;
        Assert.Same(rig.Find<BlackoutEffect>(), scope.Resolve<BlackoutEffect>());
        // The concrete type and the interface must lead to the same object; otherwise a spotlight
        // moved through one would not be seen through the other.
        Assert.Same(scope.Resolve<BlackoutEffect>(), scope.Resolve<ISpotlight>());
        foreach (var type in new[]
        {
            typeof(ISaveService), typeof(SongManager), typeof(MusicDatabase), typeof(IMusicCollectionService), typeof(PlayerDataShop),
            typeof(SettingsData), typeof(TutorialData), typeof(CatCup.Engine.Rendering.FollowCamera), typeof(PlayerSpawner), typeof(VFXController),
            typeof(IVFXController), typeof(ColorsHandler), typeof(IColorHandler), typeof(GlobalSettings), typeof(IGlobalSettings),
            typeof(PlayerDataMusicScore), typeof(ProductDatabase), typeof(IShop), typeof(IWallet), typeof(IMusicShop),
            typeof(ColorsDatabase), typeof(PrefabMappingDatabase), typeof(IYoungModeService), typeof(IAdvertisementService),
            typeof(ISettingsServiceUI), typeof(IVibrationService), typeof(IPlayerLives), typeof(IUrlOpener), typeof(GlobalRandom),
        })
        {
            // Registration is checked before resolving, so a missing service is reported by name.
            Assert.True(scope.IsRegistered(type), $"{type.Name} is not registered");
            Assert.NotNull(scope.Resolve(type));
        }

        // The save service is reachable under its interface only.
        Assert.False(scope.IsRegistered(typeof(BinarySerializerSaveService)));
    }

    private const int WindowsSceneLanes = WindowsScene.Lanes;

    [Fact]
    public void Reloads_leave_the_mixer_with_the_sources_of_one_game_scene()
    {
        using var folder = new DataFolder();
        using var rig = new GameRig(folder);
        rig.StartUp();
        // The count after the first start is the measure; a source left behind by any of the three
        // reloads would raise the final number.
        var sources = rig.Startup.Audio.Mixer.SourceCount;

        for (var i = 0; i < 3; i++)
        {
            rig.World.Scenes.LoadScene(StartScene.Name);
            rig.WaitForReload();
        }

        Assert.Equal(sources, rig.Startup.Audio.Mixer.SourceCount);
    }

    [Fact]
    public void A_new_player_answers_the_age_reads_the_welcome_wins_a_level_and_the_menu_shows_the_gains_after_the_reload()
    {
        using var folder = new DataFolder();
        using var rig = new GameRig(folder);
        rig.StartUp();

        // First start: the age screen is over everything; the answer starts the advertising.
        Assert.NotNull(rig.World.FindObjectOfType<OlvemarkManager>());
        rig.AnswerAge(30);
        Assert.Equal(30, rig.Preferences.GetInt("user_age"));
        // The answer closes the age screen at once, while the advertising is given up to 5 s to
        // start.
        Assert.Null(rig.World.FindObjectOfType<OlvemarkManager>());
        Assert.True(rig.RunUntil(() => rig.Startup.Sdk.IsStarted, 5f));

        Assert.IsType<InformationWindow>(rig.Current);
        rig.Click(rig.Window<InformationWindow>()._backButton!);
        var menu = Assert.IsType<Menu>(rig.Current);
        // The expected stars come from the game's configuration, so changing the starting amount
        // does not break the test.
        var startStars = rig.Startup.Content.StartGame.StartStars;
        Assert.Equal(startStars.ToString(), menu._textStars!.text);

        // Tap to play; the hand steers the cat onto each platform.
        rig.Steering.Enabled = true;
        rig.Click(menu._pressAnyKeyPanel!);
        Assert.IsType<GameWindow>(rig.Current);
        Assert.True(rig.Song.IsPlayingNow);
        var tracks = rig.Song.trackManager!;
        var behaviour = rig.Player.PlayerBehaviour!;
        var farthest = 0f;
        var highest = 0f;
        var landings = 0;
        var vfx = rig.Find<VFXController>()!;
        var boardsShown = false;
        // Counts score updates, which stand for landings; the total is checked once the level has
        // ended.
        rig.Song.comboSystem!.StatsSystem.ScoreUpdated += _ => landings++;
        Assert.True(rig.RunUntil(
            () =>
            {
                // The distance, the hop height and the boards are sampled while the level runs,
                // because none of them can be read back after it. The two peaks keep their largest
                // value.
                foreach (var note in tracks.NoteObjectList)
                {
                    farthest = MathF.Max(farthest, note.transform.position.Z);
                }

                highest = MathF.Max(highest, behaviour.transform.localPosition.Y);
                // Once seen active, the boards stay recorded, even though they are switched off
                // again by the end.
                boardsShown |= vfx.boardsGameObject!.activeSelf;
                return rig.Current is WinWindow;
            },
            20f));

        // Platforms came from the distance and the hops had height; every landing was on its platform.
        Assert.True(farthest > 10f, $"the farthest platform stood {farthest} ahead");
        Assert.True(highest > 0.5f, $"the highest hop was {highest}");
        Assert.True(landings == 8, $"landings {landings}, score {rig.Song.comboSystem.StatsSystem.score}, combo {rig.Song.comboSystem.StatsSystem.combo}, missed {rig.Song.comboSystem.StatsSystem.missed}, steering targets {rig.Steering.Targets}");
        // The combined check of landings and misses matters: eight score updates alone would not
        // rule out a missed platform.
        Assert.Equal(0, rig.Song.comboSystem.StatsSystem.missed);
        Assert.False(behaviour.PlayerLose);

        // The stage's bindings: boards while the song played, confetti and a cat that can no longer fall at its end.
        Assert.True(boardsShown);
        Assert.False(vfx.boardsGameObject!.activeSelf);
        Assert.True(vfx.winEffect!.isPlaying);
        Assert.True(behaviour.Immortality);
        var progress = folder.Saves.Load<PlayerDataMusicScore>(SaveConstants.PlayerDataMusicScore)!;
        Assert.True(progress.Musics![1].Score > 0);
        // Read before the win window's button is pressed, so the stars of this level are known
        // apart from the total they are added to.
        var levelStars = rig.Startup.Resolve<PlayerDataShop>().StarsOnCurrentLevel;
        Assert.InRange(levelStars, 1, 3);

        // The win window's roulette runs; "next" grants the level and the reward window follows.
        var win = rig.Window<WinWindow>();
        // The roulette gets 30 frames to run before the click, so the button is pressed while the
        // window is live.
        rig.Run.RunFrames(30);
        rig.Click(win._nextButton!);
        var reward = Assert.IsType<RewardWindow>(rig.Current);
        rig.Click(reward._nextButton!);
        rig.WaitForReload();

        var shop = folder.Saves.Load<PlayerDataShop>(SaveConstants.PlayerDataShop)!;
        // Granted exactly once: starting with 5 stars and winning 3 would have to save 8.
        Assert.Equal(startStars + levelStars, shop.Stars);
        Assert.True(folder.Saves.Load<TutorialData>(SaveConstants.TutorialData)!.FirstLevelIsCompleted);
        // The reload builds new windows, so the menu is fetched again; the earlier reference
        // belongs to the old scene.
        menu = Assert.IsType<Menu>(rig.Current);
        Assert.Equal((startStars + levelStars).ToString(), menu._textStars!.text);
        // The menu shows whole coins and rounds halves to the even number: 2.5 reads 2 and 3.5
        // reads 4.
        Assert.Equal(MathF.Round(shop.Coins, MidpointRounding.ToEven).ToString(), menu._textCoins!.text);
    }

    [Fact]
    public void Reloads_before_the_age_is_answered_keep_one_age_screen_and_one_waiting_advertising_start()
    {
        using var folder = new DataFolder();
        using var rig = new GameRig(folder);
        rig.StartUp();
        // The age stays unanswered through three reloads, so each new scene meets the age screen
        // that is already waiting.
        for (var i = 0; i < 3; i++)
        {
            rig.World.Scenes.LoadScene(StartScene.Name);
            rig.WaitForReload();
        }

        // Inactive objects are included, so a hidden duplicate fails the test too.
        Assert.Single(rig.World.FindObjectsOfType<OlvemarkManager>(includeInactive: true));
        Assert.Single(rig.World.FindObjectsOfType<MediationRegulatorManager>(includeInactive: true));
        Assert.False(rig.Startup.Sdk.IsStarted);

        // A child's age must release the waiting start just as an adult's does.
        rig.AnswerAge(9);
        Assert.True(rig.RunUntil(() => rig.Startup.Sdk.IsStarted, 5f));
        // The waiting manager has to be gone once the advertising has started, leaving nothing
        // that could start it again.
        Assert.Empty(rig.World.FindObjectsOfType<MediationRegulatorManager>(includeInactive: true));
    }
}
