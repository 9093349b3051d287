/// <summary>Game-wide tuning, authored with the content.</summary>
[Serializable]
public class GlobalSettings : IGlobalSettings
{
    /// <summary>
    /// Seconds; the parameterless constructor leaves this at 50, while the other constructor
    /// replaces it with its argument.
    /// </summary>
    private int _interstitialCooldown = 50;

    public GlobalSettings()
    {
    }

    public GlobalSettings(int interstitialCooldown)
    {
        _interstitialCooldown = interstitialCooldown;
    }

    public int InterstitialCooldown => _interstitialCooldown;
}
