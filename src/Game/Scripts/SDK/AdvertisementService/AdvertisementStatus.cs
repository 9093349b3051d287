/// <summary>The result of every ad show request; only <see cref="Completed"/> counts as success.</summary>
public enum AdvertisementStatus
{
    /// <summary>No ad was ready.</summary>
    NotLoaded = 0,

    /// <summary>The ad ran to its end; for a rewarded video the reward is earned.</summary>
    Completed = 1,

    /// <summary>The ad failed to show, or an interstitial was not due.</summary>
    Failed = 2,
}
