/*
 * Turns a mono send signal into a ping-pong echo and a stereo room, both added on top of what the
 * interleaved master already holds. Process runs the echo first and then one Room per channel;
 * both read the untouched send, so the echo does not feed the room. Delay lines, filter values and
 * indices live in fields, so blocks must arrive in order and one at a time on a given instance.
 * Tails still ringing come out only if Process is called on with silent send.
 */
namespace CatCup.Content.Music.Synth;

/// <summary>
/// The send effects with their state kept between calls, so a song mixed block after block gets exactly the
/// samples it would get mixed whole.
/// </summary>
public sealed class SendBus
{
    private static readonly int[] CombLengths = [1116, 1188, 1277, 1356];
    private static readonly int[] AllpassLengths = [556, 441];
    /// <summary>
    /// Extra samples on each delay line of channel 1, so the sides differ: its first comb is 1116 +
    /// 23 = 1139 long.
    /// </summary>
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
        // A delay of zero or less turns the echo off, because Process skips it at level 0. The
        // buffers below still get one element, so their length is never zero or negative.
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
            // Invoke returns only when both sides are done. Each Room has its own state and writes
            // only even or only odd master indices, so the result equals the sequential branch.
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
            // Reading before the slot is overwritten gives a delay of exactly the buffer length.
            // An impulse at sample 0 with a delay of 3 sounds left at 3, right at 6 and left at 9,
            // quieter and duller each time.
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

        // The loop works on local copies, so they must be stored back or the next block would
        // restart the filters and position.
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
                // Scales down for the gain of the combs: on a steady input each settles at 1 / (1
                // - 0.8) = 5 times it, so four give 20, and 20 * 0.12 = 2.4.
                var input = send[n] * 0.12f;
                var sum = 0f;
                for (var i = 0; i < combs.Length; i++)
                {
                    var buffer = combs[i];
                    var j = combIndex[i];
                    var output = buffer[j];
                    // The low-pass sits inside the loop, so high frequencies fade faster with each
                    // pass. Its steady gain is 1, which keeps the loop gain at 0.8, below 1, and
                    // lets the tail die away.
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
                    // The store must come before sum is replaced, since it needs this stage's
                    // input. The new sum then feeds the next all-pass.
                    buffer[j] = sum + (delayed * 0.5f);
                    sum = delayed - sum;
                    allpassIndex[i] = j + 1 < buffer.Length ? j + 1 : 0;
                }

                master[(2 * n) + _channel] += sum * level;
            }
        }
    }
}
