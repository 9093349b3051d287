/*
 * Turns key text into a KeyCode by trying four forms in turn: one letter or digit, a fixed table
 * of names, f1 to f12, and last the enum's own member names. The first form that matches returns,
 * so earlier forms win over later ones. No state is kept between calls.
 */
using System.Globalization;

namespace CatCup.Engine;

/// <summary>
/// Key names as scenes write them ("d", "space", "left", "left shift", "f1", "UpArrow"): lower-case names,
/// arrows by direction, modifiers with their side, or the <see cref="KeyCode"/> member's own name.
/// </summary>
public static class KeyNames
{
    public static bool TryParse(string? name, out KeyCode key)
    {
        key = KeyCode.None;
        if (string.IsNullOrWhiteSpace(name))
        {
            return false;
        }

        var text = name.Trim().ToLowerInvariant();
        if (text.Length == 1)
        {
            var c = text[0];
            if (c is >= 'a' and <= 'z')
            {
                // Counts on from A, so "c" gives A + 2; this needs the enum to list A to Z without
                // gaps.
                key = KeyCode.A + (c - 'a');
                return true;
            }

            if (c is >= '0' and <= '9')
            {
                key = KeyCode.Alpha0 + (c - '0');
                return true;
            }
        }

        key = text switch
        {
            "space" => KeyCode.Space,
            "return" or "enter" => KeyCode.Return,
            "escape" or "esc" => KeyCode.Escape,
            "tab" => KeyCode.Tab,
            "backspace" => KeyCode.Backspace,
            "delete" => KeyCode.Delete,
            "up" => KeyCode.UpArrow,
            "down" => KeyCode.DownArrow,
            "left" => KeyCode.LeftArrow,
            "right" => KeyCode.RightArrow,
            "left shift" => KeyCode.LeftShift,
            "right shift" => KeyCode.RightShift,
            "left ctrl" => KeyCode.LeftControl,
            "right ctrl" => KeyCode.RightControl,
            "left alt" => KeyCode.LeftAlt,
            "right alt" => KeyCode.RightAlt,
            "mouse 0" => KeyCode.Mouse0,
            "mouse 1" => KeyCode.Mouse1,
            "mouse 2" => KeyCode.Mouse2,
            _ => KeyCode.None,
        };
        // None doubles as the table's "no match", so the text "none" also moves on and ends up
        // rejected.
        if (key != KeyCode.None)
        {
            return true;
        }

        // NumberStyles.None refuses signs and blanks. "f12" gives F1 + 11, and "f0" goes on to the
        // member-name lookup.
        if (text.Length is 2 or 3 && text[0] == 'f' && int.TryParse(text.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out var f) && f is >= 1 and <= 12)
        {
            key = KeyCode.F1 + (f - 1);
            return true;
        }

        // A member name written out ("UpArrow", "LeftShift"); numbers are not names.
        var compact = text.Replace(" ", string.Empty, StringComparison.Ordinal);
        // Enum.TryParse also reads numeric text, hence the first-character checks, and IsDefined
        // drops values that match no member.
        if (!char.IsDigit(compact[0]) && compact[0] != '-' && Enum.TryParse(compact, ignoreCase: true, out key) && Enum.IsDefined(key) && key != KeyCode.None)
        {
            return true;
        }

        // A parsed but undefined value may still be in key, so it is reset for the caller.
        key = KeyCode.None;
        return false;
    }
}
