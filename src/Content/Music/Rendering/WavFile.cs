/*
 * Write emits a float WAV front to back, so every size is computed before the first byte goes out
 * and the output stream is never sought. Read walks the chunks in file order, remembering the
 * format and the optional extra chunk until it reaches the sample data, where it returns. That
 * makes order matter: the format chunk must precede the data, and the extra chunk is found only if
 * it does too, which is how Write lays them out. Both sides pad odd-sized chunks to an even
 * length, and neither closes the caller's stream.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace CatCup.Content.Music.Rendering;

/// <summary>
/// 32-bit float stereo WAV files, optionally carrying one private chunk of our own. Any player opens
/// them (unknown chunks are skipped by readers), and floats keep a cached song bit-identical to its render.
/// </summary>
public static class WavFile
{
    private const ushort FloatFormat = 3;

    // The format chunk and our own chunk are a few dozen bytes; a larger size is damage, never a reason to allocate it.
    private const uint MaxSmallChunk = 4096;

    public static void Write(Stream stream, float[] interleaved, int channels, int sampleRate, string? extraChunkId = null, byte[]? extraChunk = null)
    {
        var dataBytes = (long)interleaved.Length * sizeof(float);
        // A chunk takes an 8-byte header, its bytes and one pad byte when the length is odd: 33
        // bytes of content occupy 8 + 33 + 1 = 42.
        var extraSize = extraChunk is null ? 0 : 8 + extraChunk.Length + (extraChunk.Length & 1);
        // Counts what follows the RIFF size field: the WAVE tag, the format chunk, the fact chunk,
        // the extra chunk and the data chunk with its header. The sum is done in long so that the
        // limit check below sees the true size.
        var riffSize = 4 + (8 + 18) + (8 + 4) + extraSize + 8 + dataBytes;
        if (riffSize > uint.MaxValue)
        {
            throw new ArgumentException("The song is too long for one WAV file.", nameof(interleaved));
        }

        Span<byte> header = stackalloc byte[12 + 26 + 12];
        "RIFF"u8.CopyTo(header);
        BinaryPrimitives.WriteUInt32LittleEndian(header[4..], (uint)riffSize);
        "WAVE"u8.CopyTo(header[8..]);
        "fmt "u8.CopyTo(header[12..]);
        // Non-PCM formats carry the 2-byte extension size, here 0.
        BinaryPrimitives.WriteUInt32LittleEndian(header[16..], 18);
        BinaryPrimitives.WriteUInt16LittleEndian(header[20..], FloatFormat);
        BinaryPrimitives.WriteUInt16LittleEndian(header[22..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(header[24..], (uint)sampleRate);
        // Bytes per second, then bytes per frame: 44,100 Hz stereo gives 352,800 and 8.
        BinaryPrimitives.WriteUInt32LittleEndian(header[28..], (uint)(sampleRate * channels * sizeof(float)));
        BinaryPrimitives.WriteUInt16LittleEndian(header[32..], (ushort)(channels * sizeof(float)));
        BinaryPrimitives.WriteUInt16LittleEndian(header[34..], 32);
        BinaryPrimitives.WriteUInt16LittleEndian(header[36..], 0);
        "fact"u8.CopyTo(header[38..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[42..], 4);
        // The fact chunk holds frames per channel, not the count of interleaved floats.
        BinaryPrimitives.WriteUInt32LittleEndian(header[46..], (uint)(interleaved.Length / channels));
        stream.Write(header);

        if (extraChunk is not null && extraChunkId is not null)
        {
            WriteChunkHeader(stream, extraChunkId, extraChunk.Length);
            stream.Write(extraChunk);
            if ((extraChunk.Length & 1) == 1)
            {
                stream.WriteByte(0);
            }
        }

        WriteChunkHeader(stream, "data", dataBytes);
        // WAV samples are little-endian, so on such machines the array's memory can be written as
        // it stands.
        if (BitConverter.IsLittleEndian)
        {
            stream.Write(MemoryMarshal.AsBytes(interleaved.AsSpan()));
        }
        else
        {
            var buffer = new byte[4];
            foreach (var sample in interleaved)
            {
                BinaryPrimitives.WriteSingleLittleEndian(buffer, sample);
                stream.Write(buffer);
            }
        }
    }

    /// <summary>
    /// Reads a float WAV written by <see cref="Write"/> from a seekable stream; throws <see cref="InvalidDataException"/>
    /// (or <see cref="EndOfStreamException"/> when cut short) when it is not one, and never allocates more than the
    /// stream holds.
    /// </summary>
    public static (float[] Samples, int Channels, int SampleRate, byte[]? Extra) Read(Stream stream, string? extraChunkId = null)
    {
        // Left undisposed on purpose of ownership: disposing the reader would close the caller's
        // stream.
        var reader = new BinaryReader(stream);
        if (!reader.ReadBytes(4).AsSpan().SequenceEqual("RIFF"u8))
        {
            throw new InvalidDataException("not a RIFF file");
        }

        // The RIFF size is read past and not checked; the bounds come from the stream's own
        // length.
        reader.ReadUInt32();
        if (!reader.ReadBytes(4).AsSpan().SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException("not a WAVE file");
        }

        int channels = 0, sampleRate = 0;
        byte[]? extra = null;
        while (true)
        {
            var id = reader.ReadBytes(4);
            if (id.Length < 4)
            {
                throw new InvalidDataException("no data chunk");
            }

            var size = reader.ReadUInt32();
            var name = System.Text.Encoding.ASCII.GetString(id);
            // Checked before any branch allocates or seeks, so a corrupt size cannot ask for more
            // than the bytes left.
            if (size > stream.Length - stream.Position)
            {
                throw new InvalidDataException($"the \"{name}\" chunk runs past the end of the file");
            }

            if (name == "fmt ")
            {
                if (size is < 16 or > MaxSmallChunk)
                {
                    throw new InvalidDataException($"the format chunk has an invalid size of {size} bytes");
                }

                var fmt = reader.ReadBytes((int)size);
                SkipPad(stream, size);
                if (fmt.Length < 16 || BinaryPrimitives.ReadUInt16LittleEndian(fmt) != FloatFormat || BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(14)) != 32)
                {
                    throw new InvalidDataException("not 32-bit float samples");
                }

                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(2));
                sampleRate = (int)BinaryPrimitives.ReadUInt32LittleEndian(fmt.AsSpan(4));
                // Zero also means "no format chunk seen yet" in the data branch, and it would make
                // the frame-size remainder there divide by zero.
                if (channels == 0)
                {
                    throw new InvalidDataException("the format chunk declares 0 channels");
                }
            }
            else if (name == "data")
            {
                if (channels == 0)
                {
                    throw new InvalidDataException("data before the format chunk");
                }

                // Only whole frames are accepted: in stereo a frame is 8 bytes, so 12 bytes of
                // data are refused.
                if (size % (channels * sizeof(float)) != 0)
                {
                    throw new InvalidDataException("the data chunk is truncated");
                }

                var samples = new float[size / sizeof(float)];
                var bytes = MemoryMarshal.AsBytes(samples.AsSpan());
                stream.ReadExactly(bytes);
                if (!BitConverter.IsLittleEndian)
                {
                    for (var i = 0; i < samples.Length; i++)
                    {
                        // The bytes are a view of the same array, so each sample is swapped in
                        // place, read in full before it is overwritten.
                        samples[i] = BinaryPrimitives.ReadSingleLittleEndian(bytes.Slice(i * 4, 4));
                    }
                }

                return (samples, channels, sampleRate, extra);
            }
            else if (name == extraChunkId)
            {
                if (size > MaxSmallChunk)
                {
                    throw new InvalidDataException($"the \"{name}\" chunk has an invalid size of {size} bytes");
                }

                extra = reader.ReadBytes((int)size);
                SkipPad(stream, size);
            }
            else
            {
                // Chunks not asked for end up here, including the fact chunk that Write adds.
                stream.Seek(size, SeekOrigin.Current);
                SkipPad(stream, size);
            }
        }
    }

    private static void SkipPad(Stream stream, uint size)
    {
        // The stored size leaves out the pad byte, so without this step the next chunk id would be
        // read one byte early.
        if ((size & 1) == 1)
        {
            stream.Seek(1, SeekOrigin.Current);
        }
    }

    private static void WriteChunkHeader(Stream stream, string id, long size)
    {
        Span<byte> chunk = stackalloc byte[8];
        System.Text.Encoding.ASCII.GetBytes(id, chunk);
        // Lands on bytes 4 to 7, right after the id, which therefore has to be four ASCII
        // characters.
        BinaryPrimitives.WriteUInt32LittleEndian(chunk[4..], (uint)size);
        stream.Write(chunk);
    }
}
