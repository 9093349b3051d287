using System.Globalization;

namespace Tunewick;

/// <summary>
/// Decimal texts of counters, each made once: the texts shown by the counters change on every hit, and a
/// song's counters repeat the same small numbers, so steady play builds no strings. Large values are made
/// on demand, and the last of them is kept.
/// </summary>
internal sealed class NumberTexts
{
    private const int MaxCached = 1 << 14;

    private readonly string _prefix;
    private string?[] _texts = new string?[64];
    private int _lastValue = -1;
    private string? _lastText;

    public NumberTexts(string prefix = "") => _prefix = prefix;

    public string Get(int value)
    {
        if (value >= 0 && value < MaxCached)
        {
            if (value >= _texts.Length)
            {
                Array.Resize(ref _texts, Math.Min(MaxCached, Math.Max(value + 1, _texts.Length * 2)));
            }

            return _texts[value] ??= Make(value);
        }

        if (_lastText == null || value != _lastValue)
        {
            _lastValue = value;
            _lastText = Make(value);
        }

        return _lastText;
    }

    private string Make(int value) => _prefix + value.ToString(CultureInfo.InvariantCulture);
}
