/*
 * Supplies one fast song as a read-only description. Sections states each part once, and Form
 * plays the chorus four times, the last two back to back before the outro. The break drops snare,
 * clap and arpeggio and cuts the kick to one hit a bar, so the chorus after it comes in at full
 * weight.
 */
using CatCup.Content.Music.Composition;
using CatCup.Content.Music.Synth;

namespace CatCup.Content.Songs;

/// <summary>Energetic, 150 bpm in A minor: detuned saw lead, driving saw bass, sixteenth hats and claps.</summary>
public static class NineLivesRush
{
    /// <summary>
    /// Steps 1, 7 and 9, used by the verse alone; intro, chorus and outro have a kick on each beat.
    /// </summary>
    private const string Drive = "x.....x.x.......";
    /// <summary>
    /// Snare for verse, chorus and outro, and also the clap in the chorus.
    /// </summary>
    private const string Backbeat = "....x.......x...";

    /// <summary>
    /// The lengths along Form add up to 68. An eighth note lasts 60 / 150 / 2 = 0.2 s, under the
    /// 0.25 s of MinGapSeconds, whereas three sixteenths make 0.3 s and clear it.
    /// </summary>
    public static SongDescription Description { get; } = new(
        Name: "Nine Lives Rush",
        Author: "CatCup Band",
        Bpm: 150,
        Key: "A",
        Scale: ScaleKind.Minor,
        Seed: 150,
        Band: Band.Default(lead: Patches.SawLead, bass: Patches.SawBass, pad: Patches.WarmPad, arp: Patches.ArpSquare),
        Sections:
        [
            new("intro", 8, "i VI III VII", Lead: "x-------x------- x---x---x------- x-------x---x--- x---------------", LeadPatch: Patches.PulseLead, Bass: "r.r.r.r.r.r.r.r.", Kick: "x...x...x...x...", Hat: "x.x.x.x.x.x.x.x.", Arp: "xxxxxxxxxxxxxxxx"),
            new("verse", 8, "i VI III VII", Lead: "x---x---x-x-x--- x---x---x------- x---x-x-x---x--- x-------x-------", Bass: "r.r.r.r.r.r.f.o.", Kick: Drive, Snare: Backbeat, Hat: "xxxxxxxxxxxxxxxx", Arp: "x.x.x.x.x.x.x.x."),
            new("chorus", 8, "VI VII i i VI VII III V", Lead: "x---x---x-x-x-x- x---x---x------- x-x-x-x-x---x--- x---x---x-------", Bass: "r.o.r.o.r.o.r.o.", Kick: "x...x...x...x...", Snare: Backbeat, Clap: Backbeat, Hat: "x.x.x.x.x.x.x.x.", OpenHat: "..x...x...x...x.", Arp: "xxxxxxxxxxxxxxxx", Pad: true, NewTheme: true),
            new("break", 8, "iv v i i", Lead: "x-------x------- x-------x---x--- x-------x------- x-x-x-x-x-------", LeadPatch: Patches.Bell, Bass: "r-------r-------", Kick: "x...............", Hat: "..x...x...x...x.", Pad: true, NewTheme: true),
            new("outro", 4, "VI VII i i", Lead: "x---x---x------- x---x---x------- x---------------", Bass: "r.r.r.r.r.r.r.r.", Kick: "x...x...x...x...", Snare: Backbeat, Hat: "x.x.x.x.x.x.x.x.", Pad: true),
        ],
        Form: "intro verse chorus verse chorus break chorus chorus outro",
        Chart: new ChartStyle(Lanes: 4, MinGapSeconds: 0.25f, LongNoteBeats: 2f, Rides: true, RideMinNotes: 3, IntroBeats: 8f),
        LeadCenter: 72,
        EchoLevel: 0.2f,
        RoomLevel: 0.25f);
}
