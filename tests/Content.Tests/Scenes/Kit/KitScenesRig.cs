using System.Numerics;
using CatCup.Content.Music.Catalogue;
using CatCup.Content.Music.Composition;
using CatCup.Content.Scenes;
using CatCup.Content.Scenes.Kit;
using CatCup.Content.Tests.Music;
using CatCup.Engine;
using CatCup.Engine.Audio;
using CatCup.Engine.IO;
using CatCup.Engine.UI;
using Tunewick;

namespace CatCup.Content.Tests.Scenes.Kit;

/// <summary>
/// The kit's scenes as the App registers them, on a headless 540x960 world with simulated audio, a real data
/// folder of the test's own and three short songs, the first named like the song whose chart is generated.
/// </summary>
internal sealed class KitScenesRig : IDisposable
{
    public const int Width = 540;
    public const int Height = 960;

    public static readonly string[] SongNames = [GeneratedCharts.OnsetSongName, "Second Tune", "Third Tune"];

    private readonly IDisposable _tasks;

    private readonly bool _ownsData;

    /// <summary>
    /// <paramref name="songs"/> replaces the three short songs (the kit's real ones, say); <paramref name="data"/>
    /// is a data folder shared with other rigs (its song cache kept), else the rig makes and deletes its own.
    /// </summary>
    public KitScenesRig(bool autoplay = false, IReadOnlyList<SongDescription>? songs = null, DirectoryInfo? data = null)
    {
        _ownsData = data == null;
        Data = data ?? Directory.CreateTempSubdirectory("catcup-kit-");
        _tasks = World.Tasks.Install();
        World.Screen.SetResolution(Width, Height);
        Audio = new AudioSystem(Device, Runner.Clock);
        World.AddSystem(FramePhase.EarlyUpdate, new SimulatedAudioPump(Device));
        Runner.Clock.SetLocalNow(new DateTime(2026, 12, 27, 18, 30, 15));
        songs ??= [.. SongNames.Select((name, i) => TestSongs.Short with { Name = name, Seed = 7 + i })];
        Songs = KitScenes.Register(World, Audio, new KitScenesOptions
        {
            DataFolder = Data.FullName,
            FileSystem = new LocalFileSystem(),
            Songs = songs,
            Autoplay = autoplay,
            KitDemo = new KitDemoOptions { DataFolder = Data.FullName, Songs = songs, Autoplay = autoplay },
        });
    }

    public HeadlessRunner Runner { get; } = new();

    public World World => Runner.World;

    public SimulatedAudioDevice Device { get; } = new();

    public AudioSystem Audio { get; }

    public KitSongs Songs { get; }

    /// <summary>The songs once <see cref="Load"/> has waited for them.</summary>
    public IReadOnlyList<SongItem> LoadedSongs => Songs.Loading.Result;

    public DirectoryInfo Data { get; }

    public string ActiveScene => World.Scenes.GetActiveScene().name;

    /// <summary>Loads the scene and steps until its songs are in (they render on the thread pool).</summary>
    public void Load(string scene)
    {
        World.Scenes.LoadScene(scene);
        Runner.Step();
        Assert.True(Songs.Loading.Wait(TimeSpan.FromSeconds(90)), "the kit's songs did not load in time");
        Runner.RunFrames(3);
    }

    /// <summary>A left click as the window gives it: the mouse button and finger 0, down for one frame.</summary>
    public void Click(Vector2 at)
    {
        Runner.Input.MoveMouse(at).MouseDown().TouchDown(0, at);
        Runner.Step();
        Runner.Input.MouseUp().TouchUp(0, at);
        Runner.Step();
        Runner.Step();
    }

    /// <summary>Every <typeparamref name="T"/> of the active and the kept scene, inactive ones too.</summary>
    public List<T> All<T>()
        where T : Component =>
        [.. new[] { World.Scenes.GetActiveScene(), World.Scenes.KeptScene }
            .SelectMany(s => s.GetRootGameObjects())
            .SelectMany(r => r.GetComponentsInChildren<T>(includeInactive: true))
            .Where(c => !c.IsDestroyed)];

    public T Find<T>()
        where T : Component
    {
        foreach (var scene in new[] { World.Scenes.GetActiveScene(), World.Scenes.KeptScene })
        {
            foreach (var root in scene.GetRootGameObjects())
            {
                if (root.GetComponentInChildren<T>(includeInactive: true) is { } found)
                {
                    return found;
                }
            }
        }

        throw new InvalidOperationException($"no {typeof(T).Name} in the scene");
    }

    public void Dispose()
    {
        Audio.Dispose();
        _tasks.Dispose();
        if (_ownsData)
        {
            Data.Delete(recursive: true);
        }
    }
}
