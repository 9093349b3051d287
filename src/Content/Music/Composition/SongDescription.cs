using CatCup.Content.Music.Synth;

namespace CatCup.Content.Music.Composition;

public enum ScaleKind
{
    Major,
    Minor,
}

/// <summary>
/// A whole song in a few lines: tempo, key, the band, the sections and the order they play in.
/// Step strings have <see cref="StepsPerBeat"/> characters per beat (four: sixteenth notes); see
/// <see cref="Section"/>. A 6/8 song counts its six eighth notes as beats, two steps each.
/// </summary>
public sealed record SongDescription(
    string Name,
    string Author,
    int Bpm,
    string Key,
    ScaleKind Scale,
    int Seed,
    Band Band,
    IReadOnlyList<Section> Sections,
    string Form,
    ChartStyle Chart,
    int BeatsPerBar = 4,
    int LeadCenter = 72,
    float EchoLevel = 0.25f,
    float RoomLevel = 0.35f,
    float TailSeconds = 2.5f,
    int StepsPerBeat = 4)
{
    public Section GetSection(string name) =>
        Sections.FirstOrDefault(s => s.Name == name)
        ?? throw new FormatException($"Song \"{Name}\": the form names a section \"{name}\" that is not described.");

    public IEnumerable<Section> Arrangement() =>
        Form.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(GetSection);
}

/// <summary>The instruments of a song.</summary>
public sealed record Band(
    Patch Lead,
    Patch Bass,
    Patch Pad,
    Patch Arp,
    Patch Kick,
    Patch Snare,
    Patch ClosedHat,
    Patch OpenHat,
    Patch Clap)
{
    public static Band Default(Patch lead, Patch bass, Patch pad, Patch arp) =>
        new(lead, bass, pad, arp, Patches.Kick, Patches.Snare, Patches.ClosedHat, Patches.OpenHat, Patches.Clap);
}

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

/// <summary>
/// How the chart is drawn from the lead. <see cref="IntroBeats"/> above 0 opens the song with an intro
/// ride: the first note is a platform that comes to the cat, the lead notes of the following beats are
/// sparks on it, and the next note carries a coin.
/// </summary>
public sealed record ChartStyle(
    int Lanes = 4,
    float MinGapSeconds = 0.25f,
    float LongNoteBeats = 2f,
    bool Rides = true,
    int RideMinNotes = 3,
    float IntroBeats = 0f);
