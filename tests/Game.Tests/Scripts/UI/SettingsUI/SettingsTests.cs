/*
 * Checks that sound, vibration and language settings are applied and saved, both by the settings
 * service directly and through the settings window with its sliders. WindowsRig supplies the
 * window manager, input, audio and recording doubles, and BuildSettingsWindow adds the window,
 * which must happen before the rig is started. Starting the scene itself applies and saves the
 * settings, so tests that look at a later action clear the journal first. The last tests cover the
 * sliding knob and how a switch finds its slider.
 */
using CatCup.Engine;
using CatCup.Engine.Services;
using CatCup.Engine.UI;
using CatCup.Game.Tests.Scripts.UI.UIWindowManager;
using SaveServices.PlayerData;
using UI;

namespace CatCup.Game.Tests.Scripts.UI.SettingsUI;

/// <summary>
/// xUnit does not run tests of the same collection in parallel, so these never overlap with others
/// that carry this collection name.
/// </summary>
[Collection(CatCup.Game.Tests.Scripts.Audio.SoundPlayerCollection.Name)]
public sealed class SettingsTests : IDisposable
{
    private readonly WindowsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Counts settings saves only, so other records in the shared journal do not disturb the
    /// numbers.
    /// </summary>
    private int SettingsSaves => _rig.Saves.Journal.Count(j => j == "save " + SaveConstants.SettingsData);

    /// <summary>
    /// Sound, vibration and language each cause one save, giving 3. In the last row the language is
    /// not recognised: the current one stays English, only 2 saves happen, and the stored name is
    /// kept.
    /// </summary>
    [Theory]
    [InlineData(true, true, "Russian", "English", 1f, "on", "Russian", 3)]
    [InlineData(false, false, "English", "Russian", 0f, "off", "English", 3)]
    [InlineData(true, false, "Deutsch", "English", 1f, "off", "English", 2)]
    public void Building_the_service_applies_and_saves_the_stored_settings(
        bool sounds, bool vibration, string language, string languageBefore, float volume, string pulse, string languageAfter, int saves)
    {
        _rig.Settings.Sounds = sounds;
        _rig.Settings.Vibration = vibration;
        _rig.Settings.Language = language;
        _rig.Localization.CurrentLanguage = languageBefore;
        // Starts halfway so that both expected volumes, 0 and 1, prove that the service wrote the
        // value.
        _rig.Audio.MasterVolume = 0.5f;
        using var log = LogCapture.Start();

        _ = new SettingsServiceUI(_rig.Settings, _rig.Saves, _rig.Vibration, _rig.Audio, _rig.Localization);

        Assert.Equal(1, log.Count(LogLevel.Info, "SettingsServiceUI"));
        Assert.Equal(volume, _rig.Audio.MasterVolume);
        Assert.Equal([pulse], _rig.Vibration.Calls);
        Assert.Equal(languageAfter, _rig.Localization.CurrentLanguage);
        Assert.Equal(saves, SettingsSaves);
        var stored = _rig.Saves.Reload<SettingsData>(SaveConstants.SettingsData)!;
        Assert.Equal((sounds, vibration, language), (stored.Sounds, stored.Vibration, stored.Language));
    }

    /// <summary>
    /// Five calls give five saves. The second switch to English changes nothing and is saved all
    /// the same.
    /// </summary>
    [Fact]
    public void Each_operation_applies_then_saves_even_when_nothing_changes()
    {
        var service = new SettingsServiceUI(_rig.Settings, _rig.Saves, _rig.Vibration, _rig.Audio, _rig.Localization);
        _rig.Saves.Journal.Clear();
        _rig.Vibration.Calls.Clear();

        service.SoundOff();
        Assert.Equal((0f, false), (_rig.Audio.MasterVolume, _rig.Saves.Reload<SettingsData>(SaveConstants.SettingsData)!.Sounds));
        service.SetEnglishLanguage();
        service.SetEnglishLanguage();
        Assert.Equal("English", _rig.Saves.Reload<SettingsData>(SaveConstants.SettingsData)!.Language);
        service.VibrationOff();
        service.VibrationOn();

        Assert.Equal(5, SettingsSaves);
        Assert.Equal(["off", "on"], _rig.Vibration.Calls);
        Assert.Equal("English", _rig.Localization.CurrentLanguage);
    }

    /// <summary>
    /// The window is present but not opened, so the three saves and the single vibration call come
    /// from starting the scene, with none added by the window.
    /// </summary>
    [Fact]
    public void Every_start_of_the_scene_applies_and_saves_the_settings_again()
    {
        BuildSettingsWindow();
        _rig.Start();

        Assert.Equal(3, SettingsSaves);
        Assert.Equal(["on"], _rig.Vibration.Calls);
    }

    [Fact]
    public void Opening_the_window_shows_the_stored_values_without_changing_or_saving_anything()
    {
        _rig.Settings.Sounds = false;
        _rig.Settings.Language = "English";
        var window = BuildSettingsWindow();
        _rig.Start(UIWindowType.Settings);
        // Starting the scene has already saved the settings and set vibration; clearing both
        // records leaves just what opening the window does.
        _rig.Saves.Journal.Clear();
        _rig.Vibration.Calls.Clear();

        _rig.Manager.Open(UIWindowType.Settings);
        _rig.Run.Step();

        Assert.Equal((false, 0f), (window._soundsSlider!.CurrentValue, window._soundsSlider._slider!.value));
        Assert.Equal(1f, window._vibrationSlider!._slider!.value);
        // The language switch is on for English, so its knob sits at 1.
        Assert.Equal((true, 1f), (window._languageSlider!.CurrentValue, window._languageSlider._slider!.value));
        Assert.Empty(_rig.Saves.Journal);
        Assert.Empty(_rig.Vibration.Calls);
        Assert.Equal(0f, _rig.Audio.MasterVolume);
    }

    /// <summary>
    /// The setting takes effect on the tap, not at the end of the animation: volume and save are
    /// already done while the knob is still between 0.5 and 0.999.
    /// </summary>
    [Fact]
    public void Tapping_the_sound_switch_mutes_and_saves_before_the_knob_has_slid()
    {
        var window = BuildSettingsWindow();
        _rig.Start(UIWindowType.Settings);
        var slider = window._soundsSlider!._slider!;

        _rig.Click(window._soundsSlider);

        Assert.Equal(0f, _rig.Audio.MasterVolume);
        Assert.False(_rig.Saves.Reload<SettingsData>(SaveConstants.SettingsData)!.Sounds);
        Assert.True(slider.value is > 0.5f and < 0.999f, $"knob at {slider.value}");
        _rig.Run.RunSeconds(0.5f);
        Assert.Equal(0f, slider.value);
    }

    /// <summary>
    /// Reopening must not stack listeners. If it did, a single click would save more than once.
    /// </summary>
    [Fact]
    public void A_reopened_window_forwards_each_change_once()
    {
        var window = BuildSettingsWindow();
        _rig.Start(UIWindowType.Settings);
        _rig.Manager.Open(UIWindowType.Settings);
        _rig.Manager.Open(UIWindowType.Settings);
        _rig.Saves.Journal.Clear();

        _rig.Click(window._languageSlider!);

        Assert.Equal(1, SettingsSaves);
        Assert.Equal("English", _rig.Localization.CurrentLanguage);
        Assert.Equal("English", _rig.Settings.Language);
    }

    [Fact]
    public void A_hidden_window_forwards_nothing()
    {
        var window = BuildSettingsWindow();
        _rig.Start(UIWindowType.Settings);
        _rig.Manager.Open(UIWindowType.MainMenu);
        _rig.Saves.Journal.Clear();

        // Raising the events directly goes past input handling, so this tests that the hidden
        // window has stopped listening, not merely that it cannot be clicked.
        window._soundsSlider!.OnToggleOff.Invoke();
        window._vibrationSlider!.SliderOff.Invoke();

        Assert.Empty(_rig.Saves.Journal);
        Assert.Equal(1f, _rig.Audio.MasterVolume);
    }

    [Fact]
    public void Moving_the_vibration_slider_switches_vibration_once_per_move()
    {
        var window = BuildSettingsWindow();
        // Set before the start so that the slider begins at 0 and moving it to 1 is a real change.
        _rig.Settings.Vibration = false;
        _rig.Start(UIWindowType.Settings);
        _rig.Saves.Journal.Clear();
        _rig.Vibration.Calls.Clear();

        window._vibrationSlider!._slider!.value = 1f;
        Assert.Equal(["on"], _rig.Vibration.Calls);
        Assert.Equal(1, SettingsSaves);
        window._vibrationSlider._slider.value = 0f;

        Assert.Equal(["on", "off"], _rig.Vibration.Calls);
        Assert.Equal(2, SettingsSaves);
        Assert.False(_rig.Settings.Vibration);
    }

    [Fact]
    public void The_back_button_opens_the_main_menu()
    {
        var window = BuildSettingsWindow();
        var menu = _rig.AddWindow<ProbeWindow>(UIWindowType.MainMenu);
        _rig.Start(UIWindowType.Settings);

        _rig.Click(window._backButton!);

        Assert.Same(menu, _rig.Manager._currentWindow);
        Assert.False(window.gameObject.activeSelf);
    }

    /// <summary>
    /// Turning round in mid-slide must continue from the knob's present position and not jump to an
    /// end first. The events must read off, then on, one for each tap.
    /// </summary>
    [Fact]
    public void A_second_tap_during_the_slide_turns_the_knob_back_from_where_it_is()
    {
        var window = BuildSettingsWindow();
        _rig.Start(UIWindowType.Settings);
        var toggle = window._soundsSlider!;
        var events = new List<string>();
        toggle.OnToggleOn.AddListener(() => events.Add("on"));
        toggle.OnToggleOff.AddListener(() => events.Add("off"));

        _rig.Click(toggle);
        _rig.Run.RunSeconds(0.15f);
        // Press and release are sent in separate frames, instead of through Click, so the knob's
        // position can be read between them.
        _rig.Run.Input.MoveMouse(WindowsRig.Centre(toggle)).MouseDown();
        _rig.Run.Step();
        var turnedAt = toggle._slider!.value;
        _rig.Run.Input.MouseUp();
        _rig.Run.Step();

        Assert.Equal(["off", "on"], events);
        Assert.InRange(turnedAt, 0.05f, 0.95f);
        // After the release the knob may only be at or above the turning point, since it is now
        // heading for 1.
        Assert.InRange(toggle._slider.value, turnedAt, 1f);
        _rig.Run.RunSeconds(0.5f);
        Assert.Equal(1f, toggle._slider.value);
        Assert.Equal(1f, _rig.Audio.MasterVolume);
    }

    /// <summary>
    /// Closing the window halts the slide where it is. The tap had already stored the new value, so
    /// reopening puts the knob at 0 at once, without a frame in between.
    /// </summary>
    [Fact]
    public void Leaving_the_window_mid_slide_stops_the_knob_and_the_next_visit_places_it_exactly()
    {
        var window = BuildSettingsWindow();
        _rig.AddWindow<ProbeWindow>(UIWindowType.MainMenu);
        _rig.Start(UIWindowType.Settings);
        var slider = window._soundsSlider!._slider!;
        _rig.Click(window._soundsSlider);
        _rig.Run.RunSeconds(0.1f);

        _rig.Manager.Open(UIWindowType.MainMenu);
        var stoppedAt = slider.value;
        _rig.Run.RunSeconds(0.5f);
        Assert.Equal(stoppedAt, slider.value);
        Assert.InRange(stoppedAt, 0.05f, 0.95f);

        _rig.Manager.Open(UIWindowType.Settings);
        Assert.Equal(0f, slider.value);
    }

    /// <summary>
    /// A duration of zero must still reach the end value, with no extra time run after the click.
    /// </summary>
    [Fact]
    public void With_no_animation_time_the_knob_jumps_to_its_end()
    {
        var window = BuildSettingsWindow();
        window._soundsSlider!.animationDuration = 0f;
        _rig.Start(UIWindowType.Settings);

        _rig.Click(window._soundsSlider);

        Assert.Equal(0f, window._soundsSlider._slider!.value);
    }

    [Fact]
    public void A_switch_takes_over_its_own_slider_but_leaves_a_slider_set_in_the_scene_alone()
    {
        // This object is active, so the switch sets itself up as soon as it is added and finds the
        // slider beside it.
        var own = _rig.World.CreateGameObject("Own");
        var ownSlider = own.AddComponent<Slider>();
        own.AddComponent<ToggleSwitch>();
        var linked = _rig.World.CreateGameObject("Linked");
        // Switched off so that the slider can be assigned before the switch wakes up; otherwise it
        // would look for one on its own object.
        linked.SetActive(false);
        var linkedSlider = _rig.World.CreateGameObject("Elsewhere").AddComponent<Slider>();
        linked.AddComponent<ToggleSwitch>()._slider = linkedSlider;
        linked.SetActive(true);

        Assert.False(ownSlider.interactable);
        Assert.Equal(Selectable.Transition.None, ownSlider.transition);
        // The slider is no longer interactable, so its disabled colour is made opaque white to
        // keep it from looking faded.
        Assert.Equal(new Color(1f, 1f, 1f, 1f), ownSlider.colors.disabledColor);
        Assert.Equal(ownSlider.colors.normalColor, ColorBlock.defaultColorBlock.normalColor);
        Assert.True(linkedSlider.interactable);
        Assert.Equal(Selectable.Transition.ColorTint, linkedSlider.transition);
    }

    /// <summary>
    /// A missing slider is reported but not fatal: the switch still stores its value.
    /// </summary>
    [Fact]
    public void A_switch_without_a_slider_says_so_when_created()
    {
        using var log = LogCapture.Start();

        var toggle = _rig.World.CreateGameObject("Lonely").AddComponent<ToggleSwitch>();

        Assert.True(log.Contains(LogLevel.Info, "No slider found!"));
        toggle.SetCurrentValue(true);
        Assert.True(toggle.CurrentValue);
    }

    /// <summary>
    /// Controls sit at separate heights so that a simulated click hits just one of them. Event
    /// wiring is left to the window itself.
    /// </summary>
    private SettingsWindow BuildSettingsWindow()
    {
        var window = _rig.AddWindow<SettingsWindow>(UIWindowType.Settings);
        window._soundsSlider = Switch(window, "Sounds", 1200);
        window._languageSlider = Switch(window, "Language", 800);
        var vibration = WindowsRig.Place(window, "Vibration", 440, 1000);
        var vibrationSlider = vibration.gameObject.AddComponent<Slider>();
        // Limits the slider to whole values, so a move goes straight from one end to the other and
        // counts as one change.
        vibrationSlider.wholeNumbers = true;
        window._vibrationSlider = vibration.gameObject.AddComponent<OnSliderActionView>();
        window._vibrationSlider._slider = vibrationSlider;
        window._backButton = WindowsRig.Place(window, "Back", 40, 1700).gameObject.AddComponent<Button>();
        return window;
    }

    private static ToggleSwitch Switch(Component window, string name, float y)
    {
        var rect = WindowsRig.Place(window, name, 440, y);
        // The slider has to be added before the switch, which looks for it on the same object
        // while being created.
        rect.gameObject.AddComponent<Slider>();
        return rect.gameObject.AddComponent<ToggleSwitch>();
    }
}
