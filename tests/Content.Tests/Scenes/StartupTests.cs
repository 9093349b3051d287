/*
 * Plays the start-up on simulated frames: StartScene puts up an overlay with a progress bar, the
 * root scope's entry points load the game scene, a child scope is built for it, and the overlay
 * fades once bar and game are ready. A test makes a DataFolder for the saves and then a StartupRig
 * (once a GameRig) over it, and either calls StartUp to reach the end or loads StartScene and
 * steps the frames itself. State from an earlier run comes from records saved in the folder
 * beforehand or from a previous rig over the same folder. Results are read from the overlay, the
 * scopes, the log and the files on disk.
 */
using System.Numerics;
using CatCup.Content.Scenes;
using CatCup.Content.UI;
using CatCup.Engine;
using CatCup.Engine.Audio;
using CatCup.Engine.Services;
using CatCup.Engine.UI;
using SaveServices.PlayerData;
using Tunewick;
using UI.UIWindowManager.UIWindows;
using Zembrook.Olvemark;

namespace CatCup.Content.Tests.Scenes;

public class StartupTests
{
    /// <summary>
    /// The order matters: WriteTimes returns its times in this order, so index i in two snapshots
    /// belongs to the same key.
    /// </summary>
    private static readonly string[] RecordKeys =
        [SaveConstants.PlayerDataShop, SaveConstants.SettingsData, SaveConstants.TutorialData, SaveConstants.PlayerDataMusicScore];

    /// <summary>
    /// The bar needs two seconds of game time however early the scene is ready. The checks sit on
    /// both sides of that limit, at 1.9 and 2.1 seconds, and then time the fade.
    /// </summary>
    [Fact]
    public void A_quick_load_still_fills_the_bar_for_two_seconds_then_fades_for_0_6()
    {
        using var folder = new DataFolder();
        using var rig = new StartupRig(folder);
        rig.World.Scenes.LoadScene(StartScene.Name);

        // The game scope exists by now, so the bar alone is what still holds the overlay.
        rig.Run.RunSeconds(1.9f);
        Assert.NotNull(rig.GameScope);
        Assert.InRange(rig.Bar.fillAmount, 0.5f, 0.999f);
        Assert.Equal(1f, rig.Group.alpha);

        // This makes 2.1 seconds in all. The fade may have begun up to 0.1 second ago, which is
        // why its length is checked as a range.
        rig.Run.RunSeconds(0.2f);
        Assert.Equal(1f, rig.Bar.fillAmount);
        Assert.True(rig.Group.gameObject.activeSelf);
        // The completion covers the fade too: it is still open while the bar is already full.
        var startUp = rig.RootScope!.EntryPointsCompletion;
        Assert.False(startUp.IsCompleted);

        var frames = 0;
        Assert.True(rig.Run.RunUntil(
            () =>
            {
                // The condition is evaluated as the frames go by, so counting its calls measures
                // the fade. At 60 frames a second, the accepted 0.5 to 0.7 seconds are 30 to 42
                // calls.
                frames++;
                return !rig.Group.gameObject.activeSelf;
            },
            maxFrames: 120));
        Assert.InRange(frames / 60f, 0.5f, 0.7f);
        Assert.Equal(0f, rig.Group.alpha);
        // The scope observes its entry points off the frame loop.
        Assert.True(SpinWait.SpinUntil(() => startUp.IsCompleted, TimeSpan.FromSeconds(10)));
        // A task that failed also counts as completed, so success needs its own check.
        Assert.True(startUp.IsCompletedSuccessfully);
    }

    /// <summary>
    /// The opposite case of a quick load: the bar is done first, and the overlay has to wait for
    /// the scene.
    /// </summary>
    [Fact]
    public void A_slow_load_keeps_the_full_bar_up_until_the_game_scene_is_there()
    {
        using var folder = new DataFolder();
        using var rig = new StartupRig(folder);
        // The empty build action makes each load take its turn in the queue without adding
        // anything to the scene.
        rig.World.Scenes.Register("Busy", (_, _) => { });
        rig.World.Scenes.LoadScene(StartScene.Name);

        // Loads of the default priority go before the game scene's, one per frame: three seconds of them.
        for (var i = 0; i < 180; i++)
        {
            rig.World.Scenes.LoadSceneAsync("Busy", additive: true, priority: 100);
        }

        // At 60 frames a second about 150 of the 180 loads are through. The bar has been full for
        // half a second, long enough for a fade to show in the alpha if one had started.
        rig.Run.RunSeconds(2.5f);
        Assert.Null(rig.GameScene);
        Assert.Equal(1f, rig.Bar.fillAmount);
        Assert.Equal(1f, rig.Group.alpha);

        // About 30 loads are left, half a second's worth; the rest of the 120 frames is room for
        // building the game scene.
        Assert.True(rig.Run.RunUntil(() => rig.GameScene != null, maxFrames: 120));
        Assert.True(rig.Group.gameObject.activeSelf);
        // A fade of 0.6 seconds takes 36 frames, so 40 leave a small margin and would not cover a
        // second wait for the bar.
        Assert.True(rig.Run.RunUntil(() => !rig.Group.gameObject.activeSelf, maxFrames: 40));
    }

    /// <summary>
    /// Two gates split the background work: songsRead holds back the content the scene is built
    /// from, and decoded holds back the samples of the clips. Each is opened only after the overlay
    /// has been seen waiting for it.
    /// </summary>
    [Fact]
    public void Frames_go_on_while_the_songs_are_read_and_decoded_and_the_overlay_lifts_once_the_current_song_is_in()
    {
        using var folder = new DataFolder();
        var songsRead = new TaskCompletionSource();
        // Declared before the rig, so it is disposed after it and a decoder still waiting does not
        // lose its event first.
        using var decoded = new ManualResetEventSlim();
        using var rig = new StartupRig(folder, contentReady: songsRead.Task, clipSamples: cancel =>
        {
            // Blocks the decoding thread until the test opens the gate. The token lets a cancelled
            // load leave the wait.
            decoded.Wait(cancel);
            return new float[StartupRig.SongFrames * 2];
        });
        rig.World.Scenes.LoadScene(StartScene.Name);

        // Nothing on the frame loop waits for the background: every simulated frame runs while the songs are read.
        rig.Run.RunSeconds(3f);
        // Three seconds are more than the bar needs, so only the unread songs can keep the scene
        // away.
        Assert.Null(rig.GameScene);
        Assert.Equal((1f, 1f), (rig.Bar.fillAmount, rig.Group.alpha));

        songsRead.SetResult();

        // The scene is built in shares of one frame each (stage, each window, the scope's registrations, the wake).
        Assert.True(rig.Run.RunUntil(() => rig.GameScene != null, maxFrames: 16));
        // Longer than the whole fade, so an alpha still at 1 shows that the overlay is waiting for
        // the clip and not just late.
        rig.Run.RunSeconds(2f);
        var clips = rig.Content.Music.MusicInfos.Select(m => m.SongItem.clip!).ToArray();
        Assert.Equal(1f, rig.Group.alpha);
        Assert.Equal(AudioDataLoadState.Loading, clips[0].loadState);

        decoded.Set();
        // Decoding finishes in real time on another thread, so the limit is ten seconds on the
        // clock instead of a number of frames. Each probe steps one frame, because the overlay
        // only moves on when frames run.
        Assert.True(SpinWait.SpinUntil(
            () =>
            {
                rig.Run.Step();
                return !rig.Group.gameObject.activeSelf;
            },
            TimeSpan.FromSeconds(10)));

        // Only the current song is in memory; the others decode when they are played.
        Assert.Equal((AudioDataLoadState.Loaded, 1), (clips[0].loadState, clips[0].holdCount));
        Assert.All(clips[1..], c => Assert.Equal((AudioDataLoadState.Unloaded, 0), (c.loadState, c.holdCount)));
    }

    /// <summary>
    /// Time scale 0 stops game time while frames go on. It is set to 0 for the bar, to 1 to let it
    /// fill, and to 0 again for the fade, so each phase shows which clock it follows.
    /// </summary>
    [Fact]
    public void The_bar_waits_for_game_time_but_the_fade_runs_on_unscaled_time()
    {
        using var folder = new DataFolder();
        using var rig = new StartupRig(folder);
        rig.World.Time.TimeScale = 0f;
        rig.World.Scenes.LoadScene(StartScene.Name);

        rig.Run.RunSeconds(3f);
        Assert.Equal(0f, rig.Bar.fillAmount);

        rig.World.Time.TimeScale = 1f;
        // Two seconds of game time are 120 frames; the other ten are margin.
        Assert.True(rig.Run.RunUntil(() => rig.Bar.fillAmount >= 1f, maxFrames: 130));
        // With game time stopped again, the 36 frames of the fade can only pass on unscaled time.
        rig.World.Time.TimeScale = 0f;
        Assert.True(rig.Run.RunUntil(() => !rig.Group.gameObject.activeSelf, maxFrames: 40));
    }

    [Fact]
    public void The_game_scope_is_a_child_of_the_start_scope_and_prepares_the_current_song()
    {
        using var folder = new DataFolder();
        // Capturing starts before the rig is made, so messages from building it count as well.
        using var log = LogCapture.Start();
        using var rig = new StartupRig(folder);
        Assert.True(rig.StartUp());

        // Every scene object is injected before it wakes, even though the scope builds a note pool meanwhile
        // (the pool's copies under the song manager are awake by then, and need nothing from the scope).
        Assert.Empty(log.Of(LogLevel.Warning).Select(e => e.Message));
        Assert.DoesNotContain(log.Entries, e => e.Exception is not null);
        Assert.True(rig.RootScope!.IsRoot);
        Assert.Same(rig.RootScope, rig.GameScope!.Parent);
        Assert.False(rig.GameScope.IsRoot);
        var song = rig.Resolve<SongManager>();
        Assert.Same(rig.Content.Music.MusicInfos[0].SongItem, song.defaultSong);
        Assert.Contains(song.GetComponent<TrackManager>()!.notePrefabMapping, rig.Content.PlatformStyles.notePrefabsMapping);
        // The spawner may sit under any root of the scene, so the first root that has one is used.
        // A player in it shows that the spawner ran after being injected.
        Assert.NotNull(rig.World.Scenes.GetSceneByName(WindowsScene.Name)!.GetRootGameObjects()
            .Select(r => r.GetComponentInChildren<Game.PlayerSpawner>()).First(s => s != null)!.PlayerMain);
    }

    /// <summary>
    /// The concrete type is what resolving returns, yet asking the scope for that type finds no
    /// registration, so consumers have to go through the interface.
    /// </summary>
    [Fact]
    public void The_save_service_is_reachable_under_its_interface_only()
    {
        using var folder = new DataFolder();
        using var rig = new StartupRig(folder);
        Assert.True(rig.StartUp());

        Assert.IsType<BinarySerializerSaveService>(rig.Resolve<ISaveService>());
        Assert.False(rig.GameScope!.IsRegistered(typeof(BinarySerializerSaveService)));
    }

    /// <summary>
    /// With an empty folder each record has to be created. They are loaded back from the folder and
    /// not taken from the scope, which shows that they reached the disk.
    /// </summary>
    [Fact]
    public void First_run_creates_the_records_with_the_start_wallet()
    {
        using var folder = new DataFolder();
        using var rig = new StartupRig(folder);

        Assert.True(rig.StartUp());

        var saves = folder.Saves;
        var shop = saves.Load<PlayerDataShop>(SaveConstants.PlayerDataShop)!;
        Assert.Equal(rig.Content.StartGame.StartCoins, shop.Coins);
        Assert.Equal(rig.Content.StartGame.StartStars, shop.Stars);
        Assert.True(saves.Load<SettingsData>(SaveConstants.SettingsData)!.Sounds);
        Assert.False(saves.Load<TutorialData>(SaveConstants.TutorialData)!.FirstLevelIsCompleted);
        var progress = saves.Load<PlayerDataMusicScore>(SaveConstants.PlayerDataMusicScore)!;
        Assert.Equal(1, progress.GetCurrentSongId());
        // This number does not follow the catalogue, which has only the three songs checked below.
        Assert.Equal(5, progress.GetPossibleOpenSongs());
        Assert.Equal([1, 2, 3], progress.Musics!.Keys.Order());
        Assert.Equal(rig.Content.StartGame.StartCoins, rig.Resolve<IWallet>().Coins);
    }

    [Fact]
    public void A_later_run_reads_the_records_and_writes_nothing_even_with_an_empty_wallet()
    {
        using var folder = new DataFolder();
        // The block disposes the first rig before the second one opens the same folder.
        using (var first = new StartupRig(folder))
        {
            Assert.True(first.StartUp());
        }

        // An empty wallet is a valid saved state. If zero coins were taken for a first run, the
        // start balance would be handed out again.
        folder.Saves.Save(SaveConstants.PlayerDataShop, new PlayerDataShop { Coins = 0, Stars = 0, BrumoInfoShowed = true, BrumoDataInfoShowed = true });
        // Taken after the save above, so that only writes by the second run can change the times.
        var written = WriteTimes(folder);

        using var second = new StartupRig(folder);
        Assert.True(second.StartUp());

        Assert.Equal(0f, second.Resolve<IWallet>().Coins);
        // Only the settings are written again: the settings window applies and saves them at every start.
        var now = WriteTimes(folder);
        // Compares key by key in the order of RecordKeys: the expected row is true, false, true,
        // true, where true means the file was left alone.
        Assert.Equal(
            RecordKeys.Select(key => key != SaveConstants.SettingsData),
            RecordKeys.Select((_, i) => written[i] == now[i]));
    }

    /// <summary>
    /// The first run saves progress for three songs and the second has four in its catalogue, so
    /// the saved map has to grow by one entry without the other records being touched.
    /// </summary>
    [Fact]
    public void A_song_new_to_the_catalogue_rewrites_only_the_song_progress()
    {
        using var folder = new DataFolder();
        using (var first = new StartupRig(folder, songs: 3))
        {
            Assert.True(first.StartUp());
        }

        var written = WriteTimes(folder);
        using var second = new StartupRig(folder, songs: 4);
        Assert.True(second.StartUp());

        // The song progress gains the new song; the settings are saved at every start anyway; shop and tutorial stay.
        var now = WriteTimes(folder);
        // Here true means rewritten, so the expected row for shop, settings, tutorial and song
        // progress is false, true, false, true.
        Assert.Equal(
            RecordKeys.Select(key => key is SaveConstants.PlayerDataMusicScore or SaveConstants.SettingsData),
            RecordKeys.Select((_, i) => written[i] != now[i]));
        Assert.Contains(4, folder.Saves.Load<PlayerDataMusicScore>(SaveConstants.PlayerDataMusicScore)!.Musics!.Keys);
    }

    /// <summary>
    /// The saved progress knows songs 1 to 3 with 3 as the current one, while the catalogue offers
    /// only two. The start falls back to the first catalogue entry and logs a warning naming the
    /// lost id.
    /// </summary>
    [Fact]
    public void A_current_song_no_longer_in_the_catalogue_prepares_the_first_song()
    {
        using var folder = new DataFolder();
        var progress = new PlayerDataMusicScore();
        progress.CreatePlayerDataMusics([.. Enumerable.Range(1, 3).Select(id => new MusicInfo { Id = id })]);
        // Song 3 is fully open, so being locked cannot be the reason why it is passed over.
        progress.Musics![3].IsFullOpen = true;
        progress.SetCurrentSongId(3);
        folder.Saves.Save(SaveConstants.PlayerDataMusicScore, progress);
        using var log = LogCapture.Start();

        using var rig = new StartupRig(folder, songs: 2);
        Assert.True(rig.StartUp());

        Assert.Same(rig.Content.Music.MusicInfos[0].SongItem, rig.Resolve<SongManager>().defaultSong);
        Assert.Contains(log.Of(LogLevel.Warning), e => e.Message.Contains("current song 3", StringComparison.Ordinal));
    }

    /// <summary>
    /// Runs once per record. All four are saved with progress first and then one file is
    /// overwritten, so each run checks one reset and three survivals.
    /// </summary>
    [Theory]
    [InlineData(SaveConstants.PlayerDataShop)]
    [InlineData(SaveConstants.SettingsData)]
    [InlineData(SaveConstants.TutorialData)]
    [InlineData(SaveConstants.PlayerDataMusicScore)]
    public void A_damaged_record_is_kept_aside_and_starts_over_while_the_others_keep_their_progress(string damaged)
    {
        using var folder = new DataFolder();
        var saves = folder.Saves;
        // The saved values differ from those of a fresh record, otherwise a record that was kept
        // could not be told from one that started over.
        saves.Save(SaveConstants.PlayerDataShop, new PlayerDataShop { Coins = 7, Stars = 2 });
        saves.Save(SaveConstants.SettingsData, new SettingsData { Sounds = false, Language = "English" });
        saves.Save(SaveConstants.TutorialData, new TutorialData { FirstLevelIsCompleted = true });
        var progress = new PlayerDataMusicScore();
        progress.CreatePlayerDataMusics([.. Enumerable.Range(1, 3).Select(id => new MusicInfo { Id = id })]);
        progress.Musics![1].Score = 900;
        saves.Save(SaveConstants.PlayerDataMusicScore, progress);
        byte[] garbage = [0x00, 0x01, 0x00, 0x00, 0xFF, 0x13, 0x37];
        // Goes straight to the file, past the save service, because the service would only write a
        // readable record.
        File.WriteAllBytes(folder.File(damaged), garbage);
        using var log = LogCapture.Start();

        using var rig = new StartupRig(folder);
        Assert.True(rig.StartUp());

        Assert.Contains(log.Of(LogLevel.Error), e => e.Message.Contains($"Save \"{damaged}\" could not be read", StringComparison.Ordinal));
        // The set-aside copy must hold the same bytes as the damaged file, so nothing of the
        // player's data is lost by starting over.
        Assert.Equal(garbage, File.ReadAllBytes(folder.File(damaged + ".damaged")));
        var shop = saves.Load<PlayerDataShop>(SaveConstants.PlayerDataShop)!;
        var settings = saves.Load<SettingsData>(SaveConstants.SettingsData)!;
        var tutorial = saves.Load<TutorialData>(SaveConstants.TutorialData)!;
        var scores = saves.Load<PlayerDataMusicScore>(SaveConstants.PlayerDataMusicScore)!;
        // Each expectation depends on which record was damaged. With the tutorial damaged, coins
        // stay 7, the language stays English, the first level is no longer completed and the score
        // stays 900.
        Assert.Equal(damaged == SaveConstants.PlayerDataShop ? rig.Content.StartGame.StartCoins : 7f, shop.Coins);
        Assert.Equal(damaged != SaveConstants.SettingsData, settings.Language == "English");
        Assert.Equal(damaged != SaveConstants.TutorialData, tutorial.FirstLevelIsCompleted);
        Assert.Equal(damaged == SaveConstants.PlayerDataMusicScore ? 0 : 900, scores.Musics![1].Score);
        // The wallet in use has to agree with the record on disk, whether that was kept or created
        // anew.
        Assert.Equal(shop.Coins, rig.Resolve<IWallet>().Coins);
    }

    [Fact]
    public void A_song_map_with_a_missing_entry_is_kept_aside_and_starts_over_while_the_others_keep_their_progress()
    {
        using var folder = new DataFolder();
        var saves = folder.Saves;
        saves.Save(SaveConstants.PlayerDataShop, new PlayerDataShop { Coins = 7, Stars = 2 });
        var progress = new PlayerDataMusicScore();
        progress.CreatePlayerDataMusics([.. Enumerable.Range(1, 3).Select(id => new MusicInfo { Id = id })]);
        progress.Musics![1].Score = 900;
        // The save service writes this file itself, so its bytes are whole; the null under id 2 is
        // the only damage.
        progress.Musics[2] = null!;
        saves.Save(SaveConstants.PlayerDataMusicScore, progress);
        using var log = LogCapture.Start();

        using var rig = new StartupRig(folder);
        Assert.True(rig.StartUp());

        Assert.Contains(log.Of(LogLevel.Error), e => e.Message.Contains("Save \"PlayerDataMusicScore\" could not be read", StringComparison.Ordinal));
        Assert.True(File.Exists(folder.File(SaveConstants.PlayerDataMusicScore + ".damaged")));
        var fresh = saves.Load<PlayerDataMusicScore>(SaveConstants.PlayerDataMusicScore)!;
        Assert.Equal([1, 2, 3], fresh.Musics!.Keys.Order());
        // The map is replaced as a whole: song 1 loses its 900 points although its own entry was
        // intact.
        Assert.All(fresh.Musics.Values, entry => Assert.Equal(0, entry.Score));
        Assert.Equal(7f, rig.Resolve<IWallet>().Coins);
        Assert.Same(rig.Content.Music.MusicInfos[0].SongItem, rig.Resolve<SongManager>().defaultSong);
    }

    /// <summary>
    /// The scene itself loads and only its scope fails, so the failure shows up after the scene
    /// exists. The overlay must then stay and say so, with the cause in the log.
    /// </summary>
    [Fact]
    public void A_game_scope_that_cannot_be_built_keeps_the_overlay_up_with_a_message_and_logs_why()
    {
        using var folder = new DataFolder();
        using var log = LogCapture.Start();
        using var rig = new StartupRig(folder);
        // A damaged authored record: a colour-theme entry that is not there.
        var themes = rig.Content.Colors.colorMapInspector;
        // Done before the scene is loaded, so the scope meets the null entry while it is being
        // built.
        themes.thisDictionaryItems = [.. themes.thisDictionaryItems, null!];

        rig.World.Scenes.LoadScene(StartScene.Name);
        // Bar and fade together take 2.6 seconds, so after four an overlay at full alpha is being
        // held and is not merely unfinished.
        rig.Run.RunSeconds(4f);

        Assert.NotNull(rig.GameScene);
        Assert.Null(rig.GameScope);
        Assert.Contains(log.Of(LogLevel.Error), e => e.Message.Contains("game scope could not be built", StringComparison.Ordinal));
        Assert.Contains(log.Entries, e => e.Exception is NullReferenceException);
        Assert.True(rig.Group.gameObject.activeSelf);
        Assert.Equal(1f, rig.Group.alpha);
        var message = rig.Overlay._message!;
        Assert.True(message.gameObject.activeInHierarchy);
        Assert.Contains(CouldNotStart, message.text, StringComparison.Ordinal);
        // Nothing of the half-built scene runs: no player was spawned, no window opened.
        Assert.All(rig.GameScene!.GetRootGameObjects().Where(r => r.GetComponent<ShopInstaller>() == null), r => Assert.False(r.activeSelf));
    }

    [Fact]
    public void A_reload_rebuilds_both_scopes_and_reads_only_what_was_saved()
    {
        using var folder = new DataFolder();
        using var rig = new StartupRig(folder);
        Assert.True(rig.StartUp());
        // Kept aside now because the rig's properties give the new scopes after the reload.
        var oldRoot = rig.RootScope!;
        var oldScope = rig.GameScope!;
        var oldWallet = rig.Resolve<IWallet>();
        // Changed in memory only. If the reload carried the old record over, the wallet would show
        // 999 instead of the start balance on disk.
        rig.Resolve<PlayerDataShop>().Coins = 999f;

        rig.World.Scenes.ReloadActiveScene();
        Assert.True(rig.Run.RunUntil(() => !rig.Group.gameObject.activeSelf, maxFrames: 600));

        Assert.True(oldRoot.IsDisposed);
        Assert.True(oldScope.IsDisposed);
        Assert.Same(rig.RootScope, rig.GameScope!.Parent);
        Assert.NotSame(oldWallet, rig.Resolve<IWallet>());
        Assert.Equal(rig.Content.StartGame.StartCoins, rig.Resolve<IWallet>().Coins);
    }

    /// <summary>
    /// The tracking request throws during start-up. No game scene and an empty save folder show
    /// that the steps behind it were not reached.
    /// </summary>
    [Fact]
    public void A_failing_start_up_step_is_logged_and_the_later_steps_do_not_run()
    {
        using var folder = new DataFolder();
        using var log = LogCapture.Start();
        using var rig = new StartupRig(folder, tracking: new FailingTracking());

        rig.World.Scenes.LoadScene(StartScene.Name);
        rig.Run.RunSeconds(3f);

        Assert.Contains(log.Entries, e => e.Exception is InvalidOperationException { Message: FailingTracking.Message });
        Assert.Null(rig.GameScene);
        Assert.True(rig.Group.gameObject.activeSelf);
        Assert.True(rig.Overlay._message!.gameObject.activeInHierarchy);
        Assert.Empty(Directory.GetFiles(folder.Path));
    }

    [Fact]
    public void A_game_scene_whose_content_cannot_be_read_fails_its_load_and_leaves_the_overlay_up()
    {
        using var folder = new DataFolder();
        using var log = LogCapture.Start();
        // A task that has already failed stands for songs that could not be read; loading the game
        // scene waits for it and takes over its failure.
        using var rig = new StartupRig(folder, contentReady: Task.FromException(new IOException("the songs could not be read")));

        rig.World.Scenes.LoadScene(StartScene.Name);
        rig.Run.RunSeconds(4f);

        // Both texts must be in the same log entry, so the message names the scene together with
        // the cause.
        Assert.Contains(log.Of(LogLevel.Error), e => e.Message.Contains("\"Windows\" could not be loaded", StringComparison.Ordinal) && e.Message.Contains("the songs could not be read", StringComparison.Ordinal));
        Assert.True(rig.Group.gameObject.activeSelf);
        Assert.Equal(1f, rig.Group.alpha);
        Assert.Contains(CouldNotStart, rig.Overlay._message!.text, StringComparison.Ordinal);
    }

    [Fact]
    public void Game_content_that_cannot_be_prepared_keeps_the_overlay_up_with_a_message_and_logs_the_cause()
    {
        using var folder = new DataFolder();
        using var log = LogCapture.Start();
        using var rig = new StartupRig(folder, contentReady: Task.FromException(new IOException("song cache unreadable")));

        rig.World.Scenes.LoadScene(StartScene.Name);
        rig.Run.RunSeconds(4f);

        // Here the exception itself has to be logged, not only its text; the player sees the same
        // cause in the overlay's message.
        Assert.Contains(log.Entries, e => e.Exception is IOException { Message: "song cache unreadable" });
        Assert.Null(rig.GameScene);
        Assert.True(rig.Group.gameObject.activeSelf);
        Assert.Equal(1f, rig.Group.alpha);
        var message = rig.Overlay._message!;
        Assert.True(message.gameObject.activeInHierarchy);
        Assert.Contains(CouldNotStart, message.text, StringComparison.Ordinal);
        Assert.Contains("song cache unreadable", message.text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Asks on every frame which object a click would hit. While the overlay is active it must be
    /// the overlay, afterwards the age screen for 60 frames in a row.
    /// </summary>
    [Fact]
    public void On_a_first_start_the_overlay_covers_the_age_screen_until_it_has_faded_and_never_comes_back_over_it()
    {
        using var folder = new DataFolder();
        using var rig = new GameRig(folder);
        var overlayShown = 0;
        var ageShown = 0;
        rig.World.Scenes.LoadScene(StartScene.Name);
        // Gives up after 20 simulated seconds, or 1200 frames, so a start that hangs fails at the
        // counts below instead of looping on.
        for (var frame = 0; frame < 60 * 20 && ageShown < 60; frame++)
        {
            rig.Run.Step();
            var screen = rig.World.FindObjectOfType<OlvemarkManager>();
            // Aims at the confirm button, where a click would do harm if it got through. Until the
            // button exists, a point in the middle and a fifth of the way up the screen is probed
            // instead.
            var top = rig.World.UI.Raycast(Centre(screen?._applyButton) ?? new Vector2(rig.World.Screen.width / 2f, rig.World.Screen.height / 5f));
            if (rig.Startup.Group.gameObject.activeSelf)
            {
                // Fading or not, the overlay stays on top of everything the game scene builds under it.
                Assert.Same(rig.Startup.Overlay.transform, top?.transform.root);
                // Fails if the overlay becomes active again after the age screen has once been
                // uncovered.
                Assert.Equal(0, ageShown);
                overlayShown++;
            }
            else
            {
                Assert.NotNull(screen);
                Assert.Same(screen.transform.root, top?.transform.root);
                ageShown++;
            }
        }

        // The loop can also end at its frame limit, so both counts are checked to prove that each
        // branch really ran.
        Assert.True(overlayShown > 0 && ageShown == 60, $"overlay {overlayShown} frames, age screen {ageShown}");
        rig.AnswerAge(30);
        Assert.True(rig.RunUntil(() => rig.Current is InformationWindow, 5f));
        Assert.False(rig.Startup.Group.gameObject.activeSelf);
    }

    // The message in the game's first language, which a first start speaks.
    private static string CouldNotStart => GameTexts.Russian[LoadingScreen.CouldNotStart];

    /// <summary>
    /// Passes null on, so that the caller can fall back to another point with the ?? operator.
    /// </summary>
    private static Vector2? Centre(Component? target) => target == null ? null : target.ScreenCentre();

    /// <summary>
    /// Gives one time per key. A file that does not exist yields a fixed early date and no
    /// exception.
    /// </summary>
    private static DateTime[] WriteTimes(DataFolder folder) =>
        [.. RecordKeys.Select(key => File.GetLastWriteTimeUtc(folder.File(key)))];

    /// <summary>
    /// Reports that the player has not been asked yet and throws as soon as the request is made.
    /// </summary>
    private sealed class FailingTracking : ITrackingAuthorization
    {
        /// <summary>
        /// Has to be a constant, because the test matches it inside a property pattern.
        /// </summary>
        public const string Message = "tracking prompt failed";

        public TrackingAuthorizationStatus Status => TrackingAuthorizationStatus.NotDetermined;

        public void RequestAuthorization() => throw new InvalidOperationException(Message);
    }
}
