using CatCup.Engine;

namespace CatCup.Content.Scenes;

/// <summary>The game's scenes: the start scene, which loads "Windows" beside itself.</summary>
public static class GameScenes
{
    /// <summary>
    /// Registers both scenes; <paramref name="content"/> is asked for once, when "Windows" is first built, and
    /// kept for every later load.
    /// </summary>
    public static void Register(World world, PlatformServices platform, Func<GameContent> content)
    {
        var loaded = new Lazy<GameContent>(content);
        world.Scenes.Register(StartScene.Name, (_, w) => StartScene.Build(w, platform));
        world.Scenes.Register(WindowsScene.Name, (_, w) => WindowsScene.Build(w, loaded.Value, platform));
    }
}
