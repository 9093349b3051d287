using CatCup.Engine;

/// <summary>How the local house ads behave; a test or a developer switch can make them fail.</summary>
public sealed class HouseAdOptions
{
    /// <summary>How long a rewarded video plays, in unscaled seconds.</summary>
    public float RewardedSeconds { get; init; } = 5f;

    /// <summary>No rewarded video is ever loaded: requests find nothing to show.</summary>
    public bool NoFill { get; init; }

    /// <summary>Every rewarded video fails to show.</summary>
    public bool FailShows { get; init; }
}

/// <summary>
/// The desktop's mediation SDK: local "house ads" with no network. A rewarded video is a short overlay that plays
/// on unscaled time (tick it every frame) and earns its reward when it runs to its end; skipping closes it without
/// the reward. Every start, metadata and segment call is recorded and logged; the app key never is.
/// </summary>
public sealed class HouseAdMediationSdk : IMediationSdk, ITickable
{
    public const string RewardedPlacement = "house rewarded video";

    private readonly HouseAdOptions _options;
    private readonly List<KeyValuePair<string, string>> _metaData = [];
    private readonly List<MediationSegment> _segments = [];
    private bool _startPending;
    private bool _bannerLoadPending;
    private bool _rewardedLoaded;

    public HouseAdMediationSdk(HouseAdOptions? options = null)
    {
        _options = options ?? new HouseAdOptions();
    }

    public event Action? InitializationCompleted;

    public event Action<string>? RewardedVideoRewarded;

    public event Action<string>? RewardedVideoShowFailed;

    public event Action? RewardedVideoClosed;

    public event Action? BannerLoaded;

    public bool IsStarted { get; private set; }

    /// <summary>Handlers on the SDK's events; the SDK outlives every game scope that subscribes to it.</summary>
    public int ListenerCount =>
        Count(InitializationCompleted) + Count(RewardedVideoRewarded) + Count(RewardedVideoShowFailed) + Count(RewardedVideoClosed) + Count(BannerLoaded);

    public string PluginVersion { get; private set; } = string.Empty;

    public IReadOnlyList<KeyValuePair<string, string>> MetaData => _metaData;

    public IReadOnlyList<MediationSegment> Segments => _segments;

    /// <summary>A rewarded video is on screen.</summary>
    public bool IsShowing { get; private set; }

    /// <summary>Unscaled seconds left of the video on screen.</summary>
    public float RemainingSeconds { get; private set; }

    public bool IsBannerVisible { get; private set; }

    public void Init(string appKey)
    {
        if (string.IsNullOrEmpty(appKey))
        {
            Log.Warning("House ads: no app key, not started");
            return;
        }

        if (IsStarted)
        {
            return;
        }

        IsStarted = true;
        _startPending = true;
        Log.Info("House ads: started (local ads, no network)");
    }

    public void SetPluginVersion(string version) => PluginVersion = version;

    public void LoadInterstitial()
    {
        // Interstitials are never shown in this game; nothing to prepare.
    }

    public void LoadRewardedVideo()
    {
        _rewardedLoaded = IsStarted && !_options.NoFill;
        if (IsStarted && _options.NoFill)
        {
            Log.Info("House ads: no fill for rewarded video");
        }
    }

    public void LoadBanner(MediationBannerSize size, MediationBannerPosition position)
    {
        if (IsStarted)
        {
            _bannerLoadPending = true;
        }
    }

    public bool IsRewardedVideoAvailable() => IsStarted && _rewardedLoaded && !IsShowing;

    public void ShowRewardedVideo()
    {
        if (!IsRewardedVideoAvailable())
        {
            RewardedVideoShowFailed?.Invoke("No rewarded video is loaded");
            return;
        }

        if (_options.FailShows)
        {
            Log.Info("House ads: rewarded video failed to show");
            RewardedVideoShowFailed?.Invoke("House ad failed to show");
            return;
        }

        IsShowing = true;
        RemainingSeconds = _options.RewardedSeconds;
        Log.Info("House ads: rewarded video shown");
    }

    /// <summary>Closes the video on screen early; its reward is not earned.</summary>
    public void Skip()
    {
        if (!IsShowing)
        {
            return;
        }

        IsShowing = false;
        RemainingSeconds = 0f;
        Log.Info("House ads: rewarded video skipped");
        RewardedVideoClosed?.Invoke();
    }

    public void HideBanner() => IsBannerVisible = false;

    public void SetMetaData(string key, string value)
    {
        // Every game start sends the whole set again to this one SDK: a key sent again takes the new value in its
        // place, as a mediation SDK keeps one value per key, instead of piling up for the life of the process.
        var pair = new KeyValuePair<string, string>(key, value);
        var index = _metaData.FindIndex(p => p.Key == key);
        if (index >= 0)
        {
            _metaData[index] = pair;
        }
        else
        {
            _metaData.Add(pair);
        }

        Log.Info($"House ads: metadata {key} = {value}");
    }

    public void SetSegment(MediationSegment segment)
    {
        // The user is in one segment at a time; the latest replaces the one before.
        _segments.Clear();
        _segments.Add(segment);
        Log.Info($"House ads: segment {segment.SegmentName} (age {segment.Age})");
    }

    public void ValidateIntegration() =>
        Log.Info(IsStarted ? "House ads: integration check passed, local ads only" : "House ads: integration check, SDK not started");

    public void Tick(GameTime time)
    {
        if (_startPending)
        {
            _startPending = false;
            InitializationCompleted?.Invoke();
        }

        if (_bannerLoadPending)
        {
            _bannerLoadPending = false;
            BannerLoaded?.Invoke();
        }

        if (!IsShowing)
        {
            return;
        }

        RemainingSeconds -= time.UnscaledDeltaTime;
        if (RemainingSeconds > 0f)
        {
            return;
        }

        IsShowing = false;
        RemainingSeconds = 0f;
        Log.Info("House ads: rewarded video completed");
        RewardedVideoRewarded?.Invoke(RewardedPlacement);
        RewardedVideoClosed?.Invoke();
    }

    private static int Count(Delegate? handlers) => handlers?.GetInvocationList().Length ?? 0;
}
