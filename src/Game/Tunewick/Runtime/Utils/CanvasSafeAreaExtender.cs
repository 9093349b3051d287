/*
 * Cancels the safe area's insets by pushing the rectangle's edges outwards by the same number of
 * pixels. Awake subscribes to the world's shared CanvasHelper event, Start does the first fit, and
 * OnDestroy unsubscribes.
 */
using System.Numerics;
using CatCup.Engine;
using CatCup.Engine.UI;

namespace Tunewick;

/// <summary>Stretches its rectangle from the safe area out to the full screen, again whenever the screen changes.</summary>
public class CanvasSafeAreaExtender : Behaviour
{
    [NonCopied]
    private RectTransform? rectTransform;

    /// <summary>
    /// Kept so that OnDestroy removes the same delegate that Awake added.
    /// </summary>
    [NonCopied]
    private Action? _onScreenChanged;

    public void UpdateSafeOffset()
    {
        if (rectTransform == null)
        {
            return;
        }

        var screen = World.Screen;
        var safe = screen.safeArea;
        // On a screen 2000 wide with a safe area from 100 to 1900, the horizontal offsets become
        // -100 and 100.
        rectTransform.offsetMin = new Vector2(-safe.x, -safe.y);
        rectTransform.offsetMax = new Vector2(screen.width - (safe.x + safe.width), screen.height - (safe.y + safe.height));
    }

    protected override void Awake()
    {
        rectTransform = UiObjects.RectOf(gameObject);
        _onScreenChanged = UpdateSafeOffset;
        CanvasHelper.Of(World).OnResolutionOrOrientationChanged.AddListener(_onScreenChanged);
    }

    protected override void Start() => UpdateSafeOffset();

    // The shared event outlives this component.
    protected override void OnDestroy()
    {
        if (_onScreenChanged != null)
        {
            CanvasHelper.Of(World).OnResolutionOrOrientationChanged.RemoveListener(_onScreenChanged);
        }
    }
}
