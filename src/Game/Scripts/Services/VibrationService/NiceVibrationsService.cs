/*
 * Plays haptic pulses behind an in-memory switch that starts on and that OnVibration and
 * OffVibration flip.
 */
using CatCup.Engine;

public class NiceVibrationsService : IVibrationService
{
    private readonly IHaptics _haptics;
    private bool _enabled;

    public NiceVibrationsService(IHaptics haptics)
    {
        _haptics = haptics;
        _enabled = true;
    }

    public void OffVibration() => _enabled = false;

    public void OnVibration()
    {
        _enabled = true;
        _haptics.PlayHaptic(HapticType.MediumImpact);
    }

    public void VibrateShort()
    {
        // Only this path consults the switch; while it is off the request is logged and dropped,
        // not queued.
        if (!_enabled)
        {
            Log.Info("Vibrate is disabled");
            return;
        }

        Log.Info("VibrateShort");
        _haptics.PlayHaptic(HapticType.MediumImpact);
    }
}
