using CatCup.Engine.Audio;

namespace CatCup.Engine.Tests.Audio;

public class VorbisDecodingTests
{
    /// <summary>A quarter second of a 440 Hz sine at half scale, right channel inverted, 22,050 Hz, made with oggenc.</summary>
    private static Stream Tone() =>
        typeof(VorbisDecodingTests).Assembly.GetManifestResourceStream("Fixtures.tone-440hz-stereo.ogg")
        ?? throw new InvalidOperationException("fixture missing");

    [Fact]
    public void An_ogg_vorbis_file_decodes_to_its_channels_rate_length_and_signal()
    {
        using var stream = Tone();

        var clip = AudioClipLoader.Load(stream, "sounds/tone.ogg");

        Assert.Equal("tone", clip.name);
        Assert.Equal(2, clip.channels);
        Assert.Equal(22050, clip.frequency);
        Assert.Equal(22050 / 4, clip.samples);

        var data = new float[clip.samples * 2];
        clip.GetData(data, 0);
        double dot = 0, energy = 0, expectedEnergy = 0, mirror = 0;
        for (var i = 0; i < clip.samples; i++)
        {
            var expected = 0.5 * Math.Sin(2 * Math.PI * 440 * i / 22050.0);
            dot += data[2 * i] * expected;
            energy += data[2 * i] * data[2 * i];
            expectedEnergy += expected * expected;
            mirror += Math.Abs(data[2 * i] + data[(2 * i) + 1]);
        }

        Assert.True(dot / Math.Sqrt(energy * expectedEnergy) > 0.95, "the left channel is not the 440 Hz tone");
        Assert.InRange(energy / expectedEnergy, 0.8, 1.2);
        Assert.True(mirror / clip.samples < 0.05, "the right channel is not the inverted left one");
    }

    [Fact]
    public void A_cut_off_ogg_file_never_escapes_as_anything_but_a_named_load_error()
    {
        using var full = Tone();
        var bytes = new byte[full.Length];
        full.ReadExactly(bytes);

        foreach (var cut in new[] { 30, 200, 1000, bytes.Length / 2 })
        {
            try
            {
                var clip = AudioClipLoader.Load(new MemoryStream(bytes[..cut]), "cut.ogg");
                Assert.True(clip.samples < 22050 / 4);
            }
            catch (InvalidDataException e)
            {
                Assert.Contains("'cut.ogg'", e.Message);
            }
        }
    }

    /// <summary>Files that once hung the decoder, ran it out of memory or made it allocate by a length they declare.</summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "hangs-the-decoder.ogg", "starts the stream a second time" },
        { "stray-page-copy.ogg", "bytes that are no Ogg page" },
        { "comment-claims-2gb.ogg", "comment header declares a text of 2147483632 bytes" },
        { "comment-claims-2gb-after-flip.ogg", "comment header declares a text" },
        { "codebook-claims-2-to-the-40-values.ogg", "setup header" },
        { "final-granule-claims-67-million.ogg", "declares 67175014; audio would be missing" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_refused_by_name_without_allocating_what_it_claims(string file, string reason)
    {
        using var fixture = typeof(VorbisDecodingTests).Assembly.GetManifestResourceStream("Damaged." + file)!;
        var bytes = new byte[fixture.Length];
        fixture.ReadExactly(bytes);
        var before = GC.GetAllocatedBytesForCurrentThread();

        var error = Assert.Throws<InvalidDataException>(() => AudioClipLoader.Load(new MemoryStream(bytes), "music/" + file));

        // What the file holds may be decoded; what it only claims may not be allocated.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, (1 << 20) + (48L * bytes.Length));
        Assert.StartsWith($"Cannot load audio 'music/{file}': it", error.Message);
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void A_page_whose_granule_position_is_out_of_step_with_its_packets_decodes_to_the_final_granule()
    {
        // The first audio page of a 2-second file claims 128 samples more than its packets hold; the decoder,
        // told so, waited for them for ever. Only the last page's position decides the length.
        using var fixture = typeof(VorbisDecodingTests).Assembly.GetManifestResourceStream("Damaged.first-page-granule-out-of-step.ogg")!;

        var clip = AudioClipLoader.Load(fixture, "music/out-of-step.ogg");

        Assert.Equal((1, 22050, 44100), (clip.channels, clip.frequency, clip.samples));
    }
}
