/*
 * Turns a patch, a pitch and a gate length into samples. The caller sizes the buffer with Length
 * and passes it to Render, which sends drums to generators with fixed timings, plucks to a delay
 * line and the rest to RenderTonal. There each block goes through Oscillator, then the optional
 * low-pass, then Envelope, and the order matters because Oscillator overwrites the block.
 * Oscillator and Envelope are mutable structs that carry phase and level from block to block, so
 * they must live in plain locals and not be copied midway. Voice itself keeps nothing between
 * calls.
 */
namespace CatCup.Content.Music.Synth;

/// <summary>
/// Renders one note of one instrument into a mono buffer that starts at the note's first sample.
/// Every voice begins from silence at sample 0 (phase 0, envelope 0), which is what puts each chart
/// note exactly on the attack of its sound.
/// </summary>
public static class Voice
{
    /// <summary>
    /// Samples per control block. The filter decay and the vibrato phase are both scaled by it, so
    /// changing it alters how finely they move but not how fast.
    /// </summary>
    private const int ControlInterval = 32;
    /// <summary>
    /// Bounds the stack buffer in RenderPluck and so the lowest string pitch, about SampleRate /
    /// 4095.5; a lower note is held at that limit.
    /// </summary>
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

    /// <summary>
    /// Overwrites the whole of output, so the buffer need not be cleared first, and its length
    /// alone decides where the sound stops: one shorter than Length cuts the tail. Drums ignore hz
    /// and gateSamples. The seed only feeds the noise in drums and plucks.
    /// </summary>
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
                // The 60 dB time of 0.05 s is shorter than the 0.09 s from Length, so the hat has
                // faded by the end of its buffer. The open hat keeps the same order with 0.35 s
                // inside 0.45 s.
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
        // Phase is counted in cycles, so this is the fraction of a cycle per sample: a note at a
        // hundredth of the sample rate gives 0.01.
        var dt = hz / sr;
        var detune = patch.DetuneCents != 0f ? 1.0 + (patch.DetuneCents * 0.0005778) : 0.0;
        var envelope = new Envelope(patch, gateSamples);
        var filterDecay = DspMath.DecayCoefficient(patch.Decay * 0.5);
        // One multiplication by this equals 32 per-sample decays, which keeps the sweep time right
        // although the filter envelope moves once per block.
        var filterBlockDecay = MathF.Pow(filterDecay, ControlInterval);
        var filterEnv = 1f;
        var useFilter = patch.Cutoff > 0f;
        float lp1 = 0f, lp2 = 0f;
        var fmDecay = DspMath.DecayCoefficient(patch.Decay * 0.35);
        var oscillator = new Oscillator(patch.Wave, patch.PulseWidth, detune, patch.FmRatio, patch.FmIndex, fmDecay);
        var vibratoPhase = 0.0;
        var vibratoDelay = Seconds(0.18);
        var vibratoRamp = Seconds(0.3);
        var step = dt;

        // Control values (filter cutoff, vibrato) change once per block; the oscillator and the
        // envelope run per sample in tight loops of their own.
        for (var blockStart = 0; blockStart < output.Length; blockStart += ControlInterval)
        {
            // The last block may be short: 70 samples split into 32, 32 and 6.
            var block = output.Slice(blockStart, Math.Min(ControlInterval, output.Length - blockStart));
            if (patch.VibratoCents > 0f && blockStart > vibratoDelay)
            {
                // Depth is a fraction of the pitch and grows from zero over 0.3 s once the 0.18 s
                // delay has passed, so the vibrato fades in without a pitch jump. At 12 cents it
                // ends near 0.0069.
                var depth = Math.Min(1.0, (blockStart - vibratoDelay) / (double)vibratoRamp) * patch.VibratoCents * 0.0005778;
                step = dt * (1.0 + (depth * DspMath.SinCycle(vibratoPhase)));
                // Advances a 5.5 Hz cycle by a whole block. The phase is not wrapped, so SinCycle
                // receives values above 1 here.
                vibratoPhase += 5.5 * ControlInterval / sr;
            }

            oscillator.Fill(block, step);
            if (useFilter)
            {
                var cutoff = patch.Cutoff + (patch.CutoffEnvelope * filterEnv);
                // Capping the cutoff at 0.45 of the sample rate holds w at 2.83 or less, so c
                // stays at or below about 0.74 and each stage moves only part of the way to its
                // input.
                var w = 2.0 * Math.PI * Math.Min(cutoff, sr * 0.45) / sr;
                var c = (float)(w / (1.0 + w));
                for (var n = 0; n < block.Length; n++)
                {
                    // Two one-pole stages in series give a steeper slope than one. Their state
                    // lives outside the block loop, since resetting it would click at each block
                    // edge.
                    lp1 += c * (block[n] - lp1);
                    lp2 += c * (lp1 - lp2);
                    block[n] = lp2;
                }

                filterEnv = DspMath.Decay(filterEnv, filterBlockDecay);
            }

            envelope.Apply(block, velocity);
        }
    }

    /// <summary>The tonal oscillators, each filling a block in its own loop.</summary>
    private struct Oscillator
    {
        private readonly Waveform _wave;
        private readonly float _pulseWidth;
        /// <summary>
        /// A frequency ratio here, not cents; 0 means a single oscillator.
        /// </summary>
        private readonly double _detune;
        private readonly double _fmRatio;
        private readonly float _fmDecay;
        private double _phase;
        private double _phase2;
        private double _modPhase;
        /// <summary>
        /// Modulation depth in radians. It shrinks as the note plays, so it has to survive from one
        /// Fill to the next.
        /// </summary>
        private float _fmIndex;

        public Oscillator(Waveform wave, float pulseWidth, double detune, float fmRatio, float fmIndex, float fmDecay)
        {
            _wave = wave;
            _pulseWidth = pulseWidth;
            _detune = detune;
            _fmRatio = fmRatio;
            _fmIndex = fmIndex;
            _fmDecay = fmDecay;
        }

        /// <summary>
        /// Replaces the block's contents and holds step constant throughout. The phases are stored
        /// back at the end, so the next block continues the wave without a jump.
        /// </summary>
        public void Fill(Span<float> block, double step)
        {
            // Locals keep the phases in registers inside the loops.
            var phase = _phase;
            var phase2 = _phase2;
            var step2 = step * _detune;
            var pw = _pulseWidth;
            switch (_wave)
            {
                case Waveform.Sine:
                    for (var n = 0; n < block.Length; n++)
                    {
                        block[n] = DspMath.SinCycle(phase);
                        phase = Wrap(phase + step);
                    }

                    break;
                case Waveform.Triangle when _detune != 0:
                    for (var n = 0; n < block.Length; n++)
                    {
                        // Halving the sum keeps two voices within the range of one. Both start at
                        // phase 0, so they begin aligned and then drift apart.
                        block[n] = 0.5f * (Triangle(phase) + Triangle(phase2));
                        phase = Wrap(phase + step);
                        phase2 = Wrap(phase2 + step2);
                    }

                    break;
                case Waveform.Triangle:
                    for (var n = 0; n < block.Length; n++)
                    {
                        block[n] = Triangle(phase);
                        phase = Wrap(phase + step);
                    }

                    break;
                case Waveform.Saw when _detune != 0:
                    for (var n = 0; n < block.Length; n++)
                    {
                        block[n] = 0.5f * (Saw(phase, step) + Saw(phase2, step2));
                        phase = Wrap(phase + step);
                        phase2 = Wrap(phase2 + step2);
                    }

                    break;
                case Waveform.Saw:
                    for (var n = 0; n < block.Length; n++)
                    {
                        block[n] = Saw(phase, step);
                        phase = Wrap(phase + step);
                    }

                    break;
                case Waveform.Square when _detune != 0:
                    for (var n = 0; n < block.Length; n++)
                    {
                        block[n] = 0.5f * (Square(phase, step, pw) + Square(phase2, step2, pw));
                        phase = Wrap(phase + step);
                        phase2 = Wrap(phase2 + step2);
                    }

                    break;
                case Waveform.Square:
                    for (var n = 0; n < block.Length; n++)
                    {
                        block[n] = Square(phase, step, pw);
                        phase = Wrap(phase + step);
                    }

                    break;
                case Waveform.Organ:
                    // Three drawbars: the fundamental, its octave and the twelfth above.
                    for (var n = 0; n < block.Length; n++)
                    {
                        // The weights add up to 1, so the sum stays within one sine's range. Whole
                        // multiples of phase also stay continuous when it wraps from 1 to 0.
                        block[n] = (0.55f * DspMath.SinCycle(phase)) + (0.3f * DspMath.SinCycle(2.0 * phase)) + (0.15f * DspMath.SinCycle(3.0 * phase));
                        phase = Wrap(phase + step);
                    }

                    break;
                case Waveform.FmBell:
                    // Two operators: a sine modulator whose index decays bends the carrier into a bell.
                    var modStep = step * _fmRatio;
                    var modPhase = _modPhase;
                    var index = _fmIndex;
                    for (var n = 0; n < block.Length; n++)
                    {
                        // Dividing by 2 pi turns the index from radians into cycles, the unit of
                        // phase: an index of 2.4 swings the carrier by up to 0.38 of a cycle
                        // either way.
                        block[n] = DspMath.SinCycle(phase + (index * DspMath.SinCycle(modPhase) * (1.0 / (2.0 * Math.PI))));
                        // The index fades at 0.35 of the patch's decay time, so the bright
                        // partials go before the note does.
                        index = DspMath.Decay(index, _fmDecay);
                        modPhase = Wrap(modPhase + modStep);
                        phase = Wrap(phase + step);
                    }

                    _modPhase = modPhase;
                    _fmIndex = index;
                    break;
                default:
                    block.Clear();
                    break;
            }

            _phase = phase;
            _phase2 = phase2;
        }

        /// <summary>
        /// Subtracts one cycle at most, which holds only for steps below 1. The FM modulator
        /// reaches that first: with a ratio of 5, the note must lie below a fifth of the sample
        /// rate.
        /// </summary>
        private static double Wrap(double phase) => phase >= 1.0 ? phase - 1.0 : phase;
    }

    /// <summary>
    /// Runs from -1 at phase 0 through 1 at 0.5 and back. It has corners but no jumps, so it does
    /// without Blep.
    /// </summary>
    private static float Triangle(double phase) => (float)(1.0 - (4.0 * Math.Abs(phase - 0.5)));

    /// <summary>
    /// The ramp drops from 1 to -1 at the wrap, and subtracting Blep rounds that fall: at phase 0
    /// the result is -1 + 1 = 0, halfway down the edge.
    /// </summary>
    private static float Saw(double phase, double dt) => (float)((2.0 * phase) - 1.0 - Blep(phase, dt));

    private static float Square(double phase, double dt, float pw)
    {
        var naive = phase < pw ? 1.0 : -1.0;
        // Cycles since the falling edge at pw, so Blep can treat that edge as if it were at 0.
        // Phase 0.3 with pw 0.25 gives 1.05, then 0.05.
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
        // Just after an edge the correction climbs from -1 to 0 within one sample; the branch
        // below covers the sample before it, rising from 0 to 1. With dt 0.01, t 0.005 gives -0.25
        // and t 0.995 gives 0.25. A dt of 0 enters neither branch, so nothing is divided by zero.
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
        // A cutoff of 0 gives coefficient 1, which passes the noise unfiltered. The filter shapes
        // only the initial burst, so Cutoff sets how bright the string starts.
        var brightness = patch.Cutoff > 0f ? DspMath.OnePoleCoefficient(patch.Cutoff) : 1f;
        var lp = 0f;
        for (var i = 0; i < length; i++)
        {
            lp += brightness * (noise.NextNoise() - lp);
            line[i] = lp;
        }

        // Loop gain chosen so the string rings for about the patch's decay time.
        var loopsPerDecay = Math.Max(1.0, patch.Decay * hz);
        // Spreads a 60 dB loss over the round trips in one decay time: 1.2 s at 100 Hz is 120
        // trips, so each keeps about 0.944. The averaging takes more from high partials, which die
        // sooner.
        var damping = (float)Math.Pow(0.001, 1.0 / loopsPerDecay);
        // Sustain 1 holds this envelope at full level until the gate ends, so the fade heard
        // before then is the string's own. The `with` copy leaves the shared patch alone.
        var envelope = new Envelope(patch with { Attack = 0.0015f, Sustain = 1f }, gateSamples);
        var index = 0;
        for (var n = 0; n < output.Length; n++)
        {
            var current = line[index];
            // At the last slot this wraps to slot 0, already rewritten on this lap, which is the
            // sample that follows in time.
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
            // The pitch falls from 166 Hz towards 46 Hz; at sweep 0.5 it is 106 Hz. Because it
            // changes every sample, phase is accumulated and not computed from n.
            var hz = 46.0 + (120.0 * sweep);
            // A quarter-cycle offset starts the sine at its peak, and the 1.5 ms ramp lifts it
            // from zero. The noise click is outside the ramp and sounds at once.
            var tone = DspMath.SinCycle(phase + 0.25) * (n < attack ? n / (float)attack : 1f);
            phase += hz / DspMath.SampleRate;
            var white = noise.NextNoise();
            // The difference of neighbouring noise samples removes the lows, leaving a sharp tick.
            var clickSample = (white - prevNoise) * 0.5f * click;
            prevNoise = white;
            output[n] = ((tone * amp) + (clickSample * 0.6f)) * velocity;
            sweep = DspMath.Decay(sweep, sweepK);
            amp = DspMath.Decay(amp, ampK);
            click = DspMath.Decay(click, clickK);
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
            // Subtracting the low-pass from the noise leaves its highs for the rattle, which
            // decays over 0.24 s and so outlasts the 0.14 s body.
            output[n] = ((body * toneAmp * 0.55f) + ((white - lp) * noiseAmp * 0.8f)) * velocity;
            toneAmp = DspMath.Decay(toneAmp, toneK);
            noiseAmp = DspMath.Decay(noiseAmp, noiseK);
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
            // Taking the low-pass away a second time makes the high-pass steeper, so less of the
            // noise below 6500 Hz remains.
            lp2 += c * (hp - lp2);
            output[n] = (hp - lp2) * amp * velocity;
            amp = DspMath.Decay(amp, ampK);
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
            // Restarts the burst at 11 and 22 ms; the next multiple, 33 ms, lies past tailStart.
            // With the one at sample 0 that makes three quick hits before the tail.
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
            burst = DspMath.Decay(burst, burstK);
            // The tail waits at 0.7 until its turn, so it enters as a fresh, longer hit.
            if (n >= tailStart)
            {
                tail = DspMath.Decay(tail, tailK);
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
        /// <summary>
        /// Height above the sustain level. Only this part decays, so the level settles on sustain
        /// and not on zero.
        /// </summary>
        private float _decayPart;
        private float _level;
        private int _n;

        public Envelope(Patch patch, int gateSamples)
        {
            // At least one sample, so the division by _attack is always valid.
            _attack = Math.Max(1, (int)(patch.Attack * DspMath.SampleRate));
            _gate = gateSamples;
            _sustain = patch.Sustain;
            _decayK = DspMath.DecayCoefficient(patch.Decay);
            _releaseK = DspMath.DecayCoefficient(patch.Release);
            _decayPart = 1f - patch.Sustain;
            _level = 0f;
            _n = 0;
        }

        /// <summary>Multiplies a block by the envelope (and a gain), advancing it.</summary>
        public void Apply(Span<float> block, float gain)
        {
            var n = _n;
            var level = _level;
            var decayPart = _decayPart;
            for (var i = 0; i < block.Length; i++, n++)
            {
                // The gate is tested first, so a note released during its attack falls from the
                // level it had reached: attack 100 and gate 50 release from 0.49. A gate of 0
                // stays silent, as the level is still 0.
                if (n >= _gate)
                {
                    level = DspMath.Decay(level, _releaseK);
                }
                else if (n < _attack)
                {
                    level = n / (float)_attack;
                }
                else
                {
                    level = _sustain + decayPart;
                    decayPart = DspMath.Decay(decayPart, _decayK);
                }

                block[i] *= level * gain;
            }

            _n = n;
            _level = level;
            _decayPart = decayPart;
        }

        /// <summary>
        /// Runs the same three stages as Apply for one sample, without the gain, because the pluck
        /// loop works sample by sample. A change to the curve must be made in both.
        /// </summary>
        public float Next()
        {
            var n = _n++;
            if (n >= _gate)
            {
                _level = DspMath.Decay(_level, _releaseK);
                return _level;
            }

            if (n < _attack)
            {
                _level = n / (float)_attack;
                return _level;
            }

            _level = _sustain + _decayPart;
            _decayPart = DspMath.Decay(_decayPart, _decayK);
            return _level;
        }
    }
}
