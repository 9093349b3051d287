/*
 * Describes one song in three-four time purely as data: each section is written once, with its
 * chords and step patterns, and Form lists the section names in playing order.
 */
using CatCup.Content.Music.Composition;
using CatCup.Content.Music.Synth;

namespace CatCup.Content.Songs;

/// <summary>Waltz, 3/4 at 132 bpm in D: a music-box melody over strings, bass on one and chords on two and three.</summary>
public static class WhiskerWaltz
{
    /// <summary>
    /// Twelve steps, four to a beat, with a hit on all three beats. The twirl uses it where other
    /// sections play "....x...x...", which leaves beat one to the bass.
    /// </summary>
    private const string OomPahPah = "x...x...x...";

    /// <summary>
    /// BeatsPerBar and the patterns belong together: 3 beats of 4 steps make the 12 characters of
    /// each group, so a sixteen-step pattern would not fit the bar. At 132 bpm a beat lasts 0.455
    /// s, which puts MinGapSeconds between an eighth (0.227 s) and a beat.
    /// </summary>
    public static SongDescription Description { get; } = new(
        Name: "Whisker Waltz",
        Author: "CatCup Band",
        Bpm: 132,
        Key: "D",
        Scale: ScaleKind.Major,
        Seed: 132,
        Band: Band.Default(lead: Patches.MusicBox, bass: Patches.SubBass, pad: Patches.StringPad, arp: Patches.ArpPluck),
        Sections:
        [
            new("intro", 8, "I IV V I", Lead: "x-----x----- x----------- x---x---x--- x-----------", Bass: "r...........", Arp: "....x...x...", Pad: true),
            new("dance", 16, "I vi ii V I IV V I", Lead: "x---x---x--- x-----x----- x---x---x--- x-----------", Bass: "r...........", Kick: "x...........", Hat: "....x...x...", Arp: "....x...x...", Pad: true),
            new("twirl", 16, "IV V iii vi ii V I I", Lead: "x-x-x-x-x--- x-----x----- x-x-x---x--- x-----------", LeadPatch: Patches.Pluck, Bass: "r.......f...", Kick: "x...........", Hat: "....x...x...", OpenHat: "........x...", Arp: OomPahPah, Pad: true, NewTheme: true),
            new("dream", 8, "vi IV I V", Lead: "x----------- x-----x----- x---x---x--- x-----------", LeadPatch: Patches.Bell, Bass: "r-----------", Arp: "....x...x...", Pad: true, NewTheme: true),
            new("outro", 4, "IV V I I", Lead: "x-----x----- x----------- x-----------", Bass: "r...........", Pad: true),
        ],
        Form: "intro dance twirl dream dance twirl outro",
        Chart: new ChartStyle(Lanes: 4, MinGapSeconds: 0.32f, LongNoteBeats: 2f, Rides: true, RideMinNotes: 4, IntroBeats: 6f),
        BeatsPerBar: 3,
        LeadCenter: 76,
        EchoLevel: 0.2f,
        RoomLevel: 0.55f);
}
