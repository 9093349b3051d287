using System.Globalization;
using CatCup.Engine;
using CatCup.Engine.UI;

/// <summary>The win window's bonus pointer: swings across the zones until stopped and prices the coins at its position.</summary>
public class Roulette : Behaviour
{
    public Slider? _slider;

    public float _speed = 1f;

    public Text? _coinsTextRight;

    public Text? _coinsTextLeft;

    private bool _movingUp = true;

    private bool _isStopping;

    // The win window asks every frame; the label text is rebuilt only when its amount changes.
    private int _labelAmount = int.MinValue;

    private string _label = string.Empty;

    public void Stop() => _isStopping = true;

    public void Play() => _isStopping = false;

    /// <summary>Labels the middle zones and returns the unrounded amount at the pointer.</summary>
    public float GetTotalAmount(float currentCoins)
    {
        int amount = MathfEx.RoundToInt(RouletteScoreCalculator.GetMiddleBonus(currentCoins));
        if (amount != _labelAmount)
        {
            _labelAmount = amount;
            _label = "+" + amount.ToString(CultureInfo.InvariantCulture);
        }

        string label = _label;
        if (_coinsTextLeft != null)
        {
            _coinsTextLeft.text = label;
        }

        if (_coinsTextRight != null)
        {
            _coinsTextRight.text = label;
        }

        return RouletteScoreCalculator.Calculate(_slider != null ? _slider.value : 0f, currentCoins);
    }

    protected override void OnEnable() => _isStopping = false;

    protected override void Update()
    {
        if (!_isStopping)
        {
            MovePointer();
        }
    }

    private void MovePointer()
    {
        if (_slider == null)
        {
            return;
        }

        float value = _slider.value;
        float step = Time.DeltaTime * _speed;
        if (_movingUp)
        {
            _slider.value = value + step;
            if (_slider.value >= 1f)
            {
                _movingUp = false;
            }
        }
        else
        {
            _slider.value = value - step;
            if (_slider.value <= 0f)
            {
                _movingUp = true;
            }
        }
    }
}
