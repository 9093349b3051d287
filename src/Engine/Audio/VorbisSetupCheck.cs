/*
 * Walks the second and third header packets of a Vorbis stream and builds nothing from them, so
 * that a bad length ends in an InvalidDataException instead of a huge allocation. VorbisDecoder
 * calls CheckComments and then Check for each link before it creates a StreamDecoder, and wraps
 * the short reason thrown here in a message with the file name. CheckComments moves a span over
 * byte-aligned lengths through TakeLength, while Check reads bit-packed fields through BitReader.
 * Neither returns a result: passing means only that nothing was thrown.
 */
namespace CatCup.Engine.Audio;

/// <summary>
/// Reads the lengths the Vorbis headers declare before the decoder allocates by them: the comment texts, and the
/// codebook sizes of the setup header. A codebook may
/// declare up to 2^24 entries of 2^16 values in a handful of bytes; the decoder would allocate them all, so a
/// size out of proportion to the header is refused as damage.
/// </summary>
internal static class VorbisSetupCheck
{
    /// <summary>The comment header (type 3): every length it declares must lie within the packet, which the decoder trusts.</summary>
    public static void CheckComments(ReadOnlySpan<byte> comments)
    {
        if (comments.Length < 7 || comments[0] != 3 || !comments[1..7].SequenceEqual("vorbis"u8))
        {
            throw new InvalidDataException("its second header is not a Vorbis comment header");
        }

        var rest = comments[7..];
        var vendor = TakeLength(ref rest);
        rest = rest[(int)vendor..];
        var count = TakeLength(ref rest);
        // Each comment takes at least its own 4-byte length field, so 40 bytes left can hold at
        // most 10 comments.
        if (count > rest.Length / 4)
        {
            throw new InvalidDataException($"its comment header declares {count} comments in {comments.Length} bytes");
        }

        for (long i = 0; i < count; i++)
        {
            var length = TakeLength(ref rest);
            rest = rest[(int)length..];
        }
    }

    /// <summary>
    /// Reads a 32-bit little-endian number and moves the span past it. The result never exceeds the
    /// bytes then left, which is why callers can cast it to int and slice by it.
    /// </summary>
    private static long TakeLength(ref ReadOnlySpan<byte> rest)
    {
        if (rest.Length < 4)
        {
            throw new InvalidDataException("its comment header is cut short");
        }

        long length = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(rest);
        rest = rest[4..];
        if (length > rest.Length)
        {
            throw new InvalidDataException($"its comment header declares a text of {length} bytes past its end");
        }

        return length;
    }

    /// <summary>The setup header packet (type 5), or throws <see cref="InvalidDataException"/> with the reason.</summary>
    public static void Check(ReadOnlySpan<byte> setup)
    {
        if (setup.Length < 8 || setup[0] != 5 || !setup[1..7].SequenceEqual("vorbis"u8))
        {
            throw new InvalidDataException("its third header is not a Vorbis setup header");
        }

        // Allows 256 values per header byte but at least 262,144, so the floor governs headers up
        // to 1,024 bytes; a 4,096-byte header may declare 1,048,576.
        var limit = Math.Max(1L << 18, 256L * setup.Length);
        var bits = new BitReader(setup[7..]);
        var books = (int)bits.Read(8) + 1;
        long total = 0;
        for (var book = 0; book < books; book++)
        {
            if (bits.Read(24) != 0x564342)
            {
                throw new InvalidDataException($"its codebook {book} is damaged");
            }

            long dimensions = bits.Read(16);
            long entries = bits.Read(24);
            if (bits.Read(1) == 0)
            {
                var sparse = bits.Read(1) == 1;
                for (long i = 0; i < entries; i++)
                {
                    // The code lengths are dropped, but their bits must be consumed or all later
                    // fields would be read from the wrong position. A sparse book stores a length
                    // only for entries whose flag bit is set.
                    if (!sparse || bits.Read(1) == 1)
                    {
                        bits.Read(5);
                    }
                }
            }
            else
            {
                bits.Read(5);
                // Ordered books store run lengths, in fields that narrow as entries run out: with
                // 8 left the field has 4 bits, and after a run of 5 the other 3 need 2 bits. Each
                // pass consumes at least one bit, so runs of zero end in the reader's exception,
                // not in an endless loop.
                for (long entry = 0; entry < entries;)
                {
                    entry += bits.Read(ILog(entries - entry));
                    if (entry > entries)
                    {
                        throw new InvalidDataException($"its codebook {book} declares more lengths than entries");
                    }
                }
            }

            var lookup = bits.Read(4);
            long values = 0;
            if (lookup is 1 or 2)
            {
                if (dimensions == 0)
                {
                    throw new InvalidDataException($"its codebook {book} has values of no dimension");
                }

                bits.Read(32);
                bits.Read(32);
                var valueBits = (int)bits.Read(4) + 1;
                bits.Read(1);
                values = lookup == 1 ? Lookup1Values(entries, dimensions) : entries * dimensions;
                for (long i = 0; i < values; i++)
                {
                    bits.Read(valueBits);
                }
            }
            else if (lookup != 0)
            {
                throw new InvalidDataException($"its codebook {book} has the unknown lookup type {lookup}");
            }

            // Counted even for a book without a lookup table. At most 256 books of under 2^24
            // entries and 2^16 dimensions keep the sum well inside a long.
            total += entries + (entries * dimensions);
            if (total > limit)
            {
                throw new InvalidDataException($"its codebooks declare {total} values in a {setup.Length}-byte header");
            }
        }
    }

    // The largest r with r^dimensions <= entries.
    private static long Lookup1Values(long entries, long dimensions)
    {
        // The floating-point root can land just beside a whole number: if the cube root of 125
        // comes out as 4.999..., the floor gives 4 and the second loop raises it to 5.
        var r = (long)Math.Floor(Math.Pow(entries, 1.0 / dimensions));
        while (r > 0 && Math.Pow(r, dimensions) > entries)
        {
            r--;
        }

        while (Math.Pow(r + 1, dimensions) <= entries)
        {
            r++;
        }

        return r;
    }

    /// <summary>
    /// The number of bits needed to write the value: 0 gives 0, 7 gives 3 and 8 gives 4.
    /// </summary>
    private static int ILog(long value)
    {
        var bits = 0;
        while (value > 0)
        {
            bits++;
            value >>= 1;
        }

        return bits;
    }

    private ref struct BitReader(ReadOnlySpan<byte> data)
    {
        private readonly ReadOnlySpan<byte> _data = data;
        /// <summary>
        /// Counted in bits: position 13 is bit 5 of byte 1.
        /// </summary>
        private long _position;

        /// <summary>The next <paramref name="count"/> bits, least significant first.</summary>
        public long Read(int count)
        {
            if (_position + count > _data.Length * 8L)
            {
                throw new InvalidDataException("its setup header is cut short");
            }

            long value = 0;
            for (var i = 0; i < count; i++, _position++)
            {
                value |= (long)((_data[(int)(_position >> 3)] >> (int)(_position & 7)) & 1) << i;
            }

            return value;
        }
    }
}
