/*
 * Defines one song as constant patterns and a description object that is created once. The five
 * sections hold the musical material, and Form plays level and boss three times each around a
 * single bonus. Only the bonus turns the pad on and replaces the lead patch, which sets it apart
 * from the rest.
 */
using CatCup.Content.Music.Composition;
using CatCup.Content.Music.Synth;

namespace CatCup.Content.Songs;

/// <summary>Chiptune, 140 bpm in C: a thin pulse lead, triangle bass, noise drums and a fast square arpeggio.</summary>
public static class EightBitTabby
{
    /// <summary>
    /// Kick on steps 1, 9 and 11, used by level and outro; boss writes out a steady four-beat kick
    /// instead.
    /// </summary>
    private const string Beat = "x.......x.x.....";
    private const string Backbeat = "....x.......x...";

    /// <summary>
    /// Seed happens to equal Bpm but is a separate argument, so changing the tempo does not change
    /// it. An eighth note here lasts 60 / 140 / 2 = 0.214 s, below the 0.27 s of MinGapSeconds, and
    /// a quarter lasts 0.429 s, well above it.
    /// </summary>
    public static SongDescription Description { get; } = new(
        Name: "Eight-Bit Tabby",
        Author: "CatCup Band",
        Bpm: 140,
        Key: "C",
        Scale: ScaleKind.Major,
        Seed: 140,
        Band: Band.Default(lead: Patches.ChipLead, bass: Patches.SubBass, pad: Patches.WarmPad, arp: Patches.ArpSquare),
        Sections:
        [
            new("intro", 4, "I V vi IV", Lead: "x---x---x---x--- x-x-x---x------- x---x---x---x--- x---------------", Bass: "r.r.r.r.r.r.r.r.", Hat: "x.x.x.x.x.x.x.x.", Arp: "xxxxxxxxxxxxxxxx"),
            new("level", 8, "I V vi IV", Lead: "x-x-x---x-x-x--- x---x---x------- x-x-x---x-x-x-x- x-------x-------", Bass: "r.r.o.r.r.r.o.r.", Kick: Beat, Snare: Backbeat, Hat: "x.x.x.x.x.x.x.x.", Arp: "x.x.x.x.x.x.x.x."),
            new("boss", 8, "vi IV I V", Lead: "x---x-x-x---xxxx x---x---x------- x---x-x-x-x-x--- xxxx----x-------", Bass: "r.o.r.o.r.o.r.o.", Kick: "x...x...x...x...", Snare: Backbeat, Hat: "xxxxxxxxxxxxxxxx", Arp: "xxxxxxxxxxxxxxxx", NewTheme: true),
            new("bonus", 8, "IV V iii vi", Lead: "x-------x---x--- x-x-x-x-x------- x-------x---x--- x---------------", LeadPatch: Patches.PulseLead, Bass: "r---r---r---r---", Kick: "x.......x.......", Hat: "..x...x...x...x.", Arp: "x.x.x.x.x.x.x.x.", Pad: true, NewTheme: true),
            new("outro", 4, "IV V I I", Lead: "x---x---x-x-x--- x-------x------- x---------------", Bass: "r.r.r.r.r.r.r.r.", Kick: Beat, Hat: "x.x.x.x.x.x.x.x.", Arp: "x.x.x.x.x.x.x.x."),
        ],
        Form: "intro level boss level boss bonus boss level outro",
        Chart: new ChartStyle(Lanes: 4, MinGapSeconds: 0.27f, LongNoteBeats: 2f, Rides: true, RideMinNotes: 3, IntroBeats: 8f),
        LeadCenter: 76,
        EchoLevel: 0.15f,
        RoomLevel: 0.15f);
}
