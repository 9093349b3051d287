namespace CatCup.Content.Music.Synth;

/// <summary>
/// Arithmetic-only helpers for the per-sample paths. The renderer must give the same samples on every
/// run, so the hot loops avoid library transcendental functions whose last bits may vary by platform.
/// </summary>
public static class DspMath
{
    public const int SampleRate = 44100;

    // Equal-tempered semitone ratios 2^(k/12), written out so pitch never depends on a library pow.
    private static readonly double[] SemitoneRatios =
    [
        1.0, 1.0594630943592953, 1.122462048309373, 1.189207115002721,
        1.2599210498948732, 1.3348398541700344, 1.4142135623730951, 1.4983070768766815,
        1.5874010519681994, 1.681792830507429, 1.7817974362806785, 1.8877486253633868,
    ];

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static double MidiToHz(int midi)
    {
        var offset = midi - 69;
        var octave = (int)Math.Floor(offset / 12.0);
        var semitone = offset - (octave * 12);
        var hz = 440.0 * SemitoneRatios[semitone];
        return octave >= 0 ? hz * (1 << octave) : hz / (1 << -octave);
    }

    /// <summary>sin(2π·phase) for phase in [0, 1); odd polynomial after folding to a quarter wave.</summary>
    public static float SinCycle(double phase)
    {
        // Fold to x in [-1/4, 1/4] of a cycle, where the polynomial is accurate to ~1e-6.
        var p = phase - Math.Floor(phase);
        double x;
        if (p < 0.25)
        {
            x = p;
        }
        else if (p < 0.75)
        {
            x = 0.5 - p;
        }
        else
        {
            x = p - 1.0;
        }

        const double c3 = -1.0 / 6.0, c5 = 1.0 / 120.0, c7 = -1.0 / 5040.0, c9 = 1.0 / 362880.0;
        var r = x * (2.0 * Math.PI);
        var r2 = r * r;
        return (float)(r * (1.0 + (r2 * (c3 + (r2 * (c5 + (r2 * (c7 + (r2 * c9)))))))));
    }

    /// <summary>Per-sample multiplier that decays by 60 dB over the given number of seconds.</summary>
    public static float DecayCoefficient(double seconds)
    {
        if (seconds <= 0)
        {
            return 0f;
        }

        // 0.001^(1/n) computed by repeated square roots would be slow; a fixed exp is fine here: it runs
        // once per voice, not per sample, and its result is then only multiplied.
        return (float)Math.Exp(-6.907755278982137 / (seconds * SampleRate));
    }

    /// <summary>
    /// One step of an exponential decay that snaps to zero once inaudible: left alone, the value would
    /// sink into subnormal floats, which are many times slower to multiply.
    /// </summary>
    public static float Decay(float value, float coefficient)
    {
        var next = value * coefficient;
        return next < 1e-12f ? 0f : next;
    }

    /// <summary>One-pole low-pass coefficient for a cutoff in Hz.</summary>
    public static float OnePoleCoefficient(double cutoffHz)
    {
        if (cutoffHz <= 0)
        {
            return 0f;
        }

        var c = 1.0 - Math.Exp(-2.0 * Math.PI * Math.Min(cutoffHz, SampleRate * 0.45) / SampleRate);
        return (float)c;
    }

    /// <summary>Soft saturation that is linear near zero and never exceeds ±1.</summary>
    public static float SoftClip(float x)
    {
        if (x > 1.5f)
        {
            return 1f;
        }

        if (x < -1.5f)
        {
            return -1f;
        }

        // Cubic knee: x - 4x³/27 maps ±1.5 to ±1 with zero slope there.
        return x - (x * x * x * (4f / 27f));
    }
}
