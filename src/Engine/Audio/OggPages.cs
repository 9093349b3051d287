using System.Buffers.Binary;

namespace CatCup.Engine.Audio;

/// <summary>
/// Walks the pages of an Ogg file before any decoding, so that a file the decoder could only read in part is
/// refused with a reason instead of giving a clip with audio missing. Checks every page's checksum, its place in
/// its logical stream and the links of a chained file, and gives each link's final granule position (the
/// number of samples it holds).
/// </summary>
internal static class OggPages
{
    private const int HeaderBytes = 27;
    private const byte FirstPage = 2;
    private const byte LastPage = 4;

    private static readonly uint[] Crc = BuildCrcTable();

    /// <summary>One logical stream of a chained file: its serial number, the samples it holds and its bytes.</summary>
    public readonly record struct Link(int Serial, long FinalGranule, int Start, int End);

    /// <summary>A whole packet; <paramref name="Granule"/> is the granule position of the page it ends on when it is that page's last, else -1.</summary>
    public readonly record struct Packet(byte[] Data, long Granule, bool Last);

    /// <summary>The links in file order; throws <see cref="InvalidDataException"/> with the reason for a damaged file.</summary>
    public static List<Link> Scan(ReadOnlySpan<byte> file)
    {
        var links = new List<Link>();
        var offset = 0;
        int? serial = null;
        var linkStart = 0;
        uint expectedSequence = 0;
        long granule = -1;
        while (offset < file.Length)
        {
            if (file.Length - offset < HeaderBytes || !file.Slice(offset, 4).SequenceEqual("OggS"u8))
            {
                throw new InvalidDataException(offset + 4 > file.Length || file.Length - offset < HeaderBytes
                    ? $"it is cut short inside its page at byte {offset}"
                    : $"it holds bytes that are no Ogg page at byte {offset}");
            }

            var header = file.Slice(offset, HeaderBytes);
            if (header[4] != 0)
            {
                throw new InvalidDataException($"its page at byte {offset} has the unknown version {header[4]}");
            }

            var flags = header[5];
            var pageGranule = BinaryPrimitives.ReadInt64LittleEndian(header[6..]);
            var pageSerial = BinaryPrimitives.ReadInt32LittleEndian(header[14..]);
            var sequence = BinaryPrimitives.ReadUInt32LittleEndian(header[18..]);
            var segments = header[26];
            if (file.Length - offset < HeaderBytes + segments)
            {
                throw new InvalidDataException($"it is cut short inside its page at byte {offset}");
            }

            var body = 0;
            foreach (var lacing in file.Slice(offset + HeaderBytes, segments))
            {
                body += lacing;
            }

            var length = HeaderBytes + segments + body;
            if (file.Length - offset < length)
            {
                throw new InvalidDataException($"it is cut short inside its page at byte {offset}");
            }

            var page = file.Slice(offset, length);
            if (Checksum(page) != BinaryPrimitives.ReadUInt32LittleEndian(header[22..]))
            {
                throw new InvalidDataException($"its page at byte {offset} fails its checksum");
            }

            if (serial is null)
            {
                // A new link starts with its first page; only one logical stream may run at a time.
                if ((flags & FirstPage) == 0 || sequence != 0)
                {
                    throw new InvalidDataException($"its stream at byte {offset} does not start with a first page");
                }

                serial = pageSerial;
                linkStart = offset;
                expectedSequence = 0;
                granule = -1;
            }
            else if (pageSerial != serial)
            {
                throw new InvalidDataException($"its page at byte {offset} belongs to another stream than the Vorbis one (streams that run side by side are not supported)");
            }
            else if ((flags & FirstPage) != 0)
            {
                throw new InvalidDataException($"its page at byte {offset} starts the stream a second time");
            }

            if (sequence != expectedSequence)
            {
                throw new InvalidDataException($"it misses pages before byte {offset} (page {sequence} follows page {expectedSequence - 1})");
            }

            if (pageGranule != -1)
            {
                if (pageGranule < 0 || pageGranule < granule)
                {
                    throw new InvalidDataException($"its page at byte {offset} has an invalid granule position {pageGranule}");
                }

                granule = pageGranule;
            }

            expectedSequence++;
            offset += length;
            if ((flags & LastPage) != 0)
            {
                links.Add(new Link(serial.Value, Math.Max(granule, 0), linkStart, offset));
                serial = null;
            }
        }

        if (serial is not null)
        {
            // A stream saved without its last-page flag still ends with a whole page and a granule position.
            links.Add(new Link(serial.Value, Math.Max(granule, 0), linkStart, offset));
        }

        if (links.Count == 0)
        {
            throw new InvalidDataException("it holds no Ogg pages");
        }

        return links;
    }

    /// <summary>
    /// The packets of one link accepted by <see cref="Scan"/>, put together from their segments: a packet may span
    /// pages, and one whose size is a multiple of 255 ends with an empty segment, which may open the next page.
    /// </summary>
    public static List<Packet> Packets(ReadOnlySpan<byte> file, Link link)
    {
        var packets = new List<Packet>();
        var current = new List<byte>();
        for (var offset = link.Start; offset < link.End;)
        {
            var segments = file[offset + 26];
            var granule = BinaryPrimitives.ReadInt64LittleEndian(file[(offset + 6)..]);
            var lastEnding = -1;
            for (var i = 0; i < segments; i++)
            {
                if (file[offset + HeaderBytes + i] < 255)
                {
                    lastEnding = i;
                }
            }

            var body = offset + HeaderBytes + segments;
            for (var i = 0; i < segments; i++)
            {
                var lacing = file[offset + HeaderBytes + i];
                current.AddRange(file.Slice(body, lacing));
                body += lacing;
                if (lacing < 255)
                {
                    packets.Add(new Packet([.. current], i == lastEnding ? granule : -1, false));
                    current.Clear();
                }
            }

            offset = body;
        }

        if (packets.Count > 0)
        {
            packets[^1] = packets[^1] with { Last = true };
        }

        return packets;
    }

    private static uint Checksum(ReadOnlySpan<byte> page)
    {
        uint crc = 0;
        for (var i = 0; i < page.Length; i++)
        {
            // The checksum field itself counts as zeros.
            var b = i is >= 22 and < 26 ? (byte)0 : page[i];
            crc = (crc << 8) ^ Crc[(byte)(crc >> 24) ^ b];
        }

        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            var r = i << 24;
            for (var bit = 0; bit < 8; bit++)
            {
                r = (r & 0x80000000) != 0 ? (r << 1) ^ 0x04C11DB7 : r << 1;
            }

            table[i] = r;
        }

        return table;
    }
}
