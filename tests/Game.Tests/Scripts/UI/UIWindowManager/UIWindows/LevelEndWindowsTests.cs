/*
 * Plays a level through a LevelRig to its win, lose or pause window and checks what the buttons
 * there do to the wallet, the saves, the time scale and the scene. WinLevel and LoseLevel bring a
 * test to the window in question; the click that follows may pay out, continue or reload. Videos
 * are answered in two ways: a status queued in Answers is ready at once, while a task queued in
 * Playing ends when the test sets its result. The second way lets tests finish videos late or in
 * pairs and prove that a result which comes too late changes nothing.
 */
using CatCup.Engine;
using SaveServices.PlayerData;
using UI.UIWindowManager.UIWindows;

namespace CatCup.Game.Tests.Scripts.UI.UIWindowManager.UIWindows;

[Collection(CatCup.Game.Tests.Scripts.Audio.SoundPlayerCollection.Name)]
public sealed class WinAndRewardWindowTests : IDisposable
{
    private readonly LevelRig _level = new();

    public void Dispose() => _level.Dispose();

    private List<string> Journal => _level.Rig.Saves.Journal;

    /// <summary>
    /// The first images light up, one per star, and the comparison covers each child of the parent,
    /// so exactly three images are expected.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { true, false, false })]
    [InlineData(3, new[] { true, true, true })]
    public void Win_window_lights_one_star_image_per_star(int stars, bool[] lit)
    {
        _level.Rig.Shop.StarsOnCurrentLevel = stars;
        _level.Start();

        _level.Rig.Manager.Open(UIWindowType.WinWindow);

        var parent = _level.Win._starsParent!;
        Assert.Equal(lit, Enumerable.Range(0, parent.childCount).Select(i => parent.GetChild(i).gameObject.activeSelf));
    }

    [Fact]
    public void Next_grants_the_level_coins_and_stars_saves_once_and_the_reward_window_shows_them_rounded()
    {
        WinLevel(coins: 12.5f, stars: 2);
        // Balances are read after WinLevel, so the assertions measure only what the button adds.
        var stars = _level.Wallet.Stars;
        var coins = _level.Wallet.Coins;

        _level.Click(_level.Win._nextButton);

        Assert.Same(_level.Reward, _level.Current);
        Assert.Equal(coins + 12.5f, _level.Wallet.Coins);
        Assert.Equal(stars + 2, _level.Wallet.Stars);
        Assert.Equal(["save PlayerDataShop"], Journal);
        Assert.Equal(coins + 12.5f, _level.Rig.Saves.Reload<PlayerDataShop>(SaveConstants.PlayerDataShop)!.Coins);
        // The wallet receives the exact 12.5, while the window shows it rounded to the even 12.
        Assert.Equal("12", _level.Reward._winningCoinsAmount!.text);
    }

    [Fact]
    public void Completed_multiply_score_freezes_the_roulette_and_grants_its_amount()
    {
        WinLevel(coins: 10f, stars: 1);
        var coins = _level.Wallet.Coins;
        _level.Rig.Ads.Answers.Enqueue(AdvertisementStatus.Completed);

        _level.Click(_level.Win._rewardButton);

        // The amount shown is a whole number, and it is this rounded amount that the wallet gets,
        // not the raw product.
        var shown = int.Parse(_level.Win._currentWinnings!.text, System.Globalization.CultureInfo.InvariantCulture);
        // Read after the click: the expected amount is worked out again from the pointer and the
        // 10 level coins, so it matches only if the roulette stopped where the amount was taken.
        var pointer = _level.Win._roulette!._slider!.value;
        Assert.Equal(MathfEx.RoundToInt(RouletteScoreCalculator.Calculate(pointer, 10f)), shown);
        Assert.Equal(["Multiply score"], _level.Rig.Ads.Tags);
        Assert.Same(_level.Reward, _level.Current);
        Assert.Equal(coins + shown, _level.Wallet.Coins);
        Assert.Equal(shown.ToString(System.Globalization.CultureInfo.InvariantCulture), _level.Reward._winningCoinsAmount!.text);
        Assert.Equal(["save PlayerDataShop"], Journal);
    }

    [Theory]
    [InlineData(AdvertisementStatus.NotLoaded)]
    [InlineData(AdvertisementStatus.Failed)]
    public void Multiply_score_not_completed_shows_the_popup_grants_nothing_and_next_still_pays(AdvertisementStatus status)
    {
        WinLevel(coins: 7f, stars: 1);
        var coins = _level.Wallet.Coins;
        _level.Rig.Ads.Answers.Enqueue(status);

        _level.Click(_level.Win._rewardButton);

        Assert.Equal("Видео не загрузилось", _level.Rig.Popup._message!.text);
        Assert.Same(_level.Win, _level.Current);
        Assert.Equal(coins, _level.Wallet.Coins);
        Assert.Empty(Journal);

        // A video that did not complete leaves the payout unused, so the plain 7 coins can still
        // be collected.
        _level.Click(_level.Win._nextButton);
        Assert.Equal(coins + 7f, _level.Wallet.Coins);
    }

    [Fact]
    public void A_level_pays_out_once_however_many_videos_complete()
    {
        WinLevel(coins: 10f, stars: 1);
        var coins = _level.Wallet.Coins;
        // Both videos are queued before the clicks, and each click takes one, so two are running
        // at the same time.
        var first = Play();
        var second = Play();
        _level.Click(_level.Win._rewardButton);
        _level.Click(_level.Win._rewardButton);
        // The first result pays and moves on to the reward window. The step lets the code waiting
        // for the video run before the second result arrives, which then finds the level already
        // paid.
        first.SetResult(AdvertisementStatus.Completed);
        _level.Rig.Run.Step();

        second.SetResult(AdvertisementStatus.Completed);
        _level.Rig.Run.Step();

        Assert.Equal(coins + MathfEx.RoundToInt(RouletteScoreCalculator.Calculate(_level.Win._roulette!._slider!.value, 10f)), _level.Wallet.Coins);
        Assert.Equal(["save PlayerDataShop"], Journal);
        Assert.Same(_level.Reward, _level.Current);
    }

    [Fact]
    public void A_video_completing_after_next_grants_nothing_more()
    {
        WinLevel(coins: 10f, stars: 1);
        var coins = _level.Wallet.Coins;
        var video = Play();
        _level.Click(_level.Win._rewardButton);
        // Next pays the plain 10 coins while the video is still running; its later completion must
        // not add the multiplied amount or a second save.
        _level.Click(_level.Win._nextButton);

        video.SetResult(AdvertisementStatus.Completed);
        _level.Rig.Run.Step();

        Assert.Equal(coins + 10f, _level.Wallet.Coins);
        Assert.Equal(["save PlayerDataShop"], Journal);
    }

    /// <summary>
    /// Queues a video that stays open until the test sets a result on the returned source. Call it
    /// before the click that starts the video.
    /// </summary>
    private TaskCompletionSource<AdvertisementStatus> Play()
    {
        var video = new TaskCompletionSource<AdvertisementStatus>();
        _level.Rig.Ads.Playing.Enqueue(video);
        return video;
    }

    /// <summary>
    /// The tutorial data is saved only when the flag changes, so a level completed earlier leaves
    /// just the shop save from the win window.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "save PlayerDataShop", "save TutorialData" })]
    [InlineData(true, new[] { "save PlayerDataShop" })]
    public void Reward_next_marks_the_first_level_completed_once_and_restarts(bool alreadyCompleted, string[] saves)
    {
        _level.Tutorial.FirstLevelIsCompleted = alreadyCompleted;
        WinLevel(coins: 0f, stars: 1);
        _level.Click(_level.Win._nextButton);

        _level.Click(_level.Reward._nextButton);
        // Gives the restart a few frames to happen before the reloads are counted.
        _level.Rig.Run.RunFrames(3);

        Assert.True(_level.Tutorial.FirstLevelIsCompleted);
        // The flag was set only in memory, so when it was already true nothing writes it and the
        // reloaded data still reads false. Otherwise the click stores true. Both cases equal the
        // negated parameter.
        Assert.Equal(!alreadyCompleted, _level.Rig.Saves.Reload<TutorialData>(SaveConstants.TutorialData)?.FirstLevelIsCompleted);
        Assert.Equal(saves, Journal);
        Assert.Equal(1, _level.Reloads);
    }

    /// <summary>Plays to the win window with the level's coins and stars as the level and the score save left them.</summary>
    private void WinLevel(float coins, int stars)
    {
        _level.Start().StartLevel();
        // Set after the level has started and before the window opens, so that the window works
        // with exactly these numbers.
        _level.Rig.Shop.CoinsOnCurrentLevel = coins;
        _level.Rig.Shop.StarsOnCurrentLevel = stars;
        _level.Rig.Manager.Open(UIWindowType.WinWindow);
        _level.Rig.Run.RunFrames(5);
        // Removes any saves made on the way here, so that the tests see only those caused by their
        // own clicks.
        Journal.Clear();
    }
}

[Collection(CatCup.Game.Tests.Scripts.Audio.SoundPlayerCollection.Name)]
public sealed class LoseAndPauseWindowTests : IDisposable
{
    private readonly LevelRig _level = new(livesPerLevel: 2);

    public void Dispose() => _level.Dispose();

    [Fact]
    public void Repeat_restores_time_and_reloads_the_scene()
    {
        LoseLevel();
        Assert.Same(_level.Lose, _level.Current);
        // The lose window holds time at zero, so a reload without restoring the scale would leave
        // the next scene frozen.
        Assert.Equal(0f, _level.Rig.World.Time.TimeScale);

        _level.Click(_level.Lose._repeatButton);

        Assert.Equal(1f, _level.Rig.World.Time.TimeScale);
        Assert.Equal(1, _level.Reloads);
    }

    [Fact]
    public void Completed_continue_returns_to_the_hud_paused_without_lives_and_a_tap_resumes()
    {
        LoseLevel();
        _level.Rig.Ads.Answers.Enqueue(AdvertisementStatus.Completed);

        _level.Click(_level.Lose._absButton);

        Assert.Equal(["Continue"], _level.Rig.Ads.Tags);
        Assert.Equal(1f, _level.Rig.World.Time.TimeScale);
        Assert.Same(_level.Hud, _level.Current);
        Assert.False(_level.Song.IsPlayingNow);
        Assert.True(_level.Hud._pressAnyKeyPanel!.gameObject.activeSelf);
        // Continuing does not give lives back: the count stays at zero and each icon stays
        // cleared.
        Assert.Equal(0, _level.Lives.RemainingLives);
        Assert.All(_level.Hud._playerLivesView!.AllLives, icon => Assert.Equal(LevelRig.Clear, icon.color));

        _level.Tap();

        Assert.True(_level.Song.IsPlayingNow);
        Assert.False(_level.Hud._pressAnyKeyPanel.gameObject.activeSelf);
        // No reload took place, so the tap resumed the same level.
        Assert.Equal(0, _level.Reloads);
    }

    [Fact]
    public void Continue_not_completed_shows_the_popup_and_keeps_the_lose_window()
    {
        LoseLevel();
        _level.Rig.Ads.Answers.Enqueue(AdvertisementStatus.NotLoaded);

        _level.Click(_level.Lose._absButton);

        Assert.Same(_level.Lose, _level.Current);
        Assert.Equal("Видео не загрузилось", _level.Rig.Popup._message!.text);
        Assert.Equal(0f, _level.Rig.World.Time.TimeScale);
    }

    /// <summary>
    /// Both videos are started from the lose window. The first brings back the HUD and the tap
    /// resumes the song; the second result then arrives in a running level and must not pause it
    /// again.
    /// </summary>
    [Fact]
    public void A_second_continue_video_completing_late_does_not_pause_the_resumed_level()
    {
        LoseLevel();
        var first = new TaskCompletionSource<AdvertisementStatus>();
        var second = new TaskCompletionSource<AdvertisementStatus>();
        _level.Rig.Ads.Playing.Enqueue(first);
        _level.Rig.Ads.Playing.Enqueue(second);
        _level.Click(_level.Lose._absButton);
        _level.Click(_level.Lose._absButton);
        first.SetResult(AdvertisementStatus.Completed);
        _level.Rig.Run.Step();
        _level.Tap();

        second.SetResult(AdvertisementStatus.Completed);
        _level.Rig.Run.Step();

        Assert.True(_level.Song.IsPlayingNow);
        Assert.Same(_level.Hud, _level.Current);
    }

    [Fact]
    public void Pause_exit_restores_time_and_reloads_the_scene()
    {
        _level.Start().StartLevel();
        // Half speed separates the two steps: pausing leaves the scale as it was, and leaving sets
        // it to 1 whatever it was before.
        _level.Rig.World.Time.TimeScale = 0.5f;
        _level.Click(_level.Hud.pauseButton);
        Assert.Equal(0.5f, _level.Rig.World.Time.TimeScale);

        _level.Click(_level.Pause._exitButton);

        Assert.Equal(1f, _level.Rig.World.Time.TimeScale);
        Assert.Equal(1, _level.Reloads);
    }

    /// <summary>Starts the level and misses with no life left, as the song clock reports a loss.</summary>
    private void LoseLevel()
    {
        _level.Start().StartLevel();
        // Each lost life is followed by its immortality period; the miss after the last one loses.
        for (var tries = 0; _level.Lives.TryReduceLive(); tries++)
        {
            // The loop ends when TryReduceLive returns false; this limit turns a loop that would
            // never end into a failed test.
            Assert.True(tries < 20, "the lives never ran out");
            _level.Rig.Run.RunSeconds(4f);
        }

        // Reports the loss directly instead of playing to a miss, then steps once so that the lose
        // window is open when the test goes on.
        _level.Song.PlayerLose();
        _level.Rig.Run.Step();
    }
}
