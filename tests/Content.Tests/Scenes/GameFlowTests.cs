/*
 * Clicks through the composed game with GameRig and checks windows, services and the files in a
 * DataFolder after each step. Most tests start from Returning, which saves a shop record, and
 * AgeAnswered, which stores an age, so that the first-start screens stay away. Tests of
 * persistence build a second rig over the same folder and preferences once the first is disposed.
 * Tests that play a level switch the rig's steering on, and switch it off before clicking again.
 * ClickSpotlit and IsUnder serve the tutorial test, where the spotlight decides what is pressed.
 */
using CatCup.Engine;
using CatCup.Engine.Audio;
using CatCup.Engine.Services;
using CatCup.Engine.UI;
using SaveServices.PlayerData;
using UI.Shop.Product;
using UI.UIWindowManager.UIWindows;

namespace CatCup.Content.Tests.Scenes;

/// <summary>The ways through the composed game a returning player takes, clicked through its real windows.</summary>
public class GameFlowTests
{
    [Fact]
    public void A_lost_level_continues_after_a_video_paused_until_a_tap_and_the_pause_window_resumes_it()
    {
        using var folder = Returning(stars: 0);
        using var rig = new GameRig(folder, preferences: AgeAnswered(), livesPerLevel: 1);
        rig.StartUp();

        rig.Steering.Enabled = true;
        // Missing at every platform with one life per level brings the lose window well inside the
        // 10 s allowed below.
        rig.Steering.MissEvery = 1;
        rig.Click(rig.Window<Menu>()._pressAnyKeyPanel!);
        Assert.True(rig.RunUntil(() => rig.Current is LoseWindow, 10f));
        // Game time stands still behind the lose window, yet its buttons must still answer.
        Assert.Equal(0f, rig.World.Time.TimeScale);

        // The hand lets go for a frame before it clicks, as a finger would.
        rig.Steering.Enabled = false;
        rig.Run.Step();
        rig.Click(rig.Window<LoseWindow>()._absButton!);
        Assert.True(rig.RunUntil(() => rig.Current is GameWindow, 10f));
        var hud = rig.Window<GameWindow>();
        // The return from the video does not resume the song by itself; it stays paused until the
        // panel over the game window is tapped.
        Assert.True(rig.Song.songPaused);
        Assert.True(hud._pressAnyKeyPanel!.gameObject.activeSelf);
        rig.Click(hud._pressAnyKeyPanel);
        Assert.False(rig.Song.songPaused);

        rig.Click(hud.pauseButton!);
        Assert.IsType<PauseWindow>(rig.Current);
        Assert.True(rig.Song.songPaused);
        rig.Click(rig.Window<PauseWindow>()._nextButton!);
        Assert.IsType<GameWindow>(rig.Current);
        Assert.False(rig.Song.songPaused);
    }

    [Fact]
    public void A_stand_in_given_to_the_host_answers_for_the_game_scopes_own_service_on_the_way_through_the_windows()
    {
        using var folder = Returning(stars: 0);
        var ads = new ScriptedAdvertisement { Answer = AdvertisementStatus.Completed };
        using var rig = new GameRig(folder, preferences: AgeAnswered(), livesPerLevel: 1, overrides: ScopeOverrides.Replace<IAdvertisementService>(ads));
        rig.StartUp();
        // Checked before any click, so a replacement that did not take effect fails here and not
        // later as a puzzling window.
        Assert.Same(ads, rig.Startup.Resolve<IAdvertisementService>());

        rig.Steering.Enabled = true;
        rig.Steering.MissEvery = 1;
        rig.Click(rig.Window<Menu>()._pressAnyKeyPanel!);
        Assert.True(rig.RunUntil(() => rig.Current is LoseWindow, 10f));
        rig.Steering.Enabled = false;
        rig.Run.Step();
        rig.Click(rig.Window<LoseWindow>()._absButton!);

        // One press on the button must lead to exactly one request.
        Assert.Single(ads.Tags);
        Assert.True(rig.RunUntil(() => rig.Current is GameWindow, 5f));
    }

    [Fact]
    public void A_song_bought_with_stars_in_the_catalogue_is_the_next_level()
    {
        using var folder = Returning(stars: 10);
        using var rig = new GameRig(folder, preferences: AgeAnswered());
        rig.StartUp();

        rig.Click(rig.Window<Menu>()._musicButton!);
        var presenter = rig.Find<MusicPresenter>()!;
        Assert.IsType<MusicWindow>(rig.Current);
        // Song ids start at 1 and the list at 0, so MusicID 2 is MusicInfos[1].
        var card = presenter.MusicCards.Single(c => c.MusicID == 2);
        rig.Host.Player.ScrollIntoView(presenter.GetComponentInChildren<ScrollSnap>()!, card.BuyMusicButton!);
        rig.Click(card.BuyMusicButton!);
        // The price is taken from the catalogue, so with a price of 4, for example, the wallet
        // would have to hold 6.
        Assert.Equal(10 - rig.Startup.Content.Music.MusicInfos[1].Price, rig.Startup.Resolve<IWallet>().Stars);
        // Saved progress is looked up by song id, not by list position, and the purchase has to be
        // in the file already, before the song is played.
        Assert.True(folder.Saves.Load<PlayerDataMusicScore>(SaveConstants.PlayerDataMusicScore)!.Musics![2].IsFullOpen);

        rig.Click(card._playGameButton!);
        // The card's play button only chooses the song and returns to the menu; the level starts
        // with the tap on the menu's panel.
        Assert.True(rig.RunUntil(() => rig.Current is Menu, 5f));
        Assert.Equal(2, rig.Startup.Resolve<PlayerDataMusicScore>().GetCurrentSongId());

        rig.Click(rig.Window<Menu>()._pressAnyKeyPanel!);
        Assert.Same(rig.Startup.Content.Music.MusicInfos[1].SongItem, rig.Song.defaultSong);
        Assert.True(rig.Song.IsPlayingNow);
    }

    [Fact]
    public void A_song_chosen_while_its_audio_decodes_waits_on_its_card_and_the_menu_starts_it_once_it_is_in()
    {
        using var folder = Returning(stars: 10);
        using var rig = new GameRig(folder, preferences: AgeAnswered());
        // Holds the decoder back until Set is called, which lets the test decide when the audio is
        // ready.
        using var decoded = new ManualResetEventSlim();
        var song = rig.Startup.Content.Music.MusicInfos[1].SongItem;
        // The clip is swapped before StartUp, so the game never loads the song's former audio. Its
        // length matches the rig's songs: 8000 samples a second, one channel, for SongSeconds.
        // Waiting on the cancel token lets a cancelled decode end even if Set is never reached.
        song.clip = AudioClip.OnDemand("slow", 8000 * (int)GameRig.SongSeconds, 1, 8000, cancel =>
        {
            decoded.Wait(cancel);
            return new float[8000 * (int)GameRig.SongSeconds];
        });
        rig.StartUp();
        // Starting the game must not load the audio of a song that is not chosen.
        Assert.Equal(AudioDataLoadState.Unloaded, song.clip.loadState);

        rig.Click(rig.Window<Menu>()._musicButton!);
        var presenter = rig.Find<MusicPresenter>()!;
        var card = presenter.MusicCards.Single(c => c.MusicID == 2);
        rig.Host.Player.ScrollIntoView(presenter.GetComponentInChildren<ScrollSnap>()!, card.BuyMusicButton!);
        rig.Click(card.BuyMusicButton!);
        rig.Click(card._playGameButton!);

        // The frames go on; the card says it is loading and the catalogue stays until the song can start.
        rig.Run.RunSeconds(3f);
        Assert.True(card.IsLoading);
        Assert.IsType<MusicWindow>(rig.Current);

        decoded.Set();
        // The decoder finishes in real time while frames run on simulated time, so the limit is 10
        // s of wall clock, with one frame stepped at each check.
        Assert.True(SpinWait.SpinUntil(
            () =>
            {
                rig.Run.Step();
                return rig.Current is Menu;
            },
            TimeSpan.FromSeconds(10)));
        Assert.False(card.IsLoading);
        // A hold count of 1 shows that choosing the song left a single hold on its audio, with
        // none left over from the loading.
        Assert.Equal((AudioDataLoadState.Loaded, 1), (song.clip.loadState, song.clip.holdCount));

        rig.Click(rig.Window<Menu>()._pressAnyKeyPanel!);
        Assert.Same(song, rig.Song.currentSongItem);
        Assert.True(rig.Song.IsPlayingNow);
    }

    [Fact]
    public void A_cup_bought_and_selected_in_the_shop_is_worn_after_the_reload()
    {
        using var folder = Returning(stars: 0, coins: 10000);
        var preferences = AgeAnswered();
        // Declared outside the block because the second rig needs the key to find the same cup in
        // its own content.
        string key;
        // The block disposes the first rig before the second is built, so only the folder and the
        // preferences carry the choice across.
        using (var rig = new GameRig(folder, preferences: preferences))
        {
            rig.StartUp();
            rig.Click(rig.Window<Menu>()._shopButton!);
            var shop = rig.Window<ShopMain>();
            // The search includes inactive objects, and the tab is recognised by its object name,
            // which is the cups caption's term.
            var cupsTab = shop.GetComponentsInChildren<Button>(true).Single(b => b.name == CatCup.Content.UI.Windows.ShopWindowBuilder.CupsTerm);
            rig.Click(cupsTab);
            var cups = shop.GetComponentsInChildren<ShopPresenter>(true).Single(p => p._typeProduct == TypeProduct.Cup);
            // Dragging left by 0.4 of the screen's width moves the list on to the second cup, and
            // the second of running after it lets the list come to rest before the button is
            // pressed.
            rig.Host.Player.Drag(cups._scrollSnap!, new System.Numerics.Vector2(-0.4f * rig.World.Screen.width, 0f));
            rig.Run.RunSeconds(1f);
            rig.Click(cups._universalButton!._buyButton!);
            key = rig.Startup.Content.Products.Cups[1].Key;
            // The one click both buys and selects, so the saved selection already names the second
            // cup.
            Assert.Equal(key, folder.Saves.Load<PlayerDataShop>(SaveConstants.PlayerDataShop)!.SelectedCup);
        }

        using var again = new GameRig(folder, preferences: preferences);
        again.StartUp();
        var cup = again.Startup.Content.Products.Cups.Single(c => c.Key == key);
        var worn = again.Player.PlayerView!._cupMesh!;
        Assert.Same(cup.Mesh, worn.sharedMesh);
        Assert.Equal(cup.Materials, worn.sharedMaterials);
    }

    [Fact]
    public void Language_and_sound_switched_in_the_settings_change_the_screen_and_output_and_survive_a_restart()
    {
        using var folder = Returning(stars: 0);
        var preferences = AgeAnswered();
        using (var rig = new GameRig(folder, preferences: preferences))
        {
            rig.StartUp();
            var musicCaption = rig.Window<Menu>()._musicButton!.GetComponentInChildren<Text>(true)!;
            // No settings have been saved yet, so this is the caption in the starting language,
            // kept for comparison after the switch.
            var russian = musicCaption.text;
            rig.Click(rig.Window<Menu>()._settingsButton!);
            var settings = rig.Window<SettingsWindow>();
            rig.Click(settings._languageSlider!);
            rig.Click(settings._soundsSlider!);
            // The sound switch acts at once, while the settings window is still open.
            Assert.Equal(0f, rig.Startup.Audio.MasterVolume);
            rig.Click(settings._backButton!);
            Assert.NotEqual(russian, musicCaption.text);
        }

        using var again = new GameRig(folder, preferences: preferences);
        again.StartUp();
        // The second start has only the saved settings to go by, so language and volume here prove
        // that they were both stored and applied.
        Assert.Equal("English", again.Startup.Platform.Localization.CurrentLanguage);
        Assert.Equal(0f, again.Startup.Audio.MasterVolume);
        var saved = folder.Saves.Load<SettingsData>(SaveConstants.SettingsData)!;
        Assert.Equal(("English", false), (saved.Language, saved.Sounds));
    }

    [Fact]
    public void The_daily_reward_pays_once_and_returns_a_day_later_and_the_clear_command_wipes_everything()
    {
        using var folder = Returning(stars: 0, coins: 0);
        var preferences = AgeAnswered();
        using var rig = new GameRig(folder, preferences: preferences);
        rig.StartUp();
        var menu = rig.Window<Menu>();
        Assert.True(menu._dailyRewardButton!.gameObject.activeSelf);

        rig.Click(menu._dailyRewardButton);
        rig.Click(rig.Window<DailyRewardWindow>()._dailyRewardButton!);
        Assert.True(rig.RunUntil(() => rig.Current is Menu, 10f));
        // The player began with 0 coins, so the saved amount must be the reward itself; a double
        // payment would show.
        Assert.Equal(CatCup.Content.UI.Windows.DailyRewardWindowBuilder.DailyReward, folder.Saves.Load<PlayerDataShop>(SaveConstants.PlayerDataShop)!.Coins);
        Assert.False(menu._dailyRewardButton.gameObject.activeSelf);

        // Moves the clock on by 86400 s without running the frames of a whole day. The trip to the
        // settings and back then shows the menu again, with the button's state brought up to date.
        rig.Run.Clock.Advance(24 * 3600);
        rig.Click(menu._settingsButton!);
        rig.Click(rig.Window<SettingsWindow>()._backButton!);
        Assert.True(menu._dailyRewardButton.gameObject.activeSelf);

        rig.Click(menu._clearPlayerPrefs!);
        // The clear command must remove both stores: the save files in the folder and the keys in
        // the preferences.
        Assert.Empty(Directory.GetFiles(folder.Path));
        Assert.False(preferences.HasKey("user_age"));
    }

    [Fact]
    public void After_a_first_won_level_whose_stars_pay_for_the_second_song_the_tutorials_lead_by_clicks_to_buying_and_playing_it()
    {
        using var folder = new DataFolder();
        // Neither saves nor preferences are prepared, so the age screen and the information window
        // come first and have to be answered.
        using var rig = new GameRig(folder);
        rig.StartUp();
        rig.AnswerAge(30);
        rig.Click(rig.Window<InformationWindow>()._backButton!);

        // A new player's first level, won by dragging; its stars pay for the second song.
        rig.Steering.Enabled = true;
        rig.Click(rig.Window<Menu>()._pressAnyKeyPanel!);
        Assert.True(rig.RunUntil(() => rig.Current is WinWindow, 20f), $"the first level ended on {rig.Current}");
        rig.Steering.Enabled = false;
        rig.Run.RunFrames(30);
        rig.Click(rig.Window<WinWindow>()._nextButton!);
        rig.Click(rig.Window<RewardWindow>()._nextButton!);
        rig.WaitForReload();
        var second = rig.Startup.Content.Music.MusicInfos[1];
        // The tutorials below depend on this purchase being affordable, so a shortage is reported
        // here with both numbers.
        Assert.True(rig.Startup.Resolve<IWallet>().Stars >= second.Price, $"{rig.Startup.Resolve<IWallet>().Stars} stars do not pay for {second.Price}");

        // The player presses what the spotlight shows, step by step.
        var spotlight = rig.Find<BlackoutEffect>()!;
        var menu = rig.Window<Menu>();
        rig.Run.RunSeconds(1f);
        Assert.True(spotlight._darkness!.gameObject.activeInHierarchy);
        // The spotlight may sit on a child of the button, so belonging to it is enough.
        Assert.True(IsUnder(spotlight.Target, menu._musicButton!.transform), $"the spotlight is on {spotlight.Target}");
        // With the panel off, the player cannot start a level past the tutorial.
        Assert.False(menu._pressAnyKeyPanel!.gameObject.activeSelf);
        ClickSpotlit(rig, spotlight, "music button of the menu");
        Assert.IsType<MusicWindow>(rig.Current);
        var card = rig.Find<MusicPresenter>()!.MusicCards.Single(c => c.MusicID == second.Id);
        // The last argument is the control lit before; without it the wait would accept the old
        // spotlight and press the same button again.
        ClickSpotlit(rig, spotlight, $"demo button of card {second.Id}", menu._musicButton.transform);
        ClickSpotlit(rig, spotlight, $"buy button of card {second.Id}", card.PlayMusicDemoButton!.transform);
        // Buying the song ends the tutorial, and both facts must be in the save files by then.
        Assert.True(folder.Saves.Load<TutorialData>(SaveConstants.TutorialData)!.TutorialIsAlreadyShown);
        Assert.True(folder.Saves.Load<PlayerDataMusicScore>(SaveConstants.PlayerDataMusicScore)!.Musics![second.Id].IsFullOpen);

        rig.Click(card._playGameButton!);
        Assert.True(rig.RunUntil(() => rig.Current is Menu, 5f));
        rig.Click(rig.Window<Menu>()._pressAnyKeyPanel!);
        Assert.Same(second.SongItem, rig.Song.currentSongItem);
        Assert.True(rig.Song.IsPlayingNow);
    }

    /// <summary>
    /// Two reasons why the song cannot be bought: with 0 stars it is too dear, and with 10 stars it
    /// is already open.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(10, true)]
    public void After_the_first_won_level_a_tutorial_song_that_cannot_be_bought_leaves_the_menu_playable(int stars, bool songOpen)
    {
        using var folder = Returning(stars);
        // This is the flag a first won level saves, so the menu opens at the point where the
        // tutorial would otherwise begin.
        folder.Saves.Save(SaveConstants.TutorialData, new TutorialData { FirstLevelIsCompleted = true });
        if (songOpen)
        {
            var catalogue = new MusicDatabase([StartupRig.Song(1), StartupRig.Song(2), StartupRig.Song(3)]);
            // Ids must be assigned before the progress is created, because the progress is looked
            // up by id; the second song then has id 2, the entry opened below.
            catalogue.UpdateMusicsIdByIndex();
            var progress = new PlayerDataMusicScore();
            progress.CreatePlayerDataMusics(catalogue.MusicInfos);
            progress.Musics![2].IsFullOpen = true;
            folder.Saves.Save(SaveConstants.PlayerDataMusicScore, progress);
        }

        using var rig = new GameRig(folder, preferences: AgeAnswered());
        rig.StartUp();
        rig.Run.RunSeconds(1f);

        var menu = rig.Window<Menu>();
        Assert.False(rig.Find<BlackoutEffect>()!._darkness!.gameObject.activeInHierarchy);
        Assert.True(menu._pressAnyKeyPanel!.gameObject.activeSelf);
        Assert.True(menu._shopButton!.enabled);
        rig.Click(menu._pressAnyKeyPanel);
        Assert.IsType<GameWindow>(rig.Current);
    }

    /// <summary>Waits for the spotlight on something new, then clicks the button it lights as a player would.</summary>
    private static void ClickSpotlit(GameRig rig, BlackoutEffect spotlight, string what, Transform? previous = null)
    {
        // Waits until the darkness is shown and the target differs from the previous one. With no
        // previous target any lit control will do, and after 10 s the test fails naming the step.
        Assert.True(rig.RunUntil(() => spotlight._darkness!.gameObject.activeInHierarchy && spotlight.Target != previous, 10f), $"no spotlight came for {what} (window {rig.Current})");
        rig.Run.RunSeconds(1f);
        // The target is read only after the extra second, so a spotlight that moved meanwhile is
        // followed to its latest place.
        var lit = spotlight.Target!;
        // The lit object may be the button or something inside it, so its parents are searched
        // when it has no button of its own.
        var button = lit.GetComponent<Button>() ?? lit.GetComponentInParent<Button>();
        Assert.True(button != null, $"the spotlight lights {PlayerDriver.Path(lit)}, which is no button, where {what} was expected");
        rig.Host.Player.Click(button, $"the spotlit {what}");
    }

    private static bool IsUnder(Transform? t, Transform parent)
    {
        // Climbs from the object to the root. The parent itself counts as under it, and a null
        // start gives false.
        for (; t != null; t = t.parent)
        {
            if (t == parent)
            {
                return true;
            }
        }

        return false;
    }

    private static DataFolder Returning(int stars, float coins = 100f)
    {
        // The caller owns the folder and must dispose it. Both Brumo flags are set so that the
        // information window does not open over the menu.
        var folder = new DataFolder();
        folder.Saves.Save(SaveConstants.PlayerDataShop, new PlayerDataShop { Stars = stars, Coins = coins, BrumoInfoShowed = true, BrumoDataInfoShowed = true });
        return folder;
    }

    private static MemoryPreferences AgeAnswered()
    {
        var preferences = new MemoryPreferences();
        // With an age stored, the start does not stop at the age screen.
        preferences.SetInt("user_age", 30);
        return preferences;
    }
}
