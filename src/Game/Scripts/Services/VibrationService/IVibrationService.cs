/// <summary>The vibration switch of the settings and a short haptic pulse.</summary>
public interface IVibrationService
{
    void OffVibration();

    /// <summary>Switches vibration on and plays one pulse as feedback, even when it was on already.</summary>
    void OnVibration();

    void VibrateShort();
}
