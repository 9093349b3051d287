/*
 * Tests how misses cost lives and how each lost life starts three seconds of immortality. The
 * constructor subscribes to the three events of the shared PlayerLives and writes them to _events
 * with the time, so one expected list checks order, count and timing. A test calls ResetHealth to
 * take the lives from the current song, TryReduceLive for a miss, and RunSeconds to advance the
 * countdown. Pausing, a zero time scale and disposal are then tried in the middle of a period.
 */
using CatCup.Engine;
using CatCup.Engine.Services;
using SaveServices.PlayerData;
using static System.FormattableString;

namespace CatCup.Game.Tests.Scripts.UI;

public sealed class PlayerLivesTests : IDisposable
{
    // An exact binary fraction: one second is exactly eight frames.
    private const float Frame = 0.125f;

    private readonly HeadlessRunner _run = new();
    private readonly PlayerDataMusicScore _progress = new();
    private readonly MusicInfo _song = new() { Id = 1, LivesPerLevel = 2 };
    private readonly PlayerLives _lives;
    private readonly List<string> _events = [];

    public PlayerLivesTests()
    {
        _progress.CreatePlayerDataMusics([_song]);
        _lives = new PlayerLives(new MusicCollectionService(new MusicDatabase([_song]), _progress), _run.World.Tasks);
        // Invariant formatting keeps the decimal point the same under every system culture, since
        // the entries are compared as text.
        _lives.StartImmortal += s => _events.Add(Invariant($"{Now} start {s}"));
        _lives.SecondsLeft += s => _events.Add(Invariant($"{Now} left {s}"));
        _lives.EndImmortal += () => _events.Add(Invariant($"{Now} end"));
    }

    /// <summary>
    /// Unscaled time goes on while the time scale is 0, so the stamps show how long a freeze
    /// lasted.
    /// </summary>
    private float Now => _run.World.Time.UnscaledTime;

    public void Dispose() => _lives.Dispose();

    private void RunSeconds(float seconds) => _run.RunSeconds(seconds, Frame);

    [Fact]
    public void A_lost_life_starts_three_seconds_of_countdown_before_the_call_returns()
    {
        _lives.ResetHealth();

        Assert.True(_lives.TryReduceLive());
        // No frame has run yet, so both events were raised inside TryReduceLive itself.
        Assert.Equal(["0 start 3", "0 left 3"], _events);

        RunSeconds(5f);

        Assert.Equal(["0 start 3", "0 left 3", "1 left 2", "2 left 1", "3 end"], _events);
        Assert.Equal(1, _lives.RemainingLives);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void Spaced_misses_cost_one_life_each_until_none_is_left(int livesPerLevel)
    {
        var song = new MusicInfo { Id = 1, LivesPerLevel = livesPerLevel };
        var progress = new PlayerDataMusicScore();
        progress.CreatePlayerDataMusics([song]);
        using var lives = new PlayerLives(new MusicCollectionService(new MusicDatabase([song]), progress), _run.World.Tasks);
        lives.ResetHealth();
        var remaining = new List<int> { lives.RemainingLives };

        for (int miss = 0; miss < livesPerLevel; miss++)
        {
            Assert.True(lives.TryReduceLive());
            remaining.Add(lives.RemainingLives);
            // A quarter second more than the immortal period, so the next miss costs a life again.
            // With 0 lives the loop is skipped and the first miss already returns false.
            RunSeconds(3.25f);
        }

        Assert.False(lives.TryReduceLive());
        Assert.False(lives.TryReduceLive());
        Assert.Equal(Enumerable.Range(0, livesPerLevel + 1).Reverse(), remaining);
        Assert.False(lives.LifeIsAvailable);
    }

    [Fact]
    public void Misses_during_immortality_are_free_and_the_first_after_its_end_costs_a_life()
    {
        _lives.ResetHealth();
        _lives.TryReduceLive();

        RunSeconds(1f);
        // True does not mean that a life was lost: a free miss during immortality returns it as
        // well.
        Assert.True(_lives.TryReduceLive());
        // Brings the time to 2.875, one frame before the end, to show that immortality holds to
        // its last frame.
        RunSeconds(1.875f);
        Assert.True(_lives.TryReduceLive());
        Assert.Equal(1, _lives.RemainingLives);

        RunSeconds(0.125f);
        Assert.EndsWith("3 end", _events[^1], StringComparison.Ordinal);
        Assert.True(_lives.TryReduceLive());

        Assert.Equal(0, _lives.RemainingLives);
        Assert.Equal("3 start 3", _events[^2]);
    }

    [Fact]
    public void The_countdown_stands_still_while_the_time_scale_is_zero()
    {
        _lives.ResetHealth();
        _lives.TryReduceLive();
        RunSeconds(1.5f);

        _run.World.Time.TimeScale = 0f;
        RunSeconds(10f);
        Assert.Equal("1 left 2", _events[^1]);
        Assert.True(_lives.TryReduceLive());
        Assert.Equal(1, _lives.RemainingLives);

        _run.World.Time.TimeScale = 1f;
        // The freeze from 1.5 to 11.5 keeps the half second already counted, so the next event
        // comes at 12 and the end at 13.
        RunSeconds(2f);
        Assert.Equal(["0 start 3", "0 left 3", "1 left 2", "12 left 1", "13 end"], _events);
    }

    [Fact]
    public void A_paused_countdown_restarts_the_interrupted_second_on_resume()
    {
        _lives.ResetHealth();
        _lives.TryReduceLive();
        RunSeconds(1.75f);

        _lives.PauseTimerImmortal();
        RunSeconds(3.25f);
        Assert.True(_lives.TryReduceLive());
        Assert.Equal(1, _lives.RemainingLives);

        // Unlike a zero time scale, a pause drops the part of the second already counted. The
        // pause came at 1.75, so resuming at 5 announces 2 again and the end comes two full
        // seconds later, at 7.
        _lives.UnPauseTimerImmortal();
        Assert.Equal("5 left 2", _events[^1]);
        RunSeconds(3f);

        Assert.Equal(["0 start 3", "0 left 3", "1 left 2", "5 left 2", "6 left 1", "7 end"], _events);
    }

    [Fact]
    public void Resuming_twice_keeps_a_single_countdown()
    {
        _lives.ResetHealth();
        _lives.TryReduceLive();
        _lives.PauseTimerImmortal();

        _lives.UnPauseTimerImmortal();
        // Each resume announces the current second again, which gives the repeated "left 3", but
        // the second call replaces the countdown and does not add one.
        _lives.UnPauseTimerImmortal();
        RunSeconds(4f);

        Assert.Equal(["0 start 3", "0 left 3", "0 left 3", "0 left 3", "1 left 2", "2 left 1", "3 end"], _events);
    }

    [Fact]
    public void Resuming_without_a_period_ends_immortality_at_once_and_pausing_a_fresh_one_does_nothing()
    {
        _lives.PauseTimerImmortal();
        // With no period to resume, EndImmortal is raised without an earlier StartImmortal, so a
        // listener must accept an end on its own.
        _lives.UnPauseTimerImmortal();

        Assert.Equal(["0 end"], _events);
        _lives.ResetHealth();
        Assert.True(_lives.TryReduceLive());
        Assert.Equal(1, _lives.RemainingLives);
    }

    [Fact]
    public void Refilling_the_lives_during_a_period_leaves_the_period_running()
    {
        _lives.ResetHealth();
        _lives.TryReduceLive();
        RunSeconds(1f);

        // Only the lives are refilled: the period is neither ended nor restarted and still closes
        // at 3.
        _lives.ResetHealth();
        RunSeconds(2f);

        Assert.Equal(2, _lives.RemainingLives);
        Assert.Equal("3 end", _events[^1]);
    }

    [Fact]
    public void Disposal_ends_the_countdown_silently()
    {
        using var log = LogCapture.Start();
        _lives.ResetHealth();
        _lives.TryReduceLive();

        // Dispose runs here and again when the test class is disposed, so a second call has to be
        // harmless. EndImmortal is not raised, and no task may stay pending on the loop.
        _lives.Dispose();
        RunSeconds(5f);

        Assert.Equal(["0 start 3", "0 left 3"], _events);
        Assert.Empty(log.Entries);
        Assert.Equal(0, _run.World.Tasks.PendingCount);
    }

    [Fact]
    public void Refilling_for_a_song_missing_from_the_catalogue_keeps_the_lives()
    {
        using var log = LogCapture.Start();
        _lives.ResetHealth();
        // Song 9 gets player progress but is not in the MusicDatabase, so the refill can't find
        // its number of lives. It logs an error and leaves the 2 lives from song 1.
        _progress.Musics!.Add(9, new MusicCardStateData(true, 0, false));
        _progress.SetCurrentSongId(9);

        _lives.ResetHealth();

        Assert.Equal(2, _lives.RemainingLives);
        Assert.True(log.Contains(LogLevel.Error, "Music key : 9 not exist"));
    }
}
