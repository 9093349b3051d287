using CatCup.Engine.Tasks;

/// <summary>
/// The main menu's tutorial: after the first won level it leaves only the music button usable, shows a paw on it
/// and, a moment later, the spotlight.
/// </summary>
public class ClickOnMusicButtonTutorial : SpotlightTutorial, IMenuTutorial
{
    public PressAnyKeyPanel? _pressAnyKeyPanel;

    public ScaleAnimationLoop? _pawTutorial;

    public float _delayBeforeShowTutorial = 0.5f;

    /// <summary>True when the spotlight was shown; false when the flags say no or the wait was cancelled.</summary>
    public async Task<bool> TryShowTutorialWithDelay()
    {
        if (!ShouldShow())
        {
            _pawTutorial?.gameObject.SetActive(false);
            SetActiveOtherButtons(true);
            return false;
        }

        SetActiveOtherButtons(false);
        _pawTutorial?.gameObject.SetActive(true);

        // A second showing without a cancel in between must not leave the first wait alive.
        CancelSource();
        var source = _tutorial = new CancellationTokenSource();
        if (await World.Tasks.Delay(_delayBeforeShowTutorial, ignoreTimeScale: false, source.Token).SuppressCancellation())
        {
            return false;
        }

        if (_pawTutorial is null || _blackoutEffect is null)
        {
            return false;
        }

        _blackoutEffect.ShowEffect(_pawTutorial.transform, SpotlightScale);
        return true;
    }

    Task IMenuTutorial.TryShowTutorialWithDelay() => TryShowTutorialWithDelay();

    public void CancelTutorial()
    {
        _blackoutEffect?.HideEffect();
        CancelSource();
    }

    private protected override void SetActiveOtherButtons(bool active)
    {
        base.SetActiveOtherButtons(active);
        _pressAnyKeyPanel?.gameObject.SetActive(active);
    }
}
