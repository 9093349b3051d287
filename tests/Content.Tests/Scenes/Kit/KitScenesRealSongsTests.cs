/*
 * Runs the kit's scenes on its full-length songs to check what shows only over a whole chart: how
 * notes spread over the lanes, whether the demo ball keeps up to the end, and how long a held note
 * is drawn. The tests share one data folder through the class fixture, so a song rendered for one
 * can be reused from the cache by the next. Each test still builds its own rig, loads a scene,
 * steps until the song reaches the wanted point and compares the scene with the chart.
 */
using System.Numerics;
using CatCup.Content.Music.Catalogue;
using CatCup.Content.Music.Chart;
using CatCup.Content.Scenes.Kit;
using CatCup.Engine;
using CatCup.Engine.Rendering;
using Tunewick;

namespace CatCup.Content.Tests.Scenes.Kit;

/// <summary>One data folder for the class: the kit's real songs are rendered into its cache once.</summary>
public sealed class KitSongsFolder : IDisposable
{
    public DirectoryInfo Data { get; } = Directory.CreateTempSubdirectory("catcup-kit-songs-");

    /// <summary>
    /// xUnit disposes a class fixture after the last test of the class, so the cache outlives the
    /// individual rigs.
    /// </summary>
    public void Dispose() => Data.Delete(recursive: true);
}

/// <summary>The kit's scenes on the kit's own songs, which the short test songs cannot stand for.</summary>
public sealed class KitScenesRealSongsTests(KitSongsFolder folder) : IClassFixture<KitSongsFolder>
{
    private const int W = KitScenesRig.Width;
    private const int H = KitScenesRig.Height;

    /// <summary>
    /// A rig that is handed a folder does not own it and leaves it in place when disposed, which
    /// keeps the cache for the other tests.
    /// </summary>
    private KitScenesRig Rig(bool autoplay = false) => new(autoplay, KitScenes.DefaultSongs, folder.Data);

    [Fact]
    public void The_generated_chart_of_Cup_of_Sunshine_ends_every_ride_and_spreads_its_notes_over_the_lanes_to_the_end()
    {
        using var rig = Rig();
        rig.Load(KitScenes.Recorder);
        var recorder = rig.Find<NoteRecorder>();
        var song = rig.Find<SongManager>();
        // The row is looked up by name among the loaded songs, so the test does not depend on
        // their order. It needs Load to have finished.
        var row = rig.LoadedSongs.ToList().FindIndex(s => s.name == GeneratedCharts.OnsetSongName);
        rig.Click(NoteRecorderScene.TabCentre(NoteRecorderScene.TargetsTab, W, H));
        rig.Click(NoteRecorderScene.RowCentre(row, W, H));
        Assert.Equal(GeneratedCharts.OnsetSongName, recorder.RecordingTarget!.name);
        rig.Click(NoteRecorderScene.PanelCentre(NoteRecorderScene.StopMin, NoteRecorderScene.StopMax, W, H));
        rig.Click(NoteRecorderScene.PanelCentre(NoteRecorderScene.RestartMin, NoteRecorderScene.RestartMax, W, H));
        Assert.True(rig.Runner.RunUntil(() => song.SongHasStarted && song.songPosition >= 30f, maxFrames: 60 * 40), "the song did not reach 30 s");

        Assert.Same(recorder.RecordingTarget, song.currentSongItem);
        var notes = song.currnetNotes!;
        var lanes = rig.Find<TrackManager>().Tracks;
        // Equal sums mean that no note of the chart was left without a lane and none was given to
        // two.
        Assert.Equal(notes.Count, lanes.Sum(l => l.allNotes.Count));
        var busiest = lanes.Max(l => l.allNotes.Count);
        Assert.True(busiest < 0.5 * notes.Count, $"{busiest} of {notes.Count} notes on one lane");

        // Every stretch of the song keeps using the lanes, the end as much as the start.
        var length = song.currentSongItem!.clip!.length;
        // Only full stretches of 20 s are checked. A 70 s song gives 0-20, 20-40 and 40-60, and
        // its last 10 s are left out because they could hold too few notes. A note at exactly 20 s
        // belongs to the second stretch alone.
        for (var from = 0f; from + 20f < length; from += 20f)
        {
            var stretch = notes.Where(n => n.time >= from && n.time < from + 20f).ToList();
            // Also guards the next line, since Max throws on an empty sequence.
            Assert.True(stretch.Count > 10, $"{stretch.Count} notes from {from} s");
            var top = stretch.GroupBy(n => n.noteName).Max(g => g.Count());
            Assert.True(top < 0.6 * stretch.Count, $"{top} of {stretch.Count} notes from {from} s on one lane");
        }

        // The lanes play taps, holds and swipes; a ride's quick notes are left out, as in the authored chart.
        Assert.DoesNotContain(notes, n => n.noteOctave is ChartConvention.SparkOctave or ChartConvention.CoinOctave or ChartConvention.IntroOctave);
    }

    // Frames of a window, which never line up with the notes as 1/60 s steps do.
    private const float WindowFrame = 1f / 53f;

    [Fact]
    public void The_demo_ball_keeps_hopping_to_each_next_note_for_the_whole_song()
    {
        using var rig = Rig();
        rig.Load(KitScenes.Basic);
        var ball = rig.Find<BasicDemoBall>();
        var song = rig.Find<SongManager>();
        Assert.True(rig.Runner.RunUntil(() => song.SongHasStarted, maxFrames: 60 * 6, WindowFrame), "the song did not start");
        var notes = song.currnetNotes!;
        var length = song.currentSongItem!.clip!.length;

        // Check points too near the end or past it are dropped, so a 50 s song is checked at 10,
        // 30 and 48 s.
        foreach (var at in new[] { 10f, 30f, 60f, length - 2f }.Where(t => t < length - 1f))
        {
            Assert.True(rig.Runner.RunUntil(() => song.songPosition >= at, maxFrames: 60 * 240, WindowFrame), $"the song did not reach {at} s");
            var due = notes.Count(n => n.time <= song.songPosition);
            Assert.False(ball.HasFallen, $"the ball fell before {at} s");
            // The ball may be ahead of the notes due, but never behind them.
            Assert.True(ball.Hops >= due, $"{ball.Hops} hops at {at} s, with {due} notes due");
            // After the last note the default is the largest float, which fails the look-ahead
            // test below and so skips the check for a target.
            var next = notes.Where(n => n.time > song.songPosition).Select(n => n.time).DefaultIfEmpty(float.MaxValue).Min();
            // A target is demanded only when the next note lies within the pool's look-ahead time,
            // as a note further off need not have been spawned yet.
            if (next <= song.songPosition + rig.Find<TrackManager>().poolLookAheadTime)
            {
                Assert.NotNull(ball.JumpState!.CurrentJumpTarget);
            }
        }

        Assert.True(rig.Runner.RunUntil(() => !song.SongHasStarted, maxFrames: 60 * 10, WindowFrame), "the song did not finish");
        // One hop for each note over the whole song: none left out and none made twice.
        Assert.Equal(notes.Count, ball.Hops);
        Assert.False(ball.HasFallen);
    }

    [Fact]
    public void A_long_notes_drawn_body_runs_from_its_head_to_its_end()
    {
        using var rig = Rig(autoplay: true);
        rig.Load(KitScenes.Colorful);
        var tracks = rig.Find<TrackManager>();
        Note? held = null;
        // The condition assigns held as it searches, so the run stops on the first frame with a
        // visible long note and keeps that note.
        Assert.True(
            rig.Runner.RunUntil(
                () => (held = tracks.pooledNotes.FirstOrDefault(n => n.inUse && n.action == Note.NoteAction.LongPress && n.gameObject.activeInHierarchy)) != null,
                maxFrames: 60 * 60),
            "no long note spawned");

        var picture = held!.GetComponentsInChildren<SpriteRenderer>().Single(s => s.gameObject.name == "Body Picture");
        Assert.True(picture.enabled);
        var song = held.songManager!;
        // Seconds become beats and beats become world units: a note of 1 s at 0.5 s a beat and 2
        // units a beat is 4 units long.
        var length = held.noteLength / song.secPerBeat * tracks.beatSize;
        // A body this long cannot pass the 0.02 comparisons below by being close to nothing.
        Assert.True(length > 0.5f, $"a body of {length}");

        // Along the lane (the note's local y): the drawn quad spans from the head to the note's length.
        var along = held.transform.up;
        // Takes a height within the picture to the world and measures how far it lies from the
        // note's head along the lane, so the picture's own scale and rotation are included.
        float Along(float y) => Vector3.Dot(picture.transform.TransformPoint(new Vector3(0f, y, 0f)) - held.transform.position, along);
        var (a, b) = (Along(-picture.size.Y * 0.5f), Along(picture.size.Y * 0.5f));
        // The smaller and larger values are compared rather than a and b, so it does not matter
        // which edge of the picture faces the head.
        Assert.Equal(0f, MathF.Min(a, b), 0.02f);
        Assert.Equal(length, MathF.Max(a, b), 0.02f);
    }
}
