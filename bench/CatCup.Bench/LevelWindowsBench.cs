/*
 * Times three things in one headless world and prints a line for each: frames with the win window
 * open, frames with the HUD open, and switches between the pause window and the HUD. Run supplies
 * the frame count and a scratch save folder; Measure builds the scope, the windows and their
 * manager, then measures in that order. The measurements share one runner and one manager, so each
 * starts from the state the last one left. The exit code is 0 whenever Measure returns, whatever
 * the figures are.
 */
using System.Numerics;
using CatCup.Content.UI;
using CatCup.Content.UI.Windows;
using CatCup.Engine;
using CatCup.Engine.Audio;
using CatCup.Engine.DI;
using CatCup.Engine.Localization;
using CatCup.Engine.UI;
using CatCup.Testing;
using SaveServices.PlayerData;
using Tunewick;

namespace CatCup.Bench;

/// <summary>
/// The level windows as laid out for the game: steady frames of the win window (roulette swinging, winnings text
/// every frame) and of the HUD, and a pause and continue round trip that rebuilds the wing icons.
/// </summary>
public sealed class LevelWindowsBench : IBenchmark
{
    public string Name => "levelwindows";

    public string Description => "win window and HUD frames, pause and continue round trips (args: [frames])";

    public int Run(string[] args)
    {
        // A missing or unparsable first argument gives 20000 timed frames for each window; the
        // round trips keep their own fixed count.
        var frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 20000;
        // The process id keeps two benches running at once from sharing a save folder.
        var folder = Path.Combine(Path.GetTempPath(), "catcup-levelwindows-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        try
        {
            Measure(frames, folder);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }

        return 0;
    }

    private static void Measure(int frames, string folder)
    {
        var runner = new HeadlessRunner();
        var world = runner.World;
        world.Screen.SetResolution(1080, 1920);
        var audio = new AudioSystem(new SimulatedAudioDevice(), runner.Clock);
        var localization = new LocalizationService();
        GameTexts.AddTo(localization);
        // Ids 1 to 12, given to both the progress data and the music database so that the two
        // agree on the songs.
        var catalogue = Enumerable.Range(1, 12).Select(id => new MusicInfo { Id = id, LivesPerLevel = 3 }).ToArray();
        var progress = new PlayerDataMusicScore();
        progress.CreatePlayerDataMusics(catalogue);
        var shop = new PlayerDataShop { BrumoInfoShowed = true, BrumoDataInfoShowed = true };

        var builder = new ScopeBuilder();
        var spawner = world.CreateGameObject("PlayerSpawner");
        // The scope needs a PlayerSpawner to register, but nothing here activates it, so no player
        // is spawned into the measured frames.
        spawner.SetActive(false);
        GameScopeRegistrations.Register(
            builder,
            new GameScopeParts
            {
                Saves = new BinarySerializerSaveService(folder),
                Music = new MusicDatabase(catalogue),
                Shop = shop,
                Settings = new SettingsData(),
                Tutorial = new TutorialData(),
                Progress = progress,
                SongManager = world.CreateGameObject("Song").AddComponent<SongManager>(),
                PlayerSpawner = spawner.AddComponent<Game.PlayerSpawner>(),
            },
            ScopeOverrides.Replace<IAdvertisementService>(new ScriptedAdvertisement { Answer = AdvertisementStatus.NotLoaded, InterstitialAnswer = AdvertisementStatus.NotLoaded }));

        // What the root scope gives the game scope.
        builder.RegisterInstance(new CatCup.Engine.Services.MemoryPreferences()).As<IPreferences>();
        builder.RegisterInstance(world.Tasks);
        builder.RegisterInstance(new GlobalRandom(7));
        builder.RegisterInstance(audio);
        builder.RegisterInstance(localization);
        using var scope = builder.Build();

        var canvas = world.CreateCanvas("Windows");
        canvas.gameObject.AddComponent<CanvasScaler>().referenceResolution = new Vector2(1080, 1920);
        var hud = GameWindowBuilder.Build(canvas);
        var win = WinWindowBuilder.Build(canvas);
        var pause = PauseWindowBuilder.Build(canvas);
        var managerObject = world.CreateGameObject("UIWindowManager");
        // Stays inactive until the start window, the window list and the injected services are in
        // place; activated earlier, the manager would start without them.
        managerObject.SetActive(false);
        var manager = managerObject.AddComponent<UIWindowManager>();
        manager._startWindow = UIWindowType.WinWindow;
        manager._allWindows = [hud, win, pause];
        scope.InjectGameObject(canvas.gameObject);
        scope.InjectGameObject(managerObject);
        shop.CoinsOnCurrentLevel = 37.5f;
        managerObject.SetActive(true);
        runner.Step();

        var winFrames = Measurement.Of(600, frames, _ => runner.Step(1f / 60f));
        Console.WriteLine($"levelwindows win frame (roulette, winnings text): {winFrames}");

        var lives = scope.Resolve<IPlayerLives>();
        lives.ResetHealth();
        manager.Open(UIWindowType.GameWindow);
        var hudFrames = Measurement.Of(600, frames, _ => runner.Step(1f / 60f));
        Console.WriteLine($"levelwindows HUD frame: {hudFrames}");

        // No frame is stepped inside the action, so the figure covers what the two Open calls do
        // themselves, not work left for a later frame. Each trip ends on the HUD, where the next
        // one begins.
        var roundTrips = Measurement.Of(50, 2000, _ =>
        {
            manager.Open(UIWindowType.PauseWindow);
            manager.Open(UIWindowType.GameWindow);
        });
        Console.WriteLine($"levelwindows pause and continue (wings rebuilt): {roundTrips}");
        Console.WriteLine($"levelwindows: winnings {win._currentWinnings!.text}, wings {hud._playerLivesView!.AllLives.Count}");
        audio.Dispose();
    }
}
