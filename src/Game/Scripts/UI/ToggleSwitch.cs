using System.Collections;
using CatCup.Engine;
using CatCup.Engine.Animation;
using CatCup.Engine.Tasks;
using CatCup.Engine.UI;

namespace UI;

/// <summary>
/// A two-state switch drawn as a slider that takes no input of its own: a click or tap anywhere on it flips it,
/// raises the new state's event at once and slides the knob over.
/// </summary>
public class ToggleSwitch : Behaviour, IPointerClickHandler
{
    /// <summary>The slider's position, rewritten by every animation step.</summary>
    public float slideValue;

    public float animationDuration = 0.5f;

    public AnimationCurve sliderEase = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    public SceneEvent onToggleOn = new();

    public SceneEvent onToggleOff = new();

    public Slider? _slider;

    private bool _currentValue;

    private Routine? _animateSliderCoroutine;

    public SceneEvent OnToggleOn => onToggleOn;

    public SceneEvent OnToggleOff => onToggleOff;

    public bool CurrentValue => _currentValue;

    protected override void Awake() => SetupSlider();

    /// <summary>Sets the state without animation and raises its event.</summary>
    public void SetCurrentValue(bool state)
    {
        Log.Info(state ? "True" : "False", this);
        _currentValue = state;

        // A window sets its switches while still hidden, before they first wake and find their slider.
        if (TakeOwnSlider())
        {
            _slider!.value = state ? 1f : 0f;
        }

        RaiseStateEvent();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        _currentValue = !_currentValue;
        RaiseStateEvent();
        if (_animateSliderCoroutine is not null)
        {
            StopCoroutine(_animateSliderCoroutine);
        }

        _animateSliderCoroutine = StartCoroutine(AnimateSlider());
    }

    private void SetupSlider()
    {
        if (!TakeOwnSlider())
        {
            Log.Info("No slider found!", this);
        }
    }

    /// <summary>
    /// Takes the slider of the same object when none was set and makes it look interactive while taking no input;
    /// a slider set in the scene is used unchanged. False when there is no slider at all.
    /// </summary>
    private bool TakeOwnSlider()
    {
        if (_slider is not null)
        {
            return true;
        }

        _slider = GetComponent<Slider>();
        if (_slider is null)
        {
            return false;
        }

        _slider.interactable = false;
        var colors = _slider.colors;
        colors.disabledColor = new Color(1f, 1f, 1f, 1f);
        _slider.colors = colors;
        _slider.transition = Selectable.Transition.None;
        return true;
    }

    private void RaiseStateEvent()
    {
        if (_currentValue)
        {
            onToggleOn.Invoke();
        }
        else
        {
            onToggleOff.Invoke();
        }
    }

    private IEnumerator AnimateSlider()
    {
        if (_slider is null)
        {
            yield break;
        }

        var start = _slider.value;
        var end = _currentValue ? 1f : 0f;
        var t = 0f;
        if (animationDuration > 0f)
        {
            while (t < animationDuration)
            {
                t += Time.DeltaTime;
                var k = Math.Clamp(sliderEase.Evaluate(t / animationDuration), 0f, 1f);
                var value = start + (k * (end - start));
                slideValue = value;
                _slider.value = value;
                yield return null;
            }
        }

        _slider.value = end;
    }
}
