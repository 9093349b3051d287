using System.Numerics;
using CatCup.Content.Scenes;
using CatCup.Content.UI.AgeScreen;
using CatCup.Engine;
using CatCup.Engine.Audio;
using CatCup.Engine.DI;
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

    public GameRig(DataFolder folder, int songs = 3, IPreferences? preferences = null, int livesPerLevel = 3, MusicDatabase? catalogue = null, Action<ScopeBuilder>? overrides = null)
    {
        Preferences = preferences ?? new MemoryPreferences();
        Startup = new StartupRig(folder, songs, preferences: Preferences, livesPerLevel: livesPerLevel, catalogue: catalogue, songSeconds: SongSeconds, overrides: overrides);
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

    /// <summary>Turns the age screen's drum to <paramref name="age"/> by dragging and presses apply.</summary>
    public void AnswerAge(int age) => Host.AnswerAge(age);

    /// <summary>Clicks <paramref name="target"/> as a player would; fails when a player could not.</summary>
    public void Click(Component target) => Host.Player.Click(target);

    public void ClickAt(Vector2 at) => Host.Player.Tap(at);

    public static Vector2 Centre(Component target) => target.ScreenCentre();

    public bool RunUntil(Func<bool> condition, float seconds = 30f) => Host.Until(condition, seconds);

    public T? Find<T>()
        where T : Component => Host.Find<T>();

    public void Dispose() => Startup.Dispose();
}
