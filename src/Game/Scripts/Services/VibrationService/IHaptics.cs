/// <summary>The haptics library: one pulse of a kind, no fallback to a plain vibration, no controller rumble.</summary>
public interface IHaptics
{
    void PlayHaptic(HapticType type);
}

public enum HapticType
{
    LightImpact,
    MediumImpact,
    HeavyImpact,
}
