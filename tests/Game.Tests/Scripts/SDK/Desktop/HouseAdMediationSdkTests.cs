/*
 * Runs the desktop house-ad SDK, its overlay and the real advertising service together on a
 * headless frame loop. The SDK is added as a system of the world, so its video timer moves only
 * when the runner steps frames; a request made through the service then completes from the SDK's
 * notification. Start wires the parts for the first class, while the overlay test wires its own
 * because it also needs the panel. Timings are chosen around a three second video.
 */
using CatCup.Engine;
using CatCup.Engine.Services;

namespace CatCup.Game.Tests.Scripts.SDK;

/// <summary>The desktop's house ads behind the real advertising service, on a headless frame loop.</summary>
public class HouseAdMediationSdkTests
{
    private readonly HeadlessRunner _run = new();

    /// <summary>
    /// Builds the chain in the order the game needs: the SDK joins the frame loop, the age-based
    /// settings are sent for a 30 year old, and then the service starts the SDK. Without options
    /// the video lasts three seconds.
    /// </summary>
    private (HouseAdMediationSdk Sdk, IronSourceAdvertisementService Ads) Start(HouseAdOptions? options = null, string appKey = "house")
    {
        var sdk = new HouseAdMediationSdk(options ?? new HouseAdOptions { RewardedSeconds = 3f });
        _run.World.AddSystem(FramePhase.EarlyUpdate, sdk);
        var ads = new IronSourceAdvertisementService(
            new FixedYoungMode(false), new GlobalSettings(), sdk, new MediationSettings(appKey), _run.World.Time);
        new MediationRegulator(new IronSourceAdStrategy(sdk)).ResolveUser(30);
        ads.InitializeAsync();
        return (sdk, ads);
    }

    [Fact]
    public async Task A_rewarded_video_plays_on_unscaled_time_and_earns_its_reward_at_its_end()
    {
        var (sdk, ads) = Start();
        // A time scale of zero freezes scaled time, as in a paused game, so a video timed on it
        // would never end.
        _run.World.Time.TimeScale = 0f;

        var request = ads.ShowRewardedAsync("Continue");
        // 2.9 seconds leaves the three second video just short of its end; the further 0.2 brings
        // it to 3.1 and past it.
        _run.RunSeconds(2.9f);
        Assert.True(sdk.IsShowing);
        Assert.False(request.IsCompleted);

        _run.RunSeconds(0.2f);
        Assert.False(sdk.IsShowing);
        Assert.True(request.IsCompleted);
        Assert.Equal(AdvertisementStatus.Completed, await request);
        // A finished video must not use up the supply: another one is ready straight away.
        Assert.True(sdk.IsRewardedVideoAvailable());
    }

    [Fact]
    public async Task A_skipped_video_earns_nothing()
    {
        var (sdk, ads) = Start();
        var request = ads.ShowRewardedAsync("Multiply score");
        _run.RunSeconds(1f);

        sdk.Skip();

        // No frame has run since the skip, so the request is settled inside the Skip call itself.
        Assert.True(request.IsCompleted);
        Assert.Equal(AdvertisementStatus.Failed, await request);
    }

    /// <summary>
    /// The two switches fail at different points: without fill there is no video to show, so the
    /// answer is NotLoaded, while a failing show gets as far as the attempt and gives Failed.
    /// </summary>
    [Theory]
    [InlineData(true, false, AdvertisementStatus.NotLoaded)]
    [InlineData(false, true, AdvertisementStatus.Failed)]
    public async Task Configured_failures_never_grant(bool noFill, bool failShows, AdvertisementStatus expected)
    {
        var (_, ads) = Start(new HouseAdOptions { NoFill = noFill, FailShows = failShows });

        var request = ads.ShowRewardedAsync("Continue");
        // Ten seconds of frames leave room for a late reward to appear if a failure path wrongly
        // started a video.
        _run.RunSeconds(10f);

        Assert.True(request.IsCompleted);
        Assert.Equal(expected, await request);
    }

    [Fact]
    public void Settings_sent_again_by_every_game_start_replace_their_values_instead_of_piling_up()
    {
        var (sdk, _) = Start();
        _run.RunFrames(2);
        // The copy keeps the adult settings for comparison, as the second ResolveUser changes the
        // SDK's own collection.
        var first = sdk.MetaData.ToArray();

        // A reload builds a new game scope that sends the age-based settings to the same SDK, this time for a child.
        new MediationRegulator(new IronSourceAdStrategy(sdk)).ResolveUser(8);

        // Same keys in the same order means that each repeated key overwrote its entry in place;
        // appending would have doubled the list.
        Assert.Equal(first.Select(p => p.Key), sdk.MetaData.Select(p => p.Key));
        Assert.Equal(IronSourceAdStrategy.ContentRatingChildren, sdk.MetaData.Single(p => p.Key == IronSourceAdStrategy.ContentRatingKey).Value);
        Assert.Equal(IronSourceAdStrategy.ChildrenSegment, Assert.Single(sdk.Segments).SegmentName);
    }

    [Fact]
    public void Settings_are_recorded_in_order_and_logged_but_the_app_key_is_not()
    {
        using var log = LogCapture.Start();
        var (sdk, _) = Start(appKey: "house-key-42");
        _run.RunFrames(2);

        Assert.Equal(new MediationSegment("adults", 12), Assert.Single(sdk.Segments));
        // Eight child-protection flags plus the content rating, which is sent last.
        Assert.Equal(9, sdk.MetaData.Count);
        Assert.Equal(new KeyValuePair<string, string>("AdMob_MaxContentRating", "MAX_AD_CONTENT_RATING_MA"), sdk.MetaData[^1]);
        Assert.True(sdk.IsStarted);
        Assert.Equal("7.2.1-ri", sdk.PluginVersion);
        Assert.False(sdk.IsBannerVisible);
        Assert.True(log.Contains(LogLevel.Info, "Ads_service: mediation SDK started"));
        Assert.True(log.Contains(LogLevel.Info, "House ads: metadata is_child_directed = false"));
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("house-key-42", StringComparison.Ordinal));
    }
}

public class HouseAdOverlayTests
{
    private readonly HeadlessRunner _run = new();

    [Fact]
    public async Task The_overlay_counts_down_while_the_video_plays_and_its_skip_button_forfeits_the_reward()
    {
        var sdk = new HouseAdMediationSdk(new HouseAdOptions { RewardedSeconds = 3f });
        _run.World.AddSystem(FramePhase.EarlyUpdate, sdk);
        var overlay = HouseAdOverlay.Create(_run.World, sdk);
        var ads = new IronSourceAdvertisementService(
            new FixedYoungMode(false), new GlobalSettings(), sdk, new MediationSettings("house"), _run.World.Time);
        await ads.InitializeAsync();
        _run.RunFrames(2);
        // An idle overlay stays hidden; the frames before this give it the chance to settle into
        // that state.
        Assert.False(overlay.Panel!.activeSelf);

        var request = ads.ShowRewardedAsync("Continue");
        _run.RunSeconds(0.5f);
        Assert.True(overlay.Panel.activeSelf);
        // About 2.5 seconds remain here and 1.5 a second later, shown as 3 and 2, so a part of a
        // second is not cut off from the display.
        Assert.Equal("3", overlay.Countdown!.text);
        _run.RunSeconds(1f);
        Assert.Equal("2", overlay.Countdown.text);

        overlay.SkipButton!.onClick.Invoke();
        // The overlay needs one more frame after the click to notice that the video has ended and
        // hide its panel.
        _run.Step();

        Assert.True(request.IsCompleted);
        Assert.Equal(AdvertisementStatus.Failed, await request);
        Assert.False(overlay.Panel.activeSelf);
    }
}
