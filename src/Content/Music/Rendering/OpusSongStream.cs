using CatCup.Engine.Audio;
using Concentus;
using Microsoft.Win32.SafeHandles;

namespace CatCup.Content.Music.Rendering;

/// <summary>
/// Decodes a stored song front to back, a packet at a time, into interleaved stereo at 44,100 Hz: the same
/// samples as <see cref="OpusSongCodec.Decode"/> within the codec's settling noise. A seek starts the decoder
/// <see cref="PreRollPackets"/> packets early and the resampler a little before the frame, both discarded, so
/// the samples at the frame are as settled as in a whole decode.
/// </summary>
public sealed class OpusSongStream : IAudioStreamSource
{
    /// <summary>44,100 and 48,000 Hz meet every 147 and 160 frames: a resampler started there is in phase with a whole decode.</summary>
    private const int OutputAlign = 147;
    private const int InputAlign = 160;

    private const int PreRollPackets = 20;

    // Resampler warm-up before a seek target, in whole alignment steps (about 33 ms).
    private const int ResamplerPreRollSteps = 10;

    private const int MaxPacketFrames = 5760;

    // The packets are in _bytes, or read one at a time from _file into _read.
    private readonly byte[]? _bytes;
    private readonly SafeFileHandle? _file;
    private readonly byte[] _read = [];
    private readonly int[] _starts;
    private readonly int[] _ends;
    private readonly int _frames;
    private readonly int _preSkip;
    private readonly int _codecFrames;
    private readonly IOpusDecoder _decoder;
    private IResampler _resampler;
    private readonly float[] _packet = new float[MaxPacketFrames * OpusSongCodec.Channels];
    private readonly float[] _resampled = new float[(MaxPacketFrames + 64) * OpusSongCodec.Channels];

    // Decoded 48 kHz frames waiting in _packet, from _packetAt to _packetCount.
    private int _packetAt;
    private int _packetCount;
    private int _nextPacket;

    // Input frames of the 48 kHz song (after the pre-skip) handed to the resampler so far.
    private long _input;

    // Resampled frames waiting in _resampled, and the song frame of the next one handed out.
    private int _resampledAt;
    private int _resampledCount;
    private long _frame;
    private long _discard;
    private int _flushLeft;

    /// <param name="bytes">Holds the packets; packet i is bytes[starts[i]..ends[i]].</param>
    public OpusSongStream(int frames, int preSkip, byte[] bytes, int[] starts, int[] ends)
        : this(frames, preSkip, bytes, null, starts, ends)
    {
    }

    /// <summary>A stream that reads packet i from <paramref name="file"/>'s bytes starts[i]..ends[i] as it decodes; it owns the handle.</summary>
    public OpusSongStream(int frames, int preSkip, SafeFileHandle file, int[] starts, int[] ends)
        : this(frames, preSkip, null, file, starts, ends)
    {
    }

    private OpusSongStream(int frames, int preSkip, byte[]? bytes, SafeFileHandle? file, int[] starts, int[] ends)
    {
        ArgumentNullException.ThrowIfNull(starts);
        ArgumentNullException.ThrowIfNull(ends);
        if (bytes is null && file is null)
        {
            throw new ArgumentNullException(nameof(bytes), "The packets are in memory or in a file.");
        }

        if (starts.Length != ends.Length)
        {
            throw new ArgumentException("Every packet needs a start and an end.", nameof(ends));
        }

        _frames = frames;
        _preSkip = preSkip;
        _bytes = bytes;
        _file = file;
        _starts = starts;
        _ends = ends;
        if (file is not null)
        {
            var longest = 0;
            for (var i = 0; i < starts.Length; i++)
            {
                longest = Math.Max(longest, ends[i] - starts[i]);
            }

            _read = new byte[longest];
        }

        _codecFrames = OpusSongCodec.CodecFrames(frames);
        _decoder = OpusCodecFactory.CreateDecoder(OpusSongCodec.CodecRate, OpusSongCodec.Channels);
        _resampler = NewResampler();
        Seek(0);
    }

    /// <summary>The stream of an encoded song held as separate packets (tests, tools).</summary>
    public static OpusSongStream Of(OpusSongCodec.Encoded encoded)
    {
        var starts = new int[encoded.Packets.Count];
        var ends = new int[encoded.Packets.Count];
        var bytes = new byte[encoded.PayloadBytes];
        var at = 0;
        for (var i = 0; i < encoded.Packets.Count; i++)
        {
            starts[i] = at;
            encoded.Packets[i].CopyTo(bytes, at);
            at += encoded.Packets[i].Length;
            ends[i] = at;
        }

        return new OpusSongStream(encoded.Frames, encoded.PreSkip, bytes, starts, ends);
    }

    public int Frames => _frames;

    private int PacketCount => _starts.Length;

    public void Seek(int frame)
    {
        frame = Math.Clamp(frame, 0, _frames);
        var start = Math.Max(0, ((frame / OutputAlign) - ResamplerPreRollSteps) * OutputAlign);
        var input = (long)start / OutputAlign * InputAlign;
        var stream = input + _preSkip;
        var packet = (int)(stream / OpusSongCodec.PacketFrames);
        _decoder.ResetState();
        // A reset resampler starts unlike a new one: a seek (on the worker, never the mixer) makes a new one.
        _resampler = NewResampler();
        _packetCount = 0;
        _packetAt = 0;
        _resampledAt = 0;
        _resampledCount = 0;
        _input = input;
        _frame = start;
        _discard = frame - start;
        _flushLeft = 4;

        // Settles the decoder on the packets before the one that holds the start; their output is dropped.
        for (var p = Math.Max(0, packet - PreRollPackets); p < packet && p < PacketCount; p++)
        {
            DecodePacket(p);
        }

        _nextPacket = packet;
        if (packet < PacketCount)
        {
            _packetCount = DecodePacket(packet);
            _packetAt = (int)(stream - ((long)packet * OpusSongCodec.PacketFrames));
            _nextPacket = packet + 1;
        }
    }

    public int Read(Span<float> interleaved)
    {
        const int channels = OpusSongCodec.Channels;
        var wanted = interleaved.Length / channels;
        var written = 0;
        while (written < wanted && _frame < _frames)
        {
            if (_resampledAt == _resampledCount && !Resample())
            {
                break;
            }

            var take = (int)Math.Min(Math.Min(_resampledCount - _resampledAt, wanted - written), _frames - _frame);
            if (_discard > 0)
            {
                var skip = (int)Math.Min(_discard, take);
                _discard -= skip;
                _resampledAt += skip;
                _frame += skip;
                continue;
            }

            _resampled.AsSpan(_resampledAt * channels, take * channels).CopyTo(interleaved[(written * channels)..]);
            _resampledAt += take;
            _frame += take;
            written += take;
        }

        // Past the last packet and the resampler's flush: the song's frame count is padded with silence.
        if (written < wanted && _frame < _frames && _flushLeft == 0)
        {
            var skip = Math.Min(_discard, _frames - _frame);
            _discard -= skip;
            _frame += skip;
            var pad = (int)Math.Min(wanted - written, _frames - _frame);
            interleaved.Slice(written * channels, pad * channels).Clear();
            _frame += pad;
            written += pad;
        }

        return written;
    }

    // Feeds the resampler the next stretch of 48 kHz input; false when nothing is left to feed.
    private bool Resample()
    {
        const int channels = OpusSongCodec.Channels;
        _resampledAt = 0;
        _resampledCount = 0;
        if (_packetAt == _packetCount)
        {
            if (_nextPacket < PacketCount && _input < _codecFrames)
            {
                _packetCount = DecodePacket(_nextPacket++);
                _packetAt = 0;
            }
            else if (_flushLeft > 0)
            {
                // The resampler holds back its latency: silence pushes the song's end out, as in a whole decode.
                _flushLeft--;
                var silence = Math.Min(_packet.Length / channels, Math.Max(1, _resampler.InputLatency));
                _packet.AsSpan(0, silence * channels).Clear();
                _packetAt = 0;
                _packetCount = silence;
                return Feed(int.MaxValue);
            }
            else
            {
                return false;
            }
        }

        return Feed((int)Math.Max(0, _codecFrames - _input));
    }

    private bool Feed(int limit)
    {
        const int channels = OpusSongCodec.Channels;
        var inLength = Math.Min(_packetCount - _packetAt, limit);
        if (inLength <= 0)
        {
            // Input past the song's codec frames is not the song; skip to the flush.
            _packetAt = _packetCount;
            _nextPacket = PacketCount;
            return true;
        }

        var outLength = _resampled.Length / channels;
        _resampler.ProcessInterleaved(_packet.AsSpan(_packetAt * channels, inLength * channels), ref inLength, _resampled, ref outLength);
        _packetAt += inLength;
        if (limit != int.MaxValue)
        {
            _input += inLength;
        }

        _resampledCount = outLength;
        return true;
    }

    private int DecodePacket(int packet)
    {
        var length = _ends[packet] - _starts[packet];
        ReadOnlySpan<byte> bytes;
        if (_bytes is not null)
        {
            bytes = _bytes.AsSpan(_starts[packet], length);
        }
        else
        {
            var into = _read.AsSpan(0, length);
            if (RandomAccess.Read(_file!, into, _starts[packet]) != length)
            {
                throw new InvalidDataException($"packet {packet} is cut short in the file");
            }

            bytes = into;
        }

        var count = _decoder.Decode(bytes, _packet, MaxPacketFrames, false);
        if (count != OpusSongCodec.PacketFrames)
        {
            throw new InvalidDataException($"packet {packet} holds {count} frames instead of {OpusSongCodec.PacketFrames}");
        }

        return count;
    }

    private static IResampler NewResampler()
    {
        var resampler = ResamplerFactory.CreateResampler(OpusSongCodec.Channels, OpusSongCodec.CodecRate, OpusSongCodec.InputRate, OpusSongCodec.ResamplerQuality);
        resampler.SkipZeroes();
        return resampler;
    }

    public void Dispose() => _file?.Dispose();
}
