using System.Globalization;

namespace CatCup.Engine.Desktop.Input;

/// <summary>
/// A key press played by the host instead of the real keyboard: <see cref="Key"/> goes down on frame
/// <see cref="Frame"/> and comes up <see cref="HoldFrames"/> frames later.
/// </summary>
public readonly record struct ScriptedKey(KeyCode Key, int Frame, int HoldFrames = 2)
{
    /// <summary>Parses "KEY@FRAME" or "KEY@FRAME+HOLD" (for example "d@300", "left@400+30"); key names as scenes write them.</summary>
    public static bool TryParse(string text, out ScriptedKey press, out string error)
    {
        press = default;
        error = "";
        var at = text.LastIndexOf('@');
        if (at <= 0 || !KeyNames.TryParse(text[..at], out var key))
        {
            error = $"key \"{text}\" is not KEY@FRAME or KEY@FRAME+HOLD with a known key name";
            return false;
        }

        var timing = text[(at + 1)..];
        var plus = timing.IndexOf('+');
        var hold = 2;
        var ok = int.TryParse(plus < 0 ? timing : timing[..plus], NumberStyles.None, CultureInfo.InvariantCulture, out var frame)
                 && (plus < 0 || (int.TryParse(timing[(plus + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out hold) && hold > 0));
        if (!ok)
        {
            error = $"key \"{text}\" needs a frame of 0 or more and a hold of 1 frame or more";
            return false;
        }

        press = new ScriptedKey(key, frame, hold);
        return true;
    }
}

/// <summary>Feeds scripted key presses into the input state frame by frame.</summary>
public sealed class ScriptedKeyboard
{
    private readonly ScriptedKey[] _presses;
    private readonly KeyCode[] _keys;

    public ScriptedKeyboard(IEnumerable<ScriptedKey> presses)
    {
        _presses = [.. presses];
        _keys = [.. _presses.Select(p => p.Key).Distinct()];
    }

    public bool IsEmpty => _presses.Length == 0;

    /// <summary>Every scripted key is down on <paramref name="frame"/> exactly when one of its presses covers it.</summary>
    public void Apply(int frame, InputState input)
    {
        foreach (var key in _keys)
        {
            var down = false;
            foreach (var p in _presses)
            {
                down |= p.Key == key && frame >= p.Frame && frame < p.Frame + p.HoldFrames;
            }

            input.SetKey(key, down);
        }
    }
}
