/*
 * Measures three costs of the stage dressing in a hand-built headless world: a frame with spinning
 * coins, a theme change, and a platform style draw. Run wires song, tracks, lanes and coin spinner
 * directly, lets SongManager.Init set them up, then activates the pooled notes. The measurements
 * share that one world and run in order, so the theme changes act on notes the spin frames have
 * already stepped. Quad supplies the coloured surfaces, and OneSong stands in for the music
 * catalogue that ColorsHandler asks for.
 */
using System.Numerics;
using CatCup.Content.Platforms;
using CatCup.Content.Themes;
using CatCup.Engine;
using CatCup.Engine.Audio;
using CatCup.Engine.Rendering;
using Game.Coins;
using Game.ColorsChanger;
using Tunewick;

namespace CatCup.Bench;

/// <summary>The stage dressing: the shared coin spin per frame, a colour-theme change over a full note pool, and the style draw.</summary>
public sealed class StageBench : IBenchmark
{
    public string Name => "stage";

    public string Description => "coin spin per frame with the pool's coins on the track, a theme change over the note pool, the platform style draw";

    public int Run(string[] args)
    {
        // A missing or unparsable first argument falls back to 20000 measured frames.
        var frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 20000;
        var runner = new HeadlessRunner();
        var world = runner.World;
        using var frameContext = world.Tasks.Install();

        var styles = PlatformStyles.Build(world);
        // A fixed seed makes the style draws, and so the measured work, repeat from run to run.
        styles.UseRandom(new GlobalRandom(1));
        var database = StageThemes.Register(world);
        database.Init();

        var rhythm = world.CreateGameObject("Rhythm");
        var song = rhythm.AddComponent<SongManager>();
        song.playOnAwake = false;
        var tracks = rhythm.AddComponent<TrackManager>();
        var spin = world.CreateGameObject("Coins").AddComponent<CoinsRotateController>();
        tracks._coinsRotateController = spin;
        // Four lanes 1.2 apart put the tracks at x = 0, 1.2, 2.4 and 3.6.
        for (var i = 0; i < 4; i++)
        {
            var lane = world.CreateGameObject($"Lane {i}", rhythm.transform);
            lane.transform.localPosition = new Vector3(1.2f * i, 0f, 0f);
            lane.AddComponent<Track>().lineArea = lane.CreateChild("Line").transform;
        }

        // Init comes after the lanes are in place and before the loop below, which reads the
        // pooled notes.
        song.Init(new SongItem { name = "bench" }, styles.GetPlatformPrefabMapping());

        // Every pooled note on the track at once: the worst case for a theme change and for the spin.
        foreach (var note in tracks.pooledNotes)
        {
            note.gameObject.SetActive(true);
        }

        var stage = world.CreateGameObject("Stage");
        var handler = stage.AddComponent<ColorsHandler>();
        handler.background = Quad(stage, "Sky");
        handler.road = Quad(stage, "Road");
        handler.backgroundRenderer = Quad(stage, "Backdrop");
        handler.backgroundTransform = stage.CreateChild("BackdropParticles").transform;
        handler.smallParticleParent = stage.CreateChild("SmallParticles").transform;
        var music = new MusicInfo { Id = 1, LevelColors = [.. Enum.GetValues<EGameColor>()] };
        handler.Construct(database, song, new OneSong(music));

        var spinFrames = Measurement.Of(1000, frames, _ => runner.Step(1f / 60f));
        Console.WriteLine($"stage: frame with {spin.CoinTransforms.Count} coins spinning among {tracks.pooledNotes.Count} pooled notes: {spinFrames}");

        // Each call also steps a frame, so the figure holds an ordinary frame's cost; set it
        // against the spin figure above to see the change alone.
        var changes = Measurement.Of(60, 600, _ =>
        {
            handler.ChangeAllMaterials();
            runner.Step(1f / 60f);
        });
        Console.WriteLine($"stage: theme change over the pool (and its frame): {changes}");

        var draws = Measurement.Of(100, 100000, _ => styles.GetPlatformPrefabMapping());
        Console.WriteLine($"stage: platform style draw: {draws}");
        return 0;
    }

    /// <summary>
    /// Each quad gets a Material of its own, so recolouring the sky leaves the road and the
    /// backdrop as they are.
    /// </summary>
    private static MeshRenderer Quad(GameObject parent, string name)
    {
        var child = parent.CreateChild(name);
        child.AddComponent<MeshFilter>().sharedMesh = ProceduralMeshes.Quad();
        var renderer = child.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material(name);
        return renderer;
    }

    /// <summary>A catalogue of the one song being played.</summary>
    private sealed class OneSong(MusicInfo music) : IMusicCollectionService
    {
        public Dictionary<int, MusicCardStateData> MusicDatas { get; } = new();

        public MusicInfo? CurrentMusicInfo => music;

        public int PossibleOpenSongs => 1;

        public MusicInfo[] GetAllMusics() => [music];

        /// <summary>
        /// Only the song's own id matches: with Id 1, asking for 2 gives null. GetSongItem below
        /// ignores its id instead.
        /// </summary>
        public MusicInfo? GetMusicByID(int id) => id == music.Id ? music : null;

        public MusicInfo? GetLastMusic() => music;

        public Task<AudioClip?> LoadAudioClipAsync(int id) => Task.FromResult(music.SongItem.clip);

        public void UnloadAudioClip()
        {
        }

        public SongItem? GetSongItem(int id) => music.SongItem;

        /// <summary>
        /// Ignored, so the current song stays the one given at construction.
        /// </summary>
        public void SetCurrentMusicInfo(MusicInfo currentMusicInfo)
        {
        }
    }
}
