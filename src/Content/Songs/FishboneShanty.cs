/*
 * Provides the data of one song in 6/8, where each bar pattern has twelve steps. The beat is an
 * eighth note, and six beats of two steps make up that length. Sections hold the parts, and Form
 * repeats verse and chorus around one storm.
 */
using CatCup.Content.Music.Composition;
using CatCup.Content.Music.Synth;

namespace CatCup.Content.Songs;

/// <summary>Sea shanty in 6/8, 168 eighths a minute in B minor: a plucked mandolin tune, organ squeeze-box chords and a rolling stomp.</summary>
public static class FishboneShanty
{
    /// <summary>
    /// Steps 1 and 7 are the first and fourth eighths, the two main pulses of the bar.
    /// </summary>
    private const string Stomp = "x.....x.....";
    /// <summary>
    /// Lands on the second stomp; the chorus uses it for both snare and clap.
    /// </summary>
    private const string Clap = "......x.....";

    /// <summary>
    /// BeatsPerBar times StepsPerBeat must agree with the pattern length: 6 * 2 = 12. One beat
    /// lasts 60 / 168 = 0.357 s, just over MinGapSeconds, and the 12 IntroBeats make two bars.
    /// </summary>
    public static SongDescription Description { get; } = new(
        Name: "Fishbone Shanty",
        Author: "CatCup Band",
        Bpm: 168,
        Key: "B",
        Scale: ScaleKind.Minor,
        Seed: 168,
        Band: Band.Default(lead: Patches.Pluck, bass: Patches.SubBass, pad: Patches.OrganPad, arp: Patches.OrganStab),
        Sections:
        [
            new("intro", 4, "i VII i V", Lead: "x-x-x-x----- x-----x-x-x- x-x-x-x----- x-----------", Arp: "..x.x...x.x.", Kick: Stomp),
            new("verse", 8, "i VII VI V i iv V i", Lead: "x-----x-x-x- x-x-x-x----- x-----x-x-x- x-----------", Bass: "r.....f.....", Kick: Stomp, Clap: Clap, Hat: "x.x.x.x.x.x.", Arp: "..x.x...x.x.", Pad: true),
            new("chorus", 8, "III VII i V III VII iv V", Lead: "x---x-x---x- x---x-x----- x-x-x-x-x-x- x-----x-----", Bass: "r.....o.....", Kick: Stomp, Snare: Clap, Clap: Clap, Hat: "x.xxx.x.xxx.", Arp: "..x.x...x.x.", Pad: true, NewTheme: true),
            new("storm", 8, "iv V i i", Lead: "x-----x----- x-x-x-x-x-x- x-----x----- xxxx--x-----", LeadPatch: Patches.OrganLead, Bass: "r.r.r.r.r.r.", Kick: "x..x..x..x..", Snare: "......x.....", Hat: "x.x.x.x.x.x.", Pad: true, NewTheme: true),
            new("outro", 4, "VI V i i", Lead: "x-x-x-x----- x-----x----- x-----------", Bass: "r...........", Kick: Stomp, Pad: true),
        ],
        Form: "intro verse chorus verse chorus storm chorus outro",
        Chart: new ChartStyle(Lanes: 4, MinGapSeconds: 0.33f, LongNoteBeats: 3f, Rides: true, RideMinNotes: 3, IntroBeats: 12f),
        BeatsPerBar: 6,
        LeadCenter: 74,
        EchoLevel: 0.15f,
        RoomLevel: 0.4f,
        StepsPerBeat: 2);
}
