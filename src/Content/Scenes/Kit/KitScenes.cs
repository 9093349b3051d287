using CatCup.Content.Music.Composition;
using CatCup.Content.Songs;
using CatCup.Engine;
using CatCup.Engine.Audio;
using CatCup.Engine.IO;
using CatCup.Engine.UI;
using Tunewick;

namespace CatCup.Content.Scenes.Kit;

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
