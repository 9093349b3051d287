namespace CatCup.Game.Tests.Scripts.SDK;

/// <summary>A mediation SDK that journals every call in order and raises its notifications on demand.</summary>
internal sealed class FakeMediationSdk : IMediationSdk
{
    public List<string> Journal { get; } = [];

    /// <summary>
    /// Starts as true, so a test has to switch it off to see the case without a video.
    /// </summary>
    public bool RewardedAvailable { get; set; } = true;

    /// <summary>Raised from inside <see cref="ShowRewardedVideo"/>, as an SDK that answers at once would.</summary>
    public Action<FakeMediationSdk>? OnShow { get; set; }

    public event Action? InitializationCompleted;

    public event Action<string>? RewardedVideoRewarded;

    public event Action<string>? RewardedVideoShowFailed;

    public event Action? RewardedVideoClosed;

    public event Action? BannerLoaded;

    /// <summary>
    /// An event without subscribers is null, hence the fallback to 0. Subscribers of the other
    /// events are not counted.
    /// </summary>
    public int RewardedHandlers => RewardedVideoRewarded?.GetInvocationList().Length ?? 0;

    /// <summary>The metadata pairs sent, in order, as "key=value".</summary>
    public IEnumerable<string> MetaData => Journal.Where(j => j.StartsWith("meta ", StringComparison.Ordinal)).Select(j => j[5..]);

    public void Init(string appKey) => Journal.Add("init " + appKey);

    public void SetPluginVersion(string version) => Journal.Add("version " + version);

    public void LoadInterstitial() => Journal.Add("load interstitial");

    public void LoadRewardedVideo() => Journal.Add("load rewarded");

    public void LoadBanner(MediationBannerSize size, MediationBannerPosition position) => Journal.Add($"load banner {size} {position}");

    public bool IsRewardedVideoAvailable() => RewardedAvailable;

    /// <summary>
    /// The entry is written before OnShow runs, so the journal holds the show ahead of anything the
    /// callback triggers.
    /// </summary>
    public void ShowRewardedVideo()
    {
        Journal.Add("show rewarded");
        OnShow?.Invoke(this);
    }

    public void HideBanner() => Journal.Add("hide banner");

    public void SetMetaData(string key, string value) => Journal.Add($"meta {key}={value}");

    public void SetSegment(MediationSegment segment) => Journal.Add($"segment {segment.SegmentName} {segment.Age}");

    public void ValidateIntegration() => Journal.Add("validate");

    /// <summary>
    /// Handlers run synchronously inside this call, as with the other raising helpers, and with no
    /// subscriber nothing happens.
    /// </summary>
    public void CompleteStart() => InitializationCompleted?.Invoke();

    public void Reward(string placement = "placement") => RewardedVideoRewarded?.Invoke(placement);

    public void FailShow(string error = "error") => RewardedVideoShowFailed?.Invoke(error);

    public void Close() => RewardedVideoClosed?.Invoke();

    public void LoadedBanner() => BannerLoaded?.Invoke();
}

/// <summary>Young mode held at a fixed value.</summary>
internal sealed class FixedYoungMode : IYoungModeService
{
    private readonly R3.ReactiveProperty<bool> _enabled;

    public FixedYoungMode(bool enabled) => _enabled = new R3.ReactiveProperty<bool>(enabled);

    public R3.ReadOnlyReactiveProperty<bool> YoungModeEnabled => _enabled;

    public bool IsAgeAsked => false;

    public R3.ReadOnlyReactiveProperty<int> AgeAskedThisSession { get; } = new R3.ReactiveProperty<int>(0);

    /// <summary>
    /// The value can switch on but not off again: age 12 turns it on, and a later 30 leaves it on;
    /// 13 on its own changes nothing.
    /// </summary>
    public void SetAge(int age) => _enabled.Value |= age < 13;
}
