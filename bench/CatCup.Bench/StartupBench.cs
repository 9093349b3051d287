using CatCup.Content.Scenes;
using CatCup.Engine;
using CatCup.Engine.Audio;
using CatCup.Engine.Localization;
using CatCup.Engine.Services;
using CatCup.Testing;
using Tunewick;

namespace CatCup.Bench;

/// <summary>
/// The start-up on a headless world with a temporary data folder: a whole start (scopes, records, note pool and
/// player) per reload, and the frames under the loading overlay while its bar fills.
/// </summary>
public sealed class StartupBench : IBenchmark
{
    public string Name => "startup";

    public string Description => "whole start-ups (start scene to faded overlay) and frames under the loading bar; ms and bytes (args: [starts])";

    public int Run(string[] args)
    {
        var starts = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 20;
        var music = new MusicDatabase([.. Enumerable.Range(1, 3).Select(Song)]);
        music.UpdateMusicsIdByIndex();
        using var host = new GameHost(new GameHostOptions { Catalogue = music });
        var runner = host.Run;
        var world = host.World;
        using var quiet = Log.AddSink(_ => { });

        LoadingScreen? overlay = null;
        var frames = 0;
        void StartUp(int i)
        {
            world.Scenes.LoadScene(StartScene.Name);
            overlay = world.Scenes.GetSceneByName(StartScene.Name)!.GetRootGameObjects()
                .Select(r => r.GetComponentInChildren<LoadingScreen>(true)).First(s => s != null);
            var group = overlay!._canvasGroup!.gameObject;
            while (group.activeSelf)
            {
                runner.Step(1f / 60f);
                frames++;
            }
        }

        var whole = Measurement.Of(2, starts, StartUp);
        Console.WriteLine($"startup: {whole} ({frames / (starts + 2)} frames per start-up)");

        // Frames while the bar fills: the game scene is there, the overlay still covers it.
        world.Scenes.LoadScene(StartScene.Name);
        runner.Step(1f / 60f);
        runner.Step(1f / 60f);
        var underBar = Measurement.Of(10, 90, _ => runner.Step(1f / 60f));
        Console.WriteLine($"startup: frames under the loading bar: {underBar}");

        return 0;
    }

    /// <summary>
    /// Builds a song of 32 equal notes, one per beat from 1 s to 16.5 s, so the three songs differ
    /// only in name.
    /// </summary>
    private static MusicInfo Song(int id)
    {
        var item = new SongItem { name = $"Song {id}", bpm = 120 };
        for (var i = 0; i < 32; i++)
        {
            item.notes.Add(new SongItem.MidiNote { noteName = SongItem.NoteName.C, noteOctave = 4, time = 1f + (i * 0.5f) });
        }

        return new MusicInfo { Name = item.name, SongItem = item, LevelColors = [], LivesPerLevel = 3 };
    }
}
