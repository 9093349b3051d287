namespace CatCup.Engine.Audio;

/// <summary>Fills an interleaved stereo float buffer; the device calls it from its own thread.</summary>
public delegate void AudioRenderCallback(Span<float> interleavedStereo);

/// <summary>An output device that pulls stereo float frames from the mixer at its own pace.</summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>Output frames per second.</summary>
    int SampleRate { get; }

    /// <summary>Frames the device usually pulls per callback.</summary>
    int BlockSize { get; }

    /// <summary>True for a device paced by real time (its blocks can come late); false for a simulated one.</summary>
    bool IsRealtime { get; }

    /// <summary>Starts pulling; every pull passes a buffer of whole stereo frames to <paramref name="render"/>.</summary>
    void Start(AudioRenderCallback render);

    /// <summary>Stops pulling; no callback runs after this returns.</summary>
    void Stop();
}
