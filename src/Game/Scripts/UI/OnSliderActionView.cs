using CatCup.Engine;
using CatCup.Engine.UI;

/// <summary>Turns a slider into on and off events: any value but 0 is on. Every change raises one event.</summary>
public class OnSliderActionView : Behaviour
{
    public Slider? _slider;

    public SceneEvent SliderOn = new();

    public SceneEvent SliderOff = new();

    private readonly Action<float> _onValueChanged;

    public OnSliderActionView() => _onValueChanged = OnValueChanged;

    public void SetValue(float value)
    {
        if (_slider is not null)
        {
            _slider.value = value;
        }
    }

    protected override void OnEnable() => _slider?.onValueChanged.AddListener(_onValueChanged);

    protected override void OnDisable() => _slider?.onValueChanged.RemoveListener(_onValueChanged);

    private void OnValueChanged(float value)
    {
        if (value != 0f)
        {
            SliderOn.Invoke();
        }
        else
        {
            SliderOff.Invoke();
        }
    }
}
