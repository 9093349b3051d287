/*
 * Covers the small helper components around a scene: safe-area canvases, camera fitting, the
 * version label, scene switching, the back control and title colours. Each component test builds
 * its own HeadlessRunner world, changes the simulated screen, time or scene, and steps the runner
 * so components can react. MakeCanvas and MakeScenes hold the shared set-up. Components that read
 * their surroundings at start-up are built under DeferActivation, so that children and fields
 * exist before they wake.
 */
using System.Numerics;
using CatCup.Engine;
using CatCup.Engine.Services;
using CatCup.Engine.UI;
using Tunewick;

namespace CatCup.Game.Tests.Tunewick.Runtime.Utils;

public class KitUtilityTests
{
    private static (CanvasHelper Helper, RectTransform SafeArea) MakeCanvas(World world, string name = "Canvas")
    {
        // The child named SafeArea has to exist before the helper wakes, as the helper is given no
        // reference to it.
        using (world.DeferActivation())
        {
            var canvas = world.CreateCanvas(name);
            var safe = canvas.gameObject.CreateUiChild("SafeArea");
            return (canvas.gameObject.AddComponent<CanvasHelper>(), safe);
        }
    }

    [Fact]
    public void The_safe_area_child_is_anchored_to_the_screens_safe_area()
    {
        var run = new HeadlessRunner();
        run.World.Screen.SetResolution(1000, 2000);
        run.World.Screen.safeArea = new Rect(50, 100, 900, 1700);

        var (_, safe) = MakeCanvas(run.World);

        // Anchors are the safe area's edges as fractions of the screen: 50/1000 and 100/2000 for
        // the minimum, 950/1000 and 1800/2000 for the maximum. No step is run, so they are set by
        // the time the canvas is activated.
        Assert.Equal(new Vector2(0.05f, 0.05f), safe.anchorMin);
        Assert.Equal(new Vector2(0.95f, 0.9f), safe.anchorMax);
    }

    [Fact]
    public void Screen_changes_reach_every_helper_and_the_extenders_through_the_first_helper()
    {
        var run = new HeadlessRunner();
        var screen = run.World.Screen;
        screen.SetResolution(1000, 2000);
        var (first, _) = MakeCanvas(run.World, "First");
        var (_, secondSafe) = MakeCanvas(run.World, "Second");
        RectTransform extended;
        using (run.World.DeferActivation())
        {
            extended = secondSafe.CreateUiChild("Backdrop");
            extended.gameObject.AddComponent<CanvasSafeAreaExtender>();
        }

        var changes = 0;
        // The event belongs to the world's shared state, not to one helper. Two helpers are alive
        // here, so a count of one per change shows that only one of them raises it.
        CanvasHelper.Of(run.World).OnResolutionOrOrientationChanged.AddListener(() => changes++);
        run.Step();
        Assert.Equal(Vector2.Zero, extended.offsetMin);

        screen.safeArea = new Rect(0, 100, 1000, 1800);
        run.Step();
        // A new safe area moves the anchors, 100/2000 = 0.05, without counting as a resolution
        // change.
        Assert.Equal(new Vector2(0f, 0.05f), secondSafe.anchorMin);
        Assert.Equal(0, changes);

        screen.SetResolution(1000, 2100);
        run.Step();
        Assert.Equal(1, changes);
        // The extender grows past the safe area to the screen edges: 100 below it, and 2100 - (100
        // + 1800) = 200 above it.
        Assert.Equal(new Vector2(0f, -100f), extended.offsetMin);
        Assert.Equal(new Vector2(0f, 200f), extended.offsetMax);

        // A desktop screen does not turn; a phone's does.
        screen.orientation = ScreenOrientation.LandscapeLeft;
        run.Step();
        Assert.Equal(1, changes);
        // The orientation was already changed, so switching the platform flag alone is enough for
        // the next step to report it.
        screen.isMobilePlatform = true;
        run.Step();
        Assert.Equal(2, changes);

        // The second helper watches once the first is gone; a destroyed extender hears nothing more.
        run.World.Destroy(first.gameObject);
        run.World.Destroy(extended.gameObject);
        // This step lets the destruction take effect before the resolution changes.
        run.Step();
        screen.SetResolution(800, 1600);
        run.Step();
        Assert.Equal(3, changes);
        Assert.Single(CanvasHelper.Of(run.World).helpers);
        // The one listener left is the test's own counter, so the extender has removed its own.
        Assert.Equal(1, CanvasHelper.Of(run.World).OnResolutionOrOrientationChanged.ListenerCount);
    }

    [Fact]
    public void Helpers_of_different_worlds_do_not_share_screens()
    {
        var a = new HeadlessRunner();
        var b = new HeadlessRunner();
        MakeCanvas(a.World);
        MakeCanvas(b.World);

        // A list shared between worlds would hold two helpers here.
        Assert.Single(CanvasHelper.Of(a.World).helpers);
        Assert.Single(CanvasHelper.Of(b.World).helpers);
    }

    /// <summary>
    /// The horizontal view is held at 90 degrees, so the vertical one is 2 * atan(height / width):
    /// 1920/1080 gives 121.28 and a square screen gives 90. In the orthographic case the size is
    /// half the height, and 4 at an aspect of 0.5 means a half-width of 2.
    /// </summary>
    [Theory]
    [InlineData(false, 1080, 1920, 121.2838f)]
    [InlineData(false, 1000, 1000, 90f)]
    [InlineData(true, 1000, 2000, 4f)]
    public void Match_width_keeps_the_horizontal_view(bool orthographic, int width, int height, float expected)
    {
        var run = new HeadlessRunner();
        run.World.Screen.SetResolution(width, height);
        var go = run.World.CreateGameObject("Camera");
        var camera = go.AddComponent<Camera>();
        camera.orthographic = orthographic;
        go.AddComponent<MatchWidth>();
        run.Step();

        Assert.Equal(expected, orthographic ? camera.orthographicSize : camera.fieldOfView, 3);
    }

    /// <summary>
    /// A missing version, text that is not JSON and JSON that is not an object all leave the label
    /// as it was and log one warning. Success logs none.
    /// </summary>
    [Theory]
    [InlineData("{\"name\":\"kit\",\"version\":\"1.4.2\"}", "v1.4.2")]
    [InlineData("{\"name\":\"kit\"}", "old")]
    [InlineData("not json", "old")]
    [InlineData("[1,2]", "old")]
    public void The_version_label_shows_v_and_the_package_version(string json, string expected)
    {
        using var capture = LogCapture.Start();
        var run = new HeadlessRunner();
        Text label;
        using (run.World.DeferActivation())
        {
            label = run.World.CreateCanvas("Canvas").gameObject.CreateUiChild("Label").gameObject.AddComponent<Text>();
            label.text = "old";
            var setter = label.gameObject.AddComponent<PackageVersionSetter>();
            setter.label = label;
            setter.packageJson = new TextAsset("package", json);
        }

        run.Step();

        Assert.Equal(expected, label.text);
        Assert.Equal(expected == "old" ? 1 : 0, capture.Count(LogLevel.Warning, "has no readable \"version\""));
    }

    /// <summary>
    /// Scenes get empty builders, since only the order in which they load matters; the returned
    /// list grows as the world reports each load.
    /// </summary>
    private static (HeadlessRunner Run, List<string> Loaded) MakeScenes(params string[] names)
    {
        var run = new HeadlessRunner();
        var loaded = new List<string>();
        foreach (var name in names)
        {
            run.World.Scenes.Register(name, (_, _) => { });
        }

        run.World.Scenes.sceneLoaded += (scene, _) => loaded.Add(scene.name);
        return (run, loaded);
    }

    [Fact]
    public void Switch_scene_with_trigger_once_loads_once_and_a_delay_waits_scaled_seconds()
    {
        var (run, loaded) = MakeScenes("Next");
        var helper = run.World.CreateGameObject("Switch").AddComponent<SwitchSceneHelper>();
        helper.triggerOnce = true;
        helper.delay = 1f;
        // The helper must outlive the load it causes, or the later check for a second load would
        // prove nothing.
        run.World.DontDestroyOnLoad(helper.gameObject);
        run.Step(0.1f);

        helper.SwitchScene("Next");
        helper.SwitchScene("Next");
        // 0.8 s is short of the delay and 1.3 s is past it. The wide margins keep float rounding
        // in the steps from deciding the result.
        run.RunSeconds(0.8f, 0.1f);
        Assert.Empty(loaded);
        run.RunSeconds(0.5f, 0.1f);
        Assert.Equal(["Next"], loaded);
        run.RunSeconds(2f, 0.1f);
        Assert.Equal(["Next"], loaded);
    }

    [Fact]
    public void Switch_scene_again_restarts_the_delay_and_without_a_delay_loads_at_the_end_of_the_frame()
    {
        var (run, loaded) = MakeScenes("A", "B");
        var helper = run.World.CreateGameObject("Switch").AddComponent<SwitchSceneHelper>();
        run.World.DontDestroyOnLoad(helper.gameObject);
        helper.delay = 1f;
        run.Step(0.1f);

        helper.SwitchScene("A");
        run.RunSeconds(0.5f, 0.1f);
        // The second request comes halfway through the first delay and replaces it, so A never
        // loads.
        helper.SwitchScene("B");
        run.RunSeconds(2f, 0.1f);
        Assert.Equal(["B"], loaded);

        helper.delay = 0f;
        // With no delay and no step after the call, the load must be done when SwitchScene
        // returns.
        helper.SwitchScene("A");
        Assert.Equal(["B", "A"], loaded);
    }

    [Fact]
    public void One_back_control_survives_scene_loads_and_its_button_hides_on_the_selection_scene()
    {
        var run = new HeadlessRunner();
        GameObject? firstButton = null;
        void Build(Scene scene, World world)
        {
            var go = scene.CreateGameObject("Back");
            var button = go.CreateChild("Button");
            // Both scenes use this builder, so the first button is remembered to tell the
            // surviving control from the one the second scene creates.
            firstButton ??= button;
            go.AddComponent<DemoSelection>().button = button;
        }

        run.World.Scenes.Register("Demo Selection", Build);
        run.World.Scenes.Register("Demo", Build);
        run.World.Scenes.LoadScene("Demo Selection");
        run.Step();
        Assert.False(firstButton!.activeSelf);

        run.World.Scenes.LoadScene("Demo");
        run.RunFrames(2);

        var controls = run.World.FindObjectsOfType<DemoSelection>();
        Assert.Single(controls);
        // The object was created as "Back", so the surviving control has renamed it.
        Assert.Equal("BackControl", controls[0].name);
        Assert.Same(firstButton, controls[0].button);
        Assert.True(firstButton.activeSelf);
    }

    /// <summary>
    /// Index 9 gives the same colour as index 0. The hash sign before the hex digits is optional.
    /// </summary>
    [Theory]
    [InlineData(0, "bc87de")]
    [InlineData(5, "208ed4")]
    [InlineData(9, "bc87de")]
    public void Title_colours_come_from_the_palette_by_index(int index, string hex)
    {
        var title = new TitleAttribute("Notes", index);

        Assert.Equal(Color.FromHex("#" + hex), title.color);
        Assert.Equal(TitleAttribute.HtmlToColor(hex), TitleAttribute.HtmlToColor("#" + hex));
    }
}
