using CatCup.Content.Music.Synth;

namespace CatCup.Content.Music.Composition;

/// <summary>
/// One section. Chords: one roman numeral per bar in the song's key (I ii iii IV V vi, "bVII",
/// "V7", "i" in minor...), repeated to fill the bars. Rhythm strings: 'x' starts a note, 'X' an
/// accented one, '-' holds the previous note, '.' is silence; bars may be separated by spaces and
/// the string repeats to fill the section. Bass letters choose the chord tone: r root, t third,
/// f fifth, o octave (upper case accents). Drum strings use x, X and g (ghost).
/// </summary>
public sealed record Section(
    string Name,
    int Bars,
    string Chords,
    string Lead = "",
    string Bass = "",
    string Kick = "",
    string Snare = "",
    string Hat = "",
    string OpenHat = "",
    string Clap = "",
    string Arp = "",
    bool Pad = false,
    Patch? LeadPatch = null,
    int LeadOctave = 0,
    bool NewTheme = false);
