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

        var encoder = new Encoder(interleaved.Length / Channels, cancellationToken);
        encoder.Write(interleaved);
        return encoder.Finish();
    }

    /// <summary>
    /// Encodes a song handed over front to back in blocks of any size: the packets of <see cref="Encode"/> of the
    /// whole song, holding only a packet's and a resampler chunk's worth of audio.
    /// </summary>
    public sealed class Encoder
    {
        private readonly int _frames;
        private readonly CancellationToken _cancellationToken;
        private readonly IOpusEncoder _encoder;
        private readonly IResampler _resampler;
        private readonly int _preSkip;
        private readonly int _codecFrames;
        private readonly int _packetCount;
        private readonly int _total;
        private readonly List<byte[]> _packets;
        private readonly float[] _packet = new float[PacketFrames * Channels];
        private readonly byte[] _output = new byte[MaxPacketBytes];
        private readonly float[] _chunk = new float[Chunk * Channels];
        private readonly float[] _resampled = new float[Chunk * 2 * Channels];
        private int _packetFilled;
        private int _chunkFrames;
        private int _fed;
        private int _written;
        private int _produced;

        /// <param name="frames">Frames of the whole song at 44,100 Hz.</param>
        public Encoder(int frames, CancellationToken cancellationToken = default)
        {
            _frames = frames;
            _cancellationToken = cancellationToken;

            // The managed codec, or the system's libopus where one is installed: the packets are the same format.
            _encoder = OpusCodecFactory.CreateEncoder(CodecRate, Channels, OpusApplication.OPUS_APPLICATION_AUDIO);
            _encoder.Bitrate = Bitrate;
            _encoder.Complexity = Complexity;
            _encoder.UseVBR = true;
            _encoder.SignalType = OpusSignal.OPUS_SIGNAL_MUSIC;
            _preSkip = _encoder.Lookahead;
            _codecFrames = CodecFrames(frames);

            // Enough packets to carry the look-ahead and every frame of the song; the rest is silence.
            _packetCount = (_codecFrames + _preSkip + PacketFrames - 1) / PacketFrames;
            _packets = new List<byte[]>(_packetCount);
            _resampler = ResamplerFactory.CreateResampler(Channels, InputRate, CodecRate, ResamplerQuality);
            _resampler.SkipZeroes();

            // The resampler holds back its latency: silence after the song gets its end out.
            _total = frames + _resampler.InputLatency;
        }

        /// <summary>The next frames of the song (interleaved stereo); frames past the song's length are ignored.</summary>
        public void Write(ReadOnlySpan<float> interleaved)
        {
            var frames = Math.Min(interleaved.Length / Channels, _frames - _written);
            _written += frames;
            Feed(interleaved[..(frames * Channels)]);
        }

        /// <summary>The packets, once the whole song was written (a short song ends in silence).</summary>
        public Encoded Finish()
        {
            Span<float> silence = stackalloc float[256 * Channels];
            silence.Clear();
            while (_fed + _chunkFrames < _total && _produced < _codecFrames)
            {
                Feed(silence[..(Math.Min(256, _total - _fed - _chunkFrames) * Channels)]);
            }

            if (_chunkFrames > 0)
            {
                Process(_chunkFrames);
            }

            // Rounding can leave the last frame or two short: pad with silence.
            while (_produced < _codecFrames)
            {
                var take = Math.Min(4, _codecFrames - _produced);
                Emit(silence[..(take * Channels)]);
                _produced += take;
            }

            Array.Clear(_packet, _packetFilled, _packet.Length - _packetFilled);
            while (_packets.Count < _packetCount)
            {
                Emit(silence[..Math.Min(silence.Length, _packet.Length - _packetFilled)]);
            }

            return new Encoded(_frames, _preSkip, _packets);
        }

        // Gathers whole resampler chunks, as the encoding of a whole song cuts them.
        private void Feed(ReadOnlySpan<float> interleaved)
        {
            while (!interleaved.IsEmpty)
            {
                var take = Math.Min(interleaved.Length / Channels, Chunk - _chunkFrames);
                interleaved[..(take * Channels)].CopyTo(_chunk.AsSpan(_chunkFrames * Channels));
                _chunkFrames += take;
                interleaved = interleaved[(take * Channels)..];
                if (_chunkFrames == Chunk)
                {
                    Process(Chunk);
                }
            }
        }

        private void Process(int frames)
        {
            _cancellationToken.ThrowIfCancellationRequested();
            _fed += frames;
            _chunkFrames = 0;
            var span = _chunk.AsSpan(0, frames * Channels);
            while (!span.IsEmpty && _produced < _codecFrames)
            {
                var inLength = span.Length / Channels;
                var outLength = _resampled.Length / Channels;
                _resampler.ProcessInterleaved(span, ref inLength, _resampled, ref outLength);
                var take = Math.Min(outLength, _codecFrames - _produced);
                Emit(_resampled.AsSpan(0, take * Channels));
                _produced += take;
                span = span[(inLength * Channels)..];
            }
        }

        private void Emit(ReadOnlySpan<float> samples)
        {
            while (!samples.IsEmpty && _packets.Count < _packetCount)
            {
                var take = Math.Min(samples.Length, _packet.Length - _packetFilled);
                samples[..take].CopyTo(_packet.AsSpan(_packetFilled));
                _packetFilled += take;
                samples = samples[take..];
                if (_packetFilled == _packet.Length)
                {
                    var length = _encoder.Encode(_packet, PacketFrames, _output, _output.Length);
                    _packets.Add(_output.AsSpan(0, length).ToArray());
                    _packetFilled = 0;
                }
            }
        }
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
}
