/*
 * Drives a level rig from start through taps on the menu, checking the lives, song and current
 * window that result.
 */
using CatCup.Engine;
using SaveServices.PlayerData;
using UI.UIWindowManager.UIWindows;

namespace CatCup.Game.Tests.UI.UIWindowManager.UIWindows;

public sealed class MenuTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance per test, so no test inherits another's rig.
    /// </summary>
    private readonly LevelRig _level = new();

    public void Dispose() => _level.Dispose();

    [Fact]
    public void Tap_anywhere_refills_the_lives_starts_the_song_and_opens_the_hud_once()
    {
        _level.Start();
        Assert.Same(_level.Menu, _level.Current);
        Assert.Equal(0, _level.Lives.RemainingLives);

        _level.Tap();
        // The second tap must change nothing: a repeated refill adding another life would leave 2,
        // not 1.
        _level.Tap();

        Assert.Equal(1, _level.Lives.RemainingLives);
        Assert.True(_level.Song.IsPlayingNow);
        Assert.Same(_level.Hud, _level.Current);
        Assert.False(_level.Menu._pressAnyKeyPanel!.gameObject.activeSelf);

        // The song is playing, so the HUD's tap-to-resume panel hides itself at once.
        Assert.False(_level.Hud._pressAnyKeyPanel!.gameObject.activeSelf);
    }
}
