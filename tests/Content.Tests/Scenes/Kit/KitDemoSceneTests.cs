/*
 * Plays the kit demo scene headless on simulated audio and checks the final result, the combo
 * statistics, the note pool and the on-screen texts against the song's chart. The nested Run
 * builds the stage, takes one step so that the session begins loading, and blocks until the
 * loading task has ended. The tests then step frames until the session has a Result and compare
 * its hit and missed counts with the notes. Each test has its own data folder, which is deleted
 * only after its Run has been disposed.
 */
using CatCup.Content.Music.Chart;
using CatCup.Content.Music.Composition;
using CatCup.Content.Scenes.Kit;
using CatCup.Content.Songs;
using CatCup.Engine;
using CatCup.Engine.Audio;
using Tunewick;

namespace CatCup.Content.Tests.Scenes.Kit;

public sealed class KitDemoSceneTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("kitdemo-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private sealed class Run : IDisposable
    {
        /// <summary>
        /// The property initialisers run before this body, so Runner and Device already exist here.
        /// When songs are given, SongIndex goes back to 0, because an index found in SongBook.All
        /// would mean nothing in another list.
        /// </summary>
        public Run(string data, bool autoplay, float seconds, IReadOnlyList<SongDescription>? songs = null)
        {
            Audio = new AudioSystem(Device, Runner.World.Clock);
            Runner.World.AddSystem(FramePhase.EarlyUpdate, new SimulatedAudioPump(Device));
            var options = new KitDemoOptions { DataFolder = data, SongSeconds = seconds, Autoplay = autoplay, SongIndex = IndexOf(NineLivesRush.Description) };
            Stage = KitDemoScene.Build(Runner.World, Audio, songs is null ? options : options with { Songs = songs, SongIndex = 0 });
            Runner.Step();
            // The wait handle is signalled when the task ends in any way and does not rethrow its
            // exception, as Task.Wait would. A song that fails to load therefore still gives a
            // usable Run, which the failure test needs.
            Assert.True(((IAsyncResult)Stage.Session.Loading!).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(60)), "the song did not render in time");
        }

        public HeadlessRunner Runner { get; } = new();

        public SimulatedAudioDevice Device { get; } = new();

        public AudioSystem Audio { get; }

        public KitDemoStage Stage { get; }

        public void Dispose() => Audio.Dispose();

        // The fast song: a swipe ride comes within its first half minute.
        private static int IndexOf(SongDescription song) => SongBook.All.Select((s, i) => (s, i)).Single(p => p.s == song).i;
    }

    [Fact]
    public void Autoplayer_hits_every_tap_hold_and_swipe_of_the_song()
    {
        using var run = new Run(_data, autoplay: true, seconds: 30f);

        // At 60 frames a second this allows 45 seconds for a 30 second song, leaving room for
        // whatever comes before and after the notes.
        Assert.True(run.Runner.RunUntil(() => run.Stage.Session.Result is not null, maxFrames: 60 * 45), "the song did not finish");

        var song = run.Stage.Session.Song!;
        // The chart must hold a tap, a hold and a swipe, or the equal counts below would say
        // nothing about the missing kind.
        Assert.Contains(song.notes, n => n.noteOctave == ChartConvention.TapOctave);
        Assert.Contains(song.notes, n => n.noteOctave == ChartConvention.LongPressOctave);
        Assert.Contains(song.notes, n => n.noteOctave >= ChartConvention.SwipeRightOctave);
        var result = run.Stage.Session.Result!.Value;
        Assert.Equal(song.notes.Count, result.Total);
        Assert.Equal(result.Total, result.Hit);
        Assert.Equal(0, result.Missed);
        // A combo as long as the whole chart means that no miss broke it on the way.
        Assert.Equal(result.Total, run.Stage.Song.comboSystem!.StatsSystem.combo);
        Assert.Equal(run.Stage.Song.comboSystem.StatsSystem.score.ToString(System.Globalization.CultureInfo.InvariantCulture), run.Stage.Interface.ScoreText.text);
    }

    [Fact]
    public void Without_a_player_every_note_is_missed_and_goes_back_to_the_pool()
    {
        using var run = new Run(_data, autoplay: false, seconds: 30f);
        // The list holds notes in use as well as free ones, so the same count at the end means the
        // pool neither grew nor lost an object, and the inUse check shows that the notes came
        // back.
        var pool = run.Stage.Tracks.pooledNotes.Count;

        Assert.True(run.Runner.RunUntil(() => run.Stage.Session.Result is not null, maxFrames: 60 * 45), "the song did not finish");

        var result = run.Stage.Session.Result!.Value;
        // Rules out a nearly empty chart, for which zero hits and an equal miss count would prove
        // little.
        Assert.True(result.Total > 10);
        Assert.Equal((0, result.Total), (result.Hit, result.Missed));
        Assert.Equal(result.Total, run.Stage.Song.comboSystem!.StatsSystem.missed);
        Assert.Equal(pool, run.Stage.Tracks.pooledNotes.Count);
        Assert.All(run.Stage.Tracks.pooledNotes, n => Assert.False(n.inUse));
    }

    [Fact]
    public void A_song_that_cannot_be_composed_is_logged_and_shown_and_nothing_plays()
    {
        var errors = new List<string>();
        // The sink goes in before the Run is built, because loading happens inside the constructor
        // and its error would otherwise be lost. The lock keeps the list whole should messages
        // come from several threads.
        using var sink = Log.AddSink(e =>
        {
            if (e.Level == LogLevel.Error)
            {
                lock (errors)
                {
                    errors.Add(e.Message);
                }
            }
        });
        using var run = new Run(_data, autoplay: true, seconds: 0f, songs: [SongBook.All[0] with { Form = "intro missing" }]);

        // Five seconds of frames give a song time to start if it were going to, so the checks that
        // none did carry weight.
        run.Runner.RunFrames(300);

        Assert.Contains(errors, m => m.StartsWith("The kit demo's song could not be loaded", StringComparison.Ordinal));
        Assert.Equal(KitDemoScene.LoadFailedText, run.Stage.Interface.LoadingText.text);
        Assert.True(run.Stage.Interface.LoadingText.gameObject.activeSelf);
        Assert.False(run.Stage.Song.SongHasStarted);
        Assert.Null(run.Stage.Session.Result);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Notes_of_a_lane_left_unplayed_are_missed_and_break_the_combo_while_the_rest_are_hit(bool lastNameRemoved)
    {
        using var run = new Run(_data, autoplay: true, seconds: 30f);
        var thrown = new List<Exception>();
        using var sink = Log.AddSink(e =>
        {
            if (e.Exception is { } exception)
            {
                lock (thrown)
                {
                    thrown.Add(exception);
                }
            }
        });

        // The lane's key goes nowhere: the autoplayer presses a key no lane listens to, or the lane has no key name at all.
        var names = run.Stage.Song.GetComponent<KeyboardInputHandler>()!.keyMapping.values;
        // Taken before the removal. Dropping the last name leaves the other lanes' indexes alone:
        // of four names, index 3 goes and 0 to 2 still match their lanes. Removing an earlier one
        // would shift those behind it.
        var lane = lastNameRemoved ? names.Count - 1 : 0;
        if (lastNameRemoved)
        {
            names.RemoveAt(lane);
        }
        else
        {
            names[lane] = "x";
        }

        Assert.True(run.Runner.RunUntil(() => run.Stage.Session.Result is not null, maxFrames: 60 * 45), "the song did not finish");

        var unplayed = run.Stage.Tracks.Tracks[lane].allNotes.Count;
        var result = run.Stage.Session.Result!.Value;
        // The silenced lane must have some notes but not all of them, so that both hits and misses
        // occur. With 40 notes and 9 on that lane, the result must be 31 hits and 9 misses.
        Assert.InRange(unplayed, 1, result.Total - 1);
        Assert.Equal((result.Total - unplayed, unplayed), (result.Hit, result.Missed));
        var stats = run.Stage.Song.comboSystem!.StatsSystem;
        Assert.Equal(unplayed, stats.missed);
        // Misses break the combo, so it may end below the number of hits but never above it. The
        // lower bound holds only if the song's last note was hit.
        Assert.InRange(stats.combo, 1, result.Total - unplayed);
        Assert.Empty(thrown);
    }
}
