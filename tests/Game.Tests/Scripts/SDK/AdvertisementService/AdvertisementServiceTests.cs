/*
 * Pins down how the advertising service drives a mediation SDK: start order, rewarded requests,
 * interstitial cooldown, banners, child settings and disposal. Tests build a service over a
 * journaling fake SDK and a hand-driven clock, then raise SDK notifications themselves to settle
 * the pending request. The fake and the clock are fields shared by all services a test creates, so
 * a second service sees the same journal and the same elapsed time. Time moves only through
 * Advance, which makes the cooldown checks exact.
 */
using CatCup.Engine;
using CatCup.Engine.Services;

namespace CatCup.Game.Tests.Scripts.SDK;

public class AdvertisementServiceTests
{
    private readonly FakeMediationSdk _sdk = new();
    private readonly GameTime _time = new();

    /// <summary>
    /// Sequence equality is used on this list, so the order counts as well as the content. Note
    /// that Pangle_COPPA takes "1" where the other flags take "true".
    /// </summary>
    private static readonly string[] ChildSetAfterStart =
    [
        "is_child_directed=true", "AdMob_TFCD=true", "AdColony_COPPA=true", "AppLovin_AgeRestrictedUser=true",
        "InMobi_AgeRestricted=true", "Vungle_coppa=true", "Pangle_COPPA=1", "UnityAds_coppa=true",
        "AdMob_MaxContentRating=MAX_AD_CONTENT_RATING_PG",
    ];

    /// <summary>
    /// The 50 second cooldown set here is the number that the Advance calls in the interstitial
    /// tests are chosen around.
    /// </summary>
    private IronSourceAdvertisementService Make(bool youngMode = false, string appKey = "test-key") =>
        new(new FixedYoungMode(youngMode), new GlobalSettings(interstitialCooldown: 50), _sdk, new MediationSettings(appKey), _time);

    private IronSourceAdvertisementService Started(bool youngMode = false)
    {
        var service = Make(youngMode);
        // With the fake SDK the start has to finish synchronously; a service that waited for a
        // start notification would fail here, since nobody raises one.
        Assert.True(service.InitializeAsync().IsCompletedSuccessfully);
        return service;
    }

    /// <summary>
    /// Splits a span into frames of at most a quarter second, with the remainder as the last frame:
    /// 1.5 gives six frames, 0.3 gives 0.25 and then about 0.05. A quarter is exact in binary
    /// floating point, so spans such as 50 seconds add up without rounding error, which the
    /// boundary test relies on.
    /// </summary>
    private void Advance(float seconds)
    {
        for (; seconds > 0f; seconds -= 0.25f)
        {
            _time.BeginFrame(MathF.Min(0.25f, seconds));
        }
    }

    [Fact]
    public void Start_registers_loads_and_self_tests_in_order_and_a_second_start_fails()
    {
        var service = Started();

        Assert.Equal(
            ["init test-key", "version 7.2.1-ri", "load interstitial", "load rewarded", "load banner Banner Bottom", "validate"],
            _sdk.Journal);

        var again = service.InitializeAsync();
        Assert.True(again.IsFaulted);
        Assert.Equal("Already initialized", again.Exception!.InnerException!.Message);
        // The count is still the six entries of the first start, so the failed call reached the
        // SDK with nothing.
        Assert.Equal(6, _sdk.Journal.Count);
    }

    [Fact]
    public async Task Without_an_app_key_the_sdk_is_not_started_and_rewarded_requests_find_nothing()
    {
        using var log = LogCapture.Start();
        var service = Make(appKey: "");

        await service.InitializeAsync();

        Assert.Equal(["validate"], _sdk.Journal);
        Assert.Single(log.Of(LogLevel.Warning));
        // The fake still reports a video as available, so NotLoaded is the service's own answer
        // and not the SDK's.
        Assert.Equal(AdvertisementStatus.NotLoaded, await service.ShowRewardedAsync("Continue"));
        Assert.DoesNotContain("show rewarded", _sdk.Journal);
    }

    [Fact]
    public void The_app_key_is_never_logged()
    {
        using var log = LogCapture.Start();
        var service = new IronSourceAdvertisementService(
            new FixedYoungMode(true), new GlobalSettings(), _sdk, new MediationSettings("secret-app-key-123"), _time);
        service.InitializeAsync();
        // Raising the completion notification brings the messages logged on that path into the
        // check too.
        _sdk.CompleteStart();

        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("secret-app-key-123", StringComparison.Ordinal));
        // The settings object could itself be formatted into a message, so its text form must
        // leave the key out as well.
        Assert.DoesNotContain("secret-app-key-123", new MediationSettings("secret-app-key-123").ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Only_young_mode_sends_the_child_set_again_after_the_start(bool youngMode)
    {
        Started(youngMode);

        string[] expected = youngMode ? ChildSetAfterStart : [];
        Assert.Equal(expected, _sdk.MetaData);
        Assert.Equal(youngMode ? ["segment children 12"] : [], _sdk.Journal.Where(j => j.StartsWith("segment", StringComparison.Ordinal)));
        if (youngMode)
        {
            // After the start: the child set follows the loads and precedes the self-test.
            Assert.True(_sdk.Journal.IndexOf("load banner Banner Bottom") < _sdk.Journal.IndexOf("meta is_child_directed=true"));
            Assert.Equal("validate", _sdk.Journal[^1]);
        }
    }

    [Fact]
    public async Task An_earned_reward_completes_the_request_and_starts_the_interstitial_cooldown()
    {
        var service = Started();
        // 60 seconds is past the 50 second cooldown, so the first interstitial is allowed.
        Advance(60f);
        Assert.Equal(AdvertisementStatus.Completed, await service.ShowInterstitialIfNeededAsync());

        var request = service.ShowRewardedAsync("Multiply score");
        Assert.False(request.IsCompleted);
        _sdk.Reward();
        // A close without a reward fails a request, but here it arrives after the reward and must
        // not change the outcome already reached.
        _sdk.Close();

        Assert.Equal(AdvertisementStatus.Completed, await request);
        // Measured from the reward, 49 seconds is too early and 50.5 is late enough.
        Advance(49f);
        Assert.Equal(AdvertisementStatus.Failed, await service.ShowInterstitialIfNeededAsync());
        Advance(1.5f);
        Assert.Equal(AdvertisementStatus.Completed, await service.ShowInterstitialIfNeededAsync());
    }

    [Fact]
    public async Task Interstitials_wait_for_the_cooldown_since_program_start()
    {
        var service = Started();
        Advance(50f);
        // Exactly 50 seconds is still refused: the elapsed time must exceed the cooldown, as the
        // extra quarter second then shows.
        Assert.Equal(AdvertisementStatus.Failed, await service.ShowInterstitialIfNeededAsync());
        Advance(0.25f);
        Assert.Equal(AdvertisementStatus.Completed, await service.ShowInterstitialIfNeededAsync());
    }

    [Theory]
    [InlineData("fail")]
    [InlineData("close")]
    public async Task A_video_that_fails_or_is_closed_early_fails_and_keeps_the_cooldown(string outcome)
    {
        var service = Started();
        Advance(60f);

        var request = service.ShowRewardedAsync("Continue");
        if (outcome == "fail")
        {
            _sdk.FailShow("no fill");
        }
        else
        {
            _sdk.Close();
        }

        Assert.Equal(AdvertisementStatus.Failed, await request);
        // No time has passed since the video, so an interstitial is granted only if the failed
        // request left the cooldown alone.
        Assert.Equal(AdvertisementStatus.Completed, await service.ShowInterstitialIfNeededAsync());
    }

    [Fact]
    public async Task A_notification_raised_during_the_show_call_is_not_lost()
    {
        var service = Started();
        // The reward arrives while ShowRewardedVideo is still running. The service must therefore
        // have its pending request in place before it calls the SDK, or this await would never
        // end.
        _sdk.OnShow = sdk => sdk.Reward();

        Assert.Equal(AdvertisementStatus.Completed, await service.ShowRewardedAsync("Continue"));
    }

    [Fact]
    public async Task No_video_available_answers_not_loaded_without_showing()
    {
        using var log = LogCapture.Start();
        var service = Started();
        _sdk.RewardedAvailable = false;

        Assert.Equal(AdvertisementStatus.NotLoaded, await service.ShowRewardedAsync("Continue"));
        Assert.DoesNotContain("show rewarded", _sdk.Journal);
        Assert.True(log.Contains(LogLevel.Info, "Ads service reward show finished - not loaded"));
    }

    [Fact]
    public async Task A_second_request_while_one_waits_does_not_take_its_outcome()
    {
        var service = Started();
        var first = service.ShowRewardedAsync("Continue");

        // The second caller is answered at once while the first keeps waiting, so the single
        // reward that follows has one possible owner.
        Assert.Equal(AdvertisementStatus.NotLoaded, await service.ShowRewardedAsync("Multiply score"));
        _sdk.Reward();
        Assert.Equal(AdvertisementStatus.Completed, await first);
        Assert.Single(_sdk.Journal, "show rewarded");
    }

    [Fact]
    public async Task Results_are_logged_with_the_tag_and_status_name()
    {
        using var log = LogCapture.Start();
        var service = Started();
        var request = service.ShowRewardedAsync("Continue");
        _sdk.Reward("DefaultRewardedVideo");
        await request;

        // The first line ends with the caller's tag and the second with the placement name the SDK
        // reported. The filter drops log lines from other sources, and the order is part of the
        // check.
        Assert.Equal(
            ["Ads_service reward show started Continue", "Ads_service rewarded 124 DefaultRewardedVideo", "Ads_service reward show finished - Completed"],
            log.Of(LogLevel.Info).Select(e => e.Message).Where(m => m.StartsWith("Ads", StringComparison.Ordinal)));
    }

    [Fact]
    public void Banners_stay_hidden_whatever_the_windows_ask()
    {
        var service = Started();
        // Clearing removes the start's own calls, leaving one entry for each of the three banner
        // events below. Even a show request and a finished load are answered with a hide.
        _sdk.Journal.Clear();

        service.ShowBanner();
        _sdk.LoadedBanner();
        service.HideBanner();

        Assert.Equal(["hide banner", "hide banner", "hide banner"], _sdk.Journal);
        Assert.False(service.BannerRequested);
    }

    [Fact]
    public async Task A_disposed_service_lets_go_of_the_sdk_and_ends_its_waiting_request()
    {
        var service = Started();
        var waiting = service.ShowRewardedAsync("Continue");

        service.Dispose();

        // Disposal has to settle the request, because a caller awaiting it would otherwise hang
        // once the service no longer hears the SDK.
        Assert.Equal(AdvertisementStatus.Failed, await waiting);
        Assert.Equal(0, _sdk.RewardedHandlers);

        // The next scope's service takes the process-wide SDK's notifications alone.
        var next = Started();
        var request = next.ShowRewardedAsync("Continue");
        _sdk.Reward();
        Assert.Equal(AdvertisementStatus.Completed, await request);
        // A count of one shows that the disposed service did not stay subscribed next to the new
        // one, where it could react to the same reward.
        Assert.Equal(1, _sdk.RewardedHandlers);
    }

    [Fact]
    public void A_disposed_service_never_starts_the_sdk()
    {
        var service = Make();
        service.Dispose();

        // The refusal comes back as a faulted task rather than a thrown exception, so callers see
        // it when they await or inspect the task.
        Assert.True(service.InitializeAsync().IsFaulted);
        Assert.Empty(_sdk.Journal);
        Assert.Equal(0, _sdk.RewardedHandlers);
    }
}
