/*
 * Describes one slow song built on seventh chords, with its parts in Sections and their order in
 * Form. Verse and hook share the two drum constants, rain has a lighter kick and no snare, and the
 * intro and outro keep only lead, hat and pad.
 */
using CatCup.Content.Music.Composition;
using CatCup.Content.Music.Synth;

namespace CatCup.Content.Songs;

/// <summary>Lo-fi, 86 bpm in E flat: a dusty electric piano, lazy kick and ghosted snare, seventh chords.</summary>
public static class RainyWindowNap
{
    /// <summary>
    /// Steps 1, 8 and 11; the second hit comes one step before the third beat, which gives the
    /// dragging feel.
    /// </summary>
    private const string LazyKick = "x......x..x.....";
    /// <summary>
    /// The soft "g" on step 8 coincides with the second kick, so the two patterns should be changed
    /// together.
    /// </summary>
    private const string Backbeat = "....x..g....x...";

    /// <summary>
    /// An eighth note lasts 60 / 86 / 2 = 0.349 s, under the 0.4 s of MinGapSeconds, while a
    /// quarter lasts 0.698 s.
    /// </summary>
    public static SongDescription Description { get; } = new(
        Name: "Rainy Window Nap",
        Author: "CatCup Band",
        Bpm: 86,
        Key: "Eb",
        Scale: ScaleKind.Major,
        Seed: 86,
        Band: Band.Default(lead: Patches.ElectricPiano, bass: Patches.SubBass, pad: Patches.WarmPad, arp: Patches.ArpPluck),
        Sections:
        [
            new("intro", 4, "ii7 V7 Imaj7 vi7", Lead: "x-------x---x--- x---x-------x--- x-------x---x--- x---------------", Hat: "..x...x...x...x.", Pad: true),
            new("verse", 8, "ii7 V7 Imaj7 vi7", Lead: "x---x-x-x------- x-----x-x------- x---x-x-x---x--- x---------------", Bass: "r------r--f-----", Kick: LazyKick, Snare: Backbeat, Hat: "x.x.x.x.x.x.x.x.", Pad: true),
            new("hook", 8, "IVmaj7 iii7 ii7 V7", Lead: "x---x---x-x----- x---x---x------- x---x---x-x-x--- x-------x-------", Bass: "r-----r---f---o-", Kick: LazyKick, Snare: Backbeat, Hat: "x.xxx.x.x.xxx.x.", Arp: "..x...x...x...x.", Pad: true, NewTheme: true),
            new("rain", 8, "vi7 IVmaj7 Imaj7 V7", Lead: "x-------x---x--- x---x---x------- x-------x---x--- x---------------", LeadPatch: Patches.Pluck, Bass: "r-------r-------", Kick: "x.........x.....", Hat: "..x...x...x...x.", Arp: "x.x.x.x.x.x.x.x.", Pad: true, NewTheme: true),
            new("outro", 4, "IVmaj7 Imaj7", Lead: "x-------x------- x---------------", Hat: "..x...x...x...x.", Pad: true),
        ],
        Form: "intro verse hook verse hook rain hook outro",
        Chart: new ChartStyle(Lanes: 3, MinGapSeconds: 0.4f, LongNoteBeats: 2f, Rides: true, RideMinNotes: 3, IntroBeats: 8f),
        LeadCenter: 72,
        EchoLevel: 0.2f,
        RoomLevel: 0.45f);
}
