/*
 * Checks the Vorbis decoder against stored reference results, and checks that incomplete files are
 * refused. Files finds the embedded .ogg fixtures, and for each name Reference.Read loads the
 * matching .ref text whose block sums the decoded clip must reproduce. The refusal test instead
 * takes one good fixture apart with Pages and rebuilds it with a page missing or cut.
 */
using CatCup.Engine.Audio;

namespace CatCup.Engine.Tests.Audio;

/// <summary>
/// Ogg Vorbis files made by Fixtures/Vorbis/make-fixtures.py from synthesized signals, each against the
/// reference decoder's output kept beside it: its length, and the sum of every 32-sample block of every channel
/// as 16-bit samples. A lost or shifted block of audio moves the sums far beyond the codec's rounding.
/// </summary>
public class VorbisReferenceTests
{
    /// <summary>
    /// Strips prefix and extension, so "Vorbis.music-44k-stereo-q6.ogg" becomes
    /// "music-44k-stereo-q6". A new .ogg resource joins the theory by itself and needs a .ref
    /// resource of the same name. Sorting keeps the case order stable.
    /// </summary>
    public static TheoryData<string> Files => new(
        typeof(VorbisReferenceTests).Assembly.GetManifestResourceNames()
            .Where(n => n.StartsWith("Vorbis.", StringComparison.Ordinal) && n.EndsWith(".ogg", StringComparison.Ordinal))
            .Select(n => n["Vorbis.".Length..^".ogg".Length])
            .Order(StringComparer.Ordinal));

    [Theory]
    [MemberData(nameof(Files))]
    public void A_file_decodes_to_the_reference_length_and_samples(string name)
    {
        var reference = Reference.Read(name);

        var clip = AudioClipLoader.Load(Resource(name + ".ogg"), name + ".ogg");

        Assert.Equal(reference.Channels, clip.channels);
        Assert.Equal(reference.Frames, clip.samples);
        var data = new float[clip.samples * clip.channels];
        clip.GetData(data, 0);
        var worst = 0L;
        // The stored sums run block by block with the channels side by side inside each block, so
        // sum advances with the inner loop: for stereo, block 3 of the right channel is entry 7.
        for (int block = 0, sum = 0; block * reference.Block < clip.samples; block++)
        {
            for (var channel = 0; channel < clip.channels; channel++, sum++)
            {
                long total = 0;
                // The last block may be short when the length is not a multiple of the block size.
                var end = Math.Min(clip.samples, (block + 1) * reference.Block);
                for (var frame = block * reference.Block; frame < end; frame++)
                {
                    // Full scale +1.0 would give 32768, which 16 bits cannot hold, so it is
                    // clamped to 32767.
                    total += (long)Math.Clamp(Math.Round(data[(frame * clip.channels) + channel] * 32768.0), -32768, 32767);
                }

                worst = Math.Max(worst, Math.Abs(total - reference.Sums[sum]));
            }
        }

        // Float decoders differ from the reference by rounding only: at most one step per sample.
        Assert.InRange(worst, 0, reference.Block);
    }

    [Fact]
    public void A_file_missing_a_page_or_cut_inside_one_is_refused_rather_than_played_short()
    {
        var bytes = Bytes("music-44k-stereo-q6.ogg");
        var pages = Pages(bytes);
        // A page from the middle leaves valid headers before it and, in the missing-page case,
        // further audio after it.
        var (start, length) = pages[pages.Count / 2];
        byte[] missingPage = [.. bytes.AsSpan(0, start), .. bytes.AsSpan(start + length)];
        byte[] cut = bytes[..(start + (length / 2))];

        foreach (var (label, file) in new[] { ("missing page", missingPage), ("cut", cut) })
        {
            var error = Assert.Throws<InvalidDataException>(() => AudioClipLoader.Load(new MemoryStream(file), label + ".ogg"));
            Assert.StartsWith($"Cannot load audio '{label}.ogg'", error.Message);
        }
    }

    /// <summary>
    /// Walks the Ogg pages by their own lengths. A header is 27 bytes, its last byte counts the
    /// segments, and one size byte per segment follows before the data. Two segments of 255 and 10
    /// bytes make 27 + 2 + 265 = 294. The capture pattern is not checked, so the input must be an
    /// intact file that starts on a page.
    /// </summary>
    private static List<(int Start, int Length)> Pages(byte[] data)
    {
        var pages = new List<(int, int)>();
        for (var at = 0; at < data.Length;)
        {
            var segments = data[at + 26];
            var length = 27 + segments;
            for (var i = 0; i < segments; i++)
            {
                length += data[at + 27 + i];
            }

            pages.Add((at, length));
            at += length;
        }

        return pages;
    }

    private static Stream Resource(string file) =>
        typeof(VorbisReferenceTests).Assembly.GetManifestResourceStream("Vorbis." + file) ?? throw new InvalidOperationException($"fixture {file} missing");

    private static byte[] Bytes(string file)
    {
        using var stream = Resource(file);
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    private sealed record Reference(int Frames, int Channels, int Block, long[] Sums)
    {
        public static Reference Read(string name)
        {
            using var reader = new StreamReader(Resource(name + ".ref"));
            // Each call consumes one line of the form "key value", so the calls below must keep
            // the order of the .ref file; a wrong key fails the test.
            int Field(string key)
            {
                var line = reader.ReadLine()!.Split(' ');
                Assert.Equal(key, line[0]);
                return int.Parse(line[1]);
            }

            var frames = Field("frames");
            var channels = Field("channels");
            var block = Field("block");
            reader.ReadLine(); // the reference decode's checksum, for the fixture script
            var sums = reader.ReadLine()!.Split(' ').Select(long.Parse).ToArray();
            return new Reference(frames, channels, block, sums);
        }
    }
}
