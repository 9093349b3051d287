/*
 * Names the sound source of a patch; Patch.IsDrum relies on the order, counting Kick and
 * everything after it as drums.
 */
namespace CatCup.Content.Music.Synth;

public enum Waveform
{
    Sine,
    Triangle,
    Square,
    Saw,
    FmBell,
    Pluck,
    Organ,
    Kick,
    Snare,
    ClosedHat,
    OpenHat,
    Clap,
}
