/*
 * Holds one slow song as a single description with no shared patterns, so a rhythm that occurs in
 * several sections has to be edited in each of them. Form runs through five sections, repeating
 * verse and chorus. The pad sounds throughout, while drums, bass and arpeggio come and go to set
 * the parts apart.
 */
using CatCup.Content.Music.Composition;
using CatCup.Content.Music.Synth;

namespace CatCup.Content.Songs;

/// <summary>Mellow, 90 bpm in F: plucked lead over bells, soft triangle bass and a glassy pad.</summary>
public static class MilkMoon
{
    /// <summary>
    /// Verse and chorus play the Pluck lead from Band; the intro and outro override it with Bell
    /// and the bridge with SoftTriangle. The lengths along Form add up to 56. At 90 bpm an eighth
    /// note lasts 0.333 s, which clears the 0.3 s of MinGapSeconds, but the sixteenths in the
    /// bridge's "xxxx" are 0.167 s apart.
    /// </summary>
    public static SongDescription Description { get; } = new(
        Name: "Milk Moon",
        Author: "CatCup Band",
        Bpm: 90,
        Key: "F",
        Scale: ScaleKind.Major,
        Seed: 90,
        Band: Band.Default(lead: Patches.Pluck, bass: Patches.SubBass, pad: Patches.GlassPad, arp: Patches.ArpBell),
        Sections:
        [
            new("intro", 4, "I vi IV V", Lead: "x-------x------- x---x---x------- x-------x---x--- x---------------", LeadPatch: Patches.Bell, Arp: "x...x...x...x...", Pad: true, Kick: "x.......x.......", Hat: "....x.......x..."),
            new("verse", 8, "I iii IV V", Lead: "x---x-x-x---x--- x-x-x---x------- x---x-x-x-x-x--- x-----------....", Bass: "r-------r---f---", Kick: "x.......x.x.....", Clap: "....g.......g...", Hat: "x.x.x.x.x.x.x.x.", Pad: true),
            new("chorus", 8, "IV V iii vi IV V I I", Lead: "x-x-x-x-x---x-x- x-x-x---x------- x-x-x-x-x-x-x-x- x---x---x-------", Bass: "r---r-o-r---f-o-", Kick: "x.......x.x.....", Snare: "....x.......x...", Hat: "x.xxx.x.x.xxx.x.", Arp: "x.x.x.x.x.x.x.x.", Pad: true, NewTheme: true),
            new("bridge", 8, "vi IV I V", Lead: "x-------x---x--- x---x---x------- x-x-x---x---x--- xxxx----x-------", LeadPatch: Patches.SoftTriangle, Bass: "r---------------", Kick: "x...............", Hat: "..x...x...x...x.", Arp: "x.x.x.x.x.x.x.x.", Pad: true, NewTheme: true),
            new("outro", 4, "IV V I I", Lead: "x-------x------- x---x---x------- x---------------", LeadPatch: Patches.Bell, Bass: "r---------------", Arp: "x...x...x...x...", Pad: true),
        ],
        Form: "intro verse chorus verse chorus bridge chorus outro",
        Chart: new ChartStyle(Lanes: 4, MinGapSeconds: 0.3f, LongNoteBeats: 2f, Rides: true, RideMinNotes: 3, IntroBeats: 8f),
        LeadCenter: 72,
        EchoLevel: 0.3f,
        RoomLevel: 0.5f);
}
