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

    // Frames read from the clip per call: the clip is streamed through one small buffer instead of being
    // copied whole, twice, as interleaved and mono samples.
    private const int BlockFrames = 16;

    /// <summary>Fills the buffer with interleaved samples starting at the given sample offset (per channel).</summary>
    internal delegate void SampleReader(float[] buffer, int offsetSamples);

    /// <summary>Runs the whole analysis over interleaved samples read through <paramref name="read"/>.</summary>
    internal static OnsetDetection Analyse(int samples, int channels, int frequency, SampleReader read, float sensitivity)
    {
        var detection = new OnsetDetection(frequency, FrameLength);
        var frames = samples / FrameLength;
        if (channels < 1 || frequency < 1)
        {
            Log.Error($"Cannot detect onsets in a clip with {channels} channels at {frequency} Hz");
            frames = 0;
        }

        detection.ReserveFrames(frames);
        var frame = new float[FrameLength];
        var block = new float[Math.Min(frames, BlockFrames) * FrameLength * Math.Max(channels, 1)];
        for (var first = 0; first < frames; first += BlockFrames)
        {
            var count = Math.Min(BlockFrames, frames - first);
            if (count < BlockFrames)
            {
                // The reader fills whole buffers; the last short block must not read past the analysed frames.
                block = new float[count * FrameLength * channels];
            }

            read(block, first * FrameLength);
            var index = 0;
            for (var f = 0; f < count; f++)
            {
                for (var s = 0; s < FrameLength; s++)
                {
                    float sum = 0;
                    for (var c = 0; c < channels; c++)
                    {
                        sum += block[index++];
                    }

                    frame[s] = sum / channels;
                }

                detection.AddFlux(frame, true);
            }
        }

        detection.FindOnsets(sensitivity, ThresholdTimeSpan);
        return detection;
    }
}
