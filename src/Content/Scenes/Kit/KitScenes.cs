using System.Numerics;
using CatCup.Content.Music.Catalogue;
using CatCup.Content.Music.Composition;
using CatCup.Content.Music.Rendering;
using CatCup.Content.Songs;
using CatCup.Engine;
using CatCup.Engine.Audio;
using CatCup.Engine.IO;
using CatCup.Engine.Rendering;
using CatCup.Engine.UI;
using Tunewick;

namespace CatCup.Content.Scenes.Kit;

/// <summary>What the kit's scenes share: where the data lives and which songs they play.</summary>
public sealed record KitScenesOptions
{
    /// <summary>The data folder: the song cache and the recorder's takes live below it.</summary>
    public required string DataFolder { get; init; }

    public IFileSystem FileSystem { get; init; } = new LocalFileSystem();

    public IReadOnlyList<SongDescription> Songs { get; init; } = KitScenes.DefaultSongs;

    /// <summary>A script presses the lane keys of the colourful demo at the notes' times.</summary>
    public bool Autoplay { get; init; }

    /// <summary>The frame rate the App runs at; the kit's frame-rate setting asks for this one.</summary>
    public int FrameRate { get; init; } = 60;

    /// <summary>Options of the play-along kit demo, which the selection lists too; registered with the others when given.</summary>
    public KitDemoOptions? KitDemo { get; init; }
}

/// <summary>
/// The rhythm kit's own scenes: the demo selection (the kit's start page), the quick-start demos, the note
/// recorder and the play-along kit demo. Every one of them but the selection shows the kit's back control.
/// </summary>
public static class KitScenes
{
    public const string DemoSelection = "Demo Selection";
    public const string Basic = "Basic Demo";
    public const string Colorful = "Colorful Demo";
    public const string Recorder = "Note Recorder";

    /// <summary>
    /// The kit's songs: a calm one, the one whose chart is generated from its onsets, and a fast one with
    /// holds and swipes. A few, since every song is held in memory as a clip while the kit runs.
    /// </summary>
    public static readonly IReadOnlyList<SongDescription> DefaultSongs = [MilkMoon.Description, CupOfSunshine.Description, NineLivesRush.Description];

    /// <summary>The selection's entries, top to bottom: scene name and button text.</summary>
    public static readonly (string Scene, string Text)[] Entries =
    [
        (Basic, "Basic: the hopping ball"),
        (Colorful, "Colorful: notes in colours"),
        (Recorder, "Note Recorder"),
        (KitDemoScene.Name, "Play along (kit demo)"),
    ];

    /// <summary>Short names for the command line.</summary>
    public static readonly IReadOnlyDictionary<string, string> Aliases = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
    {
        ["demos"] = DemoSelection,
        ["basic"] = Basic,
        ["colorful"] = Colorful,
        ["recorder"] = Recorder,
    };

    /// <summary>The scene a command-line name stands for: an alias, or the name itself.</summary>
    public static string Resolve(string name) => Aliases.TryGetValue(name, out var scene) ? scene : name;

    /// <summary>Registers the scenes; the songs they share load when the first of them needs them.</summary>
    public static KitSongs Register(World world, AudioSystem audio, KitScenesOptions options)
    {
        var songs = new KitSongs(options.DataFolder, options.Songs, world.Clock);
        world.Scenes.Register(DemoSelection, (_, w) => DemoSelectionScene.Build(w, options.FrameRate));
        if (options.KitDemo is { } kitDemo)
        {
            KitDemoScene.Register(world, audio, kitDemo);
        }

        world.Scenes.Register(Basic, (_, w) => BasicDemoScene.Build(w, audio, songs));
        world.Scenes.Register(Colorful, (_, w) => ColorfulDemoScene.Build(w, audio, songs, options.Autoplay));
        world.Scenes.Register(Recorder, (_, w) => NoteRecorderScene.Build(w, audio, songs, options.FileSystem, new AppPaths(options.DataFolder, fileSystem: options.FileSystem)));
        return songs;
    }
}

/// <summary>
/// The kit scenes' songs, rendered (or read from the cache) once per run on the thread pool, with the notes
/// that the kit's lanes play: taps, holds and swipes.
/// </summary>
public sealed class KitSongs(string dataFolder, IReadOnlyList<SongDescription> descriptions, IClock clock)
{
    private readonly Lock _gate = new();
    private Task<IReadOnlyList<SongItem>>? _loading;

    /// <summary>Starts loading on first use; every scene gets the same records.</summary>
    public Task<IReadOnlyList<SongItem>> Loading
    {
        get
        {
            lock (_gate)
            {
                return _loading ??= Task.Run(LoadAsync);
            }
        }
    }

    private async Task<IReadOnlyList<SongItem>> LoadAsync()
    {
        var songs = await GeneratedCharts.LoadAsync(descriptions, new SongCache(dataFolder), new GlobalRandom(), clock).ConfigureAwait(false);
        foreach (var song in songs)
        {
            song.notes = KitDemoSession.LaneNotes(song.notes, 0f);
            if (song.generator != null)
            {
                song.generator = new KitLaneGenerator(song.generator);
            }

            song.coverArt = Cover(song.name);
            song.metadata.values.Add(new SongItem.Metadata { id = "difficulties", intValue = Difficulty(song) });
        }

        if (songs.Count == 0)
        {
            throw new InvalidOperationException("none of the songs could be loaded");
        }

        return songs;
    }

    /// <summary>1 to 3 by notes per second: up to one is easy, from two on hard.</summary>
    private static int Difficulty(SongItem song)
    {
        var seconds = song.clip?.length ?? 0f;
        var perSecond = seconds > 0f ? song.notes.Count / seconds : 0f;
        return perSecond < 1f ? 1 : perSecond < 2f ? 2 : 3;
    }

    private static readonly (Color Inner, Color Outer)[] CoverColours =
    [
        (new Color(1f, 0.8f, 0.4f), new Color(0.45f, 0.2f, 0.5f)),
        (new Color(0.5f, 0.9f, 1f), new Color(0.15f, 0.25f, 0.55f)),
        (new Color(1f, 0.55f, 0.7f), new Color(0.3f, 0.15f, 0.35f)),
        (new Color(0.6f, 1f, 0.6f), new Color(0.1f, 0.35f, 0.3f)),
    ];

    /// <summary>A small cover: rings in two colours chosen by the song's name.</summary>
    private static Sprite Cover(string name)
    {
        const int Size = 48;
        var hash = 17;
        foreach (var c in name)
        {
            hash = (hash * 31) + c;
        }

        var (inner, outer) = CoverColours[(hash & int.MaxValue) % CoverColours.Length];
        var pixels = new byte[Size * Size * 4];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var d = MathF.Sqrt(((x - (Size / 2f)) * (x - (Size / 2f))) + ((y - (Size / 2f)) * (y - (Size / 2f))));
                var colour = ((int)(d / 5f) % 2) == 0 ? inner : outer;
                var i = ((y * Size) + x) * 4;
                pixels[i] = (byte)(colour.r * 255f);
                pixels[i + 1] = (byte)(colour.g * 255f);
                pixels[i + 2] = (byte)(colour.b * 255f);
                pixels[i + 3] = 255;
            }
        }

        return Sprite.Create(new Texture2D($"kit/cover-{hash:x8}", Size, Size, pixels), name: $"Cover {name}");
    }
}

/// <summary>
/// Waits for the kit's songs and then builds the part of a scene that needs them (so its components start
/// with their songs in place, as if authored so); "Loading" shows meanwhile.
/// </summary>
public sealed class KitSongsGate : Behaviour
{
    public const string LoadingText = "Loading";
    public const string LoadFailedText = "The songs could not be loaded";

    public Task<IReadOnlyList<SongItem>>? loading;

    public Action<IReadOnlyList<SongItem>>? build;

    public Text? label;

    [NonCopied]
    private bool _done;

    public bool IsReady => _done;

    protected override void Update()
    {
        if (_done || loading is not { IsCompleted: true } task)
        {
            return;
        }

        _done = true;
        if (!task.IsCompletedSuccessfully)
        {
            Log.Error($"The kit's songs could not be loaded: {task.Exception?.GetBaseException().Message}", this);
            if (label != null)
            {
                label.text = LoadFailedText;
            }

            return;
        }

        label?.gameObject.SetActive(false);
        Log.Info($"{gameObject.scene?.name}: {task.Result.Count} songs ready", this);
        using (World.DeferActivation())
        {
            build?.Invoke(task.Result);
        }
    }
}

/// <summary>Stops and releases audio sources of a scene when its object goes, so a left scene falls silent.</summary>
public sealed class SceneAudioSources : Behaviour
{
    [NonCopied]
    private readonly List<AudioSource> _sources = new();

    public static AudioSource Create(GameObject owner, AudioSystem audio, string name)
    {
        var source = audio.CreateSource(name);
        (owner.GetComponent<SceneAudioSources>() ?? owner.AddComponent<SceneAudioSources>())._sources.Add(source);
        return source;
    }

    protected override void OnDestroy()
    {
        foreach (var source in _sources)
        {
            source.Stop();
            source.Dispose();
        }

        _sources.Clear();
    }
}

/// <summary>The kit's back control: one "BackControl" kept across scene loads, its button leading to the selection.</summary>
public static class KitBackControl
{
    public const string ButtonText = "< Demos";
    public static readonly Vector2 ButtonMin = new(0.02f, 0.945f);
    public static readonly Vector2 ButtonMax = new(0.25f, 0.985f);

    public static Vector2 ButtonCentre(int width, int height) => KitUi.OnScreen((ButtonMin + ButtonMax) * 0.5f, width, height);

    /// <summary>Every kit scene builds one; the one kept from an earlier scene wins and this one removes itself.</summary>
    public static DemoSelection Build(World world)
    {
        var canvas = KitUi.Canvas(world, "Back Control", sortingOrder: 50);
        var switcher = canvas.gameObject.AddComponent<SwitchSceneHelper>();
        var button = KitUi.Button(KitUi.Content(canvas), "Back", ButtonText, ButtonMin, ButtonMax, 44);
        button.onClick.AddListener(() => switcher.SwitchScene(KitScenes.DemoSelection));
        var control = canvas.gameObject.AddComponent<DemoSelection>();
        control.button = button.gameObject;
        return control;
    }
}
