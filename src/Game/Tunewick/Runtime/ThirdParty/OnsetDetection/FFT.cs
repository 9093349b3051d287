namespace Tunewick;

/// <summary>
/// Windowed real transform of one frame of samples and its magnitude spectrum. The work, bin and
/// spectrum buffers are kept and reused while the frame length stays the same, so a run over many
/// frames allocates nothing per frame; the arrays it hands out are overwritten by the next frame.
/// </summary>
public class FFT : TarvikFFT
{
    /// <summary>Real parts of bins 0 to N / 2 of the last frame.</summary>
    public float[]? real;

    /// <summary>Imaginary parts of bins 0 to N / 2 of the last frame.</summary>
    public float[]? imag;

    /// <summary>Magnitudes of bins 0 to N / 2, filled by <see cref="GetPowerSpectrum"/>.</summary>
    public float[]? spectrum;

    private double[]? work;
    private double[]? window;

    /// <summary>Transforms one frame into <see cref="real"/> and <see cref="imag"/>; data is left unchanged.</summary>
    public void RealFFT(float[] data, bool hamming)
    {
        var n = data.Length;
        if (work == null || work.Length != n)
        {
            work = new double[n];
        }

        var values = work;
        for (var i = 0; i < n; i++)
        {
            values[i] = data[i];
        }

        if (hamming)
        {
            ApplyHammingWindow(values);
        }

        RealFFT(values, true);
        SeparateComplexNumbers(values);
    }

    /// <summary>The magnitudes (not squared) of the last frame's bins, or null before the first frame.</summary>
    public float[]? GetPowerSpectrum()
    {
        if (real == null)
        {
            return null;
        }

        FillSpectrum(out var data);
        return data;
    }

    private void ApplyHammingWindow(double[] data)
    {
        var n = data.Length;
        if (window == null || window.Length != n)
        {
            // Same expression per index as windowing on the fly, computed once per frame length.
            window = new double[n];
            for (var i = 0; i < n; i++)
            {
                window[i] = 0.54 - (0.46 * Math.Cos(2 * Math.PI * i / (n - 1)));
            }
        }

        var w = window;
        for (var i = 0; i < n; i++)
        {
            data[i] *= w[i];
        }
    }

    private void SeparateComplexNumbers(double[] complexNumbers)
    {
        var half = complexNumbers.Length / 2;
        if (real == null || imag == null || real.Length != half + 1)
        {
            real = new float[half + 1];
            imag = new float[half + 1];
        }

        real[0] = (float)complexNumbers[0];
        imag[0] = 0;
        for (var k = 1; k < half; k++)
        {
            real[k] = (float)complexNumbers[2 * k];
            imag[k] = (float)complexNumbers[(2 * k) + 1];
        }

        real[half] = (float)complexNumbers[1];
        imag[half] = 0;
    }

    private void FillSpectrum(out float[] data)
    {
        var re = real!;
        var im = imag!;
        if (spectrum == null || spectrum.Length != re.Length)
        {
            spectrum = new float[re.Length];
        }

        data = spectrum;
        for (var k = 0; k < re.Length; k++)
        {
            data[k] = MathF.Sqrt((re[k] * re[k]) + (im[k] * im[k]));
        }
    }
}
