/*
 * Packs RGBA bytes into a complete in-memory PNG. The texture overload only checks for pixels and
 * forwards them as bottom row first; the other validates the size, compresses the rows into one
 * zlib stream, then writes the signature and the IHDR, IDAT and IEND chunks in that order. Chunk
 * frames each block and checksums it through Update, which reads a table built once.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace CatCup.Engine.Rendering;

/// <summary>Writes 8-bit RGBA pixels as a PNG file, for pictures made in code (icons, galleries).</summary>
public static class PngWriter
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>The PNG bytes of a texture made in code (its rows run bottom first; a PNG starts at the top).</summary>
    public static byte[] Encode(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (texture.pixels is null)
        {
            throw new ArgumentException($"Texture \"{texture.key}\" has no pixels made in code.", nameof(texture));
        }

        return Encode(texture.pixels, texture.width, texture.height, bottomRowFirst: true);
    }

    public static byte[] Encode(byte[] rgba, int width, int height, bool bottomRowFirst)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width < 1 || height < 1 || rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"{width}x{height} RGBA needs {width * height * 4} bytes, got {rgba.Length}.", nameof(rgba));
        }

        using var raw = new MemoryStream();
        // Disposing the zlib stream flushes its last block and checksum, so this scope must close
        // before raw is read; leaveOpen keeps raw usable afterwards.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            var stride = width * 4;
            for (var row = 0; row < height; row++)
            {
                // With height 3 and bottom row first, output row 0 reads source row 2.
                var source = bottomRowFirst ? height - 1 - row : row;
                // Each PNG row starts with a filter type byte; 0 means its bytes are stored
                // unfiltered.
                z.WriteByte(0);
                z.Write(rgba, source * stride, stride);
            }
        }

        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // 8 bits per channel, then colour type 6 (RGBA). The last three bytes stay 0: deflate,
        // standard filtering, no interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream stream, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        // The length counts the data alone, without type or checksum.
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        stream.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        stream.Write(typeBytes);
        stream.Write(data);
        // The checksum covers type and data but not the length. Update returns the running value
        // uninverted, so calls can be chained and the final inversion happens once.
        var crc = 0xFFFFFFFFu;
        crc = Update(crc, typeBytes);
        crc = Update(crc, data);
        BinaryPrimitives.WriteUInt32BigEndian(word, crc ^ 0xFFFFFFFFu);
        stream.Write(word);
    }

    private static uint Update(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
