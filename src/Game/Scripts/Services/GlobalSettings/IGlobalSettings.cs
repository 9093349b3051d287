public interface IGlobalSettings
{
    /// <summary>The least number of seconds between two interstitial ads.</summary>
    int InterstitialCooldown { get; }
}
