/*
 * Each switch event runs a delegate made in the constructor, which calls a one-line method that
 * passes the change on to the settings service; the window writes no setting itself. In the other
 * direction, OnUpdateWindow copies the injected SettingsData onto the switches. Construct has to
 * run before either path, since both use the injected fields without a null check. Switches and
 * buttons left unset are skipped.
 */
using CatCup.Engine;
using CatCup.Engine.DI;
using CatCup.Engine.UI;
using SaveServices.PlayerData;
using UI;

/// <summary>
/// Shows the stored settings on its switches and forwards the player's changes to the settings service. The
/// switches are set in the refresh hook, before the window's handlers exist, so showing changes and saves nothing.
/// </summary>
public class SettingsWindow : UIWindowBase
{
    public ToggleSwitch? _soundsSlider;

    public OnSliderActionView? _vibrationSlider;

    public ToggleSwitch? _languageSlider;

    public Button? _backButton;

    private ISettingsServiceUI _settingsService = null!;

    private SettingsData _settingsData = null!;

    /// <summary>
    /// Kept in fields so that OnEnable and OnDisable pass the same delegate instances, and
    /// reopening the window creates no new ones.
    /// </summary>
    private readonly Action _soundsOn;
    private readonly Action _soundsOff;
    private readonly Action _vibrationOn;
    private readonly Action _vibrationOff;
    private readonly Action _setEnglishLanguage;
    private readonly Action _setRussianLanguage;
    private readonly Action _onBackButtonClick;

    public SettingsWindow()
    {
        // Wrapping the methods this early works because they read _settingsService only when
        // called, after Construct has set it.
        _soundsOn = SoundsOn;
        _soundsOff = SoundsOff;
        _vibrationOn = VibrationOn;
        _vibrationOff = VibrationOff;
        _setEnglishLanguage = SetEnglishLanguage;
        _setRussianLanguage = SetRussianLanguage;
        _onBackButtonClick = OnBackButtonClick;
    }

    /// <summary>Resolving the service here is what builds it, and so applies the saved settings.</summary>
    [Inject]
    public void Construct(ISettingsServiceUI settingsService, SettingsData settingsData)
    {
        _settingsService = settingsService;
        _settingsData = settingsData;
    }

    public override void OnUpdateWindow()
    {
        Log.Info($"_settingsData = {_settingsData}", this);
        _soundsSlider?.SetCurrentValue(_settingsData.Sounds);
        // This control takes a number instead of a bool: 1 for on, 0 for off.
        _vibrationSlider?.SetValue(_settingsData.Vibration ? 1f : 0f);
        // Off stands for Russian and on for English, which must agree with the listeners added in
        // OnEnable. Any other stored language leaves the switch in the position it had.
        if (_settingsData.Language == SettingsServiceUI.Russian)
        {
            _languageSlider?.SetCurrentValue(false);
        }
        else if (_settingsData.Language == SettingsServiceUI.English)
        {
            _languageSlider?.SetCurrentValue(true);
        }
    }

    public void SoundsOn() => _settingsService.SoundOn();

    public void SoundsOff() => _settingsService.SoundOff();

    public void VibrationOn() => _settingsService.VibrationOn();

    public void VibrationOff() => _settingsService.VibrationOff();

    public void SetEnglishLanguage() => _settingsService.SetEnglishLanguage();

    public void SetRussianLanguage() => _settingsService.SetRussianLanguage();

    protected override void OnEnable()
    {
        // Keep these pairs in step with OnDisable: a listener added here but not removed there
        // would stay attached after the window closes and be added again at the next opening.
        _soundsSlider?.OnToggleOff.AddListener(_soundsOff);
        _soundsSlider?.OnToggleOn.AddListener(_soundsOn);
        _vibrationSlider?.SliderOn.AddListener(_vibrationOn);
        _vibrationSlider?.SliderOff.AddListener(_vibrationOff);
        _languageSlider?.OnToggleOff.AddListener(_setRussianLanguage);
        _languageSlider?.OnToggleOn.AddListener(_setEnglishLanguage);
        _backButton?.onClick.AddListener(_onBackButtonClick);
    }

    protected override void OnDisable()
    {
        _soundsSlider?.OnToggleOff.RemoveListener(_soundsOff);
        _soundsSlider?.OnToggleOn.RemoveListener(_soundsOn);
        _vibrationSlider?.SliderOn.RemoveListener(_vibrationOn);
        _vibrationSlider?.SliderOff.RemoveListener(_vibrationOff);
        _languageSlider?.OnToggleOff.RemoveListener(_setRussianLanguage);
        _languageSlider?.OnToggleOn.RemoveListener(_setEnglishLanguage);
        _backButton?.onClick.RemoveListener(_onBackButtonClick);
    }
}
