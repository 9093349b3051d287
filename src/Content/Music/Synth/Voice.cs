namespace CatCup.Content.Music.Synth;

/// <summary>
/// Renders one note of one instrument into a mono buffer that starts at the note's first sample.
/// Every voice begins from silence at sample 0 (phase 0, envelope 0), which is what puts each chart
/// note exactly on the attack of its sound.
/// </summary>
public static class Voice
{
    private const int ControlInterval = 32;
    private const int MaxPluckDelay = 4096;

    /// <summary>Samples the voice needs for a note held for <paramref name="gateSamples"/>.</summary>
    public static int Length(Patch patch, int gateSamples) => patch.Wave switch
    {
        Waveform.Kick => Seconds(0.5),
        Waveform.Snare => Seconds(0.3),
        Waveform.ClosedHat => Seconds(0.09),
        Waveform.OpenHat => Seconds(0.45),
        Waveform.Clap => Seconds(0.35),
        _ => gateSamples + Seconds(patch.Release),
    };

    public static void Render(Patch patch, double hz, int gateSamples, float velocity, ulong seed, Span<float> output)
    {
        switch (patch.Wave)
        {
            case Waveform.Kick:
                RenderKick(velocity, seed, output);
                break;
            case Waveform.Snare:
                RenderSnare(velocity, seed, output);
                break;
            case Waveform.ClosedHat:
                RenderHat(velocity, seed, 0.05, output);
                break;
            case Waveform.OpenHat:
                RenderHat(velocity, seed, 0.35, output);
                break;
            case Waveform.Clap:
                RenderClap(velocity, seed, output);
                break;
            case Waveform.Pluck:
                RenderPluck(patch, hz, gateSamples, velocity, seed, output);
                break;
            default:
                RenderTonal(patch, hz, gateSamples, velocity, output);
                break;
        }
    }

    private static int Seconds(double s) => (int)(s * DspMath.SampleRate);

    private static void RenderTonal(Patch patch, double hz, int gateSamples, float velocity, Span<float> output)
    {
        var sr = (double)DspMath.SampleRate;
        var dt = hz / sr;
        var detune = patch.DetuneCents != 0f ? 1.0 + (patch.DetuneCents * 0.0005778) : 1.0;
        var useSecond = patch.DetuneCents != 0f;
        var envelope = new Envelope(patch, gateSamples);
        var filterDecay = DspMath.DecayCoefficient(patch.Decay * 0.5);
        var filterEnv = 1f;
        var useFilter = patch.Cutoff > 0f;
        float lp1 = 0f, lp2 = 0f, coefficient = 1f;
        var fmDecay = DspMath.DecayCoefficient(patch.Decay * 0.35);
        var fmEnv = patch.FmIndex;
        var vibratoPhase = 0.0;
        var vibratoDelay = Seconds(0.18);
        var vibratoRamp = Seconds(0.3);
        double phase = 0, phase2 = 0, modPhase = 0, step = dt;
        var pw = patch.PulseWidth;

        for (var n = 0; n < output.Length; n++)
        {
            if (n % ControlInterval == 0)
            {
                if (useFilter)
                {
                    var cutoff = patch.Cutoff + (patch.CutoffEnvelope * filterEnv);
                    var w = 2.0 * Math.PI * Math.Min(cutoff, sr * 0.45) / sr;
                    coefficient = (float)(w / (1.0 + w));
                }

                if (patch.VibratoCents > 0f && n > vibratoDelay)
                {
                    var depth = Math.Min(1.0, (n - vibratoDelay) / (double)vibratoRamp) * patch.VibratoCents * 0.0005778;
                    step = dt * (1.0 + (depth * DspMath.SinCycle(vibratoPhase)));
                    vibratoPhase += 5.5 * ControlInterval / sr;
                }
            }

            float s;
            switch (patch.Wave)
            {
                case Waveform.Sine:
                    s = DspMath.SinCycle(phase);
                    break;
                case Waveform.Triangle:
                    s = Triangle(phase);
                    if (useSecond)
                    {
                        s = 0.5f * (s + Triangle(phase2));
                    }

                    break;
                case Waveform.Saw:
                    s = Saw(phase, step);
                    if (useSecond)
                    {
                        s = 0.5f * (s + Saw(phase2, step * detune));
                    }

                    break;
                case Waveform.Square:
                    s = Square(phase, step, pw);
                    if (useSecond)
                    {
                        s = 0.5f * (s + Square(phase2, step * detune, pw));
                    }

                    break;
                case Waveform.FmBell:
                    s = DspMath.SinCycle(phase + (fmEnv * DspMath.SinCycle(modPhase) * (1.0 / (2.0 * Math.PI))));
                    fmEnv *= fmDecay;
                    modPhase += step * patch.FmRatio;
                    if (modPhase >= 1.0)
                    {
                        modPhase -= 1.0;
                    }

                    break;
                default:
                    s = 0f;
                    break;
            }

            phase += step;
            if (phase >= 1.0)
            {
                phase -= 1.0;
            }

            if (useSecond)
            {
                phase2 += step * detune;
                if (phase2 >= 1.0)
                {
                    phase2 -= 1.0;
                }
            }

            if (useFilter)
            {
                lp1 += coefficient * (s - lp1);
                lp2 += coefficient * (lp1 - lp2);
                s = lp2;
                filterEnv *= filterDecay;
            }

            output[n] = s * envelope.Next() * velocity;
        }
    }

    private static float Triangle(double phase) => (float)(1.0 - (4.0 * Math.Abs(phase - 0.5)));

    private static float Saw(double phase, double dt) => (float)((2.0 * phase) - 1.0 - Blep(phase, dt));

    private static float Square(double phase, double dt, float pw)
    {
        var naive = phase < pw ? 1.0 : -1.0;
        var shifted = phase + 1.0 - pw;
        if (shifted >= 1.0)
        {
            shifted -= 1.0;
        }

        return (float)(naive + Blep(phase, dt) - Blep(shifted, dt));
    }

    /// <summary>Polynomial band-limited step residual: removes most aliasing of the hard edges.</summary>
    private static double Blep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - (t * t) - 1.0;
        }

        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return (t * t) + t + t + 1.0;
        }

        return 0.0;
    }

    /// <summary>Karplus-Strong string: a noise burst circulating in a damped delay line.</summary>
    private static void RenderPluck(Patch patch, double hz, int gateSamples, float velocity, ulong seed, Span<float> output)
    {
        // The two-tap average adds half a sample to the loop, so the line is that much shorter.
        var length = Math.Clamp((int)Math.Round((DspMath.SampleRate / hz) - 0.5), 2, MaxPluckDelay - 1);
        Span<float> line = stackalloc float[MaxPluckDelay];
        var noise = new SplitMix(seed);
        var brightness = patch.Cutoff > 0f ? DspMath.OnePoleCoefficient(patch.Cutoff) : 1f;
        var lp = 0f;
        for (var i = 0; i < length; i++)
        {
            lp += brightness * (noise.NextNoise() - lp);
            line[i] = lp;
        }

        // Loop gain chosen so the string rings for about the patch's decay time.
        var loopsPerDecay = Math.Max(1.0, patch.Decay * hz);
        var damping = (float)Math.Pow(0.001, 1.0 / loopsPerDecay);
        var envelope = new Envelope(patch with { Attack = 0.0015f, Sustain = 1f }, gateSamples);
        var index = 0;
        for (var n = 0; n < output.Length; n++)
        {
            var current = line[index];
            var next = line[index + 1 < length ? index + 1 : 0];
            line[index] = damping * 0.5f * (current + next);
            index = index + 1 < length ? index + 1 : 0;
            output[n] = current * envelope.Next() * velocity;
        }
    }

    private static void RenderKick(float velocity, ulong seed, Span<float> output)
    {
        var noise = new SplitMix(seed);
        var sweep = 1f;
        var sweepK = DspMath.DecayCoefficient(0.2);
        var amp = 1f;
        var ampK = DspMath.DecayCoefficient(0.45);
        var click = 1f;
        var clickK = DspMath.DecayCoefficient(0.012);
        var phase = 0.0;
        var prevNoise = 0f;
        var attack = Seconds(0.0015);
        for (var n = 0; n < output.Length; n++)
        {
            var hz = 46.0 + (120.0 * sweep);
            var tone = DspMath.SinCycle(phase + 0.25) * (n < attack ? n / (float)attack : 1f);
            phase += hz / DspMath.SampleRate;
            var white = noise.NextNoise();
            var clickSample = (white - prevNoise) * 0.5f * click;
            prevNoise = white;
            output[n] = ((tone * amp) + (clickSample * 0.6f)) * velocity;
            sweep *= sweepK;
            amp *= ampK;
            click *= clickK;
        }
    }

    private static void RenderSnare(float velocity, ulong seed, Span<float> output)
    {
        var noise = new SplitMix(seed);
        var toneAmp = 1f;
        var toneK = DspMath.DecayCoefficient(0.14);
        var noiseAmp = 1f;
        var noiseK = DspMath.DecayCoefficient(0.24);
        var lpC = DspMath.OnePoleCoefficient(1200);
        var lp = 0f;
        double p1 = 0, p2 = 0;
        for (var n = 0; n < output.Length; n++)
        {
            var white = noise.NextNoise();
            lp += lpC * (white - lp);
            var body = (0.6f * DspMath.SinCycle(p1)) + (0.4f * DspMath.SinCycle(p2));
            p1 += 185.0 / DspMath.SampleRate;
            p2 += 330.0 / DspMath.SampleRate;
            output[n] = ((body * toneAmp * 0.55f) + ((white - lp) * noiseAmp * 0.8f)) * velocity;
            toneAmp *= toneK;
            noiseAmp *= noiseK;
        }
    }

    private static void RenderHat(float velocity, ulong seed, double decay, Span<float> output)
    {
        var noise = new SplitMix(seed);
        var amp = 1f;
        var ampK = DspMath.DecayCoefficient(decay);
        var c = DspMath.OnePoleCoefficient(6500);
        float lp1 = 0f, lp2 = 0f;
        for (var n = 0; n < output.Length; n++)
        {
            var white = noise.NextNoise();
            lp1 += c * (white - lp1);
            var hp = white - lp1;
            lp2 += c * (hp - lp2);
            output[n] = (hp - lp2) * amp * velocity;
            amp *= ampK;
        }
    }

    private static void RenderClap(float velocity, ulong seed, Span<float> output)
    {
        var noise = new SplitMix(seed);
        var hpC = DspMath.OnePoleCoefficient(900);
        var lpC = DspMath.OnePoleCoefficient(3200);
        float hpState = 0f, lp = 0f;
        var burstK = DspMath.DecayCoefficient(0.025);
        var tailK = DspMath.DecayCoefficient(0.2);
        var burstSpacing = Seconds(0.011);
        var tailStart = Seconds(0.03);
        var burst = 1f;
        var tail = 0.7f;
        for (var n = 0; n < output.Length; n++)
        {
            if (n > 0 && n % burstSpacing == 0 && n < tailStart)
            {
                burst = 1f;
            }

            var white = noise.NextNoise();
            hpState += hpC * (white - hpState);
            var band = white - hpState;
            lp += lpC * (band - lp);
            var amp = n < tailStart ? burst : tail;
            output[n] = lp * amp * 1.6f * velocity;
            burst *= burstK;
            if (n >= tailStart)
            {
                tail *= tailK;
            }
        }
    }

    /// <summary>Linear attack, exponential decay to sustain, exponential release after the gate.</summary>
    private struct Envelope
    {
        private readonly int _attack;
        private readonly int _gate;
        private readonly float _sustain;
        private readonly float _decayK;
        private readonly float _releaseK;
        private float _decayPart;
        private float _level;
        private int _n;

        public Envelope(Patch patch, int gateSamples)
        {
            _attack = Math.Max(1, (int)(patch.Attack * DspMath.SampleRate));
            _gate = gateSamples;
            _sustain = patch.Sustain;
            _decayK = DspMath.DecayCoefficient(patch.Decay);
            _releaseK = DspMath.DecayCoefficient(patch.Release);
            _decayPart = 1f - patch.Sustain;
            _level = 0f;
            _n = 0;
        }

        public float Next()
        {
            var n = _n++;
            if (n >= _gate)
            {
                _level *= _releaseK;
                return _level;
            }

            if (n < _attack)
            {
                _level = n / (float)_attack;
                return _level;
            }

            _level = _sustain + _decayPart;
            _decayPart *= _decayK;
            return _level;
        }
    }
}
