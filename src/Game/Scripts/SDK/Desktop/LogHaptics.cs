using CatCup.Engine;

/// <summary>The desktop has no haptics: a pulse is only logged.</summary>
public sealed class LogHaptics : IHaptics
{
    public void PlayHaptic(HapticType type) => Log.Info($"Haptic {type} (no haptics on this device)");
}
