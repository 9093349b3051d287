using CatCup.Engine;

namespace CatCup.Content.Scenes;

/// <summary>The game's scenes: the start scene, which loads "Windows" beside itself.</summary>
public static class GameScenes
{
    /// <summary>
    /// Registers both scenes. <paramref name="prepare"/> starts once, at the first load of "Windows", and reads
    /// what the content needs in the background (the loading overlay keeps the frames going meanwhile); the maker
    /// it gives is called when "Windows" is first built, and every later load reuses the same content.
    /// </summary>
    public static void Register(World world, PlatformServices platform, Func<Task<Func<GameContent>>> prepare)
    {
        Task<Func<GameContent>>? preparing = null;
        GameContent? content = null;
        world.Scenes.Register(StartScene.Name, (_, w) => StartScene.Build(w, platform));
        world.Scenes.Register(
            WindowsScene.Name,
            (_, w) => WindowsScene.Build(w, content ??= preparing!.GetAwaiter().GetResult()(), platform),
            () => preparing ??= prepare());
    }

    /// <summary>Registers both scenes with content made when "Windows" is first built.</summary>
    public static void Register(World world, PlatformServices platform, Func<GameContent> content) =>
        Register(world, platform, () => Task.FromResult(content));
}
