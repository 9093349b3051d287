/*
 * Supplies the complete description of one song as a single read-only value. Six sections each
 * give a length, a chord progression and step patterns, and Form strings them together, repeating
 * verse, pre and chorus without copying their data. Sounds come from Band unless a section names
 * its own LeadPatch, as the intro, bridge and outro do.
 */
using CatCup.Content.Music.Composition;
using CatCup.Content.Music.Synth;

namespace CatCup.Content.Songs;

/// <summary>Bright pop, 120 bpm in G: square lead, pulse bass, four-on-the-floor and a bell arpeggio.</summary>
public static class CupOfSunshine
{
    /// <summary>
    /// Shared by intro, verse, pre and chorus; the bridge and outro thin the kick out with patterns
    /// of their own.
    /// </summary>
    private const string Four = "x...x...x...x...";

    /// <summary>
    /// Following Form, the section lengths add up to 64, with the chorus heard three times. At 120
    /// bpm an eighth note lasts exactly 0.25 s, the same as MinGapSeconds, while the neighbouring
    /// sixteenths in "xxxxx" are only 0.125 s apart. EchoLevel and RoomLevel are not passed, so
    /// this song takes the defaults of SongDescription.
    /// </summary>
    public static SongDescription Description { get; } = new(
        Name: "Cup of Sunshine",
        Author: "CatCup Band",
        Bpm: 120,
        Key: "G",
        Scale: ScaleKind.Major,
        Seed: 120,
        Band: Band.Default(lead: Patches.SquareLead, bass: Patches.PulseBass, pad: Patches.WarmPad, arp: Patches.ArpBell),
        Sections:
        [
            new("intro", 4, "I V vi IV", Lead: "x---x---x-x-x--- x-------x------- x---x---x-x-x--- x---------------", LeadPatch: Patches.Bell, Kick: Four, Hat: "..x...x...x...x.", Arp: "x.x.x.x.x.x.x.x."),
            new("verse", 8, "I V vi IV", Lead: "x-x-x---x-x-x--- x---x-x-x------- x-x-x---x-x-x-x- x-------x-------", Bass: "r.r.r.r.r.r.f.r.", Kick: Four, Snare: "....x.......x...", Hat: "x.x.x.x.x.x.x.x.", Pad: true),
            new("pre", 4, "ii IV V V", Lead: "x-x-x-x-x-x-x-x- x-x-x-x-x---x--- xxxxx---x-x-x--- x---------------", Bass: "r.r.r.r.r.r.r.r.", Kick: Four, Snare: "....x.......x.xx", Hat: "xxxxxxxxxxxxxxxx", Pad: true),
            new("chorus", 8, "I V vi IV", Lead: "x---x-x-x-x-x--- x-x-x---x------- x---x-x-x-x-x-x- x---x---x-------", Bass: "r.r.o.r.r.r.o.f.", Kick: Four, Snare: "....x.......x...", Clap: "....x.......x...", Hat: "x.x.x.x.x.x.x.x.", OpenHat: "..x...x...x...x.", Arp: "x.x.x.x.x.x.x.x.", Pad: true, NewTheme: true),
            new("bridge", 8, "vi IV I V", Lead: "x-------x---x--- x-x-x-x-x------- x-------x---x--- xxx-x-x-x-------", LeadPatch: Patches.PulseLead, Bass: "r---r---r---r---", Kick: "x.......x.......", Snare: "........x.......", Hat: "x.x.x.x.x.x.x.x.", Arp: "x.x.x.x.x.x.x.x.", Pad: true, NewTheme: true),
            new("outro", 4, "IV V I I", Lead: "x---x---x-x-x--- x-------x------- x---------------", LeadPatch: Patches.Bell, Bass: "r-------r-------", Kick: "x...............", Arp: "x.x.x.x.x.x.x.x.", Pad: true),
        ],
        Form: "intro verse pre chorus verse pre chorus bridge chorus outro",
        Chart: new ChartStyle(Lanes: 4, MinGapSeconds: 0.25f, LongNoteBeats: 2f, Rides: true, RideMinNotes: 3, IntroBeats: 8f),
        LeadCenter: 74);
}
