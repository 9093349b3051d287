namespace CatCup.Content.Music.Synth;

/// <summary>Effects fed by the mono send bus and added to the stereo master: ping-pong echo and a small room.</summary>
public static class SendEffects
{
    private static readonly int[] CombLengths = [1116, 1188, 1277, 1356];
    private static readonly int[] AllpassLengths = [556, 441];
    private const int StereoSpread = 23;

    /// <param name="parallel">Run the two sides of the room at once; each writes only its own channel.</param>
    /// <param name="frames">Frames of the song when the buffers are longer (reused); -1 for the whole send.</param>
    public static void Apply(float[] send, float[] master, int delaySamples, float echoLevel, float feedback, float roomLevel, bool parallel = false, int frames = -1)
    {
        frames = frames < 0 ? send.Length : frames;
        if (echoLevel > 0f && delaySamples > 0)
        {
            Echo(send, master, frames, delaySamples, echoLevel, feedback);
        }

        if (roomLevel > 0f && parallel)
        {
            Parallel.Invoke(() => Room(send, master, frames, 0, roomLevel), () => Room(send, master, frames, 1, roomLevel));
        }
        else if (roomLevel > 0f)
        {
            Room(send, master, frames, 0, roomLevel);
            Room(send, master, frames, 1, roomLevel);
        }
    }

    private static void Echo(float[] send, float[] master, int frames, int delay, float level, float feedback)
    {
        var left = new float[delay];
        var right = new float[delay];
        var damp = DspMath.OnePoleCoefficient(3500);
        float lpL = 0f, lpR = 0f;
        var index = 0;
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
    }

    /// <summary>Four damped combs into two all-passes per side (the classic small Schroeder room).</summary>
    private static void Room(float[] send, float[] master, int frames, int channel, float level)
    {
        var spread = channel * StereoSpread;
        var combs = new float[CombLengths.Length][];
        var combIndex = new int[CombLengths.Length];
        var combFilter = new float[CombLengths.Length];
        for (var i = 0; i < combs.Length; i++)
        {
            combs[i] = new float[CombLengths[i] + spread];
        }

        var allpasses = new float[AllpassLengths.Length][];
        var allpassIndex = new int[AllpassLengths.Length];
        for (var i = 0; i < allpasses.Length; i++)
        {
            allpasses[i] = new float[AllpassLengths[i] + spread];
        }

        const float feedback = 0.8f;
        const float damping = 0.3f;
        for (var n = 0; n < frames; n++)
        {
            var input = send[n] * 0.12f;
            var sum = 0f;
            for (var i = 0; i < combs.Length; i++)
            {
                var buffer = combs[i];
                var j = combIndex[i];
                var output = buffer[j];
                combFilter[i] = (output * (1f - damping)) + (combFilter[i] * damping);
                buffer[j] = input + (combFilter[i] * feedback);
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

            master[(2 * n) + channel] += sum * level;
        }
    }
}

/// <summary>Brings the mix to a common loudness and keeps every sample below the ceiling.</summary>
public static class MasterBus
{
    public const float Ceiling = 0.89f;

    /// <summary>
    /// Normalises to the target RMS, then limits with a gain curve that already falls before each peak
    /// (the song is rendered whole, so the limiter can look ahead for free) and recovers slowly after it.
    /// <paramref name="scratch"/> holds one gain per frame; <paramref name="frames"/> is the song's length when the
    /// buffers are longer (reused), -1 for the whole master.
    /// </summary>
    public static void Finish(float[] master, float targetRms, float[] scratch, int frames = -1)
    {
        frames = frames < 0 ? master.Length / 2 : frames;
        var peaks = scratch.AsSpan(0, frames);

        // One pass removes DC, sums the energy and notes each frame's peak.
        var r = 1f - DspMath.OnePoleCoefficient(10);
        float inL = 0f, outL = 0f, inR = 0f, outR = 0f;
        var sum = 0.0;
        for (var n = 0; n < frames; n++)
        {
            var l = master[2 * n];
            var rr = master[(2 * n) + 1];
            outL = l - inL + (r * outL);
            outR = rr - inR + (r * outR);
            inL = l;
            inR = rr;
            master[2 * n] = outL;
            master[(2 * n) + 1] = outR;
            sum += (outL * (double)outL) + (outR * (double)outR);
            peaks[n] = Math.Max(Math.Abs(outL), Math.Abs(outR));
        }

        var rms = Math.Sqrt(sum / Math.Max(1, frames * 2));
        var gain = rms > 1e-9 ? (float)Math.Min(8.0, targetRms / rms) : 1f;

        // Backward pass: the gain each frame needs, eased in over ~1.5 ms ahead of every peak.
        var attack = 1f - DspMath.DecayCoefficient(0.0015 * 6.9);
        var next = 1f;
        for (var n = frames - 1; n >= 0; n--)
        {
            var peak = peaks[n] * gain;
            var needed = peak > Ceiling ? Ceiling / peak : 1f;
            next = Math.Min(needed, next + ((1f - next) * attack));
            peaks[n] = next;
        }

        // Forward pass: after a peak the gain comes back over ~250 ms.
        var release = 1f - DspMath.DecayCoefficient(0.25);
        var envelope = 1f;
        for (var n = 0; n < frames; n++)
        {
            envelope = Math.Min(peaks[n], envelope + ((1f - envelope) * release));
            var g = gain * envelope;
            master[2 * n] = Math.Clamp(master[2 * n] * g, -Ceiling, Ceiling);
            master[(2 * n) + 1] = Math.Clamp(master[(2 * n) + 1] * g, -Ceiling, Ceiling);
        }
    }
}
