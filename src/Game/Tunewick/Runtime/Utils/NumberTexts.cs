using System.Globalization;

namespace Tunewick;

/// <summary>
/// Decimal texts of counters, each made once: the counters' texts change on every hit, and a song's counters
/// repeat the same numbers (small combos and misses, and the same scores when a song is played again), so
/// steady play builds no strings. Small values sit in a table; larger ones are remembered up to a bound.
/// </summary>
internal sealed class NumberTexts
{
    private const int TableSize = 1 << 12;
    private const int MaxRemembered = 1 << 13;

    private readonly string _prefix;
    private string?[] _table = new string?[64];
    private Dictionary<int, string>? _large;

    public NumberTexts(string prefix = "") => _prefix = prefix;

    public string Get(int value)
    {
        if (value >= 0 && value < TableSize)
        {
            if (value >= _table.Length)
            {
                Array.Resize(ref _table, Math.Min(TableSize, Math.Max(value + 1, _table.Length * 2)));
            }

            return _table[value] ??= Make(value);
        }

        _large ??= new Dictionary<int, string>(256);
        if (_large.TryGetValue(value, out var text))
        {
            return text;
        }

        text = Make(value);
        if (_large.Count < MaxRemembered)
        {
            _large[value] = text;
        }

        return text;
    }

    private string Make(int value) => _prefix + value.ToString(CultureInfo.InvariantCulture);
}
