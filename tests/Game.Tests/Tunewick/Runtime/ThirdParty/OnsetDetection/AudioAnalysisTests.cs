/*
 * Tests onset analysis from interleaved samples up to per-frame strengths, with frames of 1024
 * samples per channel. Noise, Bursts and Stereo build repeatable signals, and Analyse wraps them
 * in a clip and returns the detection with its fluxes and onsets. Some tests check properties such
 * as mixing, framing and sensitivity. Others compare the results with a calculation written out in
 * the test or with stored strengths.
 */
using CatCup.Engine.Audio;
using Tunewick;

namespace CatCup.Game.Tests.ChartGeneration;

public class AudioAnalysisTests
{
    private const int Rate = 44100;

    [Fact]
    public void Silence_gives_zero_flux_and_no_onsets()
    {
        // The buffer is interleaved, so 2 * 40 * 1024 values are 40 frames of two channels.
        var detection = Analyse(new float[2 * 40 * 1024], channels: 2);

        Assert.Equal(40, detection.Onsets!.Length);
        Assert.All(detection.Fluxes, flux => Assert.Equal(0, flux));
        Assert.All(detection.Onsets, onset => Assert.Equal(0, onset));
    }

    [Theory]
    [InlineData(1023, 0)]
    [InlineData(1024, 1)]
    [InlineData((3 * 1024) + 500, 3)]
    [InlineData((17 * 1024) + 1, 17)]
    public void Only_whole_frames_are_analysed(int samples, int frames)
    {
        // The sample count is per channel, hence the doubling for stereo. An incomplete last frame
        // is dropped: 3 * 1024 + 500 samples give 3 frames, and 1023 give none.
        Assert.Equal(frames, Analyse(Noise(samples * 2, seed: 3), channels: 2).Onsets!.Length);
    }

    [Fact]
    public void Each_click_of_a_click_track_is_found_in_its_frame()
    {
        // 430 frames (not a whole number of read blocks) with a tail; a click in the middle of every 20th frame.
        const int frames = 430;
        var mono = Noise((frames * 1024) + 300, seed: 11, amplitude: 0.001f);
        // Clicks fall in frames 20, 40 and so on up to 420, so the last one still has frames after
        // it.
        var clickFrames = Enumerable.Range(1, 21).Select(i => i * 20).ToArray();
        var random = new Random(5);
        foreach (var frame in clickFrames)
        {
            for (var s = 0; s < 64; s++)
            {
                // The click covers samples 480 to 543 of its frame, near the middle, where the
                // analysis window weighs most, and does not spill into a neighbouring frame. Its
                // peak level falls linearly from 0.8 to about 0.0125.
                mono[(frame * 1024) + 480 + s] += (float)(((random.NextDouble() * 2) - 1) * 0.8 * (1 - (s / 64.0)));
            }
        }

        var onsets = Analyse(Stereo(mono, mono), channels: 2).Onsets!;

        var strongest = onsets.Max();
        // The background noise can leave small strengths of its own, so only frames above a tenth
        // of the strongest onset count as found.
        var found = Enumerable.Range(0, onsets.Length).Where(i => onsets[i] > 0.1f * strongest).ToArray();
        Assert.Equal(clickFrames, found);
    }

    [Fact]
    public void Channels_are_mixed_to_mono_before_analysis()
    {
        var mono = Noise(20 * 1024, seed: 9);
        // Opposite channels add up to exactly 0, and two equal ones average back to exactly the
        // same value. That is why the assertions below need no tolerance.
        var inverted = mono.Select(v => -v).ToArray();

        var cancelled = Analyse(Stereo(mono, inverted), channels: 2);
        var doubled = Analyse(Stereo(mono, mono), channels: 2);
        var single = Analyse(mono, channels: 1);

        Assert.All(cancelled.Fluxes, flux => Assert.Equal(0, flux));
        Assert.Equal(single.Fluxes, doubled.Fluxes);
        Assert.Equal(single.Onsets, doubled.Onsets);
    }

    [Fact]
    public void Sensitivity_scales_the_threshold()
    {
        var samples = Noise(60 * 1024, seed: 21);

        var loose = Analyse(samples, channels: 1, sensitivity: 0.5f).Onsets!;
        var strict = Analyse(samples, channels: 1, sensitivity: 3f).Onsets!;

        Assert.True(loose.Count(v => v > 0) > strict.Count(v => v > 0));
        // A strength is the flux minus the scaled threshold, so a frame that is an onset in both
        // runs must be stronger under the lower sensitivity value.
        Assert.All(Enumerable.Range(0, strict.Length).Where(i => strict[i] > 0), i => Assert.True(loose[i] > strict[i]));
    }

    [Fact]
    public void Detecting_a_clip_returns_one_strength_per_frame_and_replaces_earlier_results()
    {
        var samples = Noise(2 * 50 * 1024, seed: 4);
        var analysis = new AudioAnalysis(AudioClip.FromSamples("noise", 2, Rate, samples));
        Assert.Empty(analysis.GetOnsets());

        analysis.DetectOnsets(1);
        var first = analysis.GetOnsets();
        analysis.DetectOnsets(1);

        // The second run must hand out a new array, so a caller still holding the first one keeps
        // its results.
        Assert.NotSame(first, analysis.GetOnsets());
        Assert.Equal(first, analysis.GetOnsets());
        Assert.Equal(Analyse(samples, channels: 2).Onsets, first);
        Assert.Equal(1024f / Rate, analysis.GetTimePerSample());
    }

    /// <summary>
    /// The time is index * 1024 / rate, for example 3 * 1024 / 44100 = 0.06966 s. Index 10 starts
    /// at sample 10240, past the end of the 4096-sample clip, so the conversion must not limit the
    /// index to the clip.
    /// </summary>
    [Theory]
    [InlineData(44100, 3, 0.069660f)]
    [InlineData(44100, 0, 0f)]
    [InlineData(22050, 10, 0.464399f)]
    public void Frame_index_converts_to_its_start_time(int rate, int index, float seconds)
    {
        var clip = AudioClip.Create("silence", 4096, 1, rate);
        Assert.Equal(seconds, AudioAnalysis.getTimeFromIndex(clip, index), 5);
    }

    [Fact]
    public void Reused_buffers_give_the_same_bits_as_fresh_arrays_for_every_frame()
    {
        // A plain transcription: whole-clip mono mix, new arrays per frame, the window computed in place,
        // separate threshold and strength arrays. The analysis must match it bit for bit.
        var samples = Noise(2 * ((37 * 1024) + 100), seed: 13);
        var clip = AudioClip.FromSamples("noise", 2, Rate, samples);
        var mono = new float[clip.samples];
        float sum = 0;
        for (var i = 0; i < samples.Length; i++)
        {
            sum += samples[i];
            // The second channel completes a pair: at i = 5 the sum holds samples 4 and 5, and
            // their mean goes to mono[2].
            if ((i + 1) % 2 == 0)
            {
                mono[i / 2] = sum / 2;
                sum = 0;
            }
        }

        var fluxes = new List<float>();
        // Starting from zeros makes the first frame's flux the sum of its whole spectrum.
        var previous = new float[513];
        for (var f = 0; f < clip.samples / 1024; f++)
        {
            var work = new double[1024];
            for (var i = 0; i < 1024; i++)
            {
                work[i] = mono[(f * 1024) + i];
                // A Hamming window: the weight is 0.08 at both ends of the frame and close to 1 in
                // the middle.
                work[i] *= 0.54 - (0.46 * Math.Cos(2 * Math.PI * i / 1023));
            }

            new TarvikFFT().RealFFT(work, true);
            var spectrum = new float[513];
            for (var k = 0; k <= 512; k++)
            {
                // The transform packs its result into 1024 values: work[1] holds the real part of
                // bin 512, since work[1024] does not exist. Bins 0 and 512 have no imaginary part.
                // The casts to float come before the squaring, and moving them could change the
                // last bits that this test compares.
                var re = (float)(k == 512 ? work[1] : work[2 * k]);
                var im = k is 0 or 512 ? 0f : (float)work[(2 * k) + 1];
                spectrum[k] = MathF.Sqrt((re * re) + (im * im));
            }

            float flux = 0;
            for (var k = 0; k <= 512; k++)
            {
                var d = spectrum[k] - previous[k];
                flux += d > 0 ? d : 0;
            }

            fluxes.Add(flux);
            previous = spectrum;
        }

        var detection = new OnsetDetection(Rate, 1024);
        // The sensitivity of 1.3 here has to equal the one passed to DetectOnsets and Analyse
        // below, or the strengths differ.
        var thresholds = detection.GetThresholdAverage(fluxes, 1024, 0.5f, 1.3f);
        var expected = detection.GetPeaks(fluxes, [.. thresholds], 1024);

        var analysis = new AudioAnalysis(clip);
        analysis.DetectOnsets(1.3f);

        Assert.Equal(fluxes, AudioAnalysis.Analyse(clip.samples, 2, Rate, (b, o) => clip.GetData(b, o), 1.3f).Fluxes);
        Assert.Equal(expected, analysis.GetOnsets());
    }

    /// <summary>
    /// Onset strengths of two burst tracks, computed once by <see cref="OnsetTranscription"/> (a direct DFT and the
    /// threshold and peak rules written out plainly); every other frame is 0. They pin the transform, threshold
    /// and peak functions of the game, which the test above takes as given.
    /// </summary>
    public static TheoryData<int, int, int, int, float, (int Frame, float Strength)[]> Goldens => new()
    {
        {
            44100, 2, 48, 13, 1.3f,
            [(2, 29.275398f), (10, 6.578249f), (13, 2.0397253f), (15, 43.65026f), (18, 9.183929f), (21, 4.5909004f), (24, 33.76041f), (26, 11.403904f), (31, 25.783024f), (39, 14.814747f), (42, 7.5100994f), (47, 17.713303f)]
        },
        {
            22050, 1, 40, 17, 1f,
            [(3, 60.384007f), (10, 42.321793f), (16, 27.383541f), (22, 51.891357f), (26, 16.723276f), (32, 22.335426f), (37, 41.739548f)]
        },
    };

    [Theory]
    [MemberData(nameof(Goldens))]
    public void Onset_strengths_match_golden_values_of_a_plain_transcription(int rate, int channels, int frames, int seed, float sensitivity, (int Frame, float Strength)[] golden)
    {
        var samples = Bursts(frames, channels, seed);
        var expected = new float[frames];
        // The golden list holds only the non-zero frames; the rest of the expected array stays 0,
        // so an extra onset fails the test too.
        foreach (var (frame, strength) in golden)
        {
            expected[frame] = strength;
        }

        var onsets = new AudioAnalysis(AudioClip.FromSamples("bursts", channels, rate, samples));
        onsets.DetectOnsets(sensitivity);

        // The fast transform and the direct one round differently in the last bits only.
        Assert.Equal(expected, onsets.GetOnsets(), (a, b) => Math.Abs(a - b) <= 1e-4f * Math.Max(1, Math.Abs(a)));
        // The reference calculation is held to the same golden values. The tolerance is relative
        // above 1 and absolute below it: a strength of 43.65 may differ by about 0.0044, one of 0
        // by 0.0001.
        Assert.Equal(expected, OnsetTranscription.Onsets(samples, channels, rate, sensitivity), (a, b) => Math.Abs(a - b) <= 1e-4f * Math.Max(1, Math.Abs(a)));
    }

    /// <summary>
    /// Goes through the static analysis, which pulls samples from the clip by a callback, so that
    /// tests can see the fluxes as well as the onsets. The sample count passed on is per channel,
    /// not the length of the interleaved array.
    /// </summary>
    internal static OnsetDetection Analyse(float[] interleaved, int channels, float sensitivity = 1, int rate = Rate)
    {
        var clip = AudioClip.FromSamples("test", channels, rate, interleaved);
        return AudioAnalysis.Analyse(clip.samples, channels, rate, (buffer, offset) => clip.GetData(buffer, offset), sensitivity);
    }

    internal static float[] Noise(int count, int seed, float amplitude = 0.5f)
    {
        var random = new Random(seed);
        return [.. Enumerable.Range(0, count).Select(_ => (float)(((random.NextDouble() * 2) - 1) * amplitude))];
    }

    /// <summary>Quiet noise with a burst of louder noise, of its own strength, starting inside every few frames; 100 samples of tail.</summary>
    internal static float[] Bursts(int frames, int channels, int seed)
    {
        var random = new Random(seed);
        var samples = new float[channels * ((frames * 1024) + 100)];
        var strength = 0.0;
        for (var i = 0; i < samples.Length / channels; i++)
        {
            // A burst can start only at sample 300 of a frame, with a chance of one in three. The
            // random number is drawn only when the position matches. The golden strengths depend
            // on this sequence of draws, so adding, dropping or reordering one invalidates them.
            if (i % 1024 == 300 && random.Next(3) == 0)
            {
                strength = 0.2 + (random.NextDouble() * 0.6);
            }

            // The burst fades to about 60 percent over 1024 samples and so reaches into later
            // frames, above a constant noise level of 0.01.
            strength *= 0.9995;
            for (var c = 0; c < channels; c++)
            {
                samples[(i * channels) + c] = (float)(((random.NextDouble() * 2) - 1) * (0.01 + strength));
            }
        }

        return samples;
    }

    /// <summary>
    /// Takes its length from the left channel, so the right one must be at least as long.
    /// </summary>
    internal static float[] Stereo(float[] left, float[] right)
    {
        var result = new float[left.Length * 2];
        for (var i = 0; i < left.Length; i++)
        {
            result[2 * i] = left[i];
            result[(2 * i) + 1] = right[i];
        }

        return result;
    }
}
