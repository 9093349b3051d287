/*
 * Plays a whole song of the kit's demo scene headless, once with the autoplayer and once with
 * nobody playing, and compares the session's result with the chart and the note pool. Run builds
 * the scene on a simulated audio device and returns when the song has loaded; the test then steps
 * frames until the session has a Result.
 */
using CatCup.Content.Music.Chart;
using CatCup.Content.Scenes;
using CatCup.Engine;
using CatCup.Engine.Audio;
using Tunewick;

namespace CatCup.Content.Tests.Scenes;

public sealed class KitDemoSceneTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("kitdemo-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private sealed class Run : IDisposable
    {
        public Run(string data, bool autoplay, float seconds)
        {
            Audio = new AudioSystem(Device, Runner.World.Clock);
            // The device is pumped from the frame loop, so the song advances with the stepped
            // frames.
            Runner.World.AddSystem(FramePhase.EarlyUpdate, new SimulatedAudioPump(Device));
            Stage = KitDemoScene.Build(Runner.World, Audio, new KitDemoOptions { DataFolder = data, SongSeconds = seconds, Autoplay = autoplay, SongIndex = 2 });
            // One frame has to run before Loading is read, because it may still be null until
            // then.
            Runner.Step();
            Assert.True(Stage.Session.Loading!.Wait(TimeSpan.FromSeconds(60)), "the song did not render in time");
        }

        public HeadlessRunner Runner { get; } = new();

        public SimulatedAudioDevice Device { get; } = new();

        public AudioSystem Audio { get; }

        public KitDemoStage Stage { get; }

        public void Dispose() => Audio.Dispose();
    }

    [Fact]
    public void Autoplayer_hits_every_tap_hold_and_swipe_of_the_song()
    {
        using var run = new Run(_data, autoplay: true, seconds: 30f);

        Assert.True(run.Runner.RunUntil(() => run.Stage.Session.Result is not null, maxFrames: 60 * 45), "the song did not finish");

        var song = run.Stage.Session.Song!;
        Assert.Contains(song.notes, n => n.noteOctave == ChartConvention.TapOctave);
        Assert.Contains(song.notes, n => n.noteOctave == ChartConvention.LongPressOctave);
        // Octaves from SwipeRightOctave upwards count as swipes here, whatever their direction.
        Assert.Contains(song.notes, n => n.noteOctave >= ChartConvention.SwipeRightOctave);
        var result = run.Stage.Session.Result!.Value;
        Assert.Equal(song.notes.Count, result.Total);
        Assert.Equal(result.Total, result.Hit);
        Assert.Equal(0, result.Missed);
        // A combo as long as the chart means that no note broke it on the way.
        Assert.Equal(result.Total, run.Stage.Song.comboSystem!.StatsSystem.combo);
        Assert.Equal(run.Stage.Song.comboSystem.StatsSystem.score.ToString(System.Globalization.CultureInfo.InvariantCulture), run.Stage.Interface.ScoreText.text);
    }

    [Fact]
    public void Without_a_player_every_note_is_missed_and_goes_back_to_the_pool()
    {
        using var run = new Run(_data, autoplay: false, seconds: 30f);
        // Taken before the song, so the equal count at the end shows that the pool neither grew
        // nor lost notes.
        var pool = run.Stage.Tracks.pooledNotes.Count;

        Assert.True(run.Runner.RunUntil(() => run.Stage.Session.Result is not null, maxFrames: 60 * 45), "the song did not finish");

        var result = run.Stage.Session.Result!.Value;
        // Guards the next check, which an empty chart would pass with 0 hit and 0 missed.
        Assert.True(result.Total > 10);
        Assert.Equal((0, result.Total), (result.Hit, result.Missed));
        Assert.Equal(pool, run.Stage.Tracks.pooledNotes.Count);
        Assert.All(run.Stage.Tracks.pooledNotes, n => Assert.False(n.inUse));
    }
}
