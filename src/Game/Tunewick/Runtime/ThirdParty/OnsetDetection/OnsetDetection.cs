using CatCup.Engine.Audio;

namespace Tunewick;

/// <summary>
/// Spectral-flux onset detector: one flux value per frame, a moving-average threshold, and peak picking
/// that keeps by how much each local peak exceeds its threshold.
/// </summary>
public class OnsetDetection
{
    private readonly int rate;
    private readonly FFT fft = new();
    private readonly float[] previousSpectrum;
    private readonly float[] spectrum;
    private readonly bool rectify = true;
    private readonly List<float> fluxes = [];

    public OnsetDetection(AudioClip clip, int sampleWindow)
        : this(clip.frequency, sampleWindow)
    {
    }

    internal OnsetDetection(int frequency, int sampleWindow)
    {
        rate = frequency;
        SampleSize = sampleWindow;
        previousSpectrum = new float[(sampleWindow / 2) + 1];
        spectrum = new float[(sampleWindow / 2) + 1];
    }

    /// <summary>Frame length in samples.</summary>
    public int SampleSize { get; }

    /// <summary>One onset strength per frame, set by <see cref="FindOnsets"/>.</summary>
    public float[]? Onsets { get; private set; }

    internal IReadOnlyList<float> Fluxes => fluxes;

    /// <summary>Adds one frame's flux. True only when no frame was given (then nothing is added).</summary>
    public bool AddFlux(float[]? samples, bool hamming)
    {
        if (samples == null)
        {
            return true;
        }

        fft.RealFFT(samples, hamming);
        Array.Copy(spectrum, previousSpectrum, spectrum.Length);
        Array.Copy(fft.GetPowerSpectrum()!, spectrum, spectrum.Length);
        fluxes.Add(CompareSpectrums(spectrum, previousSpectrum, rectify));
        return false;
    }

    public void FindOnsets(float sensitivity, float thresholdTimeSpan)
    {
        var thresholds = GetThresholdAverage(fluxes, SampleSize, thresholdTimeSpan, sensitivity);
        Onsets = GetPeaks(fluxes, thresholds, SampleSize);
    }

    /// <summary>Rescales the onsets in place: type 0 by the largest value, type 1 into the range of the values.</summary>
    public void NormalizeOnsets(int type)
    {
        var onsets = Onsets;
        if (onsets == null)
        {
            return;
        }

        float max = 0;
        float min = 0;
        foreach (var value in onsets)
        {
            max = Math.Max(max, value);
            min = Math.Min(min, value);
        }

        if (type == 0)
        {
            // All-zero strengths have nothing to scale; dividing them by 0 would only turn them into NaN.
            if (max == 0)
            {
                return;
            }

            for (var i = 0; i < onsets.Length; i++)
            {
                onsets[i] /= max;
            }
        }
        else if (type == 1)
        {
            for (var i = 0; i < onsets.Length; i++)
            {
                onsets[i] = onsets[i] == min ? 0.01f : (onsets[i] - min) / (max - min);
            }
        }
    }

    /// <summary>Length of one frame in seconds.</summary>
    public float TimePerSample() => SampleSize / (float)rate;

    /// <summary>Makes room for a known number of frames so the flux list does not grow while it fills.</summary>
    internal void ReserveFrames(int frames) => fluxes.EnsureCapacity(frames);

    internal static int ThresholdHalfWidth(int sampleWindow, float thresholdTimeSpan, int frequency) =>
        (int)(thresholdTimeSpan / (sampleWindow / (float)frequency) * 0.5f);

    internal static int SuppressionLength(int sampleCount, int frequency) =>
        (int)(sampleCount / (float)frequency / 0.01f);

    private static float CompareSpectrums(float[] spectrum, float[] previousSpectrum, bool rectify)
    {
        float flux = 0;
        for (var i = 0; i < spectrum.Length; i++)
        {
            var difference = spectrum[i] - previousSpectrum[i];
            if (!rectify || difference > 0)
            {
                flux += difference;
            }
        }

        return flux;
    }

    internal float[] GetThresholdAverage(List<float> data, int sampleWindow, float thresholdTimeSpan, float thresholdMultiplier)
    {
        var n = data.Count;
        var h = ThresholdHalfWidth(sampleWindow, thresholdTimeSpan, rate);
        var thresholds = new float[n];
        for (var i = 0; i < n; i++)
        {
            var start = Math.Max(i - h, 0);
            var end = Math.Min(n, i + h);

            // Below 4,096 Hz the half-width is 0 and the window would be empty; it then holds frame i alone.
            end = Math.Max(end, start + 1);

            float sum = 0;
            for (var j = start; j < end; j++)
            {
                sum += data[j];
            }

            thresholds[i] = sum / (end - start) * thresholdMultiplier;
        }

        return thresholds;
    }

    /// <summary>Turns the thresholds into onset strengths; the threshold array is reused for the result.</summary>
    internal float[] GetPeaks(List<float> data, float[] dataAverage, int sampleCount)
    {
        var n = data.Count;
        var g = SuppressionLength(sampleCount, rate);
        var peaks = dataAverage;
        for (var i = 0; i < n; i++)
        {
            var flux = data[i];
            peaks[i] = flux >= dataAverage[i] ? flux - dataAverage[i] : 0;
        }

        if (n == 0)
        {
            return peaks;
        }

        peaks[0] = 0;
        for (var i = 1; i < n - 1; i++)
        {
            if (peaks[i] < peaks[i + 1])
            {
                peaks[i] = 0;
            }
            else if (peaks[i] > 0 && g > 1)
            {
                var last = Math.Min(i + g - 1, n - 1);
                for (var k = i + 1; k <= last; k++)
                {
                    if (peaks[k] > 0)
                    {
                        peaks[k] = 0;
                    }
                }
            }
        }

        return peaks;
    }
}
