/*
 * Holds one song purely as data: step patterns kept as constants where sections share them, and a
 * Description that writes each section once and lets Form set the playing order.
 */
using CatCup.Content.Music.Composition;
using CatCup.Content.Music.Synth;

namespace CatCup.Content.Songs;

/// <summary>Drum and bass, 170 bpm in C sharp minor: a broken two-step beat, a growling detuned bass and a pulse lead over a dark pad.</summary>
public static class TailChase
{
    /// <summary>
    /// Sixteen steps, four to a beat: the hits on steps 0 and 10 fall on beat one and halfway
    /// through beat three.
    /// </summary>
    private const string TwoStep = "x.........x.....";
    /// <summary>
    /// Steps 4 and 12, beats two and four. The roller passes it as Clap under a snare pattern of
    /// its own, so the clap doubles these two hits and not the g on step 7.
    /// </summary>
    private const string Snare = "....x.......x...";
    /// <summary>
    /// A beat lasts 60 / 170 = 0.353 s, so these hits come 0.088 s apart.
    /// </summary>
    private const string Roll = "xxxxxxxxxxxxxxxx";

    /// <summary>
    /// Form repeats drop and roller by name, so an edit to either section changes both of its
    /// turns.
    /// </summary>
    public static SongDescription Description { get; } = new(
        Name: "Tail Chase",
        Author: "CatCup Band",
        Bpm: 170,
        Key: "C#",
        Scale: ScaleKind.Minor,
        Seed: 170,
        Band: Band.Default(lead: Patches.PulseLead, bass: Patches.ReeseBass, pad: Patches.GlassPad, arp: Patches.ArpSquare),
        Sections:
        [
            new("intro", 8, "i VI iv VII", Lead: "x-------x------- x-------x---x--- x-------x------- x---------------", LeadPatch: Patches.Bell, Hat: "x.x.x.x.x.x.x.x.", Arp: "x...x...x...x...", Pad: true),
            new("drop", 16, "i VI iv VII", Lead: "x---x---x-x-x--- x---x---x------- x---x-x-x---x--- xxxx----x-------", Bass: "r-------r---f---", Kick: TwoStep, Snare: Snare, Hat: Roll, OpenHat: "..............x.", Pad: true, NewTheme: true),
            new("roller", 16, "VI VII i i VI VII iv V", Lead: "x-x-x---x---x--- x---x-x-x------- x-x-x-x-x---x--- x---x---x-------", LeadPatch: Patches.SawLead, Bass: "r---r---r-o-r---", Kick: "x.........x..x..", Snare: "....x..g....x...", Clap: Snare, Hat: Roll, Arp: "x.x.x.x.x.x.x.x.", Pad: true, NewTheme: true),
            new("breath", 8, "iv VI i V", Lead: "x-------x------- x---x---x------- x-------x---x--- x-x-x-x-x-------", LeadPatch: Patches.Bell, Bass: "r---------------", Hat: "..x...x...x...x.", Pad: true, NewTheme: true),
            new("outro", 4, "VI VII i i", Lead: "x---x---x------- x---x---x------- x---------------", Bass: "r-------r-------", Kick: TwoStep, Snare: Snare, Hat: Roll, Pad: true),
        ],
        Form: "intro drop roller breath drop roller outro",
        Chart: new ChartStyle(Lanes: 4, MinGapSeconds: 0.22f, LongNoteBeats: 2f, Rides: true, RideMinNotes: 3, IntroBeats: 8f),
        LeadCenter: 72,
        EchoLevel: 0.25f,
        RoomLevel: 0.3f);
}
