namespace CatCup.Engine.Audio;

/// <summary>
/// A device that consumes frames only when told to, on the caller's thread: tests and the headless runner
/// drive the mixer and the DSP clock with it deterministically.
/// </summary>
public sealed class SimulatedAudioDevice : IAudioDevice
{
    private readonly float[] _scratch;
    private AudioRenderCallback? _render;
    private double _pendingFrames;

    public SimulatedAudioDevice(int sampleRate = AudioSystem.DefaultSampleRate, int blockSize = 512)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(blockSize, 1);
        SampleRate = sampleRate;
        BlockSize = blockSize;
        _scratch = new float[blockSize * 2];
    }

    public int SampleRate { get; }

    public int BlockSize { get; }

    public bool IsRealtime => false;

    public bool IsStarted => _render is not null;

    /// <summary>Total frames pulled through the mixer.</summary>
    public long FramesConsumed { get; private set; }

    public void Start(AudioRenderCallback render) => _render = render ?? throw new ArgumentNullException(nameof(render));

    public void Stop() => _render = null;

    public void Dispose() => Stop();

    /// <summary>Pulls <paramref name="frames"/> frames in blocks of <see cref="BlockSize"/> and discards them.</summary>
    public void Consume(int frames)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        while (frames > 0)
        {
            var n = Math.Min(frames, BlockSize);
            Pull(_scratch.AsSpan(0, n * 2));
            frames -= n;
        }
    }

    /// <summary>Pulls as many frames as <paramref name="output"/> holds (interleaved stereo), in device blocks.</summary>
    public void Consume(Span<float> output)
    {
        if (output.Length % 2 != 0)
        {
            throw new ArgumentException("The output must hold whole stereo frames.", nameof(output));
        }

        while (!output.IsEmpty)
        {
            var n = Math.Min(output.Length, BlockSize * 2);
            Pull(output[..n]);
            output = output[n..];
        }
    }

    /// <summary>
    /// Pulls the frames that <paramref name="seconds"/> of playback take, carrying the fraction of a frame
    /// over to the next call so that long runs do not drift.
    /// </summary>
    public void ConsumeSeconds(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        _pendingFrames += seconds * SampleRate;
        var whole = (int)Math.Floor(_pendingFrames);
        _pendingFrames -= whole;
        Consume(whole);
    }

    private void Pull(Span<float> block)
    {
        if (_render is null)
        {
            throw new InvalidOperationException("The simulated audio device has not been started.");
        }

        _render(block);
        FramesConsumed += block.Length / 2;
    }
}
