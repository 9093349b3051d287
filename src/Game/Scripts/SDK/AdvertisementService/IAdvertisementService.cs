/// <summary>The game's only door to advertising.</summary>
public interface IAdvertisementService
{
    /// <summary>Starts the mediation SDK once the user's age is known; a second call fails with "Already initialized".</summary>
    Task InitializeAsync();

    void ShowBanner();

    void HideBanner();

    Task<AdvertisementStatus> ShowInterstitialAsync();

    /// <summary>Shows a rewarded video; <paramref name="tag"/> is only logged.</summary>
    Task<AdvertisementStatus> ShowRewardedAsync(string tag);

    /// <summary>An interstitial when the cooldown since the last completed ad has passed, else <see cref="AdvertisementStatus.Failed"/>.</summary>
    Task<AdvertisementStatus> ShowInterstitialIfNeededAsync();
}
