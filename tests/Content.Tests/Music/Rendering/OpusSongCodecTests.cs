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
        Assert.InRange(encoded.PayloadBytes * 8 / song.DurationSeconds, 64_000, 200_000);
        Assert.InRange(Rms(decoded) / Rms(song.Samples), 0.9, 1.1);

        // The pre-skip dropped, the mix lines up with the render sample for sample: the codec adds little error.
        Assert.True(Error(song.Samples, decoded, 0) < 0.2 * Rms(song.Samples), $"error {Error(song.Samples, decoded, 0)}");
        var best = Enumerable.Range(-24, 49).MinBy(shift => Error(song.Samples, decoded, shift));
        Assert.True(best == 0, $"the decoded audio is {best} frames late");
    }

    private static double Rms(float[] samples) => Math.Sqrt(samples.Average(s => s * (double)s));

    /// <summary>RMS difference with the decoded audio read <paramref name="shift"/> frames late (early when negative).</summary>
    private static double Error(float[] original, float[] decoded, int shift)
    {
        var sum = 0.0;
        var n = 0;
        for (var i = Math.Max(0, -shift * 2); i < original.Length && i + (shift * 2) < decoded.Length; i++)
        {
            var d = original[i] - decoded[i + (shift * 2)];
            sum += d * d;
            n++;
        }

        return Math.Sqrt(sum / n);
    }
}
