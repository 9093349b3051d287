using System.Diagnostics;
using CatCup.Content.Scenes.Kit;
using CatCup.Engine;
using CatCup.Engine.Audio;
using CatCup.Engine.IO;
using CatCup.Engine.UI;
using Tunewick;

namespace CatCup.Bench;

/// <summary>
/// The kit's scenes as the App registers them, played headless on the simulated DSP clock: each scene is
/// loaded, its songs awaited and its song played to the end once (pools and texts grow), then the song is
/// started again the way the scene does it and twenty seconds of that second play are measured. Reports bytes
/// allocated per frame (target 0), the frames that allocated and time per frame. The colourful demo plays
/// with its autoplayer (hits, effects, counter texts); the recorder records its first target.
/// </summary>
public sealed class KitScenesBench : IBenchmark
{
    private const float Delta = 1f / 60f;

    public string Name => "kitscenes";

    public string Description => "the kit's basic, colourful and recorder scenes, headless: bytes and ns per frame of steady play (args: [trace])";

    public int Run(string[] args)
    {
        var trace = args.Contains("trace");
        var data = Directory.CreateTempSubdirectory("catcup-bench-kitscenes-").FullName;
        try
        {
            var ok = true;
            foreach (var scene in new[] { KitScenes.Basic, KitScenes.Colorful, KitScenes.Recorder })
            {
                ok &= Measure(scene, data, trace);
            }

            return ok ? 0 : 1;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static bool Measure(string scene, string data, bool trace)
    {
        var runner = new HeadlessRunner();
        using var tasks = runner.World.Tasks.Install();
        var device = new SimulatedAudioDevice();
        using var audio = new AudioSystem(device, runner.Clock);
        runner.World.AddSystem(FramePhase.EarlyUpdate, new SimulatedAudioPump(device));
        runner.World.Screen.SetResolution(540, 960);
        var songs = KitScenes.Register(runner.World, audio, new KitScenesOptions { DataFolder = data, FileSystem = new LocalFileSystem(), Autoplay = true });
        runner.World.Scenes.LoadScene(scene);
        runner.Step(Delta);
        songs.Loading.Wait();
        var song = Find<SongManager>(runner.World);
        runner.RunUntil(() => song.SongHasStarted, maxFrames: 60 * 10, Delta);
        runner.RunUntil(() => !song.SongHasStarted, maxFrames: 60 * 300, Delta);
        switch (scene)
        {
            case KitScenes.Basic:
                Find<Button>(runner.World, "Play Again").onClick.Invoke();
                break;
            case KitScenes.Recorder:
                Find<NoteRecorder>(runner.World).Stop();
                song.PlaySong();
                break;
            default:
                song.PlaySong();
                break;
        }

        runner.RunUntil(() => song.SongHasStarted, maxFrames: 60 * 10, Delta);
        runner.RunSeconds(5f, Delta);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        var frames = (int)(20f / Delta);
        var allocating = 0;
        long bytes = 0;
        var watch = new Stopwatch();
        for (var frame = 0; frame < frames; frame++)
        {
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            watch.Start();
            runner.Step(Delta);
            watch.Stop();
            var d = GC.GetAllocatedBytesForCurrentThread() - b0;
            if (d > 0)
            {
                bytes += d;
                allocating++;
                if (trace)
                {
                    Console.WriteLine(FormattableString.Invariant($"  {scene} frame {frame}: {d} bytes"));
                }
            }
        }

        Console.WriteLine(FormattableString.Invariant(
            $"kitscenes: \"{scene}\", {frames} frames up to song position {song.songPosition:F1} s ({song.trackManager!.pooledNotes.Count(n => n.inUse)} notes out), {watch.Elapsed.TotalNanoseconds / frames:F0} ns/frame, {bytes / (double)frames:F2} bytes/frame ({bytes} bytes in {allocating} frames)"));
        return true;
    }

    private static T Find<T>(World world, string? name = null)
        where T : Component =>
        world.Scenes.GetActiveScene().GetRootGameObjects()
            .SelectMany(r => r.GetComponentsInChildren<T>(true))
            .First(c => name == null || c.gameObject.name == name);
}
