/*
 * Describes one song as five sections and the order in which Form plays them. Two constants carry
 * the main groove of cruise, skyline and outro, while the intro and night use slower bass patterns
 * for contrast. The pad is on in every section.
 */
using CatCup.Content.Music.Composition;
using CatCup.Content.Music.Synth;

namespace CatCup.Content.Songs;

/// <summary>Synthwave, 100 bpm in F sharp minor: a wide saw lead, pumping octave bass, a big roomy snare and a square arpeggio.</summary>
public static class NeonAlleyCat
{
    /// <summary>
    /// Alternates "r" and "o" on the eighths, which gives the octave bass its bounce.
    /// </summary>
    private const string Pump = "r.o.r.o.r.o.r.o.";
    /// <summary>
    /// Steps 5 and 13 with a capital X, unlike the small x of the snare in night; skyline doubles
    /// it with a clap.
    /// </summary>
    private const string Backbeat = "....X.......X...";

    /// <summary>
    /// An eighth note at 100 bpm lasts 60 / 100 / 2 = 0.3 s, equal to MinGapSeconds, so a faster
    /// tempo would push "x-x" leads below the gap unless that value is lowered too.
    /// </summary>
    public static SongDescription Description { get; } = new(
        Name: "Neon Alley Cat",
        Author: "CatCup Band",
        Bpm: 100,
        Key: "F#",
        Scale: ScaleKind.Minor,
        Seed: 100,
        Band: Band.Default(lead: Patches.SawLead, bass: Patches.SawBass, pad: Patches.StringPad, arp: Patches.ArpSquare),
        Sections:
        [
            new("intro", 4, "i VI III VII", Lead: "x-------x------- x---x---x------- x-------x---x--- x---------------", LeadPatch: Patches.Bell, Bass: "r-------r-------", Arp: "x.x.x.x.x.x.x.x.", Pad: true),
            new("cruise", 8, "i VI III VII", Lead: "x---x-x-x------- x---x---x---x--- x---x-x-x------- x-------x-------", Bass: Pump, Kick: "x...x...x...x...", Snare: Backbeat, Hat: "..x...x...x...x.", Arp: "x.x.x.x.x.x.x.x.", Pad: true),
            new("skyline", 8, "VI VII i i VI VII III V", Lead: "x---x---x-x-x--- x---x---x------- x-x-x-x-x---x--- x-------x-------", Bass: Pump, Kick: "x...x...x...x...", Snare: Backbeat, Clap: Backbeat, Hat: "x.x.x.x.x.x.x.x.", Arp: "xxxxxxxxxxxxxxxx", Pad: true, NewTheme: true),
            new("night", 8, "iv VI i VII", Lead: "x-------x---x--- x---------x----- x-------x---x--- xxxx----x-------", LeadPatch: Patches.PulseLead, Bass: "r-------r-------", Kick: "x.......x.......", Snare: "............x...", Hat: "..x...x...x...x.", Arp: "x.x.x.x.x.x.x.x.", Pad: true, NewTheme: true),
            new("outro", 4, "VI VII i i", Lead: "x---x---x------- x---x---x------- x---------------", Bass: Pump, Kick: "x...x...x...x...", Snare: Backbeat, Pad: true),
        ],
        Form: "intro cruise skyline cruise skyline night skyline outro",
        Chart: new ChartStyle(Lanes: 3, MinGapSeconds: 0.3f, LongNoteBeats: 2f, Rides: true, RideMinNotes: 4, IntroBeats: 8f),
        LeadCenter: 70,
        EchoLevel: 0.35f,
        RoomLevel: 0.45f);
}
