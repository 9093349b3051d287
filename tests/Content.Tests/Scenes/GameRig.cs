using System.Numerics;
using CatCup.Content.Scenes;
using CatCup.Content.UI.AgeScreen;
using CatCup.Engine;
using CatCup.Engine.Audio;
using CatCup.Engine.Services;
using CatCup.Engine.UI;
using Game;
using Game.Player;
using Tunewick;
using Zembrook.Olvemark;

namespace CatCup.Content.Tests.Scenes;

/// <summary>
/// The whole game as the App runs it, headless: the start-up rig's scenes with playable songs, the audio device
/// played in step with the frames, the house ads ticking as the App ticks them, a 1080x1920 screen and a scripted
/// pointer that clicks what a player sees. A scripted hand steers the cat by dragging.
/// </summary>
internal sealed class GameRig : IDisposable
{
    public const float SongSeconds = 7f;

    public GameRig(DataFolder folder, int songs = 3, IPreferences? preferences = null, int livesPerLevel = 3, MusicDatabase? catalogue = null)
    {
        Preferences = preferences ?? new MemoryPreferences();
        Startup = new StartupRig(folder, songs, preferences: Preferences, livesPerLevel: livesPerLevel, catalogue: catalogue);
        World.Screen.SetResolution(1080, 1920);
        foreach (var music in Startup.Content.Music.MusicInfos)
        {
            music.SongItem!.clip ??= AudioClip.Create($"silence {music.Name}", 8000 * (int)SongSeconds, 1, 8000);
        }

        World.AddSystem(FramePhase.EarlyUpdate, new SimulatedAudioPump((SimulatedAudioDevice)Startup.Audio.Device));
        World.AddSystem(FramePhase.EarlyUpdate, Startup.Sdk);
        AdOverlay = HouseAdOverlay.Create(World, Startup.Sdk, Startup.Platform.Localization);
        Steering = new GameSteering(World) { Enabled = false };
        World.AddSystem(FramePhase.EarlyUpdate, Steering);
    }

    public StartupRig Startup { get; }

    /// <summary>The house video's screen, made beside the ads as the App makes it.</summary>
    public HouseAdOverlay AdOverlay { get; }

    public IPreferences Preferences { get; }

    public GameSteering Steering { get; }

    public HeadlessRunner Run => Startup.Run;

    public World World => Startup.World;

    public UIWindowManager Manager => Find<UIWindowManager>()!;

    public UIWindowBase? Current => Manager._currentWindow;

    public SongManager Song => Find<SongManager>()!;

    public PlayerMain Player => Find<PlayerSpawner>()!.PlayerMain!;

    public T Window<T>()
        where T : UIWindowBase => Manager._allWindows!.OfType<T>().Single();

    /// <summary>Starts the game and waits for the overlay to go.</summary>
    public void StartUp() => Assert.True(Startup.StartUp(), "the loading overlay never went");

    /// <summary>Reloads as the windows do and waits for the new start-up's overlay to go.</summary>
    public void WaitForReload() =>
        Assert.True(Run.RunUntil(() => !Startup.Group.gameObject.activeSelf && Current != null, maxFrames: 7200), "the reload never finished");

    /// <summary>Picks <paramref name="age"/> on the age screen's drum and presses apply.</summary>
    public void AnswerAge(int age)
    {
        var screen = World.FindObjectOfType<OlvemarkManager>()!;
        var list = screen._snapScrollingAge!;
        // The drag that spins the drum is simplified to where it comes to rest.
        AgeScreenLayout.RestOn(list, age);
        Run.Step(World.Time.FixedDeltaTime);
        Click(screen._applyButton!);
    }

    public void Click(Component target) => ClickAt(Centre(target));

    public void ClickAt(Vector2 at) => Run.Click(at);

    public static Vector2 Centre(Component target) => target.ScreenCentre();

    public bool RunUntil(Func<bool> condition, float seconds = 30f) => Run.RunUntil(condition, maxFrames: (int)(seconds * 60f));

    public T? Find<T>()
        where T : Component
    {
        var scene = Startup.GameScene;
        if (scene is null)
        {
            return null;
        }

        foreach (var root in scene.GetRootGameObjects())
        {
            var found = root.GetComponentInChildren<T>(true);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public void Dispose() => Startup.Dispose();
}
