using CatCup.Engine;
using R3;

/// <summary>
/// The advertising facade over the mediation SDK. Banners are loaded but always kept hidden and interstitials
/// complete at once without showing anything; rewarded videos are the working path.
/// </summary>
public class IronSourceAdvertisementService : IAdvertisementService, IDisposable
{
    public const string PluginVersion = "7.2.1-ri";

    private readonly IYoungModeService _youngModeService;
    private readonly IGlobalSettings _globalSettings;
    private readonly IMediationSdk _sdk;
    private readonly MediationSettings _mediationSettings;
    private readonly GameTime _time;

    private DisposablesCache? _disposableCache;
    private bool _initialized;
    private bool _showBanner;
    private float _lastShowAd;
    private Subject<AdvertisementStatus>? _rewardedAdsStatus;

    // The SDK outlives this service (a new one comes with every scene load), so the handlers are removed on dispose.
    private bool _handlersRegistered;
    private bool _rewardedPending;
    private bool _disposed;

    public IronSourceAdvertisementService(
        IYoungModeService youngModeService,
        IGlobalSettings globalSettings,
        IMediationSdk sdk,
        MediationSettings mediationSettings,
        GameTime time)
    {
        _youngModeService = youngModeService;
        _globalSettings = globalSettings;
        _sdk = sdk;
        _mediationSettings = mediationSettings;
        _time = time;
    }

    /// <summary>The last banner request of a window; it is kept, but no banner is ever displayed.</summary>
    public bool BannerRequested => _showBanner;

    public Task InitializeAsync()
    {
        if (_initialized)
        {
            return Task.FromException(new InvalidOperationException("Already initialized"));
        }

        // A manager left waiting across a scene load may hold the old scope's service: it must not start the
        // process-wide SDK again or listen to it once more.
        if (_disposed)
        {
            return Task.FromException(new ObjectDisposedException(nameof(IronSourceAdvertisementService)));
        }

        _disposableCache = new DisposablesCache();
        InitSdk();
        return Task.CompletedTask;
    }

    public void ShowBanner()
    {
        _showBanner = true;
        UpdateBannerState();
    }

    public void HideBanner()
    {
        _showBanner = false;
        UpdateBannerState();
    }

    public Task<AdvertisementStatus> ShowInterstitialIfNeededAsync()
    {
        if (_time.UnscaledTime - _lastShowAd > _globalSettings.InterstitialCooldown)
        {
            return ShowInterstitialAsync();
        }

        return Task.FromResult(AdvertisementStatus.Failed);
    }

    // No interstitial is ever displayed; the request simply succeeds.
    public Task<AdvertisementStatus> ShowInterstitialAsync() => Task.FromResult(AdvertisementStatus.Completed);

    public Task<AdvertisementStatus> ShowRewardedAsync(string tag)
    {
        Log.Info("Ads_service reward show started " + tag);
        // One video at a time: a request made while another waits would otherwise take that video's outcome.
        if (_rewardedAdsStatus is null || _rewardedPending || _disposed || !_sdk.IsRewardedVideoAvailable())
        {
            Log.Info("Ads service reward show finished - not loaded");
            return Task.FromResult(AdvertisementStatus.NotLoaded);
        }

        // Subscribe before showing, so that a notification raised during the show call is not lost. The request
        // finishes inside the notification itself, on the main thread, so the cooldown and the log are in step
        // with it whatever context the caller awaits on.
        var outcome = new TaskCompletionSource<AdvertisementStatus>();
        _rewardedPending = true;
        _rewardedAdsStatus.Take(1).Subscribe(status => Finish(outcome, status));
        try
        {
            _sdk.ShowRewardedVideo();
        }
        catch (Exception e)
        {
            Log.Exception(e);
            _rewardedAdsStatus.OnNext(AdvertisementStatus.Failed);
        }

        return outcome.Task;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _disposableCache?.Dispose();
        UnregisterHandlers();
        // A request still waiting ends as a failure rather than hanging forever: it never earned its reward here.
        if (_rewardedPending)
        {
            _rewardedAdsStatus?.OnNext(AdvertisementStatus.Failed);
        }

        _rewardedAdsStatus?.Dispose();
    }

    private void Finish(TaskCompletionSource<AdvertisementStatus> outcome, AdvertisementStatus status)
    {
        _rewardedPending = false;
        if (status == AdvertisementStatus.Completed)
        {
            _lastShowAd = _time.UnscaledTime;
        }

        Log.Info("Ads_service reward show finished - " + status);
        outcome.TrySetResult(status);
    }

    private void InitSdk()
    {
        string appKey = _mediationSettings.AndroidAppKey;
        if (string.IsNullOrEmpty(appKey))
        {
            Log.Warning("Ads_service: the mediation SDK cannot start without an app key");
        }
        else
        {
            _sdk.InitializationCompleted += OnSdkInitializationCompleted;
            _sdk.Init(appKey);
            _sdk.SetPluginVersion(PluginVersion);
            InitAd();
        }

        // The age-based settings sent before the start stand unless young mode asks for the child set again.
        if (_youngModeService.YoungModeEnabled.CurrentValue)
        {
            EnableYoungMode();
        }

        _sdk.ValidateIntegration();
    }

    private void InitAd()
    {
        _rewardedAdsStatus = new Subject<AdvertisementStatus>();
        _sdk.RewardedVideoRewarded += OnRewardedVideoRewarded;
        _sdk.RewardedVideoShowFailed += OnRewardedVideoShowFailed;
        _sdk.RewardedVideoClosed += OnRewardedVideoClosed;
        _sdk.BannerLoaded += UpdateBannerState;
        _handlersRegistered = true;

        _sdk.LoadInterstitial();
        _sdk.LoadRewardedVideo();
        _sdk.LoadBanner(MediationBannerSize.Banner, MediationBannerPosition.Bottom);
        _initialized = true;
    }

    private void UnregisterHandlers()
    {
        _sdk.InitializationCompleted -= OnSdkInitializationCompleted;
        if (!_handlersRegistered)
        {
            return;
        }

        _sdk.RewardedVideoRewarded -= OnRewardedVideoRewarded;
        _sdk.RewardedVideoShowFailed -= OnRewardedVideoShowFailed;
        _sdk.RewardedVideoClosed -= OnRewardedVideoClosed;
        _sdk.BannerLoaded -= UpdateBannerState;
        _handlersRegistered = false;
    }

    private void OnSdkInitializationCompleted() => Log.Info("Ads_service: mediation SDK started");

    private void OnRewardedVideoRewarded(string placement)
    {
        Log.Info("Ads_service rewarded 124 " + placement);
        _rewardedAdsStatus?.OnNext(AdvertisementStatus.Completed);
    }

    private void OnRewardedVideoShowFailed(string error)
    {
        Log.Info("Ads_service rewarded failed " + error);
        _rewardedAdsStatus?.OnNext(AdvertisementStatus.Failed);
    }

    // A video closed before it earned its reward ends its request as a failure instead of leaving it waiting.
    private void OnRewardedVideoClosed()
    {
        if (_rewardedPending)
        {
            Log.Info("Ads_service rewarded closed without reward");
            _rewardedAdsStatus?.OnNext(AdvertisementStatus.Failed);
        }
    }

    private void EnableYoungMode()
    {
        IronSourceAdStrategy.SendChildProtection(_sdk);
        _sdk.SetMetaData(IronSourceAdStrategy.ContentRatingKey, IronSourceAdStrategy.ContentRatingChildren);
        SetupSegment(IronSourceAdStrategy.ChildrenSegment, 0);
    }

    private void SetupSegment(string segmentName, int userAge) =>
        _sdk.SetSegment(new MediationSegment(segmentName, IronSourceAdStrategy.SegmentAge));

    // No banner is ever displayed, whatever the windows asked for.
    private void UpdateBannerState() => _sdk.HideBanner();
}
