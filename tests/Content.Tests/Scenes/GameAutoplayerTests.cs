/*
 * Starts a GameHost from a saved state and lets GameAutoplayer press its way through the menus and
 * a level. The same set-up is then run with NumbHand between player and host: frames advance but
 * no press arrives, so the player must stop with an exception. Both tests get their host from the
 * Host helper, which writes the state before the host is built.
 */
using System.Numerics;
using CatCup.Engine;
using CatCup.Engine.Services;
using CatCup.Testing;

namespace CatCup.Content.Tests.Scenes;

/// <summary>The scripted player of --autoplay on the game host: from every saved state a won level, or a failure that says why.</summary>
public class GameAutoplayerTests
{
    public static TheoryData<string> States() => [.. SavedState.All.Select(s => s.Name)];

    [Theory]
    [MemberData(nameof(States))]
    public void From_the_saved_state_it_tours_the_menus_and_wins_a_level(string state)
    {
        using var folder = new DataFolder();
        // Declared after the folder, so the host is disposed first and the folder outlives it.
        using var host = Host(folder, state);
        host.StartUp();
        var player = new GameAutoplayer(host.Player, host.Steering);

        Assert.Equal(AutoplayResult.Won, player.Play());
        Assert.Contains(player.Screens, s => s.Window == "MusicWindow");
        Assert.Contains(player.Screens, s => s.Window == "SettingsWindow");
    }

    [Fact]
    public void A_player_whose_presses_reach_nothing_gives_up_after_its_patience_naming_the_screen_and_the_control()
    {
        using var folder = new DataFolder();
        using var host = Host(folder, "all-songs-bought");
        host.StartUp();
        var player = new GameAutoplayer(new PlayerDriver(new NumbHand(host)), host.Steering);
        // Read after StartUp, so the interval checked below leaves out the time spent starting.
        var start = host.World.Time.UnscaledTime;

        var stuck = Assert.Throws<AutoplayStuckException>(() => player.Play());
        Assert.Equal("No progress for 20 s of game time on the screen Menu; it wanted the menu's music button.", stuck.Message);
        // Measured in game time: the 20 s of patience named in the message, with up to 3 s more
        // allowed around it.
        Assert.InRange(host.World.Time.UnscaledTime - start, 20f, 23f);
    }

    private static GameHost Host(DataFolder folder, string state)
    {
        var catalogue = ExplorerOptions.ShortCatalogue(3, 8f);
        var preferences = new MemoryPreferences();
        // The state is written for the same catalogue the host receives, and into the same folder
        // and preferences, because the host reads its progress from there when it starts.
        SavedState.Named(state).Write(folder.Path, preferences, catalogue.MusicInfos);
        return new GameHost(new GameHostOptions { DataFolder = folder.Path, Catalogue = catalogue, Preferences = preferences, SongSeconds = 8f, TestButtons = false });
    }

    /// <summary>Frames that run, a pointer that never arrives.</summary>
    private sealed class NumbHand(GameHost host) : IGameFrames
    {
        private readonly IGameFrames _frames = host;

        public World World => _frames.World;

        public float Seconds => _frames.Seconds;

        public void Pointer(Vector2 at, bool down)
        {
        }

        public void Key(KeyCode key, bool down)
        {
        }

        public void Step() => _frames.Step();
    }
}
