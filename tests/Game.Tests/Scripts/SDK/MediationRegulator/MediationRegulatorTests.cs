/*
 * Checks that a player's age decides which settings the ad SDK receives, and that they arrive
 * before the SDK is started. One test calls the regulator directly; the others spawn the manager
 * component, which takes a stored age or waits for the age screen's event, then sends the
 * settings, starts the ads and destroys itself. All calls land in one fake SDK's journal, whose
 * order is the evidence. A stored age must be in the preferences before the manager is spawned.
 */
using CatCup.Engine;
using CatCup.Engine.DI;
using CatCup.Engine.Services;
using Zembrook.Olvemark;

namespace CatCup.Game.Tests.Scripts.SDK;

/// <summary>
/// The age event is shared by the whole process, so a test running in parallel could trigger this
/// class's waiting managers.
/// </summary>
[Collection(AgeEventCollection.Name)]
public class MediationRegulatorTests
{
    private readonly FakeMediationSdk _sdk = new();
    private readonly HeadlessRunner _run = new();
    private readonly MemoryPreferences _preferences = new();

    /// <summary>
    /// The two value arrays below are matched to these keys by index, so all three must keep the
    /// same length and order.
    /// </summary>
    private static readonly string[] Keys =
    [
        "is_child_directed", "AdMob_TFCD", "AdColony_COPPA", "AppLovin_AgeRestrictedUser",
        "InMobi_AgeRestricted", "Vungle_coppa", "Pangle_COPPA", "UnityAds_coppa", "AdMob_MaxContentRating",
    ];

    private static readonly string[] ChildValues = ["true", "true", "true", "true", "true", "true", "1", "true", "MAX_AD_CONTENT_RATING_PG"];

    private static readonly string[] AdultValues = ["false", "false", "false", "false", "false", "false", "0", "false", "MAX_AD_CONTENT_RATING_MA"];

    [Theory]
    [InlineData(1, true)]
    [InlineData(12, true)]
    [InlineData(13, false)]
    [InlineData(30, false)]
    [InlineData(99, false)]
    public void An_age_selects_the_segment_the_protection_pairs_and_the_rating(int age, bool child)
    {
        using var log = LogCapture.Start();

        new MediationRegulator(new IronSourceAdStrategy(_sdk)).ResolveUser(age);

        var values = child ? ChildValues : AdultValues;
        // Segment first, then each key with the value at its index. Age 13 gives "segment adults
        // 12", then "meta is_child_directed=false" and so on; the number in the segment is 12 for
        // both groups and does not follow the age.
        string[] expected = [$"segment {(child ? "children" : "adults")} 12", .. Keys.Select((k, i) => $"meta {k}={values[i]}")];
        Assert.Equal(expected, _sdk.Journal);
        Assert.Equal(
            [child ? "[REGULATOR]: Set children segment!" : "[REGULATOR]: Set adults segment!"],
            log.Of(LogLevel.Info).Select(e => e.Message));
    }

    [Fact]
    public void A_stored_age_sends_the_settings_before_the_sdk_start_and_the_manager_leaves()
    {
        _preferences.SetInt("user_age", 8);

        var manager = SpawnManager();
        _run.RunFrames(2);

        Assert.Equal("segment children 12", _sdk.Journal[0]);
        int start = _sdk.Journal.IndexOf("init key");
        // The rating is the last setting sent, so a start after it comes after all of them.
        Assert.True(start > _sdk.Journal.LastIndexOf("meta AdMob_MaxContentRating=MAX_AD_CONTENT_RATING_PG"));
        Assert.True(manager.IsDestroyed);

        // It is not left listening: a later confirmation starts nothing a second time.
        RaiseAge(30);
        Assert.Single(_sdk.Journal, "init key");
    }

    [Fact]
    public void Without_a_stored_age_nothing_is_sent_until_one_is_confirmed_and_then_only_once()
    {
        var manager = SpawnManager();
        _run.RunFrames(3);
        Assert.Empty(_sdk.Journal);

        RaiseAge(40);
        // The second confirmation has a child's age on purpose: had it been heard, the children
        // segment would show up below.
        RaiseAge(9);
        _run.RunFrames(1);

        Assert.Single(_sdk.Journal, "segment adults 12");
        Assert.Single(_sdk.Journal, "init key");
        Assert.DoesNotContain("segment children 12", _sdk.Journal);
        Assert.True(manager.IsDestroyed);
    }

    [Fact]
    public void A_destroyed_waiting_manager_stops_listening()
    {
        var manager = SpawnManager();
        _run.RunFrames(1);

        _run.World.Destroy(manager.gameObject);
        // One frame lets the destruction finish before the event is raised.
        _run.RunFrames(1);
        RaiseAge(20);

        Assert.Empty(_sdk.Journal);
    }

    private static void RaiseAge(int age)
    {
        // The age screen is the only source of the event; a one-entry list set to the age raises it for real.
        var run = new HeadlessRunner();
        // The separate runner and preferences keep the confirmed age out of the manager's own
        // store, so it can reach the manager only through the event.
        CatCup.Game.Tests.AgeScreenFixture.Confirm(run, new MemoryPreferences(), age);
    }

    private MediationRegulatorManager SpawnManager()
    {
        var builder = new ScopeBuilder();
        builder.RegisterInstance(_preferences).As<IPreferences>();
        builder.RegisterInstance(new MediationRegulator(new IronSourceAdStrategy(_sdk)));
        builder.RegisterInstance<IAdvertisementService>(new IronSourceAdvertisementService(
            new FixedYoungMode(false), new GlobalSettings(), _sdk, new MediationSettings("key"), _run.World.Time));
        var scope = builder.Build();

        // Activation is held back until this block is left, so the component receives its
        // dependencies before its start-up callbacks run. Without it, those callbacks could run
        // during AddComponent with nothing injected yet.
        using (_run.World.DeferActivation())
        {
            var go = _run.World.CreateGameObject("Regulator");
            var manager = go.AddComponent<MediationRegulatorManager>();
            scope.InjectGameObject(go);
            return manager;
        }
    }
}
