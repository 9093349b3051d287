namespace CatCup.Content.Music.Synth;

/// <summary>Effects fed by the mono send bus and added to the stereo master: ping-pong echo and a small room.</summary>
public static class SendEffects
{
    /// <param name="parallel">Run the two sides of the room at once; each writes only its own channel.</param>
    public static void Apply(float[] send, float[] master, int delaySamples, float echoLevel, float feedback, float roomLevel, bool parallel = false) =>
        new SendBus(delaySamples, echoLevel, feedback, roomLevel).Process(send, master, send.Length, parallel);
}

/// <summary>
/// The send effects with their state kept between calls, so a song mixed block after block gets exactly the
/// samples it would get mixed whole.
/// </summary>
public sealed class SendBus
{
    private static readonly int[] CombLengths = [1116, 1188, 1277, 1356];
    private static readonly int[] AllpassLengths = [556, 441];
    private const int StereoSpread = 23;

    private readonly float _echoLevel;
    private readonly float _feedback;
    private readonly float _roomLevel;
    private readonly float[] _echoLeft;
    private readonly float[] _echoRight;
    private readonly float _damp = DspMath.OnePoleCoefficient(3500);
    private readonly Room[] _rooms;
    private float _lpL;
    private float _lpR;
    private int _echoIndex;

    public SendBus(int delaySamples, float echoLevel, float feedback, float roomLevel)
    {
        _echoLevel = delaySamples > 0 ? echoLevel : 0f;
        _feedback = feedback;
        _roomLevel = roomLevel;
        _echoLeft = new float[Math.Max(1, delaySamples)];
        _echoRight = new float[Math.Max(1, delaySamples)];
        _rooms = [new Room(0), new Room(1)];
    }

    /// <param name="parallel">Run the two sides of the room at once; each writes only its own channel.</param>
    public void Process(float[] send, float[] master, int frames, bool parallel = false)
    {
        if (_echoLevel > 0f)
        {
            Echo(send, master, frames);
        }

        if (_roomLevel > 0f && parallel)
        {
            Parallel.Invoke(() => _rooms[0].Process(send, master, frames, _roomLevel), () => _rooms[1].Process(send, master, frames, _roomLevel));
        }
        else if (_roomLevel > 0f)
        {
            _rooms[0].Process(send, master, frames, _roomLevel);
            _rooms[1].Process(send, master, frames, _roomLevel);
        }
    }

    private void Echo(float[] send, float[] master, int frames)
    {
        var left = _echoLeft;
        var right = _echoRight;
        var delay = left.Length;
        var damp = _damp;
        var feedback = _feedback;
        var level = _echoLevel;
        var lpL = _lpL;
        var lpR = _lpR;
        var index = _echoIndex;
        for (var n = 0; n < frames; n++)
        {
            var outL = left[index];
            var outR = right[index];
            lpL += damp * (outL - lpL);
            lpR += damp * (outR - lpR);
            // Ping-pong: the input enters on the left and each repeat crosses to the other side.
            left[index] = send[n] + (lpR * feedback);
            right[index] = lpL * feedback;
            master[2 * n] += outL * level;
            master[(2 * n) + 1] += outR * level;
            index = index + 1 < delay ? index + 1 : 0;
        }

        _lpL = lpL;
        _lpR = lpR;
        _echoIndex = index;
    }

    /// <summary>Four damped combs into two all-passes per side (the classic small Schroeder room).</summary>
    private sealed class Room
    {
        private const float Feedback = 0.8f;
        private const float Damping = 0.3f;

        private readonly int _channel;
        private readonly float[][] _combs;
        private readonly int[] _combIndex;
        private readonly float[] _combFilter;
        private readonly float[][] _allpasses;
        private readonly int[] _allpassIndex;

        public Room(int channel)
        {
            _channel = channel;
            var spread = channel * StereoSpread;
            _combs = new float[CombLengths.Length][];
            _combIndex = new int[CombLengths.Length];
            _combFilter = new float[CombLengths.Length];
            for (var i = 0; i < _combs.Length; i++)
            {
                _combs[i] = new float[CombLengths[i] + spread];
            }

            _allpasses = new float[AllpassLengths.Length][];
            _allpassIndex = new int[AllpassLengths.Length];
            for (var i = 0; i < _allpasses.Length; i++)
            {
                _allpasses[i] = new float[AllpassLengths[i] + spread];
            }
        }

        public void Process(float[] send, float[] master, int frames, float level)
        {
            var combs = _combs;
            var combIndex = _combIndex;
            var combFilter = _combFilter;
            var allpasses = _allpasses;
            var allpassIndex = _allpassIndex;
            for (var n = 0; n < frames; n++)
            {
                var input = send[n] * 0.12f;
                var sum = 0f;
                for (var i = 0; i < combs.Length; i++)
                {
                    var buffer = combs[i];
                    var j = combIndex[i];
                    var output = buffer[j];
                    combFilter[i] = (output * (1f - Damping)) + (combFilter[i] * Damping);
                    buffer[j] = input + (combFilter[i] * Feedback);
                    combIndex[i] = j + 1 < buffer.Length ? j + 1 : 0;
                    sum += output;
                }

                for (var i = 0; i < allpasses.Length; i++)
                {
                    var buffer = allpasses[i];
                    var j = allpassIndex[i];
                    var delayed = buffer[j];
                    buffer[j] = sum + (delayed * 0.5f);
                    sum = delayed - sum;
                    allpassIndex[i] = j + 1 < buffer.Length ? j + 1 : 0;
                }

                master[(2 * n) + _channel] += sum * level;
            }
        }
    }
}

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
