/*
 * Fuzzes the audio loader with WAV and Ogg input and provides the seeds for both. The shared Run
 * accepts either a load error that names the file or a clip with a positive shape, and lets other
 * exceptions reach the caller as faults. It also records the decoded size that AllocationBound
 * uses, so the bound is meaningful only after Run and an instance handles one input at a time. WAV
 * seeds are built in memory, while Ogg seeds come from embedded resources and have a mutation that
 * repairs page checksums.
 */
using System.Buffers.Binary;
using CatCup.Engine;
using CatCup.Engine.Audio;
using CatCup.Fuzz.Tests.Fuzzing;

namespace CatCup.Fuzz.Tests.Targets;

/// <summary>
/// The engine's audio loader on WAV or Ogg Vorbis input: a clip of whole frames, or the load error naming the
/// file. Allocation may follow the input and the audio actually decoded, never a declared length.
/// </summary>
public abstract class AudioTarget : IFuzzTarget
{
    private const string FileName = "sounds/fuzzed.audio";
    /// <summary>
    /// Size of the last clip as 32-bit floats, or zero when the input was rejected.
    /// </summary>
    private long _decodedBytes;

    public abstract string Name { get; }

    public abstract IReadOnlyList<byte[]> Seeds { get; }

    public virtual IReadOnlyList<Func<byte[], Random, byte[]>> FormatMutations => [];

    /// <summary>
    /// A 1,000-byte input that decodes to 100,000 bytes may allocate 4,194,304 + 32,000 + 300,000 =
    /// 4,526,304 bytes.
    /// </summary>
    public long AllocationBound(int inputLength) => (4 << 20) + (32L * inputLength) + (3 * _decodedBytes);

    public void Run(byte[] input, IReadOnlyList<LogEntry> log)
    {
        // Cleared first, so a rejected input does not inherit the allowance of the clip before it.
        _decodedBytes = 0;
        AudioClip clip;
        try
        {
            // The stream wraps the array itself, and a read-only one keeps the loader from
            // changing a shared seed through it.
            clip = AudioClipLoader.Load(new MemoryStream(input, writable: false), FileName);
        }
        catch (InvalidDataException e)
        {
            if (!e.Message.StartsWith($"Cannot load audio '{FileName}'", StringComparison.Ordinal))
            {
                throw new FuzzFailure($"the load error does not name the file: {e.Message}");
            }

            return;
        }

        // Widened to long before multiplying, because a large clip would overflow int.
        _decodedBytes = (long)clip.samples * clip.channels * sizeof(float);
        if (clip.samples < 1 || clip.channels < 1 || clip.frequency < 1)
        {
            throw new FuzzFailure($"an empty or shapeless clip: {clip.samples} frames, {clip.channels} channels, {clip.frequency} Hz");
        }

        Check(input, clip);
    }

    /// <summary>
    /// Called only for clips that passed the shape checks; an override reports a fault by throwing
    /// FuzzFailure.
    /// </summary>
    protected virtual void Check(byte[] input, AudioClip clip)
    {
    }
}

public sealed class WavTarget : AudioTarget
{
    public override string Name => "wav";

    /// <summary>
    /// Together these cover integer samples of 8 to 32 bits and float samples of 32 and 64, under
    /// plain and extensible headers.
    /// </summary>
    public override IReadOnlyList<byte[]> Seeds { get; } =
    [
        Wav(1, 1, 8000, 8, 50, extensible: false, extraChunk: false),
        Wav(1, 2, 44100, 16, 64, extensible: false, extraChunk: true),
        Wav(1, 1, 22050, 24, 33, extensible: true, extraChunk: false),
        Wav(1, 3, 48000, 32, 20, extensible: false, extraChunk: true),
        Wav(3, 2, 44100, 32, 40, extensible: false, extraChunk: false),
        Wav(3, 1, 96000, 64, 17, extensible: true, extraChunk: true),
    ];

    /// <summary>A small WAV of a ramp, with an odd-sized extra chunk before the data when asked.</summary>
    public static byte[] Wav(ushort format, ushort channels, int rate, ushort bits, int frames, bool extensible, bool extraChunk)
    {
        using var stream = new MemoryStream();
        var writer = new BinaryWriter(stream);
        writer.Write("RIFF"u8);
        // Holds the place of the RIFF size, which is filled in once the total length is known.
        writer.Write(0);
        writer.Write("WAVE"u8);
        writer.Write("fmt "u8);
        writer.Write(extensible ? 40 : 16);
        writer.Write(extensible ? (ushort)0xFFFE : format);
        writer.Write(channels);
        writer.Write(rate);
        // Bytes per second: 44100 Hz, 2 channels and 16 bits give 176,400.
        writer.Write(rate * channels * bits / 8);
        writer.Write((ushort)(channels * bits / 8));
        writer.Write(bits);
        // Adds 2 + 2 + 4 + 2 + 14 = 24 bytes, which makes up the declared 40. The actual format
        // code moves here because the usual field holds 0xFFFE.
        if (extensible)
        {
            writer.Write((ushort)22);
            writer.Write(bits);
            writer.Write(0);
            writer.Write(format);
            writer.Write(new byte[14]);
        }

        if (extraChunk)
        {
            writer.Write("LIST"u8);
            // The odd size leaves out the pad byte written below, so a reader that does not skip
            // the padding looks for the data chunk one byte early.
            writer.Write(5);
            writer.Write("INFOx"u8);
            writer.Write((byte)0);
        }

        writer.Write("data"u8);
        writer.Write(frames * channels * bits / 8);
        var sample = new byte[bits / 8];
        for (var i = 0; i < frames * channels; i++)
        {
            // Climbs from -1 to 0.96875 in 64 steps and starts over, so samples stay within the
            // normal range.
            var value = (i % 64) / 32.0 - 1;
            switch (format, bits)
            {
                case (3, 32):
                    BinaryPrimitives.WriteSingleLittleEndian(sample, (float)value);
                    break;
                case (3, 64):
                    BinaryPrimitives.WriteDoubleLittleEndian(sample, value);
                    break;
                default:
                    // For 16 bits the factor is 32767, so -1 becomes -32767. The long shift leaves
                    // room for 32-bit samples.
                    var scaled = (long)(value * ((1L << (bits - 1)) - 1));
                    for (var b = 0; b < sample.Length; b++)
                    {
                        sample[b] = (byte)(scaled >> (8 * b));
                    }

                    if (bits == 8)
                    {
                        // 8-bit WAV samples are unsigned: -127 is stored as 129, and adding 128
                        // wraps it to 1.
                        sample[0] += 128;
                    }

                    break;
            }

            writer.Write(sample);
        }

        writer.Flush();
        var bytes = stream.ToArray();
        // The RIFF size leaves out the first eight bytes, the tag and the size field itself.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }
}

public sealed class OggTarget : AudioTarget
{
    public override string Name => "ogg";

    public override IReadOnlyList<byte[]> Seeds { get; } = OggSeeds.Load();

    /// <summary>Damage inside a page whose checksum is then made right again, so the Vorbis decoder itself is reached.</summary>
    public override IReadOnlyList<Func<byte[], Random, byte[]>> FormatMutations { get; } =
    [
        (data, random) =>
        {
            // Earlier rounds may already have damaged the data; with no whole page at its start it
            // is returned as it is.
            var pages = OggSeeds.Pages(data);
            if (pages.Count == 0)
            {
                return data;
            }

            var (start, length) = pages[random.Next(pages.Count)];
            // The page is its own only splice partner, and the empty list keeps these rounds at
            // byte level.
            var page = Mutator.Mutate(data[start..(start + length)], [data[start..(start + length)]], [], random);
            // A page shorter than its fixed header cannot be sealed properly, and one that grew by
            // more than 64 bytes is dropped too.
            if (page.Length < 27 || page.Length > length + 64)
            {
                return data;
            }

            OggSeeds.Seal(page);
            return [.. data.AsSpan(0, start), .. page, .. data.AsSpan(start + length)];
        },
    ];
}

internal static class OggSeeds
{
    /// <summary>Where each whole page starts and how long it is.</summary>
    public static List<(int Start, int Length)> Pages(byte[] data)
    {
        var pages = new List<(int, int)>();
        var at = 0;
        // Stops at the first place without the page tag, so a damaged page also hides those behind
        // it.
        while (at + 27 <= data.Length && data.AsSpan(at, 4).SequenceEqual("OggS"u8))
        {
            var segments = data[at + 26];
            if (at + 27 + segments > data.Length)
            {
                break;
            }

            // Header, segment table and the segments it lists: two segments of 255 and 10 bytes
            // give 27 + 2 + 265 = 294.
            var length = 27 + segments;
            for (var i = 0; i < segments; i++)
            {
                length += data[at + 27 + i];
            }

            if (at + length > data.Length)
            {
                break;
            }

            pages.Add((at, length));
            at += length;
        }

        return pages;
    }

    /// <summary>Writes the page's checksum over its current bytes.</summary>
    public static void Seal(byte[] page)
    {
        // Ogg computes the checksum with its own field set to zero, so the old value must go
        // first.
        page.AsSpan(22, 4).Clear();
        uint crc = 0;
        foreach (var b in page)
        {
            // A bitwise CRC-32 that takes the high bit first, starts at zero and has no final
            // inversion, unlike the common zip variant.
            crc ^= (uint)b << 24;
            for (var bit = 0; bit < 8; bit++)
            {
                crc = (crc & 0x80000000) != 0 ? (crc << 1) ^ 0x04C11DB7 : crc << 1;
            }
        }

        BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(22), crc);
    }

    public static byte[][] Load()
    {
        var assembly = typeof(OggSeeds).Assembly;
        // Sorted by ordinal name, so a fixed random seed picks the same files whatever order the
        // manifest lists them in.
        return assembly.GetManifestResourceNames()
            .Where(n => n.StartsWith("Seeds.", StringComparison.Ordinal) && n.EndsWith(".ogg", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .Select(n =>
            {
                using var stream = assembly.GetManifestResourceStream(n)!;
                var bytes = new byte[stream.Length];
                // A plain Read may return fewer bytes than asked for.
                stream.ReadExactly(bytes);
                return bytes;
            })
            .ToArray();
    }
}
