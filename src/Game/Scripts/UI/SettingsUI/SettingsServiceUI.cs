/*
 * Keeps each setting the same in three places: the live system, the settings record and its saved
 * copy. The constructor replays the stored values through the same methods that later changes use,
 * so building the service also writes the record: twice for sound and vibration, and a third time
 * when the language is recognised.
 */
using CatCup.Engine;
using CatCup.Engine.Audio;
using CatCup.Engine.Localization;
using SaveServices.PlayerData;

/// <summary>
/// Applies the saved settings when built (at every start of the game scene) and applies and saves each change.
/// No operation compares with the stored value: a repeated call applies and saves again.
/// </summary>
public class SettingsServiceUI : ISettingsServiceUI
{
    /// <summary>
    /// This text is both the localization's language name and the saved value, compared exactly;
    /// changing it would leave existing saves unrecognised.
    /// </summary>
    public const string Russian = "Russian";

    public const string English = "English";

    private readonly SettingsData _settingsData;
    private readonly ISaveService _saveService;
    private readonly IVibrationService _vibrationService;
    private readonly AudioSystem _audioSystem;
    private readonly LocalizationService _localization;

    public SettingsServiceUI(
        SettingsData settingsData,
        ISaveService saveService,
        IVibrationService vibrationService,
        AudioSystem audioSystem,
        LocalizationService localization)
    {
        Log.Info("SettingsServiceUI");
        _settingsData = settingsData;
        _saveService = saveService;
        _vibrationService = vibrationService;
        _audioSystem = audioSystem;
        _localization = localization;

        // The fields must all be assigned by now, because the methods called from here on use
        // them.
        if (_settingsData.Sounds)
        {
            SoundOn();
        }
        else
        {
            SoundOff();
        }

        if (_settingsData.Vibration)
        {
            VibrationOn();
        }
        else
        {
            VibrationOff();
        }

        // Any other language text applies no language.
        if (_settingsData.Language == Russian)
        {
            SetRussianLanguage();
        }
        else if (_settingsData.Language == English)
        {
            SetEnglishLanguage();
        }
    }

    public void SoundOff()
    {
        // Mutes through the master volume, so sources go on playing unheard.
        _audioSystem.MasterVolume = 0f;
        _settingsData.Sounds = false;
        Save();
    }

    public void SoundOn()
    {
        _audioSystem.MasterVolume = 1f;
        _settingsData.Sounds = true;
        Save();
    }

    public void VibrationOff()
    {
        // Recorded and saved before the service is called, so the choice is kept even if that call
        // throws.
        _settingsData.Vibration = false;
        Save();
        _vibrationService.OffVibration();
    }

    public void VibrationOn()
    {
        _settingsData.Vibration = true;
        Save();
        _vibrationService.OnVibration();
    }

    public void SetRussianLanguage() => SetLanguage(Russian);

    public void SetEnglishLanguage() => SetLanguage(English);

    /// <summary>
    /// Gives the same text to the localization and the record, so the constructor's comparison
    /// matches it at the next start.
    /// </summary>
    private void SetLanguage(string language)
    {
        _localization.CurrentLanguage = language;
        _settingsData.Language = language;
        Save();
    }

    /// <summary>
    /// Writes the whole record under one key, so each save carries the other settings too.
    /// </summary>
    private void Save() => _saveService.Save(SaveConstants.SettingsData, _settingsData);
}
