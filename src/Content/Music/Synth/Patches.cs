/*
 * Builds a table of fixed Patch values once, when the class is first used, and shares them with
 * every reader. Arguments are named, so one that is left out silently takes the default from
 * Patch: Gate 0.92, Send 0.15, or Cutoff 0, which leaves the filter open. Changing a default there
 * therefore changes the entries here that omit it. Patch is a record with init-only properties, so
 * a variant comes from a "with" expression and leaves the shared entry untouched.
 */
namespace CatCup.Content.Music.Synth;

/// <summary>Ready-made instruments that song descriptions pick by name.</summary>
public static class Patches
{
    public static readonly Patch SquareLead = new(Waveform.Square, Gain: 0.30f, PulseWidth: 0.5f, Attack: 0.002f, Decay: 0.35f, Sustain: 0.55f, Release: 0.12f, Cutoff: 2600f, CutoffEnvelope: 3500f, VibratoCents: 12f, Send: 0.22f);
    public static readonly Patch PulseLead = new(Waveform.Square, Gain: 0.30f, PulseWidth: 0.25f, Attack: 0.002f, Decay: 0.3f, Sustain: 0.5f, Release: 0.1f, Cutoff: 3000f, CutoffEnvelope: 3000f, VibratoCents: 10f, Send: 0.2f);
    public static readonly Patch SawLead = new(Waveform.Saw, Gain: 0.26f, DetuneCents: 9f, Attack: 0.002f, Decay: 0.3f, Sustain: 0.6f, Release: 0.12f, Cutoff: 3200f, CutoffEnvelope: 4000f, VibratoCents: 14f, Send: 0.2f);
    /// <summary>
    /// Sustain 0 leaves no held level, so the note's length comes from Decay: being a 60 dB time,
    /// 1.6 means the level falls to a thousandth in 1.6 seconds.
    /// </summary>
    public static readonly Patch Bell = new(Waveform.FmBell, Gain: 0.38f, Attack: 0.001f, Decay: 1.6f, Sustain: 0f, Release: 0.5f, FmRatio: 3.5f, FmIndex: 2.4f, Send: 0.35f, Gate: 1f);
    public static readonly Patch Pluck = new(Waveform.Pluck, Gain: 0.95f, Attack: 0.001f, Decay: 1.2f, Sustain: 0f, Release: 0.15f, Cutoff: 5000f, Send: 0.3f, Gate: 1f);
    /// <summary>
    /// No Cutoff is given, so it stays 0 and the filter is open, unlike SquareLead and PulseLead,
    /// which start from 2600 and 3000 Hz.
    /// </summary>
    public static readonly Patch ChipLead = new(Waveform.Square, Gain: 0.22f, PulseWidth: 0.125f, Attack: 0.001f, Decay: 0.25f, Sustain: 0.7f, Release: 0.04f, Send: 0.08f, Gate: 0.85f);
    /// <summary>
    /// An FmRatio of 1 keeps the FM sidebands on multiples of the note's frequency, where the 3.5
    /// of Bell puts them between the harmonics. Sustain 0.25 also lets a held note ring on.
    /// </summary>
    public static readonly Patch ElectricPiano = new(Waveform.FmBell, Gain: 0.4f, Attack: 0.001f, Decay: 1.4f, Sustain: 0.25f, Release: 0.35f, FmRatio: 1f, FmIndex: 1.6f, Send: 0.3f, Gate: 0.95f);
    public static readonly Patch MusicBox = new(Waveform.FmBell, Gain: 0.34f, Pan: 0.1f, Attack: 0.001f, Decay: 1.3f, Sustain: 0f, Release: 0.6f, FmRatio: 5f, FmIndex: 1.2f, Send: 0.4f, Gate: 1f);
    public static readonly Patch OrganLead = new(Waveform.Organ, Gain: 0.3f, Attack: 0.002f, Decay: 0.3f, Sustain: 0.75f, Release: 0.08f, VibratoCents: 6f, Send: 0.2f, Gate: 0.8f);
    public static readonly Patch Clav = new(Waveform.Square, Gain: 0.3f, PulseWidth: 0.2f, Attack: 0.001f, Decay: 0.22f, Sustain: 0.15f, Release: 0.05f, Cutoff: 1200f, CutoffEnvelope: 5000f, Send: 0.12f, Gate: 0.7f);
    public static readonly Patch SoftTriangle = new(Waveform.Triangle, Gain: 0.45f, Attack: 0.002f, Decay: 0.5f, Sustain: 0.6f, Release: 0.2f, VibratoCents: 8f, Send: 0.3f);

    /// <summary>
    /// Send has to be written as 0 here and on the other basses: left out, it would become 0.15 and
    /// feed the low notes into the echo and room.
    /// </summary>
    public static readonly Patch SubBass = new(Waveform.Triangle, Gain: 0.4f, Attack: 0.002f, Decay: 0.3f, Sustain: 0.8f, Release: 0.06f, Send: 0f, Gate: 0.85f);
    public static readonly Patch SawBass = new(Waveform.Saw, Gain: 0.32f, Attack: 0.002f, Decay: 0.2f, Sustain: 0.5f, Release: 0.05f, Cutoff: 500f, CutoffEnvelope: 1600f, Send: 0f, Gate: 0.8f);
    public static readonly Patch SlapBass = new(Waveform.Saw, Gain: 0.36f, Attack: 0.001f, Decay: 0.16f, Sustain: 0.35f, Release: 0.04f, Cutoff: 280f, CutoffEnvelope: 2600f, Send: 0f, Gate: 0.7f);
    /// <summary>
    /// The 28 cents of detune, over a quarter of a semitone, is the widest in the table; WarmPad
    /// comes next with 14.
    /// </summary>
    public static readonly Patch ReeseBass = new(Waveform.Saw, Gain: 0.3f, DetuneCents: 28f, Attack: 0.003f, Decay: 0.5f, Sustain: 0.85f, Release: 0.06f, Cutoff: 420f, CutoffEnvelope: 500f, Send: 0f, Gate: 0.9f);
    public static readonly Patch PulseBass = new(Waveform.Square, Gain: 0.3f, PulseWidth: 0.3f, Attack: 0.002f, Decay: 0.25f, Sustain: 0.6f, Release: 0.05f, Cutoff: 700f, CutoffEnvelope: 1200f, Send: 0f, Gate: 0.8f);

    /// <summary>
    /// Pads pair low gains (0.07 to 0.12) with slow attacks and large sends, so raising Gain here
    /// also raises what reaches the effects.
    /// </summary>
    public static readonly Patch WarmPad = new(Waveform.Saw, Gain: 0.075f, Pan: 0f, DetuneCents: 14f, Attack: 0.4f, Decay: 1.5f, Sustain: 0.8f, Release: 0.8f, Cutoff: 900f, Send: 0.5f, Gate: 1f);
    public static readonly Patch StringPad = new(Waveform.Saw, Gain: 0.07f, DetuneCents: 10f, Attack: 0.3f, Decay: 1.5f, Sustain: 0.85f, Release: 0.7f, Cutoff: 1800f, VibratoCents: 6f, Send: 0.55f, Gate: 1f);
    public static readonly Patch OrganPad = new(Waveform.Organ, Gain: 0.09f, Attack: 0.08f, Decay: 1f, Sustain: 0.9f, Release: 0.3f, Send: 0.35f, Gate: 1f);
    public static readonly Patch GlassPad = new(Waveform.Triangle, Gain: 0.12f, DetuneCents: 8f, Attack: 0.5f, Decay: 2f, Sustain: 0.85f, Release: 1.0f, VibratoCents: 5f, Send: 0.6f, Gate: 1f);

    /// <summary>
    /// ArpPluck and ArpBell use opposite pans, -0.35 and 0.35, so the two sit on either side of the
    /// centre when played together.
    /// </summary>
    public static readonly Patch ArpPluck = new(Waveform.Pluck, Gain: 0.22f, Pan: -0.35f, Attack: 0.001f, Decay: 0.6f, Sustain: 0f, Release: 0.1f, Cutoff: 3500f, Send: 0.35f, Gate: 1f);
    public static readonly Patch ArpBell = new(Waveform.FmBell, Gain: 0.16f, Pan: 0.35f, Attack: 0.001f, Decay: 0.7f, Sustain: 0f, Release: 0.3f, FmRatio: 2f, FmIndex: 1.5f, Send: 0.4f, Gate: 1f);
    public static readonly Patch OrganStab = new(Waveform.Organ, Gain: 0.14f, Pan: -0.25f, Attack: 0.002f, Decay: 0.2f, Sustain: 0.3f, Release: 0.06f, Send: 0.3f, Gate: 0.6f);
    public static readonly Patch ArpSquare = new(Waveform.Square, Gain: 0.1f, Pan: 0.3f, PulseWidth: 0.2f, Attack: 0.001f, Decay: 0.15f, Sustain: 0f, Release: 0.05f, Cutoff: 2500f, Send: 0.35f, Gate: 1f);

    /// <summary>
    /// From here on the waves make IsDrum true. These entries set only gain, pan and send, so their
    /// envelope and filter fields hold the Patch defaults.
    /// </summary>
    public static readonly Patch Kick = new(Waveform.Kick, Gain: 0.9f, Send: 0f);
    public static readonly Patch Snare = new(Waveform.Snare, Gain: 0.45f, Pan: 0.05f, Send: 0.15f);
    public static readonly Patch ClosedHat = new(Waveform.ClosedHat, Gain: 0.16f, Pan: 0.25f, Send: 0.05f);
    public static readonly Patch OpenHat = new(Waveform.OpenHat, Gain: 0.13f, Pan: 0.25f, Send: 0.1f);
    public static readonly Patch Clap = new(Waveform.Clap, Gain: 0.35f, Pan: -0.1f, Send: 0.25f);
}
