using CatCup.Engine;

namespace Tunewick;

/// <summary>
/// Onset detection over one clip: mono mix, 1024-sample Hamming-windowed frames, spectral flux, and
/// peaks above a half-second moving-average threshold scaled by the sensitivity.
/// </summary>
public class AudioAnalysis
{
    internal const int FrameLength = 1024;
    internal const float ThresholdTimeSpan = 0.5f;

    /// <summary>Fills the buffer with interleaved samples starting at the given sample offset (per channel).</summary>
    internal delegate void SampleReader(float[] buffer, int offsetSamples);

    /// <summary>
    /// Runs the whole analysis over interleaved samples read through <paramref name="read"/>, one frame at a
    /// time: the clip is never copied whole, and the frame buffers are reused for every frame.
    /// </summary>
    internal static OnsetDetection Analyse(int samples, int channels, int frequency, SampleReader read, float sensitivity)
    {
        var detection = new OnsetDetection(frequency, FrameLength);
        var frames = samples / FrameLength;
        if (channels < 1 || frequency < 1)
        {
            Log.Error($"Cannot detect onsets in a clip with {channels} channels at {frequency} Hz");
            channels = 1;
            frames = 0;
        }

        detection.ReserveFrames(frames);
        var interleaved = new float[FrameLength * channels];
        var mono = new float[FrameLength];
        for (var f = 0; f < frames; f++)
        {
            read(interleaved, f * FrameLength);
            var index = 0;
            for (var s = 0; s < FrameLength; s++)
            {
                float sum = 0;
                for (var c = 0; c < channels; c++)
                {
                    sum += interleaved[index++];
                }

                mono[s] = sum / channels;
            }

            detection.AddFlux(mono, true);
        }

        detection.FindOnsets(sensitivity, ThresholdTimeSpan);
        return detection;
    }
}
