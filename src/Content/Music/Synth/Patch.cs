namespace CatCup.Content.Music.Synth;

/// <summary>
/// One instrument: oscillator, envelope, filter and where it sits in the mix. Times are seconds,
/// decay and release are 60 dB times, cutoffs are Hz (0 leaves the filter open).
/// </summary>
public sealed record Patch(
    Waveform Wave,
    float Gain = 0.5f,
    float Pan = 0f,
    float Attack = 0.003f,
    float Decay = 0.4f,
    float Sustain = 0.6f,
    float Release = 0.2f,
    float PulseWidth = 0.5f,
    float DetuneCents = 0f,
    float Cutoff = 0f,
    float CutoffEnvelope = 0f,
    float FmRatio = 3.5f,
    float FmIndex = 2f,
    float VibratoCents = 0f,
    float Send = 0.15f,
    float Gate = 0.92f)
{
    /// <summary>
    /// Compares enum positions: Organ (6) is pitched, Kick (7) is the first drum.
    /// </summary>
    public bool IsDrum => Wave >= Waveform.Kick;
}
