/*
 * Times a headless world that carries two loads at once: a snapping age list and the countdown
 * overlay of a house ad. Run makes three entry templates, wires the list and its scroll view while
 * activation is deferred, and starts a rewarded video it never awaits. Its local Frame function
 * then goes to Measurement.Of, throwing the list's content at intervals and stepping the world
 * once per call. The ad SDK is shared by the frame loop, the overlay and the advertisement
 * service.
 */
using System.Numerics;
using CatCup.Engine;
using CatCup.Engine.UI;
using Zembrook.Olvemark;

namespace CatCup.Bench;

/// <summary>
/// The platform screens per frame: the 100-entry age list thrown to a new place every two seconds and snapping
/// back, beside a house rewarded video whose overlay counts down.
/// </summary>
public sealed class AgeScreenBench : IBenchmark
{
    public string Name => "agescreen";

    public string Description => "age list snapping and the house-ad overlay per frame; ns and bytes per frame (args: [frames])";

    public int Run(string[] args)
    {
        // A first argument that is absent or not an integer falls back to 20,000 frames.
        var frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 20000;
        var runner = new HeadlessRunner();
        var world = runner.World;

        var first = Entry(world, "First");
        var entry = Entry(world, "Entry");
        var last = Entry(world, "Last");
        SnapScrolling list;
        // Every reference the list and scroll view need is assigned before this block ends and
        // lifts the deferral.
        using (world.DeferActivation())
        {
            var canvas = world.CreateCanvas("AgeScreen");
            var view = canvas.CreateUiChild("View", stretch: true);
            list = view.CreateUiChild("List").gameObject.AddComponent<SnapScrolling>();
            var scroll = view.gameObject.AddComponent<ScrollRect>();
            scroll.content = UiObjects.RectOf(list.gameObject);
            scroll.movementType = ScrollRect.MovementType.Unrestricted;
            list._scrollRect = scroll;
            list._firstElementPrefab = first;
            list._defaultElementPrefab = entry;
            list._lastElementPrefab = last;
        }

        // A video long enough to play through the whole measurement.
        var sdk = new HouseAdMediationSdk(new HouseAdOptions { RewardedSeconds = 1e6f });
        world.AddSystem(FramePhase.EarlyUpdate, sdk);
        HouseAdOverlay.Create(world, sdk);
        var ads = new IronSourceAdvertisementService(
            new StaticYoungMode(), new GlobalSettings(), sdk, new MediationSettings("bench"), world.Time);
        _ = ads.InitializeAsync();
        runner.Step();
        // Kept unawaited so the last line can report whether the video outlasted the run: 20,000
        // frames at 1/60 s are about 333 s, against a video of 1,000,000 s.
        var request = ads.ShowRewardedAsync("bench");

        var content = UiObjects.RectOf(list.gameObject);
        int changes = 0;
        list.OnAgeOptionChanged += _ => changes++;
        void Frame(int f)
        {
            if (f % 120 == 0)
            {
                // The multiplier scatters the throws between 0 and -9,999: frame 120 gives -4,440,
                // frame 240 gives -8,880, and frame 360 wraps to -3,320.
                content.anchoredPosition = new Vector2(0f, -((f * 37) % 10000));
            }

            runner.Step(1f / 60f);
        }

        var m = Measurement.Of(600, frames, Frame);
        Console.WriteLine($"agescreen: {m}");
        Console.WriteLine($"agescreen: {changes} selection changes, selected age {list.GetCurrentElement().Age}, video still playing: {!request.IsCompleted}");
        return 0;
    }

    private static AgeOption Entry(World world, string name)
    {
        var go = world.CreateTemplate(name);
        go.AddComponent<RectTransform>().sizeDelta = new Vector2(300f, 100f);
        var option = go.AddComponent<AgeOption>();
        option._ageText = go.CreateUiChild("Text").gameObject.AddComponent<Text>();
        return option;
    }

    /// <summary>
    /// Fixed answers for the advertisement service: young mode off, age already asked, and SetAge
    /// discards its value.
    /// </summary>
    private sealed class StaticYoungMode : IYoungModeService
    {
        public R3.ReadOnlyReactiveProperty<bool> YoungModeEnabled { get; } = new R3.ReactiveProperty<bool>(false);

        public bool IsAgeAsked => true;

        public R3.ReadOnlyReactiveProperty<int> AgeAskedThisSession { get; } = new R3.ReactiveProperty<int>(0);

        public void SetAge(int age)
        {
        }
    }
}
