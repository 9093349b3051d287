/// <summary>
/// The advertising mediation SDK as the game uses it. Notifications are raised on the main thread. Each shown
/// rewarded video raises exactly one of <see cref="RewardedVideoRewarded"/> or <see cref="RewardedVideoShowFailed"/>,
/// or, when the viewer closes it early, only <see cref="RewardedVideoClosed"/>; a video that earned its reward raises
/// the reward before it is closed.
/// </summary>
public interface IMediationSdk
{
    /// <summary>The start begun by <see cref="Init"/> has completed.</summary>
    event Action? InitializationCompleted;

    /// <summary>The reward of the shown rewarded video is earned; the argument is the placement's text form.</summary>
    event Action<string>? RewardedVideoRewarded;

    /// <summary>The rewarded video could not be shown; the argument describes the error.</summary>
    event Action<string>? RewardedVideoShowFailed;

    /// <summary>The rewarded video's screen was closed.</summary>
    event Action? RewardedVideoClosed;

    event Action? BannerLoaded;

    void Init(string appKey);

    void SetPluginVersion(string version);

    void LoadInterstitial();

    void LoadRewardedVideo();

    void LoadBanner(MediationBannerSize size, MediationBannerPosition position);

    bool IsRewardedVideoAvailable();

    void ShowRewardedVideo();

    void HideBanner();

    void SetMetaData(string key, string value);

    void SetSegment(MediationSegment segment);

    /// <summary>The SDK's integration self-test; it reports to the log.</summary>
    void ValidateIntegration();
}

public enum MediationBannerSize
{
    Banner,
}

public enum MediationBannerPosition
{
    Top,
    Bottom,
}

/// <summary>A user segment: a name and an age.</summary>
public sealed record MediationSegment(string SegmentName, int Age);
