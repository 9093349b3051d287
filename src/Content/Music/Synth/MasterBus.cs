namespace CatCup.Content.Music.Synth;

/// <summary>
/// Brings the mix to a common loudness and keeps every sample below the ceiling, in two passes over a song mixed
/// block after block: <see cref="Loudness"/> measures it, <see cref="Limiter"/> then scales and limits it with a
/// gain curve that already falls before each peak (it looks <see cref="LookAheadFrames"/> ahead) and recovers
/// slowly after it.
/// </summary>
public static class MasterBus
{
    public const float Ceiling = 0.89f;

    /// <summary>How far the limiter looks ahead: its 1.5 ms ease before a peak has died out many times over by then.</summary>
    public const int LookAheadFrames = 4096;

    /// <summary>Removes DC (a 10 Hz high-pass), with its state kept between blocks.</summary>
    public struct DcBlocker
    {
        private static readonly float R = 1f - DspMath.OnePoleCoefficient(10);
        private float _inL;
        private float _outL;
        private float _inR;
        private float _outR;

        public void Process(Span<float> interleaved)
        {
            var r = R;
            for (var n = 0; n < interleaved.Length; n += 2)
            {
                var l = interleaved[n];
                var rr = interleaved[n + 1];
                _outL = l - _inL + (r * _outL);
                _outR = rr - _inR + (r * _outR);
                _inL = l;
                _inR = rr;
                interleaved[n] = _outL;
                interleaved[n + 1] = _outR;
            }
        }
    }

    /// <summary>The first pass: the energy of the song without its DC.</summary>
    public sealed class Loudness
    {
        private DcBlocker _dc;
        private double _sum;
        private long _samples;

        /// <summary>Measures the block; it is changed in place (its DC removed).</summary>
        public void Add(Span<float> interleaved)
        {
            _dc.Process(interleaved);
            var sum = _sum;
            for (var n = 0; n < interleaved.Length; n += 2)
            {
                sum += (interleaved[n] * (double)interleaved[n]) + (interleaved[n + 1] * (double)interleaved[n + 1]);
            }

            _sum = sum;
            _samples += interleaved.Length;
        }

        /// <summary>The gain that brings the song to <paramref name="targetRms"/>, at most 8.</summary>
        public float Gain(float targetRms)
        {
            var rms = Math.Sqrt(_sum / Math.Max(1, _samples));
            return rms > 1e-9 ? (float)Math.Min(8.0, targetRms / rms) : 1f;
        }
    }

    /// <summary>The second pass: removes DC, scales, limits and hands the finished samples on, a block behind its input.</summary>
    public sealed class Limiter
    {
        private static readonly float Attack = 1f - DspMath.DecayCoefficient(0.0015 * 6.9);
        private static readonly float Release = 1f - DspMath.DecayCoefficient(0.25);

        private readonly float _gain;
        private readonly float[] _pending;
        private readonly float[] _gains;
        private readonly int _capacity;
        private DcBlocker _dc;
        private int _count;
        private float _envelope = 1f;

        /// <param name="blockFrames">The most frames a block handed to <see cref="Process"/> holds.</param>
        public Limiter(float gain, int blockFrames)
        {
            _gain = gain;
            _capacity = LookAheadFrames + Math.Max(1, blockFrames);
            _pending = new float[_capacity * 2];
            _gains = new float[_capacity];
        }

        public void Process(ReadOnlySpan<float> interleaved, Action<ReadOnlySpan<float>> sink)
        {
            while (!interleaved.IsEmpty)
            {
                var take = Math.Min(interleaved.Length, (_capacity - _count) * 2);
                var into = _pending.AsSpan(_count * 2, take);
                interleaved[..take].CopyTo(into);
                _dc.Process(into);
                _count += take / 2;
                interleaved = interleaved[take..];
                if (_count == _capacity)
                {
                    Emit(_count - LookAheadFrames, sink);
                }
            }
        }

        /// <summary>Hands on what is left: the song's end, where the look-ahead is exact.</summary>
        public void Flush(Action<ReadOnlySpan<float>> sink) => Emit(_count, sink);

        private void Emit(int frames, Action<ReadOnlySpan<float>> sink)
        {
            var gain = _gain;

            // Backward from the newest frame: the gain each frame needs, eased in ahead of every peak.
            var next = 1f;
            for (var n = _count - 1; n >= 0; n--)
            {
                var peak = Math.Max(Math.Abs(_pending[2 * n]), Math.Abs(_pending[(2 * n) + 1])) * gain;
                var needed = peak > Ceiling ? Ceiling / peak : 1f;
                next = Math.Min(needed, next + ((1f - next) * Attack));
                _gains[n] = next;
            }

            // Forward: after a peak the gain comes back over ~250 ms.
            var envelope = _envelope;
            for (var n = 0; n < frames; n++)
            {
                envelope = Math.Min(_gains[n], envelope + ((1f - envelope) * Release));
                var g = gain * envelope;
                _pending[2 * n] = Math.Clamp(_pending[2 * n] * g, -Ceiling, Ceiling);
                _pending[(2 * n) + 1] = Math.Clamp(_pending[(2 * n) + 1] * g, -Ceiling, Ceiling);
            }

            _envelope = envelope;
            sink(_pending.AsSpan(0, frames * 2));
            Array.Copy(_pending, frames * 2, _pending, 0, (_count - frames) * 2);
            _count -= frames;
        }
    }
}
