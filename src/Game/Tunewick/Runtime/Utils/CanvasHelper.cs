/*
 * Converts the screen's safe area from pixels into anchor fractions for the "SafeArea" child and
 * detects screen changes by polling. Awake registers each helper in its world's Shared record,
 * which also stores the last seen screen values. On each Update only the helper at index 0
 * compares the screen with those values and calls the matching handler. Orientation and safe area
 * changes refit the registered helpers; orientation and resolution changes raise the shared event.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using CatCup.Engine;
using CatCup.Engine.UI;

namespace Tunewick;

/// <summary>
/// Fits a canvas's child "SafeArea" to the screen's safe area and tells listeners when the resolution or
/// orientation changed. The first helper of a world watches the screen for all of them.
/// </summary>
public class CanvasHelper : Behaviour
{
    /// <summary>
    /// Keys are held weakly, so an entry does not keep a finished world alive.
    /// </summary>
    private static readonly ConditionalWeakTable<World, Shared> SharedByWorld = new();

    [NonCopied]
    private Canvas? canvas;

    [NonCopied]
    private RectTransform? rectTransform;

    [NonCopied]
    private RectTransform? safeAreaTransform;

    /// <summary>
    /// What all helpers of one world share. One world is one running game; keeping it per world lets several
    /// worlds (tests, tools) run side by side without seeing each other's screens.
    /// </summary>
    public static Shared Of(World world) => SharedByWorld.GetValue(world, static _ => new Shared());

    public void ApplySafeArea()
    {
        if (safeAreaTransform == null)
        {
            return;
        }

        var screen = World.Screen;
        var safe = screen.safeArea;
        float width = screen.width;
        float height = screen.height;
        // Anchors are fractions of the screen: with a 2000 by 1000 screen and a safe area at x
        // 100, 1800 wide and full height, they run from (0.05, 0) to (0.95, 1).
        safeAreaTransform.anchorMin = new Vector2(safe.x / width, safe.y / height);
        safeAreaTransform.anchorMax = new Vector2((safe.x + safe.width) / width, (safe.y + safe.height) / height);
    }

    /// <summary>Runs all three change handlers as if everything had changed.</summary>
    public void ForceRefresh()
    {
        OrientationChanged();
        SafeAreaChanged();
        ResolutionChanged();
    }

    protected override void Awake()
    {
        var shared = Of(World);
        if (!shared.helpers.Contains(this))
        {
            shared.helpers.Add(this);
        }

        canvas = GetComponent<Canvas>();
        rectTransform = GetComponent<RectTransform>();
        safeAreaTransform = transform.Find("SafeArea")?.gameObject.GetComponent<RectTransform>();
        // Only the first helper takes the baseline; a later one overwriting it could swallow a
        // change not yet noticed by Update.
        if (!shared.screenChangeVarsInitialized)
        {
            var screen = World.Screen;
            shared.lastOrientation = screen.orientation;
            shared.lastResolution = new Vector2(screen.width, screen.height);
            shared.lastSafeArea = screen.safeArea;
            shared.screenChangeVarsInitialized = true;
        }

        ApplySafeArea();
    }

    protected override void Update()
    {
        var shared = Of(World);
        // Leadership follows list order: when OnDestroy removes the first helper, the next one
        // moves to index 0 and takes over.
        if (shared.helpers.Count == 0 || shared.helpers[0] != this)
        {
            return;
        }

        var screen = World.Screen;
        if (screen.isMobilePlatform && screen.orientation != shared.lastOrientation)
        {
            OrientationChanged();
        }

        if (screen.safeArea != shared.lastSafeArea)
        {
            SafeAreaChanged();
        }

        // OrientationChanged has already stored the new size, so a rotation it handled does not
        // raise the event again here.
        if (screen.width != shared.lastResolution.X || screen.height != shared.lastResolution.Y)
        {
            ResolutionChanged();
        }
    }

    protected override void OnDestroy() => Of(World).helpers.Remove(this);

    private void OrientationChanged()
    {
        var shared = Of(World);
        var screen = World.Screen;
        shared.lastOrientation = screen.orientation;
        shared.lastResolution = new Vector2(screen.width, screen.height);
        ApplyOnAll(shared);
        shared.OnResolutionOrOrientationChanged.Invoke();
    }

    private void SafeAreaChanged()
    {
        var shared = Of(World);
        // Stored so that the next Update sees no difference; the shared event is not raised on
        // this path.
        shared.lastSafeArea = World.Screen.safeArea;
        ApplyOnAll(shared);
    }

    private void ResolutionChanged()
    {
        var shared = Of(World);
        shared.lastResolution = new Vector2(World.Screen.width, World.Screen.height);
        shared.OnResolutionOrOrientationChanged.Invoke();
    }

    private static void ApplyOnAll(Shared shared)
    {
        foreach (var helper in shared.helpers)
        {
            helper.ApplySafeArea();
        }
    }

    public sealed class Shared
    {
        public readonly List<CanvasHelper> helpers = [];

        public readonly SceneEvent OnResolutionOrOrientationChanged = new();

        public bool screenChangeVarsInitialized;

        public ScreenOrientation lastOrientation = ScreenOrientation.LandscapeLeft;

        public Vector2 lastResolution;

        public Rect lastSafeArea;
    }
}
