using CatCup.Engine;

namespace CatCup.Content.Scenes;

/// <summary>The game's scenes: the start scene, which loads "Windows" beside itself.</summary>
public static class GameScenes
{
    /// <summary>
    /// Registers both scenes. <paramref name="prepare"/> starts once, at the first load of "Windows", and reads
    /// what the content needs in the background (the loading overlay keeps the frames going meanwhile); the maker
    /// it gives runs on a frame of its own, and "Windows" is built in shares over the next frames. Every later load
    /// reuses the content.
    /// </summary>
    public static void Register(World world, PlatformServices platform, Func<Task<Func<GameContent>>> prepare)
    {
        GameContent? content = null;
        world.Scenes.Register(StartScene.Name, (_, w) => StartScene.Build(w, platform));
        world.Scenes.Register(
            WindowsScene.Name,
            (_, w) => content == null ? NoContent() : WindowsScene.BuildInSteps(w, content, platform),
            async () =>
            {
                var make = await prepare();

                // The frame loop makes the content's templates, then builds the scene on the next frame: two
                // shorter frames under the overlay instead of one long one.
                await world.Tasks.NextFrame();
                content = make();
                await world.Tasks.NextFrame();
            });
    }

    private static IEnumerable<object?> NoContent()
    {
        Log.Error($"Scene \"{WindowsScene.Name}\" has no content: it could not be read.");
        yield break;
    }
}
