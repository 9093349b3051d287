/*
 * Gives the data of one quiet song, created once and read through Description. Contrast between
 * its sections comes from leaving layers out: the intro and outro have neither bass nor drums, and
 * still keeps the bass but drops the drums. Form alternates drift and glow around still.
 */
using CatCup.Content.Music.Composition;
using CatCup.Content.Music.Synth;

namespace CatCup.Content.Songs;

/// <summary>Ambient, 80 bpm in A flat: slow bells over a glassy pad, a heartbeat kick and long held tones.</summary>
public static class MoonlitDrift
{
    /// <summary>
    /// In still the lead is overridden with MusicBox, the patch Band also gives the arpeggio, so
    /// both lines share one sound. An eighth note lasts 60 / 80 / 2 = 0.375 s, under MinGapSeconds,
    /// so the "x-x-x" run in glow is tighter than that gap; quarters, at 0.75 s, are not.
    /// </summary>
    public static SongDescription Description { get; } = new(
        Name: "Moonlit Drift",
        Author: "CatCup Band",
        Bpm: 80,
        Key: "Ab",
        Scale: ScaleKind.Major,
        Seed: 80,
        Band: Band.Default(lead: Patches.Bell, bass: Patches.SubBass, pad: Patches.GlassPad, arp: Patches.MusicBox),
        Sections:
        [
            new("intro", 4, "Imaj7 IV", Lead: "x-------x------- x-------x---x--- x-------x------- x---------------", Arp: "x.......x.......", Pad: true),
            new("drift", 8, "Imaj7 vi IV V", Lead: "x-------x---x--- x---------x----- x-------x---x--- x---------------", Bass: "r---------------", Kick: "x.......x.......", Hat: "........x.......", Arp: "x...x...x...x...", Pad: true),
            new("glow", 8, "IV V iii vi", Lead: "x---x---x------- x-------x------- x-x-x-x-x---x--- x---------------", LeadPatch: Patches.SoftTriangle, Bass: "r-------f-------", Kick: "x.......x.......", Hat: "....x.......x...", Arp: "x.x.x.x.x.x.x.x.", Pad: true, NewTheme: true),
            new("still", 8, "vi IV I V", Lead: "x---------------x-------x------- x-----------x--- x---------------", LeadPatch: Patches.MusicBox, Bass: "r---------------", Arp: "x...x...x...x...", Pad: true, NewTheme: true),
            new("outro", 4, "IV I", Lead: "x-------x------- x---------------", Arp: "x.......x.......", Pad: true),
        ],
        Form: "intro drift glow drift glow still glow outro",
        Chart: new ChartStyle(Lanes: 3, MinGapSeconds: 0.45f, LongNoteBeats: 2f, Rides: true, RideMinNotes: 3, IntroBeats: 8f),
        LeadCenter: 76,
        EchoLevel: 0.35f,
        RoomLevel: 0.6f);
}
