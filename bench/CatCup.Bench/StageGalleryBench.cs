/*
 * Renders one still of the running game per colour theme and writes each to the output folder,
 * then a sheet made from them all. For each theme, Run calls Picture, which starts a separate
 * GameHost, plays a generated song for a fixed number of frames and rasterizes the main camera's
 * view. Hosts are disposed between pictures, so only the finished textures outlive them. Within
 * Picture the order matters: the scenes must be up before Find can locate components, and the
 * track is set up before the song plays.
 */
using System.Diagnostics;
using CatCup.Content.Config;
using CatCup.Content.Scenes;
using CatCup.Engine;
using CatCup.Engine.Audio;
using CatCup.Engine.Localization;
using CatCup.Engine.Rendering;
using CatCup.Engine.Services;
using CatCup.Testing;
using Configs.ColorsDatabase.PrefabMappingConfigs;
using Tunewick;

namespace CatCup.Bench;

/// <summary>
/// Pictures of the game scene in each colour theme, each on one of the three platform styles in turn: the real
/// start-up on a headless world with a short silent song played by a perfect player, drawn through the main camera by the software
/// rasterizer.
/// </summary>
public sealed class StageGalleryBench : IBenchmark
{
    public string Name => "stage-gallery";

    public string Description => "PNG pictures of the game scene in every colour theme and platform style (arguments: output folder, a beat size other than the scene's)";

    public int Run(string[] args)
    {
        var folder = args.Length > 0 ? args[0] : "gallery";
        // A missing or unparsable second argument gives null, which leaves the scene's own beat
        // size in place.
        float? beatSize = args.Length > 1 && float.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out var b) ? b : null;
        Directory.CreateDirectory(folder);
        // Started once and never restarted, so the time printed for each picture is the running
        // total, not its own cost.
        var watch = Stopwatch.StartNew();
        var pictures = new List<Texture2D>();
        foreach (var theme in Enum.GetValues<EGameColor>())
        {
            // Wraps the theme's value round the style count: with three styles, theme 4 gets style
            // 1.
            var style = (int)theme % Enum.GetValues<EPlatformMapping>().Length;
            var picture = Picture(theme, style, beatSize);
            var name = $"stage-{theme}-{(EPlatformMapping)style}";
            GallerySheet.Write(folder, name, picture);
            pictures.Add(picture);
            Console.WriteLine(FormattableString.Invariant($"{name}: {watch.Elapsed.TotalMilliseconds:F0} ms"));
        }

        GallerySheet.Write(folder, "sheet-stages", GallerySheet.Of(pictures, pictures.Count));
        return 0;
    }

    private static Texture2D Picture(EGameColor theme, int style, float? beatSize)
    {
        var song = Song();
        // The only song lists the requested theme as its sole level colour, which leaves no other
        // theme to pick.
        var catalogue = new MusicDatabase([new MusicInfo { Name = song.name, Price = 0, SongItem = song, LevelColors = [theme], LivesPerLevel = 3 }]);
        catalogue.UpdateMusicsIdByIndex();
        using var host = new GameHost(new GameHostOptions { Catalogue = catalogue });
        var runner = host.Run;
        var world = host.World;
        var content = host.Content;
        world.Scenes.LoadScene(StartScene.Name);
        // Lets the start-up run on; Find below throws if the song manager is not in a scene by
        // then.
        runner.RunFrames(240);

        var songManager = Find<SongManager>(world);
        if (beatSize is { } size)
        {
            songManager.GetComponent<TrackManager>()!.beatSize = size;
        }

        songManager.InitTrackManager(song, content.PlatformStyles.notePrefabsMapping[style]);
        songManager.PlaySong();
        // A perfect player: the cat is put over the lane of the note it jumps to.
        var behaviour = Find<Game.Player.PlayerBehaviour>(world);
        var mover = Find<Game.Player.PlayerMover>(world).transform;
        for (var frame = 0; frame < 150; frame++)
        {
            // The target is read afresh before every step because it changes as notes are reached.
            // Only X is overwritten, so the jump's height and forward travel stay with the game.
            if (behaviour.CurrentNoteTarget is { } target)
            {
                var p = mover.position;
                mover.position = new System.Numerics.Vector3(target.transform.position.X, p.Y, p.Z);
            }

            runner.Step();
        }

        var raster = new SoftwareRasterizer(270, 480, supersample: 2);
        raster.Clear(world.MainCamera!.backgroundColor);
        raster.DrawWorld(world, world.MainCamera);
        return raster.ToTexture($"stage {theme}");
    }

    // Taps across the four lanes, a long note and a coin, silent, at 120 beats a minute.
    private static SongItem Song()
    {
        var song = new SongItem { name = "Gallery", bpm = 120, clip = AudioClip.Create("silence", 48000 * 30, 1, 48000) };
        SongItem.NoteName[] names = [SongItem.NoteName.C, SongItem.NoteName.D, SongItem.NoteName.E, SongItem.NoteName.F];
        for (var i = 0; i < 40; i++)
        {
            // The lane index runs 0, 3, 2, 1 and repeats. Notes 4, 13, 22 and 31 get octave 5 and
            // a one-second length. Notes start half a second apart, one beat at 120 bpm, and the
            // last starts at 20.5 s, inside the 30 s clip.
            song.notes.Add(new SongItem.MidiNote { noteName = names[(i * 3) % 4], noteOctave = i % 9 == 4 ? 5 : 4, time = 1f + (i * 0.5f), noteLength = i % 9 == 4 ? 1f : 0.1f });
        }

        return song;
    }

    private static T Find<T>(World world)
        where T : Component
    {
        for (var i = 0; i < world.Scenes.sceneCount; i++)
        {
            foreach (var root in world.Scenes.GetSceneAt(i).GetRootGameObjects())
            {
                // Passing true includes inactive objects; the first match in scene and root order
                // wins.
                if (root.GetComponentInChildren<T>(true) is { } found)
                {
                    return found;
                }
            }
        }

        throw new InvalidOperationException($"No {typeof(T).Name} in the scenes.");
    }
}
