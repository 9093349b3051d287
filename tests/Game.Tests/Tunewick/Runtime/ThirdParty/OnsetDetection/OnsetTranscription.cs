/*
 * Turns interleaved samples into one onset strength per 1024-sample frame, in stages that each
 * need the whole result of the one before. Channels are averaged to mono, each frame is windowed
 * and transformed, and the rise in its magnitudes over the previous frame becomes its flux. Flux
 * above a local average becomes a peak, and a last pass in place thins neighbouring peaks.
 */
namespace CatCup.Game.Tests.ChartGeneration;

/// <summary>
/// Onset detection written out plainly from its description, sharing no code with the game: a direct DFT in
/// place of the fast transform, and the threshold and peak rules as loops over whole arrays. It computed the
/// golden values of <see cref="AudioAnalysisTests"/> once; a change to either side shows as a mismatch.
/// </summary>
internal static class OnsetTranscription
{
    private const int Frame = 1024;

    public static float[] Onsets(float[] interleaved, int channels, int rate, float sensitivity)
    {
        // Integer division drops a trailing part frame, so input shorter than one frame gives an
        // empty result.
        var frames = interleaved.Length / channels / Frame;
        var mono = new float[interleaved.Length / channels];
        for (var i = 0; i < mono.Length; i++)
        {
            float sum = 0;
            for (var c = 0; c < channels; c++)
            {
                sum += interleaved[(i * channels) + c];
            }

            mono[i] = sum / channels;
        }

        var fluxes = new float[frames];
        // Zeros before the first frame make its flux the sum of all its magnitudes; its peak is
        // cleared later.
        var previous = new float[(Frame / 2) + 1];
        for (var f = 0; f < frames; f++)
        {
            var window = new double[Frame];
            for (var t = 0; t < Frame; t++)
            {
                window[t] = mono[(f * Frame) + t] * (0.54 - (0.46 * Math.Cos(2 * Math.PI * t / (Frame - 1))));
            }

            // The transform's convention: a positive exponent and 1 / sqrt(N) scaling.
            var magnitudes = new float[(Frame / 2) + 1];
            for (var k = 0; k <= Frame / 2; k++)
            {
                double re = 0, im = 0;
                for (var t = 0; t < Frame; t++)
                {
                    var angle = 2 * Math.PI * k * t / Frame;
                    re += window[t] * Math.Cos(angle);
                    im += window[t] * Math.Sin(angle);
                }

                var real = (float)(re / 32);
                // Bins 0 and 512 of a real signal have no imaginary part; forcing zero removes the
                // rounding left by the sine sum.
                var imaginary = k == 0 || k == Frame / 2 ? 0f : (float)(im / 32);
                magnitudes[k] = MathF.Sqrt((real * real) + (imaginary * imaginary));
            }

            float flux = 0;
            for (var k = 0; k < magnitudes.Length; k++)
            {
                if (magnitudes[k] - previous[k] > 0)
                {
                    flux += magnitudes[k] - previous[k];
                }
            }

            fluxes[f] = flux;
            previous = magnitudes;
        }

        // Half the averaging window in frames: at 44100 Hz, 0.25 s / 0.0232 s = 10.77, cut to 10.
        var half = (int)(0.5f / (Frame / (float)rate) * 0.5f);
        var peaks = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            var start = Math.Max(i - half, 0);
            // The end is exclusive, and at least one frame is kept so the average never divides by
            // zero when half is 0.
            var end = Math.Max(Math.Min(frames, i + half), start + 1);
            float sum = 0;
            for (var j = start; j < end; j++)
            {
                sum += fluxes[j];
            }

            var threshold = sum / (end - start) * sensitivity;
            peaks[i] = fluxes[i] >= threshold ? fluxes[i] - threshold : 0;
        }

        // At 44100 Hz this is 2, so a kept peak clears just the frame after it.
        var suppression = (int)(Frame / (float)rate / 0.01f);
        if (frames > 0)
        {
            peaks[0] = 0;
        }

        for (var i = 1; i < frames - 1; i++)
        {
            if (peaks[i] < peaks[i + 1])
            {
                peaks[i] = 0;
            }
            else if (peaks[i] > 0 && suppression > 1)
            {
                for (var k = i + 1; k <= Math.Min(i + suppression - 1, frames - 1); k++)
                {
                    peaks[k] = 0;
                }
            }
        }

        return peaks;
    }
}
