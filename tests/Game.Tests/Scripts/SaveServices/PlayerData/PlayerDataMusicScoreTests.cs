/*
 * Checks how the song progress record opens songs, widens the offer, picks the next song and keeps
 * best scores. The tests build a fresh record, fill it from a RecordSamples catalogue and read the
 * outcome through the getters or the Musics map. Creation has to come first, because Musics is
 * null until then.
 */
using CatCup.Engine;
using CatCup.Engine.Services;
using SaveServices.PlayerData;

namespace CatCup.Game.Tests.Scripts.SaveServices.PlayerData;

public class PlayerDataMusicScoreTests
{
    [Fact]
    public void Creation_opens_free_songs_offers_ids_below_five_and_starts_at_song_one()
    {
        var score = new PlayerDataMusicScore();
        Assert.Null(score.Musics);

        score.CreatePlayerDataMusics(RecordSamples.Catalogue(10));

        Assert.Equal((1, 5), (score.GetCurrentSongId(), score.GetPossibleOpenSongs()));
        Assert.Equal(Enumerable.Range(1, 10), score.Musics!.Keys.Order());
        // Songs 1 and 2 have price 0 and start fully open. Half-open songs are those with an id
        // below the offer count of 5, so 1 to 4.
        Assert.Equal([1, 2], score.Musics.Where(m => m.Value.IsFullOpen).Select(m => m.Key).Order());
        Assert.Equal([1, 2, 3, 4], score.Musics.Where(m => m.Value.IsHalfOpen).Select(m => m.Key).Order());
        Assert.All(score.Musics.Values, m => Assert.Equal(0, m.Score));
    }

    [Fact]
    public void A_merge_widens_the_offer_to_open_songs_plus_three_and_adds_only_new_songs()
    {
        var score = new PlayerDataMusicScore();
        score.CreatePlayerDataMusics(RecordSamples.Catalogue(10));
        score.Musics![3].IsFullOpen = true;
        score.Musics[4].IsFullOpen = true;
        score.Musics[5].Score = 50;

        var grown = RecordSamples.Catalogue(11, prices: [0, 0, 99, 99, 0]);
        Assert.True(score.TryCreateNewMusicCardStateData(grown));

        // Songs 1 to 4 are fully open, so the offer becomes 4 + 3 = 7. Song 11 is not below 7 and
        // therefore arrives without being half open.
        Assert.Equal(7, score.GetPossibleOpenSongs());
        Assert.Equal(11, score.Musics.Count);
        Assert.False(score.Musics[5].IsFullOpen); // existing entries keep their state even though the price changed
        Assert.Equal(50, score.Musics[5].Score);
        Assert.False(score.Musics[11].IsHalfOpen);
        // The same catalogue brings no new id the second time, so the merge reports false.
        Assert.False(score.TryCreateNewMusicCardStateData(grown));
    }

    [Fact]
    public void A_merge_never_lowers_an_offer_raised_by_purchases_and_keeps_stale_entries()
    {
        var score = new PlayerDataMusicScore();
        score.CreatePlayerDataMusics(RecordSamples.Catalogue(6));
        for (int i = 0; i < 4; i++)
        {
            score.IncreasePossibleOpenSongs();
        }

        // The call returns the count from before the raise: four calls took it from 5 to 9, and
        // this fifth one returns 9 and leaves 10.
        Assert.Equal(9, score.IncreasePossibleOpenSongs());
        // Two open songs would give an offer of 2 + 3 = 5, below the 10 already reached, so 10
        // stays. Songs 4 to 6 are absent from this catalogue yet keep their entries.
        Assert.False(score.TryCreateNewMusicCardStateData(RecordSamples.Catalogue(3)));

        Assert.Equal(10, score.GetPossibleOpenSongs());
        Assert.Equal(6, score.Musics!.Count);
    }

    [Fact]
    public void A_new_song_at_the_end_is_offered_when_its_id_is_below_the_widened_count()
    {
        var score = new PlayerDataMusicScore();
        score.CreatePlayerDataMusics(RecordSamples.Catalogue(4));
        foreach (var entry in score.Musics!.Values)
        {
            entry.IsFullOpen = true;
        }

        // The offer must widen to 4 + 3 = 7 before the new entries are made: 5 and 6 are below 7,
        // but not below the initial 5.
        score.TryCreateNewMusicCardStateData(RecordSamples.Catalogue(6));

        Assert.Equal(7, score.GetPossibleOpenSongs());
        Assert.True(score.Musics[5].IsHalfOpen);
        Assert.True(score.Musics[6].IsHalfOpen);
    }

    [Theory]
    [InlineData(true, true, 4)]
    [InlineData(true, false, 1)]
    [InlineData(false, false, 1)]
    public void The_next_song_is_the_following_one_only_when_it_is_playable(bool hasSong4, bool song4Open, int expected)
    {
        var score = new PlayerDataMusicScore();
        score.CreatePlayerDataMusics(RecordSamples.Catalogue(hasSong4 ? 5 : 3));
        score.Musics![3].IsFullOpen = true;
        if (hasSong4)
        {
            score.Musics[4].IsFullOpen = song4Open;
            // Being half open is not enough: in the (true, false) row song 4 is on offer but not
            // fully open, so the choice falls back to song 1.
            score.Musics[4].IsHalfOpen = true;
        }

        score.SetCurrentSongId(3);
        score.SetNextCurrentSongId();

        Assert.Equal(expected, score.GetCurrentSongId());
    }

    [Fact]
    public void The_best_score_only_rises()
    {
        var score = new PlayerDataMusicScore();
        score.CreatePlayerDataMusics(RecordSamples.Catalogue(3));

        // No song was selected, so both scores go to song 1, where creation starts.
        score.SetBestSongScore(500);
        score.SetBestSongScore(300);

        Assert.Equal(500, score.Musics![1].Score);
    }

    [Fact]
    public void An_unknown_current_song_is_refused_with_the_error_log()
    {
        // The capture has to be running before the refused call, or its log entry would be missed.
        using var capture = LogCapture.Start();
        var score = new PlayerDataMusicScore();
        score.CreatePlayerDataMusics(RecordSamples.Catalogue(3));
        score.SetCurrentSongId(2);

        score.SetCurrentSongId(99);

        Assert.Equal(2, score.GetCurrentSongId());
        Assert.True(capture.Contains(LogLevel.Error, "Invalid currentSongId in"));
    }
}
