using System.Diagnostics;
using CatCup.Content.Music.Composition;
using CatCup.Content.Music.Synth;
using CatCup.Content.Scenes.Kit;
using CatCup.Content.Songs;
using CatCup.Engine;
using CatCup.Engine.Audio;
using CatCup.Engine.IO;
using CatCup.Engine.UI;
using Tunewick;

namespace CatCup.Bench;

/// <summary>
/// A hand-edited take of many notes at one time, previewed in the kit's note recorder as the App registers
/// it, headless on the simulated DSP clock: the take's row is clicked, the preview started, and the frames
/// up to two seconds into the song are timed, twice (the first play grows the pool, the second reuses it).
/// Reports the click that reads the file, the frame that spawns every note, the median frame while they
/// travel, and the worst other frame (the one that retires them all at once).
/// </summary>
public sealed class TakesBench : IBenchmark
{
    private const float Delta = 1f / 60f;

    // The names of the recorder's four lanes.
    private static readonly SongItem.NoteName[] Lanes = [SongItem.NoteName.C, SongItem.NoteName.D, SongItem.NoteName.E, SongItem.NoteName.F];

    private static readonly SongDescription Tune = new(
        Name: "Bench Tune",
        Author: "Bench",
        Bpm: 120,
        Key: "C",
        Scale: ScaleKind.Major,
        Seed: 7,
        Band: Band.Default(Patches.SquareLead, Patches.SubBass, Patches.WarmPad, Patches.ArpPluck),
        Sections: [new("a", 4, "I V vi IV", Lead: "x---x-x-x-------", Kick: "x...x...", Hat: "x.x.x.x.")],
        Form: "a",
        Chart: new ChartStyle(Lanes: 4));

    public string Name => "takes";

    public string Description => "a take of N notes at one time (default 20000) previewed in the note recorder: click, spawning frame, travelling and worst frames, two plays (args: [N])";

    public int Run(string[] args)
    {
        var count = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 20_000;
        var data = Directory.CreateTempSubdirectory("catcup-bench-takes-").FullName;
        try
        {
            return Measure(data, count) ? 0 : 1;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static bool Measure(string data, int count)
    {
        var folder = Path.Combine(data, NoteRecorderStorage.RecordingFolderName, Tune.Name);
        Directory.CreateDirectory(folder);
        var take = new LiteSongItem { name = Tune.Name, bpm = Tune.Bpm };
        for (var i = 0; i < count; i++)
        {
            take.notes.Add(new SongItem.MidiNote { noteName = Lanes[i % Lanes.Length], noteOctave = 4, time = 1f });
        }

        File.WriteAllText(Path.Combine(folder, $"{Tune.Name} 01-Jan-27 10-00-00.json"), take.ToJson());

        var runner = new HeadlessRunner();
        using var tasks = runner.World.Tasks.Install();
        var device = new SimulatedAudioDevice();
        using var audio = new AudioSystem(device, runner.Clock);
        runner.World.AddSystem(FramePhase.EarlyUpdate, new SimulatedAudioPump(device));
        runner.World.Screen.SetResolution(540, 960);
        var songs = KitScenes.Register(runner.World, audio, new KitScenesOptions { DataFolder = data, FileSystem = new LocalFileSystem(), Songs = [Tune] });
        runner.World.Scenes.LoadScene(KitScenes.Recorder);
        runner.Step(Delta);
        songs.Loading.Wait();
        runner.RunFrames(3, Delta);

        var recorder = Find<NoteRecorder>(runner.World);
        var song = Find<SongManager>(runner.World);
        recorder.Stop();
        var row = Find<Button>(runner.World, "01-Jan-27 10-00-00");
        var click = Stopwatch.StartNew();
        row.onClick.Invoke();
        click.Stop();
        if (recorder.PreviewItem == null)
        {
            Console.WriteLine("takes: the take was not previewed");
            return false;
        }

        // The frame that spawns the notes, the worst of the others, and the median frame while they travel.
        (double Spawn, double Worst, double Median) Play()
        {
            Find<Button>(runner.World, "Restart").onClick.Invoke();
            var (spawn, worst) = (0.0, 0.0);
            var travelling = new List<double>();
            var watch = new Stopwatch();
            var tracks = song.trackManager!;
            for (var frame = 0; frame < 60 * 10 && !(song.SongHasStarted && song.songPosition >= 2f); frame++)
            {
                var before = tracks.NoteObjectList.Count;
                watch.Restart();
                runner.Step(Delta);
                watch.Stop();
                var ms = watch.Elapsed.TotalMilliseconds;
                if (spawn == 0.0 && tracks.NoteObjectList.Count > before)
                {
                    spawn = ms;
                    continue;
                }

                worst = Math.Max(worst, ms);
                if (spawn > 0.0 && song.songPosition < 0.9f)
                {
                    travelling.Add(ms);
                }
            }

            recorder.Stop();
            travelling.Sort();
            return (spawn, worst, travelling.Count > 0 ? travelling[travelling.Count / 2] : 0.0);
        }

        var first = Play();
        var pool = song.trackManager!.pooledNotes.Count;
        var second = Play();
        Console.WriteLine(FormattableString.Invariant(
            $"takes: {count} notes at 1 s; click (read and parse) {click.Elapsed.TotalMilliseconds:F0} ms; first play: spawning frame {first.Spawn:F0} ms, median frame while they travel {first.Median:F1} ms, worst other frame {first.Worst:F0} ms (pool grew to {pool}); second play: {second.Spawn:F0} ms, {second.Median:F1} ms, {second.Worst:F0} ms (pool {song.trackManager.pooledNotes.Count})"));
        return song.trackManager.pooledNotes.Count == pool;
    }

    private static T Find<T>(World world, string? name = null)
        where T : Component =>
        world.Scenes.GetActiveScene().GetRootGameObjects()
            .SelectMany(r => r.GetComponentsInChildren<T>(true))
            .First(c => name == null || c.gameObject.name == name);
}
