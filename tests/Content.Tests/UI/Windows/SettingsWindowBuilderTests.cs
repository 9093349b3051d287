/*
 * Drives the built settings window with mouse clicks and checks the stored settings, the audio
 * volume and the label texts. The constructor loads the translations, builds the window, registers
 * the services, injects the canvas and only then shows the window. The tests compute a control's
 * screen centre, click there, and read the outcome from the same SettingsData and AudioSystem
 * instances that the scope was given. No window manager takes part.
 */
using System.Numerics;
using CatCup.Content.Scenes;
using CatCup.Content.UI;
using CatCup.Content.UI.Windows;
using CatCup.Engine;
using CatCup.Engine.Audio;
using CatCup.Engine.DI;
using CatCup.Engine.Localization;
using CatCup.Engine.UI;
using SaveServices.PlayerData;

namespace CatCup.Content.Tests.UI.Windows;

/// <summary>The built settings window under a scripted mouse: every control is reachable where it is drawn.</summary>
public sealed class SettingsWindowBuilderTests : IDisposable
{
    private readonly HeadlessRunner _run = new();
    /// <summary>
    /// Works on a simulated device and the runner's clock, so the volume can be read without sound
    /// hardware.
    /// </summary>
    private readonly AudioSystem _audio;
    private readonly LocalizationService _localization = new();
    private readonly SettingsData _settings = new();
    private readonly MemorySaveService _saves = new();
    private readonly LifetimeScope _scope;
    private readonly SettingsWindow _window;

    public SettingsWindowBuilderTests()
    {
        _audio = new AudioSystem(new SimulatedAudioDevice(), _run.Clock);
        foreach (var (language, terms) in GameTexts.Translations)
        {
            _localization.AddLanguage(language, terms);
        }

        _run.World.Screen.SetResolution(1080, 1920);
        var canvas = _run.World.CreateCanvas("Windows");
        canvas.gameObject.AddComponent<CanvasScaler>().referenceResolution = new Vector2(1080, 1920);
        _window = SettingsWindowBuilder.Build(canvas);
        // Placed on the canvas before the injection below, which then reaches it as well.
        InterfaceAudio.CreatePopup(canvas);

        var builder = new ScopeBuilder();
        builder.RegisterInstance(_settings);
        builder.RegisterInstance(_saves).As<ISaveService>();
        builder.RegisterInstance(new RecordingVibration()).As<IVibrationService>();
        builder.RegisterInstance(_audio);
        builder.RegisterInstance(_localization);
        // Registered by type, so the scope constructs it from the services registered above.
        builder.Register<SettingsServiceUI>().As<ISettingsServiceUI>();
        _scope = builder.Build();
        _scope.InjectGameObject(canvas.gameObject);
        // Shown last, once translations and injected services are there for the controls to use.
        _window.Show();
        _run.Step();
    }

    public void Dispose()
    {
        // The scope goes first because its services were built over the audio system, which must
        // outlive them.
        _scope.Dispose();
        _audio.Dispose();
    }

    [Fact]
    public void Each_control_answers_a_click_where_it_is_drawn()
    {
        var backClicks = 0;
        // With no manager to change windows, a counter is the evidence that the back button was
        // hit.
        _window._backButton!.onClick.AddListener(() => backClicks++);

        Click(Centre(_window._soundsSlider!));
        Click(Centre(_window._languageSlider!));
        // Aims 100 pixels left of the centre, so the part of the slider beside its middle has to
        // respond too.
        Click(Centre(_window._vibrationSlider!) - new Vector2(100f, 0f));
        Click(Centre(_window._backButton));

        Assert.Equal((false, false, "English"), (_settings.Sounds, _settings.Vibration, _settings.Language));
        // Shows that the sound switch reaches the audio system and is not merely stored in the
        // settings.
        Assert.Equal(0f, _audio.MasterVolume);
        Assert.Equal(1, backClicks);
    }

    [Fact]
    public void The_texts_follow_the_language_switch()
    {
        // The same Text object is read before and after the click, so the label has to change in
        // place, without the window being reopened. The search includes inactive children.
        var title = _window.GetComponentsInChildren<Text>(true).First(t => t.name == "Title");
        Assert.Equal("Настройки", title.text);

        Click(Centre(_window._languageSlider!));

        Assert.Equal("Settings", title.text);
    }

    private static Vector2 Centre(Component target) => target.ScreenCentre();

    private void Click(Vector2 at) => _run.Click(at);

}
