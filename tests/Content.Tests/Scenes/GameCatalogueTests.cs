/*
 * Plays the full catalogue through GameRig instead of a shortened one. The player starts with just
 * enough stars for the second song, buys it in the music window, picks it, and starts it from the
 * menu. The test then follows the chart's first platform to check that the song really plays.
 */
using CatCup.Content.Catalogue;
using CatCup.Content.Music.Chart;
using CatCup.Content.Scenes;
using CatCup.Content.Songs;
using CatCup.Engine;
using CatCup.Engine.Services;
using CatCup.Engine.UI;
using CatCup.Testing.Catalogue;
using SaveServices.PlayerData;
using Tunewick;
using UI.UIWindowManager.UIWindows;

namespace CatCup.Content.Tests.Scenes;

/// <summary>The game's own catalogue, with every song's real chart, in the game scene the App builds.</summary>
public class GameCatalogueTests
{
    [Fact]
    public void The_catalogue_window_shows_every_song_and_the_second_one_bought_with_the_first_stars_plays_its_chart()
    {
        var random = new GlobalRandom();
        // A fixed seed makes the built catalogue the same on each run.
        random.InitState(5);
        var catalogue = PlaythroughCatalogue.Build(random, new SimulatedClock());
        using var folder = new DataFolder();
        // The stars equal the second song's price exactly, so the purchase must leave the wallet
        // at 0. Index 1 here is the song whose MusicID is 2.
        folder.Saves.Save(SaveConstants.PlayerDataShop, new PlayerDataShop { Stars = CatalogueSongs.All[1].Price, BrumoInfoShowed = true, BrumoDataInfoShowed = true });
        var preferences = new MemoryPreferences();
        preferences.SetInt("user_age", 30);
        using var rig = new GameRig(folder, preferences: preferences, catalogue: catalogue);
        rig.StartUp();

        rig.Click(rig.Window<Menu>()._musicButton!);
        var presenter = rig.Find<MusicPresenter>()!;
        Assert.IsType<MusicWindow>(rig.Current);
        Assert.Equal(SongBook.All.Select(s => s.Name), presenter.MusicCards.Select(c => c.NameMusic));

        var card = presenter.MusicCards.Single(c => c.MusicID == 2);
        // The card is scrolled into view first, since the click goes through the pointer and has
        // to find the button on the screen.
        rig.Host.Player.ScrollIntoView(presenter.GetComponentInChildren<ScrollSnap>()!, card.BuyMusicButton!);
        rig.Click(card.BuyMusicButton!);
        Assert.Equal(0, rig.Startup.Resolve<IWallet>().Stars);
        rig.Click(card.PlayGameButton!);
        Assert.True(rig.RunUntil(() => rig.Current is Menu, 5f));

        rig.Click(rig.Window<Menu>()._pressAnyKeyPanel!);
        var song = rig.Song;
        Assert.Equal(SongBook.All[1].Name, song.defaultSong!.name);
        var behaviour = rig.Player.PlayerBehaviour!;
        // The wait for a first target comes before the timed run below, so the lead-in is counted
        // from a song that already has a platform for the cat.
        Assert.True(rig.RunUntil(() => behaviour.CurrentNoteTarget != null, 10f));

        // The first platform is the intro ride, which comes to the cat: unsteered, it still lands squarely.
        rig.Run.RunSeconds(1f + WindowsScene.LeadIn);
        var stats = song.comboSystem!.StatsSystem;
        // Exactly one landing is expected by now: a combo of 1 and nothing missed.
        Assert.Equal((1, 0), (stats.combo, stats.missed));
        Assert.True(stats.score > 0);
        Assert.Equal(ChartConvention.IntroOctave, song.defaultSong.notes[0].noteOctave);
    }
}
