/*
 * Describes one song whose groove rests on three shared patterns for kick, snare and bass. The
 * riff, horns and outro use all three, the intro takes only the bass, and the breakdown replaces
 * them with sparser ones. Form sets the playing order by section name.
 */
using CatCup.Content.Music.Composition;
using CatCup.Content.Music.Synth;

namespace CatCup.Content.Songs;

/// <summary>Funk, 108 bpm in E minor: a clavinet riff, slap bass on the sixteenths, ghosted snare and tight hats.</summary>
public static class FunkyPaws
{
    private const string Kick = "x.....x...x..x..";
    /// <summary>
    /// The strong hits are on steps 5 and 13, with the lighter "g" hits on 8, 10 and 16.
    /// </summary>
    private const string Snare = "....x..g.g..x..g";
    private const string Slap = "r..r..o.r.rf..o.";

    /// <summary>
    /// In "Kick: Kick" the left side is the argument and the right side the constant above. A
    /// sixteenth lasts 60 / 108 / 4 = 0.139 s and an eighth 0.278 s, so MinGapSeconds of 0.25 falls
    /// between them: "x-x" clears the gap and "xx" does not.
    /// </summary>
    public static SongDescription Description { get; } = new(
        Name: "Funky Paws",
        Author: "CatCup Band",
        Bpm: 108,
        Key: "E",
        Scale: ScaleKind.Minor,
        Seed: 108,
        Band: Band.Default(lead: Patches.Clav, bass: Patches.SlapBass, pad: Patches.OrganPad, arp: Patches.ArpPluck),
        Sections:
        [
            new("intro", 4, "i7 IV", Lead: "x--x--x---x-x--- x--x--x--------- x--x--x---x-x--- x---------------", Bass: Slap, Hat: "x.x.x.x.x.x.x.x."),
            new("riff", 8, "i7 IV i7 IV", Lead: "x--x-x--x-x-x--- x--x--x-x------- x--x-x--x-x-x-x- x-------x--x----", Bass: Slap, Kick: Kick, Snare: Snare, Hat: "xxxxxxxxxxxxxxxx", Pad: true),
            new("horns", 8, "iv7 VII7 III VI iv7 V7 i7 i7", Lead: "x---x--xx---x--- x--x--x-x------- x-x-x--xx-x-x--- xxxx----x-------", LeadPatch: Patches.SawLead, Bass: Slap, Kick: Kick, Snare: Snare, Clap: "....x.......x...", Hat: "x.x.x.x.x.x.x.x.", OpenHat: "..............x.", Pad: true, NewTheme: true),
            new("breakdown", 8, "i7 IV", Lead: "x-------x--x---- x---x---x------- x-------x--x---- x-x-x-x-x-------", LeadPatch: Patches.ElectricPiano, Bass: "r.......r..o....", Kick: "x.........x.....", Snare: "....x.......x...", Hat: "..x...x...x...x.", Pad: true, NewTheme: true),
            new("outro", 4, "i7 IV", Lead: "x--x-x--x-x-x--- x--x--x-x------- x---------------", Bass: Slap, Kick: Kick, Snare: Snare, Hat: "xxxxxxxxxxxxxxxx"),
        ],
        Form: "intro riff horns riff horns breakdown horns riff outro",
        Chart: new ChartStyle(Lanes: 4, MinGapSeconds: 0.25f, LongNoteBeats: 2f, Rides: true, RideMinNotes: 3, IntroBeats: 8f),
        LeadCenter: 70,
        EchoLevel: 0.15f,
        RoomLevel: 0.25f);
}
