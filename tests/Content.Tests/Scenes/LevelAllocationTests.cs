using System.Numerics;
using CatCup.Content.Catalogue;
using CatCup.Content.Music.Catalogue;
using CatCup.Content.Songs;
using CatCup.Engine;
using CatCup.Engine.Audio;
using CatCup.Engine.Services;
using CatCup.Engine.UI;
using CatCup.Testing;
using SaveServices.PlayerData;
using UI.UIWindowManager.UIWindows;

namespace CatCup.Content.Tests.Scenes;

/// <summary>
/// A level of the App's composition, played by its scripted player and steering hand, allocates nothing on the
/// frame loop from the song's start to its end: every first use (coins, trails, rides, trigger sets, the first
/// start of a pooled object) is made before the song, the scripted player's waits included.
/// </summary>
public class LevelAllocationTests
{
    private const float SongSeconds = 30f;

    [Fact]
    public void The_current_song_played_to_its_end_allocates_nothing_on_the_frame_loop() => PlayAndMeasure(pickedInCatalogue: false);

    [Fact]
    public void A_song_picked_in_the_catalogue_played_to_its_end_allocates_nothing_on_the_frame_loop() => PlayAndMeasure(pickedInCatalogue: true);

    private static void PlayAndMeasure(bool pickedInCatalogue)
    {
        var catalogue = Catalogue();
        using var folder = new DataFolder();
        var preferences = new MemoryPreferences();
        preferences.SetInt("user_age", 30);
        ReturningPlayer(folder.Path, catalogue, songId: 1);
        using var quiet = Log.AddSink(_ => { });
        using var host = new GameHost(new GameHostOptions { DataFolder = folder.Path, Catalogue = catalogue, Preferences = preferences, Seed = 11 });
        host.StartUp();
        if (pickedInCatalogue)
        {
            // Playing a card deals a new pool on a freshly drawn platform style and loads the song's themes again,
            // now with the scene switched on: all of it must be ready before the song, as at start-up.
            host.Player.Click(host.Window<Menu>()._musicButton!);
            host.Wait(1f);
            var presenter = host.Find<MusicPresenter>()!;
            var card = presenter.MusicCards.Single(c => c.MusicID == 1);
            host.Player.ScrollIntoView(presenter.GetComponentInChildren<ScrollSnap>()!, card.PlayGameButton!);
            host.Player.Click(card.PlayGameButton!);
            Assert.True(host.Until(() => host.Current is Menu, 20f));
        }

        // The song starts after a full collection, which trims the runtime's own caches: they must not grow back in play.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var frames = new MeasuredFrames(host);
        var player = new GameAutoplayer(new PlayerDriver(frames), host.Steering, tour: false);
        frames.Measuring = () => player.InSong;

        Assert.Equal(AutoplayResult.Won, player.Play());

        // The whole song was measured, not a part of it.
        Assert.InRange(frames.Measured, (int)((SongSeconds - 1f) * 60f), (int)((SongSeconds + 5f) * 60f));
        Assert.True(frames.Allocating.Count == 0, $"{frames.Allocating.Count} of {frames.Measured} frames allocated: " + string.Join(", ", frames.Allocating.Select(a => $"frame {a.Frame}: {a.Bytes} bytes")));
    }

    // The catalogue's own charts on silent clips cut to the measured length: taps, long notes, swipes, coins and
    // sparks of a real song, and its colour themes.
    private static MusicDatabase Catalogue()
    {
        var records = SongBook.All.Where(d => d.Name != GeneratedCharts.OnsetSongName).Select(SynthSongs.ToSilentSongItem).ToList();
        foreach (var item in records)
        {
            item.clip = AudioClip.Create($"silence {item.name}", (int)(SongSeconds * 8000), 1, 8000);
        }

        return CatalogueBuilder.Build(CatalogueSongs.All, new SongRecordList(records), DifficultyTable.Create());
    }

    // Past the introductions, with the song current: the menu is the first window.
    private static void ReturningPlayer(string folder, MusicDatabase catalogue, int songId)
    {
        var saves = new BinarySerializerSaveService(folder);
        saves.Save(SaveConstants.PlayerDataShop, new PlayerDataShop { BrumoInfoShowed = true, BrumoDataInfoShowed = true });
        var progress = new PlayerDataMusicScore();
        progress.CreatePlayerDataMusics(catalogue.MusicInfos);
        progress.SetCurrentSongId(songId);
        saves.Save(SaveConstants.PlayerDataMusicScore, progress);
    }

    /// <summary>The host's frames, each measured as the App measures its window's: from one frame's end to the next.</summary>
    private sealed class MeasuredFrames(GameHost host) : IGameFrames
    {
        private readonly IGameFrames _frames = host;
        private long _before;
        private bool _measuring;

        public Func<bool> Measuring { get; set; } = () => false;

        public int Measured { get; private set; }

        public List<(int Frame, long Bytes)> Allocating { get; } = new(256);

        public World World => _frames.World;

        public float Seconds => _frames.Seconds;

        public void Pointer(Vector2 at, bool down) => _frames.Pointer(at, down);

        public void Key(KeyCode key, bool down) => _frames.Key(key, down);

        public void Step()
        {
            _frames.Step();
            var now = GC.GetAllocatedBytesForCurrentThread();
            var measuring = Measuring();
            if (measuring && _measuring)
            {
                Measured++;
                if (now != _before && Allocating.Count < Allocating.Capacity)
                {
                    Allocating.Add((Measured, now - _before));
                }
            }

            _measuring = measuring;
            _before = GC.GetAllocatedBytesForCurrentThread();
        }
    }
}
