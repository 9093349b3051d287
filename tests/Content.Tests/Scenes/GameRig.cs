using System.Numerics;
using CatCup.Content.Scenes;
using CatCup.Content.UI.AgeScreen;
using CatCup.Engine;
using CatCup.Engine.Audio;
using CatCup.Engine.Services;
using CatCup.Engine.UI;
using CatCup.Testing;
using Game;
using Game.Player;
using Tunewick;
using Zembrook.Olvemark;

namespace CatCup.Content.Tests.Scenes;

/// <summary>
/// The whole game as the App runs it, headless, on the game host: the start-up rig's scenes with playable songs of
/// a few seconds of silence. A scripted hand steers the cat by dragging.
/// </summary>
internal sealed class GameRig : IDisposable
{
    public const float SongSeconds = 7f;

    public GameRig(DataFolder folder, int songs = 3, IPreferences? preferences = null, int livesPerLevel = 3, MusicDatabase? catalogue = null)
    {
        Preferences = preferences ?? new MemoryPreferences();
        Startup = new StartupRig(folder, songs, preferences: Preferences, livesPerLevel: livesPerLevel, catalogue: catalogue, songSeconds: SongSeconds);
    }

    public StartupRig Startup { get; }

    public GameHost Host => Startup.Host;

    public IPreferences Preferences { get; }

    public GameSteering Steering => Host.Steering;

    public HeadlessRunner Run => Startup.Run;

    public World World => Startup.World;

    public UIWindowManager Manager => Host.Manager!;

    public UIWindowBase? Current => Host.Current;

    public SongManager Song => Find<SongManager>()!;

    public PlayerMain Player => Find<PlayerSpawner>()!.PlayerMain!;

    public T Window<T>()
        where T : UIWindowBase => Host.Window<T>();

    /// <summary>Starts the game and waits for the overlay to go.</summary>
    public void StartUp() => Host.StartUp();

    /// <summary>Reloads as the windows do and waits for the new start-up's overlay to go.</summary>
    public void WaitForReload() => Host.WaitForGame();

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

    public bool RunUntil(Func<bool> condition, float seconds = 30f) => Host.Until(condition, seconds);

    public T? Find<T>()
        where T : Component => Host.Find<T>();

    public void Dispose() => Startup.Dispose();
}
