/*
 * Holds a colour as four floats, with blending, arithmetic and conversion to and from hex text.
 * Arithmetic and LerpUnclamped do not limit the channels, so values below 0 or above 1 can occur;
 * they are clamped only when ToHex writes bytes. TryParseHtmlString does the reading, and FromHex
 * wraps it for callers that want a colour in every case.
 */
using System.Globalization;

namespace CatCup.Engine;

/// <summary>A linear RGBA colour with float channels, usually in [0, 1].</summary>
public struct Color : IEquatable<Color>
{
    public float r;
    public float g;
    public float b;
    public float a;

    /// <summary>
    /// Alpha defaults to opaque, but new Color() without arguments bypasses this constructor and
    /// gives all zeros, the same as clear.
    /// </summary>
    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static Color white => new(1f, 1f, 1f, 1f);

    public static Color black => new(0f, 0f, 0f, 1f);

    public static Color clear => new(0f, 0f, 0f, 0f);

    public static Color red => new(1f, 0f, 0f, 1f);

    public static Color green => new(0f, 1f, 0f, 1f);

    public static Color blue => new(0f, 0f, 1f, 1f);

    /// <summary>
    /// Green is 235/255 and blue 4/255, so ToHex writes this as #FFEB04FF, not #FFFF00FF.
    /// </summary>
    public static Color yellow => new(1f, 0.92156863f, 0.015686275f, 1f);

    public static Color cyan => new(0f, 1f, 1f, 1f);

    public static Color magenta => new(1f, 0f, 1f, 1f);

    public static Color gray => new(0.5f, 0.5f, 0.5f, 1f);

    public static Color grey => gray;

    public static Color Lerp(Color a, Color b, float t)
    {
        t = MathfEx.Clamp01(t);
        return LerpUnclamped(a, b, t);
    }

    /// <summary>
    /// Extrapolates outside [0, 1]: from 0 to 1 with t = 1.5 a channel becomes 1.5. Alpha is
    /// blended like the others.
    /// </summary>
    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.r + ((b.r - a.r) * t), a.g + ((b.g - a.g) * t), a.b + ((b.b - a.b) * t), a.a + ((b.a - a.a) * t));

    /// <summary>Parses "#RRGGBB", "#RRGGBBAA", "#RGB", "#RGBA" (the '#' optional) or a few colour names.</summary>
    public static bool TryParseHtmlString(string? html, out Color color)
    {
        // A failed parse leaves opaque black in the out value, so callers must check the result;
        // FromHex replaces it with white.
        color = black;
        if (string.IsNullOrWhiteSpace(html))
        {
            return false;
        }

        var s = html.Trim();
        // Names are compared before the '#' is removed, so "#red" is treated as hex digits and
        // fails.
        switch (s.ToLowerInvariant())
        {
            case "white": color = white; return true;
            case "black": color = black; return true;
            case "red": color = red; return true;
            case "green": color = green; return true;
            case "blue": color = blue; return true;
            case "yellow": color = yellow; return true;
            case "cyan": color = cyan; return true;
            case "magenta": color = magenta; return true;
            case "gray": case "grey": color = gray; return true;
            case "clear": color = clear; return true;
        }

        if (s[0] == '#')
        {
            s = s[1..];
        }

        if (s.Length is 3 or 4)
        {
            // Short forms repeat each digit: "f80" becomes "ff8800".
            s = string.Concat(s.Select(c => new string(c, 2)));
        }

        // AllowHexSpecifier alone admits no sign, blanks or 0x prefix. A lone "#" is empty by now
        // and fails the length test.
        if (s.Length is not (6 or 8) || !uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
        {
            return false;
        }

        if (s.Length == 6)
        {
            // Without alpha digits, the value moves up one byte and gets full alpha: FF8800
            // becomes FF8800FF.
            v = (v << 8) | 0xFF;
        }

        // Red sits in the top byte and alpha in the lowest; FF8800FF gives r = 1, g = 136/255, b =
        // 0, a = 1.
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    /// <summary>Parses a hex colour; an unreadable text logs a warning and gives white.</summary>
    public static Color FromHex(string hex)
    {
        if (TryParseHtmlString(hex, out var color))
        {
            return color;
        }

        Log.Warning($"Unreadable colour \"{hex}\", using white");
        return white;
    }

    public readonly string ToHex(bool withAlpha = true)
    {
        // Clamping keeps each channel to two hex digits. 0.5 scales to 127.5 and rounds to 128, so
        // gray writes as #808080FF and reads back as about 0.502.
        static int B(float c) => (int)MathF.Round(MathfEx.Clamp01(c) * 255f);
        return withAlpha
            ? $"#{B(r):X2}{B(g):X2}{B(b):X2}{B(a):X2}"
            : $"#{B(r):X2}{B(g):X2}{B(b):X2}";
    }

    /// <summary>
    /// Alpha is scaled too, so halving opaque white also makes it half transparent.
    /// </summary>
    public static Color operator *(Color c, float f) => new(c.r * f, c.g * f, c.b * f, c.a * f);

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);

    public static bool operator ==(Color x, Color y) => x.Equals(y);

    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    /// <summary>
    /// Compares floats exactly, so a colour that went through ToHex and back may no longer be
    /// equal.
    /// </summary>
    public readonly bool Equals(Color other) => r == other.r && g == other.g && b == other.b && a == other.a;

    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);

    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({r:F3}, {g:F3}, {b:F3}, {a:F3})");
}
