/*
 * Turns the key, scale and chord text of a song into numbers. KeyRoot reduces a key name to a
 * pitch class from 0 to 11, which ScaleNotes and ParseChord accept as their keyRoot, and both read
 * the scale through ScaleSteps. The only state is the fixed tables, and text that can't be parsed
 * ends in a FormatException.
 */
namespace CatCup.Content.Music.Composition;

public static class Harmony
{
    private static readonly int[] MajorSteps = [0, 2, 4, 5, 7, 9, 11];
    private static readonly int[] MinorSteps = [0, 2, 3, 5, 7, 8, 10];
    /// <summary>
    /// Longer numerals stand before their own prefixes because ParseChord takes the first match:
    /// with "V" first, "VII" would leave the suffix "II" and throw.
    /// </summary>
    private static readonly string[] Numerals = ["VII", "III", "VI", "IV", "II", "V", "I"];
    /// <summary>
    /// Zero-based scale degree of the numeral at the same index, so both arrays must be reordered
    /// together.
    /// </summary>
    private static readonly int[] NumeralDegrees = [6, 2, 5, 3, 1, 4, 0];

    /// <summary>
    /// Hands out the shared table itself, so a caller that wrote to it would change the scale for
    /// everyone.
    /// </summary>
    public static int[] ScaleSteps(ScaleKind scale) => scale == ScaleKind.Major ? MajorSteps : MinorSteps;

    public static int KeyRoot(string key)
    {
        if (string.IsNullOrEmpty(key))
        {
            throw new FormatException("A key must name a note, for example \"D\" or \"F#\".");
        }

        var root = char.ToUpperInvariant(key[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"\"{key}\" is not a key; use a note name such as \"D\" or \"Bb\"."),
        };
        // Accidentals add up, and only a lower-case b counts as a flat.
        foreach (var c in key.AsSpan(1))
        {
            root += c switch
            {
                '#' => 1,
                'b' => -1,
                _ => throw new FormatException($"\"{key}\" is not a key; use a note name such as \"D\" or \"Bb\"."),
            };
        }

        // The % operator keeps the sign, so "Cb" arrives as -1 and needs the added 12 to become
        // 11.
        return ((root % 12) + 12) % 12;
    }

    /// <summary>Every MIDI note of the key's scale between low and high, inclusive.</summary>
    public static List<int> ScaleNotes(int keyRoot, ScaleKind scale, int low, int high)
    {
        var steps = ScaleSteps(scale);
        var notes = new List<int>();
        for (var midi = low; midi <= high; midi++)
        {
            // Semitones above the key root: in D (2), MIDI 61 gives 59 % 12 = 11, a step of the
            // major scale but not of the minor.
            var pc = (((midi - keyRoot) % 12) + 12) % 12;
            if (Array.IndexOf(steps, pc) >= 0)
            {
                notes.Add(midi);
            }
        }

        return notes;
    }

    /// <summary>Parses a roman numeral such as "IV", "vi", "bVII", "V7", "iimaj7", "Isus4", "viidim".</summary>
    public static Chord ParseChord(string symbol, int keyRoot, ScaleKind scale)
    {
        var text = symbol.AsSpan();
        var accidental = 0;
        while (text.Length > 0 && (text[0] == 'b' || text[0] == '#'))
        {
            accidental += text[0] == 'b' ? -1 : 1;
            text = text[1..];
        }

        for (var i = 0; i < Numerals.Length; i++)
        {
            var numeral = Numerals[i];
            if (text.Length < numeral.Length || !text[..numeral.Length].Equals(numeral, StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }

            // The first letter's case alone decides; sus2, sus4 and dim ignore it.
            var minor = char.IsLower(text[0]);
            var suffix = text[numeral.Length..].ToString();
            // Accidentals shift the scale's own degree: in C, "bVII" is 11 - 1 = 10 in major but
            // 10 - 1 = 9 in minor.
            var root = ((keyRoot + ScaleSteps(scale)[NumeralDegrees[i]] + accidental) % 12 + 12) % 12;
            int[] intervals = suffix switch
            {
                "" => minor ? [0, 3, 7] : [0, 4, 7],
                "7" => minor ? [0, 3, 7, 10] : [0, 4, 7, 10],
                "maj7" => minor ? [0, 3, 7, 11] : [0, 4, 7, 11],
                "sus2" => [0, 2, 7],
                "sus4" => [0, 5, 7],
                "dim" => [0, 3, 6],
                "add9" => minor ? [0, 3, 7, 14] : [0, 4, 7, 14],
                _ => throw new FormatException($"Chord \"{symbol}\": unknown suffix \"{suffix}\" (use 7, maj7, sus2, sus4, dim or add9)."),
            };
            return new Chord(root, intervals);
        }

        throw new FormatException($"\"{symbol}\" is not a roman-numeral chord (I to VII, lower case for minor).");
    }
}
