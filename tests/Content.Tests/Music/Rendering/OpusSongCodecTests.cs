/*
 * Checks the Opus coding of a rendered song: a round trip, encoding in blocks, and streamed
 * reading with seeks. The codec tests measure against the render itself and allow for coding loss,
 * while the stream tests compare with a whole decode of the same packets and so can demand near
 * equality. Audio is interleaved stereo throughout, so frame f starts at index 2f and frame counts
 * are doubled to index the arrays.
 */
using CatCup.Content.Music.Rendering;

namespace CatCup.Content.Tests.Music;

public class OpusSongCodecTests : IClassFixture<SongBookRenders>
{
    private readonly SongBookRenders _renders;

    public OpusSongCodecTests(SongBookRenders renders) => _renders = renders;

    [Fact]
    public void A_decoded_song_keeps_its_length_its_level_and_its_attacks_where_the_chart_has_them()
    {
        var (song, _) = _renders.Get(TestSongs.Short.Name);

        var encoded = OpusSongCodec.Encode(song.Samples);
        var decoded = OpusSongCodec.Decode(encoded);

        Assert.Equal(song.Samples.Length, decoded.Length);
        // Bytes times 8 over seconds is the average bit rate, which must lie between 64 and 200
        // kbit/s.
        Assert.InRange(encoded.PayloadBytes * 8 / song.DurationSeconds, 64_000, 200_000);
        Assert.InRange(Rms(decoded) / Rms(song.Samples), 0.9, 1.1);

        // The pre-skip dropped, the mix lines up with the render sample for sample: the codec adds little error.
        Assert.True(Error(song.Samples, decoded, 0) < 0.2 * Rms(song.Samples), $"error {Error(song.Samples, decoded, 0)}");
        // Tries the 49 shifts from -24 to 24 frames and takes the one with the least error. Any
        // result but 0 means that the decoded attacks have moved against the chart.
        var best = Enumerable.Range(-24, 49).MinBy(shift => Error(song.Samples, decoded, shift));
        Assert.True(best == 0, $"the decoded audio is {best} frames late");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3001)]
    [InlineData(44100)]
    public void A_song_encoded_block_by_block_gives_the_packets_of_the_whole_song(int blockFrames)
    {
        var (song, _) = _renders.Get(TestSongs.Short.Name);
        var whole = OpusSongCodec.Encode(song.Samples);

        var encoder = new OpusSongCodec.Encoder(song.Frames);
        for (var at = 0; at < song.Samples.Length; at += 2 * blockFrames)
        {
            // The last block is cut to what is left of the song, so the encoder receives exactly
            // the number of frames announced in its constructor.
            encoder.Write(song.Samples.AsSpan(at, Math.Min(2 * blockFrames, song.Samples.Length - at)));
        }

        var blocks = encoder.Finish();
        Assert.Equal(whole.PreSkip, blocks.PreSkip);
        Assert.Equal(whole.Packets.Count, blocks.Packets.Count);
        for (var i = 0; i < whole.Packets.Count; i++)
        {
            Assert.True(whole.Packets[i].AsSpan().SequenceEqual(blocks.Packets[i]), $"packet {i} differs");
        }
    }

    private static double Rms(float[] samples) => Math.Sqrt(samples.Average(s => s * (double)s));

    /// <summary>RMS difference with the decoded audio read <paramref name="shift"/> frames late (early when negative).</summary>
    private static double Error(float[] original, float[] decoded, int shift)
    {
        var sum = 0.0;
        var n = 0;
        // A negative shift starts further in so that the decoded index never falls below zero:
        // with shift -3 the loop begins at i = 6 and reads decoded[0]. The overlap shrinks as the
        // shift grows, so the mean divides by the samples counted.
        for (var i = Math.Max(0, -shift * 2); i < original.Length && i + (shift * 2) < decoded.Length; i++)
        {
            var d = original[i] - decoded[i + (shift * 2)];
            sum += d * d;
            n++;
        }

        return Math.Sqrt(sum / n);
    }
}

public class OpusSongStreamTests : IClassFixture<SongBookRenders>
{
    private readonly SongBookRenders _renders;
    private readonly float[] _whole;
    private readonly OpusSongCodec.Encoded _encoded;

    /// <summary>
    /// xUnit creates the class anew for each test case, so the encode and the reference decode are
    /// repeated every time; only the render is shared.
    /// </summary>
    public OpusSongStreamTests(SongBookRenders renders)
    {
        _renders = renders;
        var (song, _) = _renders.Get(TestSongs.Short.Name);
        _encoded = OpusSongCodec.Encode(song.Samples);
        _whole = OpusSongCodec.Decode(_encoded);
    }

    [Fact]
    public void Read_front_to_back_in_uneven_reads_gives_the_whole_decode()
    {
        var stream = OpusSongStream.Of(_encoded);
        var read = new float[_whole.Length];
        var at = 0;
        var sizes = new[] { 1, 7, 441, 480, 4096, 333 };
        // The limit on k ends the loop if the stream stops returning frames, and the length check
        // below then fails where the test would otherwise hang.
        for (var k = 0; at < read.Length && k < 100_000; k++)
        {
            var frames = Math.Min(sizes[k % sizes.Length], (read.Length - at) / 2);
            // Read takes a span of floats but returns frames, hence the doubling. Advancing by
            // what was returned keeps the position right after a short read.
            at += 2 * stream.Read(read.AsSpan(at, frames * 2));
        }

        Assert.Equal(read.Length, at);
        Assert.Equal(0, stream.Read(new float[8]));
        Assert.True(MaxDifference(_whole, read, 0, read.Length / 2) < 1e-3, $"{MaxDifference(_whole, read, 0, read.Length / 2)}");
    }

    /// <summary>
    /// A frame of -1 stands for 1000 frames before the end, where a read of 3000 must return just
    /// the 1000 that remain.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(146)]
    [InlineData(147 * 300)]
    [InlineData(100_003)]
    [InlineData(-1)]
    public void A_seek_reads_what_the_whole_decode_holds_at_that_frame(int frame)
    {
        var frames = _whole.Length / 2;
        var at = frame < 0 ? frames - 1000 : frame;
        var stream = OpusSongStream.Of(_encoded);
        // Moves the stream on before the seek, so the test also covers decoder state left over
        // from another position.
        stream.Read(new float[2 * 5000]);

        stream.Seek(at);
        var read = new float[2 * 3000];
        var got = stream.Read(read);

        Assert.Equal(Math.Min(3000, frames - at), got);
        Assert.True(MaxDifference(_whole, read, at, got) < 1e-3, $"{MaxDifference(_whole, read, at, got)}");
    }

    /// <summary>
    /// Gives the largest sample difference, with the read buffer starting at wholeFrame of the full
    /// decode. Zero frames give 0, so callers check the number of frames read separately.
    /// </summary>
    private static double MaxDifference(float[] whole, float[] read, int wholeFrame, int frames)
    {
        var max = 0.0;
        for (var i = 0; i < frames * 2; i++)
        {
            max = Math.Max(max, Math.Abs(whole[(wholeFrame * 2) + i] - read[i]));
        }

        return max;
    }
}
