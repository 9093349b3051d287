using System.Numerics;
using CatCup.Engine;
using CatCup.Engine.UI;

namespace Tunewick;

/// <summary>
/// A panel that fades in and out on unscaled time (so it also fades while the game is paused) and deactivates
/// itself once faded out; optionally it pauses the game while shown.
/// </summary>
public class View : Behaviour
{
    public bool hideOnStart = true;

    public bool resetPosition = true;

    /// <summary>Seconds of a full fade.</summary>
    public float transitionTime = 0.5f;

    public bool pauseGameWhenVisible;

    [NonCopied]
    public CanvasGroup? canvasGroup;

    public SceneEvent onShow = new();

    public SceneEvent onHide = new();

    public bool isHidden;

    public void Show()
    {
        isHidden = false;
        if (canvasGroup != null)
        {
            canvasGroup.alpha = 0f;
        }

        gameObject.SetActive(true);
        onShow.Invoke();
        if (pauseGameWhenVisible)
        {
            Time.TimeScale = 0f;
        }
    }

    public void Hide()
    {
        isHidden = true;
        onHide.Invoke();
        if (pauseGameWhenVisible)
        {
            Time.TimeScale = 1f;
        }
    }

    public void InstantHide()
    {
        Hide();
        if (canvasGroup != null)
        {
            canvasGroup.alpha = 0f;
        }

        gameObject.SetActive(false);
    }

    protected override void Awake()
    {
        canvasGroup = GetComponent<CanvasGroup>();
        if (canvasGroup == null)
        {
            Log.Warning($"View \"{name}\" has no CanvasGroup; it shows and hides without fading.", this);
        }

        if (resetPosition)
        {
            transform.localPosition = Vector3.Zero;
        }
    }

    protected override void Start()
    {
        if (hideOnStart)
        {
            InstantHide();
        }
    }

    protected override void Update()
    {
        var target = isHidden ? 0f : 1f;
        if (canvasGroup == null)
        {
            if (isHidden)
            {
                gameObject.SetActive(false);
            }

            return;
        }

        var alpha = canvasGroup.alpha;
        if (alpha != target)
        {
            // A zero transition time gives an infinite step: the view lands on its target at once.
            var step = Time.UnscaledDeltaTime / transitionTime;
            alpha = MathF.Abs(target - alpha) <= step ? target : alpha + (MathF.Sign(target - alpha) * step);
            canvasGroup.alpha = alpha;
        }

        if (isHidden && alpha <= 0f)
        {
            gameObject.SetActive(false);
        }
    }
}
