/*
 * Turns a WAVE stream into an AudioClip of interleaved float samples, reading forward only, so
 * streams that cannot seek work too. Decode checks the RIFF header and then walks the chunks:
 * ReadFormat turns "fmt " into a Format value, Skip passes over unknown chunks, and the first
 * "data" chunk goes to ReadData, which ends the walk. The format must therefore be known before
 * the data arrives. ReadData fills the sample array block by block through Convert. Damaged or
 * unsupported input ends in an InvalidDataException built by Fail, except that audio cut off
 * partway is kept, with a warning.
 */
using System.Buffers.Binary;

namespace CatCup.Engine.Audio;

/// <summary>
/// Reads RIFF WAVE files: integer PCM of 8, 16, 24 or 32 bits and IEEE float of 32 or 64 bits, any channel
/// count, plain or extensible format headers. Chunks other than "fmt " and "data" are skipped.
/// </summary>
internal static class WavDecoder
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    public static AudioClip Decode(Stream stream, string name)
    {
        Span<byte> header = stackalloc byte[12];
        // The four bytes between the two tags, the declared RIFF size, are not looked at; the end
        // of the stream and the chunk sizes decide how far to read.
        if (ReadFully(stream, header) < 12
            || !header[..4].SequenceEqual("RIFF"u8)
            || !header[8..12].SequenceEqual("WAVE"u8))
        {
            throw Fail(name, "it is not a RIFF WAVE file");
        }

        Format? format = null;
        Span<byte> chunkHeader = stackalloc byte[8];
        while (true)
        {
            // Running out of chunks is always an error here, since a "data" chunk would already
            // have returned; the format tells which chunk is missing.
            if (ReadFully(stream, chunkHeader) < 8)
            {
                throw Fail(name, format is null ? "it has no \"fmt \" chunk" : "it has no \"data\" chunk");
            }

            var size = BinaryPrimitives.ReadUInt32LittleEndian(chunkHeader[4..]);
            var id = chunkHeader[..4];
            if (id.SequenceEqual("fmt "u8))
            {
                format = ReadFormat(stream, size, name);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (format is null)
                {
                    throw Fail(name, "its \"data\" chunk comes before the \"fmt \" chunk");
                }

                return ReadData(stream, size, format.Value, name);
            }
            else
            {
                // Chunks are padded to an even length and the size does not count the pad byte: a
                // chunk of 5 bytes takes up 6.
                Skip(stream, size + (size & 1), name);
            }
        }
    }

    private static Format ReadFormat(Stream stream, uint size, string name)
    {
        // The fields read below reach up to byte 16, and the upper bound keeps a damaged size from
        // setting the allocation.
        if (size < 16 || size > 1024)
        {
            throw Fail(name, $"its \"fmt \" chunk has an invalid size of {size} bytes");
        }

        var bytes = new byte[size + (size & 1)];
        // Compared with the size and not with the padded array length, so a missing pad byte is
        // tolerated.
        if (ReadFully(stream, bytes) < size)
        {
            throw Fail(name, "its \"fmt \" chunk is cut short");
        }

        var tag = BinaryPrimitives.ReadUInt16LittleEndian(bytes);
        var channels = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(2));
        var rate = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(4));
        // The byte rate and block alignment stored at offsets 8 to 13 are passed over; ReadData
        // works out the frame size from channels and bits instead.
        var bits = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(14));
        if (tag == FormatExtensible)
        {
            if (size < 40)
            {
                throw Fail(name, "its extensible \"fmt \" chunk is too short");
            }

            // The sub-format GUID starts with the plain format tag.
            tag = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(24));
        }

        if (channels == 0)
        {
            throw Fail(name, "it declares 0 channels");
        }

        if (rate == 0 || rate > 1_000_000)
        {
            throw Fail(name, $"it declares a sample rate of {rate} Hz");
        }

        var encoding = (tag, bits) switch
        {
            (FormatPcm, 8) => Encoding.UInt8,
            (FormatPcm, 16) => Encoding.Int16,
            (FormatPcm, 24) => Encoding.Int24,
            (FormatPcm, 32) => Encoding.Int32,
            (FormatFloat, 32) => Encoding.Float32,
            (FormatFloat, 64) => Encoding.Float64,
            _ => throw Fail(name, $"its encoding (format {tag}, {bits} bits) is not supported; use PCM 8/16/24/32-bit or float 32/64-bit"),
        };

        return new Format(encoding, channels, (int)rate, bits / 8);
    }

    /// <summary>
    /// Reads the chunk as whole frames, a frame being one sample for each channel. A chunk shorter
    /// than declared gives a shorter clip, and one without a single whole frame is refused.
    /// </summary>
    private static AudioClip ReadData(Stream stream, uint size, Format format, string name)
    {
        var frameBytes = format.Channels * format.BytesPerSample;
        var declaredFrames = size / (uint)frameBytes;
        // Where the length is known, the array is sized by the bytes really there, not by the
        // declared size alone.
        if (stream.CanSeek)
        {
            var available = Math.Max(0, stream.Length - stream.Position) / frameBytes;
            declaredFrames = (uint)Math.Min(declaredFrames, available);
        }

        // Guarantees that frames times channels, the length of the sample array, fits an int.
        if (declaredFrames > int.MaxValue / format.Channels)
        {
            throw Fail(name, "it is too long to hold in memory");
        }

        var samples = new float[declaredFrames * format.Channels];
        // About 64 KiB rounded down to whole frames: 24-bit stereo has 6-byte frames, so the
        // buffer is 65,532 bytes. A frame larger than 64 KiB makes the division 0, and the maximum
        // then gives room for one frame.
        var buffer = new byte[Math.Max(frameBytes, 64 * 1024 / frameBytes * frameBytes)];
        var written = 0;
        while (written < samples.Length)
        {
            var want = Math.Min(buffer.Length, (samples.Length - written) * format.BytesPerSample);
            var got = ReadFully(stream, buffer.AsSpan(0, want));
            // Drops the bytes of a sample that the end of the stream cut in two.
            var whole = got / format.BytesPerSample;
            Convert(buffer.AsSpan(0, whole * format.BytesPerSample), format.Encoding, samples.AsSpan(written, whole));
            written += whole;
            if (got < want)
            {
                break;
            }
        }

        // Drops an incomplete last frame: 7 stereo samples make 3 frames, and the array is later
        // cut to 6.
        var frames = written / format.Channels;
        if (frames == 0)
        {
            throw Fail(name, "its \"data\" chunk holds no samples");
        }

        if (frames * (long)frameBytes < size)
        {
            // Recorders that were cut off leave the declared size too large; the audio that is there still plays.
            Log.Warning($"Audio '{name}': the \"data\" chunk declares {size} bytes but holds {frames * (long)frameBytes}; the rest is missing.");
        }

        if (written != samples.Length || frames * format.Channels != written)
        {
            Array.Resize(ref samples, frames * format.Channels);
        }

        return AudioClip.FromSamples(Path.GetFileNameWithoutExtension(name), format.Channels, format.Rate, samples);
    }

    /// <summary>
    /// Fills the whole target, so the source must hold that many encoded samples. Integers are
    /// divided by the size of their negative range, so the lowest value becomes exactly -1 and the
    /// highest stays just below 1, before rounding to float.
    /// </summary>
    private static void Convert(ReadOnlySpan<byte> source, Encoding encoding, Span<float> target)
    {
        switch (encoding)
        {
            case Encoding.UInt8:
                for (var i = 0; i < target.Length; i++)
                {
                    // 8-bit samples are unsigned with silence at 128: 0 becomes -1 and 255 about
                    // 0.992.
                    target[i] = (source[i] - 128) / 128f;
                }

                break;
            case Encoding.Int16:
                for (var i = 0; i < target.Length; i++)
                {
                    target[i] = BinaryPrimitives.ReadInt16LittleEndian(source[(2 * i)..]) / 32768f;
                }

                break;
            case Encoding.Int24:
                for (var i = 0; i < target.Length; i++)
                {
                    var b = source.Slice(3 * i, 3);
                    // Shifting up by 8 puts the sample's sign bit at the top of the int, and
                    // shifting back down copies it: bytes FF FF FF become -1 and not 16,777,215.
                    var value = (b[0] | (b[1] << 8) | (b[2] << 16)) << 8 >> 8;
                    target[i] = value / 8388608f;
                }

                break;
            case Encoding.Int32:
                for (var i = 0; i < target.Length; i++)
                {
                    // Divides as double, which holds every 32-bit integer exactly, so precision is
                    // lost only in the final cast.
                    target[i] = (float)(BinaryPrimitives.ReadInt32LittleEndian(source[(4 * i)..]) / 2147483648.0);
                }

                break;
            case Encoding.Float32:
                for (var i = 0; i < target.Length; i++)
                {
                    // Float samples are taken over as they are; values beyond -1 to 1 are not
                    // clamped.
                    target[i] = BinaryPrimitives.ReadSingleLittleEndian(source[(4 * i)..]);
                }

                break;
            case Encoding.Float64:
                for (var i = 0; i < target.Length; i++)
                {
                    target[i] = (float)BinaryPrimitives.ReadDoubleLittleEndian(source[(8 * i)..]);
                }

                break;
        }
    }

    private static void Skip(Stream stream, long count, string name)
    {
        if (stream.CanSeek)
        {
            // Checked by hand because many streams allow seeking past their end; the error would
            // then surface later as a missing chunk.
            if (stream.Position + count > stream.Length)
            {
                throw Fail(name, "a chunk runs past the end of the file");
            }

            stream.Seek(count, SeekOrigin.Current);
            return;
        }

        Span<byte> sink = stackalloc byte[4096];
        while (count > 0)
        {
            var n = stream.Read(sink[..(int)Math.Min(count, sink.Length)]);
            if (n == 0)
            {
                throw Fail(name, "a chunk runs past the end of the file");
            }

            count -= n;
        }
    }

    /// <summary>
    /// Repeats the read because a stream may return fewer bytes than asked for before its end. A
    /// result below the buffer length therefore means that the stream has ended, which all callers
    /// rely on.
    /// </summary>
    private static int ReadFully(Stream stream, Span<byte> buffer)
    {
        var total = 0;
        while (total < buffer.Length)
        {
            var n = stream.Read(buffer[total..]);
            if (n == 0)
            {
                break;
            }

            total += n;
        }

        return total;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so the caller's own throw ends the path for
    /// the compiler, also inside the switch expression.
    /// </summary>
    private static InvalidDataException Fail(string name, string reason) =>
        new($"Cannot load audio '{name}': {reason}.");

    private enum Encoding
    {
        UInt8,
        Int16,
        Int24,
        Int32,
        Float32,
        Float64,
    }

    /// <summary>
    /// BytesPerSample is for one channel; multiply by Channels for a frame.
    /// </summary>
    private readonly record struct Format(Encoding Encoding, int Channels, int Rate, int BytesPerSample);
}
