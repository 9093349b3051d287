/*
 * Times a settings window in a headless world: shown frames, window changes, sound taps and button
 * sounds. Run reads the frame count and owns a temporary save folder, and Measure does the rest in
 * one pass: it builds the dependency scope, lays out a canvas with two windows, injects them,
 * activates the window manager and then takes the measurements. The measurements share one world,
 * one sound switch and one manager, so each starts from the state the previous one left. Window,
 * Place and Switch build the interface by hand.
 */
using System.Numerics;
using Audio;
using CatCup.Content.Audio;
using CatCup.Engine;
using CatCup.Engine.Audio;
using CatCup.Engine.DI;
using CatCup.Engine.Localization;
using CatCup.Engine.UI;
using CatCup.Testing;
using SaveServices.PlayerData;
using Tunewick;
using UI;

namespace CatCup.Bench;

/// <summary>
/// The windows scene: steady frames with the settings window shown while a switch slides, switching windows,
/// tapping the sound switch (apply and save) and playing a button sound.
/// </summary>
public sealed class WindowsBench : IBenchmark
{
    public string Name => "windows";

    public string Description => "settings window frames, window switches, setting taps with their save, button sounds (args: [frames])";

    public int Run(string[] args)
    {
        // A missing or non-numeric first argument gives 20000; "500" gives 500.
        var frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 20000;
        // The process id keeps the folders of two benches running at once apart. The folder goes
        // in the finally block, so it is removed even when Measure throws.
        var folder = Path.Combine(Path.GetTempPath(), "catcup-windows-bench-" + Environment.ProcessId);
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
        localization.AddLanguage("Russian", new Dictionary<string, string>());
        localization.AddLanguage("English", new Dictionary<string, string>());
        // One array with ids 1 to 12 feeds both the progress and the music database, so their ids
        // agree.
        var catalogue = Enumerable.Range(1, 12).Select(id => new MusicInfo { Id = id, LivesPerLevel = 1 }).ToArray();
        var progress = new PlayerDataMusicScore();
        progress.CreatePlayerDataMusics(catalogue);

        var builder = new ScopeBuilder();
        var spawner = world.CreateGameObject("PlayerSpawner");
        // Switched off before its component is added and not switched on in this method: the scope
        // only needs an instance to register.
        spawner.SetActive(false);
        // The save service gets the temporary folder, which keeps the saves made by the taps out
        // of real player data. The overrides swap in an advertisement service scripted to answer
        // NotLoaded and a vibration service with recording off.
        GameScopeRegistrations.Register(
            builder,
            new GameScopeParts
            {
                Saves = new BinarySerializerSaveService(folder),
                Music = new MusicDatabase(catalogue),
                Shop = new PlayerDataShop { BrumoInfoShowed = true, BrumoDataInfoShowed = true },
                Settings = new SettingsData(),
                Tutorial = new TutorialData(),
                Progress = progress,
                SongManager = world.CreateGameObject("Song").AddComponent<SongManager>(),
                PlayerSpawner = spawner.AddComponent<Game.PlayerSpawner>(),
            },
            ScopeOverrides.Replace<IAdvertisementService>(new ScriptedAdvertisement { Answer = AdvertisementStatus.NotLoaded, InterstitialAnswer = AdvertisementStatus.NotLoaded })
                .Then(ScopeOverrides.Replace<IVibrationService>(new RecordingVibration { Recording = false })));

        // What the root scope gives the game scope.
        builder.RegisterInstance(world.Tasks);
        builder.RegisterInstance(new GlobalRandom(7));
        builder.RegisterInstance(audio);
        builder.RegisterInstance(localization);
        // Built once all registrations are in; it injects the canvas and the manager below.
        using var scope = builder.Build();

        var canvas = world.CreateCanvas("Windows");
        // Equal to the screen resolution set above; change both together, because the positions
        // below assume this size.
        canvas.gameObject.AddComponent<CanvasScaler>().referenceResolution = new Vector2(1080, 1920);
        var menu = Window<MenuStub>(canvas, UIWindowType.MainMenu);
        var settings = Window<SettingsWindow>(canvas, UIWindowType.Settings);
        settings._soundsSlider = Switch(settings, "Sounds", 1200);
        settings._languageSlider = Switch(settings, "Language", 800);
        var vibration = Place(settings, "Vibration", 1000);
        settings._vibrationSlider = vibration.gameObject.AddComponent<OnSliderActionView>();
        settings._vibrationSlider._slider = vibration.gameObject.AddComponent<Slider>();
        settings._backButton = Place(settings, "Back", 1700).gameObject.AddComponent<Button>();

        var effects = world.CreateGameObject("AudioController");
        // Inactive until the source and clips are assigned, so the controller is not activated
        // half filled.
        effects.SetActive(false);
        var controller = effects.AddComponent<AudioController>();
        controller._audioSource = audio.CreateSource("effects");
        controller._audioClips = InterfaceSounds.Render();
        effects.SetActive(true);

        var managerObject = world.CreateGameObject("UIWindowManager");
        managerObject.SetActive(false);
        var manager = managerObject.AddComponent<UIWindowManager>();
        // The first measurement needs the settings window on screen, so the manager starts with
        // it.
        manager._startWindow = UIWindowType.Settings;
        manager._allWindows = [menu, settings];
        // Both injections come before the manager is activated, so the windows have their services
        // by the time it shows one.
        scope.InjectGameObject(canvas.gameObject);
        scope.InjectGameObject(managerObject);
        managerObject.SetActive(true);
        // One untimed step keeps the first frame after activation out of the figures.
        runner.Step();

        // A slide long enough to run through the whole frame measurement.
        var sounds = settings._soundsSlider;
        var duration = sounds.animationDuration;
        // The default 20000 steps of 1/60 s advance about 333 s, far short of this value.
        sounds.animationDuration = 1e6f;
        sounds.OnPointerClick(null!); // the switch reads nothing of the event
        var frame = Measurement.Of(600, frames, _ => runner.Step(1f / 60f));
        Console.WriteLine($"windows frame (settings shown, switch sliding): {frame}");
        // Restored before the taps below, which should time a slide of normal length.
        sounds.animationDuration = duration;

        // Even and odd values of i ask for different windows, so consecutive calls change the
        // window instead of reopening the same one.
        var switches = Measurement.Of(50, 2000, i => manager.Open(i % 2 == 0 ? UIWindowType.MainMenu : UIWindowType.Settings));
        Console.WriteLine($"windows switch (hide, refresh, show): {switches}");

        // Puts the settings window back whichever window the switches ended on.
        manager.Open(UIWindowType.Settings);
        var taps = Measurement.Of(20, 500, _ =>
        {
            sounds.OnPointerClick(null!); // the switch reads nothing of the event
            runner.Step(1f / 60f);
        });
        Console.WriteLine($"windows sound tap (apply, save, one frame of slide): {taps}");

        // Cycles through the sound values 0, 1 and 2; i = 4 plays value 1.
        var clicks = Measurement.Of(100, 10000, i => controller.PlaySound((ESoundType)(i % 3)));
        Console.WriteLine($"windows button sound: {clicks}");
        Console.WriteLine($"windows: master volume {audio.MasterVolume}, current window {manager._currentWindow?.WindowType}");
        audio.Dispose();
    }

    /// <summary>
    /// Returns the window still switched off, with its type set; showing it is left to the window
    /// manager.
    /// </summary>
    private static T Window<T>(Canvas canvas, UIWindowType type)
        where T : UIWindowBase, new()
    {
        var rect = canvas.CreateUiChild(type.ToString(), stretch: true);
        rect.gameObject.SetActive(false);
        var window = rect.gameObject.AddComponent<T>();
        window._windowType = type;
        return window;
    }

    /// <summary>
    /// Zero anchors and pivot make y the lower edge, measured from the parent's bottom-left corner.
    /// With x = 440 and a width of 200 the centre is at 540, the middle of the 1080 canvas.
    /// Controls are 100 high, so the callers' values of 800, 1000, 1200 and 1700 do not overlap.
    /// </summary>
    private static RectTransform Place(Component parent, string name, float y)
    {
        var rect = parent.CreateUiChild(name);
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.Zero;
        rect.anchoredPosition = new Vector2(440, y);
        rect.sizeDelta = new Vector2(200, 100);
        rect.gameObject.AddComponent<Image>();
        return rect;
    }

    /// <summary>
    /// The slider goes on first, so it is already there when the toggle is added to the same
    /// object.
    /// </summary>
    private static ToggleSwitch Switch(Component window, string name, float y)
    {
        var rect = Place(window, name, y);
        rect.gameObject.AddComponent<Slider>();
        return rect.gameObject.AddComponent<ToggleSwitch>();
    }

    /// <summary>
    /// Adds nothing to the base class; it gives the manager a second window to switch to.
    /// </summary>
    private sealed class MenuStub : UIWindowBase
    {
    }
}
