using Concentus;
using Concentus.Enums;

namespace CatCup.Content.Music.Rendering;

/// <summary>
/// Stereo songs at 44,100 Hz squeezed into Opus packets and back. Opus only runs at 48 kHz, so the
/// samples are resampled on the way in and on the way out; the encoder's look-ahead (its pre-skip) is
/// dropped from the decoded start, so a decoded sound sits where it sat in the render.
/// </summary>
public static class OpusSongCodec
{
    public const int Channels = 2;
    public const int InputRate = 44100;
    public const int CodecRate = 48000;

    /// <summary>10 ms packets: a sharp attack smears over less time before it than in 20 ms ones.</summary>
    public const int PacketFrames = 480;

    /// <summary>Transparent enough for synthesized music; a 3-minute song takes about 3 MB.</summary>
    public const int Bitrate = 128_000;

    private const int Complexity = 6;
    internal const int ResamplerQuality = 6;
    private const int MaxPacketBytes = 4000;
    private const int Chunk = 4096;

    // The longest packet Opus makes: 120 ms.
    private const int MaxPacketFrames = 5760;

    /// <summary>Stretches decoded side by side; fixed, so a song decodes to the same samples on every machine.</summary>
    private const int Segments = 4;

    /// <summary>Packets a decoder runs before its stretch: 100 ms, past the 80 ms Opus needs to settle.</summary>
    private const int PreRollPackets = 20;

    /// <summary>The encoded song: its packets, how many 44.1 kHz frames it decodes to and the pre-skip to drop.</summary>
    public sealed record Encoded(int Frames, int PreSkip, IReadOnlyList<byte[]> Packets)
    {
        public long PayloadBytes => Packets.Sum(p => (long)p.Length);
    }

    public static Encoded Encode(ReadOnlySpan<float> interleaved, CancellationToken cancellationToken = default)
    {
        if (interleaved.Length % Channels != 0)
        {
            throw new ArgumentException("The samples do not make whole stereo frames.", nameof(interleaved));
        }

        var frames = interleaved.Length / Channels;
        // The managed codec, or the system's libopus where one is installed: the packets are the same format.
        var encoder = OpusCodecFactory.CreateEncoder(CodecRate, Channels, OpusApplication.OPUS_APPLICATION_AUDIO);
        encoder.Bitrate = Bitrate;
        encoder.Complexity = Complexity;
        encoder.UseVBR = true;
        encoder.SignalType = OpusSignal.OPUS_SIGNAL_MUSIC;
        var preSkip = encoder.Lookahead;
        var codecFrames = CodecFrames(frames);

        // Enough packets to carry the look-ahead and every frame of the song; the rest is silence.
        var packetCount = (codecFrames + preSkip + PacketFrames - 1) / PacketFrames;
        var packets = new List<byte[]>(packetCount);
        var frame = new float[PacketFrames * Channels];
        var filled = 0;
        var output = new byte[MaxPacketBytes];

        void Emit(ReadOnlySpan<float> samples)
        {
            while (!samples.IsEmpty && packets.Count < packetCount)
            {
                var take = Math.Min(samples.Length, frame.Length - filled);
                samples[..take].CopyTo(frame.AsSpan(filled));
                filled += take;
                samples = samples[take..];
                if (filled == frame.Length)
                {
                    var length = encoder.Encode(frame, PacketFrames, output, output.Length);
                    packets.Add(output.AsSpan(0, length).ToArray());
                    filled = 0;
                }
            }
        }

        Resample(interleaved, InputRate, CodecRate, codecFrames, Emit, cancellationToken);
        Array.Clear(frame, filled, frame.Length - filled);
        var silence = new float[PacketFrames * Channels];
        while (packets.Count < packetCount)
        {
            Emit(silence.AsSpan(0, frame.Length - filled));
        }

        return new Encoded(frames, preSkip, packets);
    }

    /// <summary>
    /// The song as interleaved stereo at 44,100 Hz, exactly <see cref="Encoded.Frames"/> frames long. The packets
    /// are decoded in <see cref="Segments"/> stretches side by side, each decoder started <see cref="PreRollPackets"/>
    /// packets early so it has settled where its stretch begins; the stretches are joined before resampling.
    /// </summary>
    public static float[] Decode(Encoded encoded, CancellationToken cancellationToken = default)
    {
        var codecFrames = CodecFrames(encoded.Frames);
        var packets = encoded.Packets;

        // Frame f of the song is frame f + pre-skip of the decoded stream; each channel decodes into its own array.
        var streamFrames = packets.Count * PacketFrames;
        float[][] stream = [new float[streamFrames], new float[streamFrames]];
        var perSegment = (packets.Count + Segments - 1) / Segments;
        Parallel.For(0, Segments, new ParallelOptions { CancellationToken = cancellationToken }, segment =>
        {
            var first = segment * perSegment;
            var end = Math.Min(packets.Count, first + perSegment);
            if (first >= end)
            {
                return;
            }

            var decoder = OpusCodecFactory.CreateDecoder(CodecRate, Channels);
            var scratch = new float[MaxPacketFrames * Channels];
            for (var p = Math.Max(0, first - PreRollPackets); p < end; p++)
            {
                cancellationToken.ThrowIfCancellationRequested();
                var count = decoder.Decode(packets[p], scratch, MaxPacketFrames, false);
                if (p < first)
                {
                    continue;
                }

                if (count != PacketFrames)
                {
                    throw new InvalidDataException($"packet {p} holds {count} frames instead of {PacketFrames}");
                }

                var at = p * PacketFrames;
                for (var i = 0; i < count; i++)
                {
                    stream[0][at + i] = scratch[2 * i];
                    stream[1][at + i] = scratch[(2 * i) + 1];
                }
            }
        });

        // The channels resample side by side; each resampler keeps its own state, as in one stereo resampler.
        var output = new float[encoded.Frames * Channels];
        var available = Math.Min(codecFrames, streamFrames - encoded.PreSkip);
        Parallel.For(0, Channels, new ParallelOptions { CancellationToken = cancellationToken }, channel =>
            ResampleChannel(stream[channel].AsSpan(encoded.PreSkip, available), output, channel, encoded.Frames));
        return output;
    }

    private static void ResampleChannel(Span<float> input, float[] output, int channel, int frames)
    {
        var resampler = ResamplerFactory.CreateResampler(1, CodecRate, InputRate, ResamplerQuality);
        resampler.SkipZeroes();
        var buffer = new float[Chunk * 2];
        var written = 0;

        void Feed(Span<float> block)
        {
            while (!block.IsEmpty && written < frames)
            {
                var inLength = block.Length;
                var outLength = buffer.Length;
                resampler.Process(0, block, ref inLength, buffer, ref outLength);
                var take = Math.Min(outLength, frames - written);
                for (var i = 0; i < take; i++)
                {
                    output[((written + i) * Channels) + channel] = buffer[i];
                }

                written += take;
                block = block[inLength..];
            }
        }

        Feed(input);

        // The resampler holds back its latency: silence pushes the song's end out.
        var silence = new float[Math.Max(1, resampler.InputLatency)];
        for (var i = 0; i < 4 && written < frames; i++)
        {
            Feed(silence);
        }
    }

    /// <summary>Frames at 48 kHz that hold the given number of 44.1 kHz frames.</summary>
    public static int CodecFrames(int frames) => (int)(((long)frames * CodecRate + InputRate - 1) / InputRate);

    private static void Resample(ReadOnlySpan<float> input, int from, int to, int outputFrames, Action<ReadOnlySpan<float>> sink, CancellationToken cancellationToken)
    {
        var resampler = ResamplerFactory.CreateResampler(Channels, from, to, ResamplerQuality);
        resampler.SkipZeroes();
        var buffer = new float[Chunk * 2 * Channels];
        var produced = 0;
        var chunk = new float[Chunk * Channels];
        var offset = 0;
        var latency = resampler.InputLatency;
        var total = (input.Length / Channels) + latency;

        // The resampler holds back its latency: feed silence after the song to get its end out.
        while (offset < total && produced < outputFrames)
        {
            cancellationToken.ThrowIfCancellationRequested();
            var frames = Math.Min(Chunk, total - offset);
            var real = Math.Clamp((input.Length / Channels) - offset, 0, frames);
            input.Slice(offset * Channels, real * Channels).CopyTo(chunk);
            Array.Clear(chunk, real * Channels, (frames - real) * Channels);
            var span = chunk.AsSpan(0, frames * Channels);
            while (!span.IsEmpty && produced < outputFrames)
            {
                var inLength = span.Length / Channels;
                var outLength = buffer.Length / Channels;
                resampler.ProcessInterleaved(span, ref inLength, buffer, ref outLength);
                var take = Math.Min(outLength, outputFrames - produced);
                sink(buffer.AsSpan(0, take * Channels));
                produced += take;
                span = span[(inLength * Channels)..];
            }

            offset += frames;
        }

        // Rounding can leave the last frame or two short: pad with silence.
        var pad = new float[Channels * 4];
        while (produced < outputFrames)
        {
            var take = Math.Min(4, outputFrames - produced);
            sink(pad.AsSpan(0, take * Channels));
            produced += take;
        }
    }
}
