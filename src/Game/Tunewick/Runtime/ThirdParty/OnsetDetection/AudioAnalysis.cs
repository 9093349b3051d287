using CatCup.Engine.Audio;

namespace Tunewick;

/// <summary>
/// Onset detection over one clip: mono mix, 1024-sample Hamming-windowed frames, spectral flux, and
/// peaks above a half-second moving-average threshold scaled by the sensitivity.
/// </summary>
public class AudioAnalysis
{
    internal const int FrameLength = 1024;
    internal const float ThresholdTimeSpan = 0.5f;

    private readonly AudioClip clip;
    private OnsetDetection? onsetDetection;

    public AudioAnalysis(AudioClip clip)
    {
        this.clip = clip;
    }

    /// <summary>Fills the buffer with interleaved samples starting at the given sample offset (per channel).</summary>
    internal delegate void SampleReader(float[] buffer, int offsetSamples);

    public float[]? OnsetsFound { get; set; }

    public float TimePerSample { get; set; }

    /// <summary>Start time in seconds of frame <paramref name="index"/> of the clip.</summary>
    public static float getTimeFromIndex(AudioClip clip, int index) => 1f / clip.frequency * index * FrameLength;

    /// <summary>Runs the whole analysis; each run replaces the detector of the one before.</summary>
    public void DetectOnsets(float sensitivity)
    {
        var source = clip;
        onsetDetection = Analyse(source.samples, source.channels, source.frequency, (buffer, offset) => source.GetData(buffer, offset), sensitivity);
    }

    /// <summary>One onset strength per whole frame of the clip; empty before <see cref="DetectOnsets"/>.</summary>
    public float[] GetOnsets() => onsetDetection?.Onsets ?? [];

    /// <summary>Length of one frame in seconds.</summary>
    public float GetTimePerSample() => onsetDetection?.TimePerSample() ?? FrameLength / (float)clip.frequency;

    public void NormalizeOnsets(int type) => onsetDetection?.NormalizeOnsets(type);

    /// <summary>
    /// Runs the whole analysis over interleaved samples read through <paramref name="read"/>, one frame at a
    /// time: the clip is never copied whole, and the frame buffers are reused for every frame.
    /// </summary>
    internal static OnsetDetection Analyse(int samples, int channels, int frequency, SampleReader read, float sensitivity)
    {
        var detection = new OnsetDetection(frequency, FrameLength);
        var frames = samples / FrameLength;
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
