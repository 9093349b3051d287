/*
 * Groups one patch per instrument of a song; Default takes the lead, bass, pad and arp from the
 * caller and fills the drums from Patches.
 */
using CatCup.Content.Music.Synth;

namespace CatCup.Content.Music.Composition;

/// <summary>The instruments of a song.</summary>
public sealed record Band(
    Patch Lead,
    Patch Bass,
    Patch Pad,
    Patch Arp,
    Patch Kick,
    Patch Snare,
    Patch ClosedHat,
    Patch OpenHat,
    Patch Clap)
{
    public static Band Default(Patch lead, Patch bass, Patch pad, Patch arp) =>
        new(lead, bass, pad, arp, Patches.Kick, Patches.Snare, Patches.ClosedHat, Patches.OpenHat, Patches.Clap);
}
