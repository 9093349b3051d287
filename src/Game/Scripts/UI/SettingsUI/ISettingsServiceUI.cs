/// <summary>The only way the settings change: each operation applies its setting and saves the record at once.</summary>
public interface ISettingsServiceUI
{
    void SoundOff();

    void SoundOn();

    void VibrationOff();

    void VibrationOn();

    void SetRussianLanguage();

    void SetEnglishLanguage();
}
