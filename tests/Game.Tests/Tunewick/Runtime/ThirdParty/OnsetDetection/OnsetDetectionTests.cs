/*
 * Tests OnsetDetection step by step with small hand-checked inputs: window sizes, flux per frame,
 * thresholds, peak picking and normalizing. Most tests call one step directly, with number lists
 * written as strings and parsed by Floats. Detect runs AddFlux on silent frames and then
 * FindOnsets, which gives the normalizing test an onset array to overwrite.
 */
using Tunewick;

namespace CatCup.Game.Tests.ChartGeneration;

public class OnsetDetectionTests
{
    /// <summary>
    /// The half-width is a quarter of a second in whole frames, rounded down: 0.25 * 44100 / 1024 =
    /// 10.77 gives 10. The suppression length shrinks as the rate rises and counts the peak itself,
    /// so a length of 2 clears one following frame and a length of 1 clears none.
    /// </summary>
    [Theory]
    [InlineData(22050, 5, 4)]
    [InlineData(32000, 7, 3)]
    [InlineData(44100, 10, 2)]
    [InlineData(48000, 11, 2)]
    [InlineData(88200, 21, 1)]
    public void Window_sizes_follow_from_the_sample_rate(int rate, int halfWidth, int suppression)
    {
        Assert.Equal(halfWidth, OnsetDetection.ThresholdHalfWidth(1024, 0.5f, rate));
        Assert.Equal(suppression, OnsetDetection.SuppressionLength(1024, rate));
    }

    [Theory]
    // Rising run: only its last, highest frame stays.
    [InlineData(44100, "0 1 2 3 0 0", "0 0 0 3 0 0")]
    // The first frame never is an onset; the last keeps its value.
    [InlineData(44100, "7 1 0 0 3", "0 1 0 0 3")]
    // Equal neighbours: the first stays, the second falls within the suppression length.
    [InlineData(44100, "0 2 2 0", "0 2 0 0")]
    [InlineData(88200, "0 2 2 0", "0 2 2 0")]
    // At 44,100 Hz a peak clears only the next frame, at 22,050 Hz the next three.
    [InlineData(44100, "0 5 1 1 1 1", "0 5 0 1 0 1")]
    [InlineData(22050, "0 5 1 1 1 1", "0 5 0 0 0 1")]
    [InlineData(44100, "4", "0")]
    [InlineData(44100, "", "")]
    public void Peaks_keep_local_maxima_and_suppress_their_followers(int rate, string strengths, string expected)
    {
        var detection = new OnsetDetection(rate, 1024);
        var fluxes = Floats(strengths);

        // Thresholds of zero make the strengths equal to the fluxes, which leaves only the peak
        // rules under test.
        var peaks = detection.GetPeaks([.. fluxes], new float[fluxes.Length], 1024);

        Assert.Equal(Floats(expected), peaks);
    }

    [Fact]
    public void Strength_at_its_threshold_is_zero_and_above_it_the_difference()
    {
        var detection = new OnsetDetection(44100, 1024);

        Assert.Equal(Floats("0 0 0"), detection.GetPeaks([0, 3, 0], [0, 3, 0], 1024));
        Assert.Equal(Floats("0 0.5 0"), detection.GetPeaks([0, 3, 0], [0, 2.5f, 0], 1024));
        Assert.Equal(Floats("0 0 0"), detection.GetPeaks([0, 3, 0], [0, 4, 0], 1024));
    }

    [Fact]
    public void Threshold_is_the_scaled_mean_of_h_frames_before_and_h_minus_one_after()
    {
        // h = 10 at 44,100 Hz: frame i averages frames i - 10 ... i + 9, clipped to the song.
        var detection = new OnsetDetection(44100, 1024);
        // With a single 1 at frame 15, a threshold is 2 divided by the window's frame count if the
        // window reaches that frame, and 0 otherwise. Frame 6 covers 0 to 15, which is 16 frames;
        // frame 25 covers 15 to 34, which is 20; frames 5 and 26 just miss it.
        var fluxes = new List<float>(new float[40]) { [15] = 1 };

        var thresholds = detection.GetThresholdAverage(fluxes, 1024, 0.5f, 2);

        Assert.Equal(0, thresholds[5]);
        Assert.Equal(2f / 16, thresholds[6]);
        Assert.Equal(2f / 19, thresholds[9]);
        Assert.Equal(2f / 20, thresholds[10]);
        Assert.Equal(2f / 20, thresholds[25]);
        Assert.Equal(0, thresholds[26]);

        var tail = new List<float>(new float[12]) { [11] = 1 };
        // At the end of the song the window is cut as well: frame 11 of 12 covers frames 1 to 11,
        // so the divisor is 11.
        Assert.Equal(1f / 11, detection.GetThresholdAverage(tail, 1024, 0.5f, 1)[11]);

        // Below 4,096 Hz the half-width is 0: the window keeps the frame itself rather than dividing by 0.
        var slow = new OnsetDetection(2000, 1024);
        Assert.Equal(Floats("0 2 4"), slow.GetThresholdAverage([0, 1, 2], 1024, 0.5f, 2));
    }

    /// <summary>
    /// Type 0 divides by the largest strength, here 4. Type 1 does the same but turns zeros into
    /// 0.01, even when there is nothing else. Type 2 leaves the values as they are.
    /// </summary>
    [Theory]
    [InlineData(0, "1 2 4 0", "0.25 0.5 1 0")]
    [InlineData(1, "1 2 4 0", "0.25 0.5 1 0.01")]
    [InlineData(1, "0 0", "0.01 0.01")]
    [InlineData(2, "1 2 4 0", "1 2 4 0")]
    // Nothing to scale: all-zero strengths stay zero instead of turning into NaN.
    [InlineData(0, "0 0 0", "0 0 0")]
    public void Normalizing_rescales_the_onsets_in_place(int type, string strengths, string expected)
    {
        var detection = Detect(44100, Floats(strengths).Length);
        // This reference is taken before normalizing and checked afterwards, so the method has to
        // write into the existing array instead of replacing it.
        var onsets = detection.Onsets!;
        Floats(strengths).CopyTo(onsets, 0);

        detection.NormalizeOnsets(type);

        Assert.Equal(Floats(expected), onsets);
    }

    [Fact]
    public void Normalizing_before_any_onsets_does_nothing()
    {
        var detection = new OnsetDetection(44100, 1024);
        detection.NormalizeOnsets(0);
        Assert.Null(detection.Onsets);
    }

    [Fact]
    public void Adding_no_frame_adds_nothing_and_reports_true()
    {
        var detection = new OnsetDetection(44100, 1024);

        Assert.True(detection.AddFlux(null, true));
        // A real frame reports false, even a silent one, and adds a flux entry.
        Assert.False(detection.AddFlux(new float[1024], true));
        Assert.Single(detection.Fluxes);
    }

    [Fact]
    public void First_frame_flux_is_the_sum_of_its_magnitudes_and_later_frames_count_only_rises()
    {
        var loud = Enumerable.Range(0, 1024).Select(i => 0.8f * MathF.Sin(i * 0.2f)).ToArray();
        // Halving the signal lowers its magnitudes, so the second frame has no rises and its flux
        // must be 0.
        var quiet = loud.Select(v => v * 0.5f).ToArray();
        var detection = new OnsetDetection(44100, 1024);

        detection.AddFlux(loud, true);
        detection.AddFlux(quiet, true);
        detection.AddFlux(loud, true);

        var fft = new FFT();
        fft.RealFFT(loud, true);
        // The copy keeps the loud spectrum independent of the next transform on the same FFT
        // object.
        var loudSpectrum = (float[])fft.GetPowerSpectrum()!.Clone();
        fft.RealFFT(quiet, true);
        var quietSpectrum = fft.GetPowerSpectrum()!;

        float sum = 0;
        float rise = 0;
        // A 1024-sample frame has 513 bins. They are added in rising order in float because the
        // sums are compared exactly, and another order could round differently.
        for (var k = 0; k < 513; k++)
        {
            sum += loudSpectrum[k];
            var difference = loudSpectrum[k] - quietSpectrum[k];
            if (difference > 0)
            {
                rise += difference;
            }
        }

        Assert.Equal([sum, 0, rise], detection.Fluxes);
    }

    [Fact]
    public void Time_per_sample_is_the_frame_length_in_seconds()
    {
        Assert.Equal(1024f / 44100, new OnsetDetection(44100, 1024).TimePerSample());
    }

    private static OnsetDetection Detect(int rate, int frames)
    {
        var detection = new OnsetDetection(rate, 1024);
        for (var i = 0; i < frames; i++)
        {
            detection.AddFlux(new float[1024], true);
        }

        // Onsets is null until this call, so it has to follow the AddFlux loop before a caller can
        // use the array.
        detection.FindOnsets(1, 0.5f);
        return detection;
    }

    /// <summary>
    /// Dropping empty entries turns an empty string into an empty array, and the invariant culture
    /// reads "0.25" the same under any regional setting.
    /// </summary>
    private static float[] Floats(string values) =>
        [.. values.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture))];
}
