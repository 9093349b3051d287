/*
 * Passes each value from the scene's events straight to one label or the progress bar, keeping no
 * state of its own beyond those widgets.
 */
using CatCup.Content.Scenes.Kit;
using CatCup.Engine.UI;

namespace CatCup.Content.Scenes.Kit;

/// <summary>The demo's texts and fill; the scene's bindings call these, and texts change only when their value does.</summary>
public sealed class KitDemoInterface
{
    public required Image ProgressFill { get; init; }

    public required Text ProgressText { get; init; }

    public required Text ScoreText { get; init; }

    /// <summary>
    /// Must sit below the combo display, because the scene finds the ComboUI by searching this
    /// text's parents.
    /// </summary>
    public required Text ComboText { get; init; }

    public required Text CountDownText { get; init; }

    public required Text LoadingText { get; init; }

    public required Text KeysText { get; init; }

    public void HideLoading() => LoadingText.gameObject.SetActive(false);

    /// <summary>
    /// Reuses the loading label, which is still showing because HideLoading is bound to the loaded
    /// event.
    /// </summary>
    public void ShowLoadFailed() => LoadingText.text = KitDemoScene.LoadFailedText;

    public void ShowCountDown(string value)
    {
        // The scene builds this label inactive, so it is switched on with each value.
        CountDownText.gameObject.SetActive(true);
        CountDownText.text = value;
    }

    public void HideCountDown() => CountDownText.gameObject.SetActive(false);

    public void SetCombo(string text) => ComboText.text = text;

    public void SetComboVisible(bool visible) => ComboText.gameObject.SetActive(visible);

    public void SetScore(string text) => ScoreText.text = text;

    public void SetProgressText(string text) => ProgressText.text = text;

    public void SetProgressFill(float fill) => ProgressFill.fillAmount = fill;
}
