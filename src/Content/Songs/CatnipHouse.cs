/*
 * Describes one song purely as data, built once and returned by Description as the same instance
 * on each read. Sections defines each part a single time, with its chords, lead rhythm and
 * sixteen-step drum and bass patterns, and Form then lists the parts by name in playing order. The
 * pattern constants are shared between sections, so editing one changes them all.
 */
using CatCup.Content.Music.Composition;
using CatCup.Content.Music.Synth;

namespace CatCup.Content.Songs;

/// <summary>House, 124 bpm in B flat minor: organ stabs and lead, off-beat bass and open hats, a clap on two and four.</summary>
public static class CatnipHouse
{
    /// <summary>
    /// Kick on steps 1, 5, 9 and 13 in all sections but the break, which has no kick.
    /// </summary>
    private const string Four = "x...x...x...x...";
    /// <summary>
    /// Falls midway between the kicks, on steps 3, 7, 11 and 15; it serves as closed hat in some
    /// sections and open hat in others.
    /// </summary>
    private const string Offbeat = "..x...x...x...x.";
    private const string TwoFour = "....x.......x...";

    /// <summary>
    /// Each word in Form has to match a section name, which the compiler cannot check. An eighth
    /// note lasts 60 / 124 / 2 = 0.242 s, a little under MinGapSeconds, so leads written "x-x" are
    /// tighter than that gap.
    /// </summary>
    public static SongDescription Description { get; } = new(
        Name: "Catnip House",
        Author: "CatCup Band",
        Bpm: 124,
        Key: "Bb",
        Scale: ScaleKind.Minor,
        Seed: 124,
        Band: Band.Default(lead: Patches.OrganLead, bass: Patches.PulseBass, pad: Patches.WarmPad, arp: Patches.OrganStab),
        Sections:
        [
            new("intro", 8, "i7 iv7 VI VII", Lead: "x-------x------- x---x---x------- x-------x---x--- x---------------", LeadPatch: Patches.ElectricPiano, Kick: Four, Hat: Offbeat, Arp: "..x..x....x..x.."),
            new("groove", 8, "i7 iv7 VI VII", Lead: "x--x--x-x---x--- x---x-x-x------- x--x--x-x---x-x- x-------x-------", Bass: "..r...r...r...o.", Kick: Four, Clap: TwoFour, Hat: "x.x.x.x.x.x.x.x.", OpenHat: Offbeat, Arp: "..x..x....x..x..", Pad: true),
            new("peak", 8, "VI VII i7 i7 VI VII iv7 V", Lead: "x-x-x--xx---x--- x---x-x-x------- x-x-x-x-x--xx--- xxxx----x-------", Bass: "..r...r...r...r.", Kick: Four, Clap: TwoFour, Snare: "..............xx", Hat: "xxxxxxxxxxxxxxxx", OpenHat: Offbeat, Arp: "x..x..x...x..x..", Pad: true, NewTheme: true),
            new("break", 8, "iv7 VI i7 VII", Lead: "x-------x---x--- x-------x------- x-------x---x--- x-x-x-x-x-------", LeadPatch: Patches.ElectricPiano, Bass: "r-------r-------", Hat: Offbeat, Pad: true, NewTheme: true),
            new("outro", 4, "i7 iv7 VI VII", Lead: "x---x---x------- x---x---x------- x---------------", Kick: Four, Hat: Offbeat, Arp: "..x..x....x..x.."),
        ],
        Form: "intro groove peak groove peak break peak outro",
        Chart: new ChartStyle(Lanes: 4, MinGapSeconds: 0.26f, LongNoteBeats: 2f, Rides: true, RideMinNotes: 3, IntroBeats: 8f),
        LeadCenter: 70,
        EchoLevel: 0.25f,
        RoomLevel: 0.3f);
}
