using CatCup.Engine;
using CatCup.Engine.Localization;
using CatCup.Engine.Tweening;
using CatCup.Engine.UI;

/// <summary>
/// The full-screen overlay of the start scene: a loading bar that fills on game time, then a fade-out on
/// unscaled time that switches the overlay off at its end.
/// </summary>
public class LoadingScreen : Behaviour, ILoadingScreen
{
    public Ease _ease = Ease.OutQuad;

    public float _duration = 2f;

    public float _fadeDuration = 0.6f;

    public CanvasGroup? _canvasGroup;

    [NonCopied]
    private Tween? _animation;

    public Image? _filledImage;

    /// <summary>Shown in place of the bar when the game cannot start.</summary>
    public Text? _message;

    /// <summary>The message's language; set by the scene's builder from the host. Without it the texts show as their terms.</summary>
    public LocalizationService? _localization;

    public async Task Show()
    {
        if (_filledImage == null)
        {
            Log.Error("LoadingScreen has no loading bar; the bar is not shown.", this);
            return;
        }

        _filledImage.fillAmount = 0f;
        await _filledImage.TweenFillAmount(1f, _duration);
    }

    public async Task Hide()
    {
        if (_animation != null)
        {
            _animation.Complete();
            _animation = null;
        }

        if (_canvasGroup == null)
        {
            Log.Error("LoadingScreen has no canvas group; the overlay cannot fade.", this);
            return;
        }

        var group = _canvasGroup;
        var fade = group.TweenFade(0f, _fadeDuration)
            .SetEase(_ease)
            .SetUpdate(unscaled: true)
            .OnComplete(() => group.gameObject.SetActive(false));
        _animation = fade;
        await fade;
    }

    /// <summary>Keeps the overlay up for good and tells the player that the game cannot start, and why.</summary>
    public void ShowError(string reason, string? detail = null)
    {
        _animation?.Kill();
        _animation = null;
        if (_canvasGroup != null)
        {
            _canvasGroup.gameObject.SetActive(true);
            _canvasGroup.alpha = 1f;
        }

        if (_message == null)
        {
            Log.Error("LoadingScreen has no message text; the start-up failure is only in the log.", this);
            return;
        }

        var because = detail is null ? Translate(reason) : $"{Translate(reason)}: {detail}";
        _message.text = $"{Translate(CouldNotStart)}\n{because}\n{Translate(RestartHint)}";
        _message.gameObject.SetActive(true);
    }

    public const string CouldNotStart = "The game could not start.";

    public const string RestartHint = "Please restart it. The log has the details.";

    /// <summary>The reasons start-up gives, each a term of its own.</summary>
    public const string StepFailed = "A start-up step failed";
    public const string SceneNotLoaded = "The game scene could not be loaded";
    public const string DataNotPrepared = "The game data could not be prepared";
    public const string StartupNotPrepared = "Start-up could not be prepared";

    private string Translate(string term) => _localization?.GetTranslation(term) ?? term;

    protected override void OnDestroy() => _animation?.Kill();
}
