namespace CatCup.Engine.Audio;

/// <summary>
/// The game's audio: creates sources, owns the mixer and the DSP clock, and feeds the output device.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    public const int DefaultSampleRate = 44100;

    private readonly IAudioDevice _device;
    private bool _disposed;

    public AudioSystem(IAudioDevice device, IClock clock)
    {
        ArgumentNullException.ThrowIfNull(device);
        ArgumentNullException.ThrowIfNull(clock);
        _device = device;
        OutputRate = device.SampleRate;
        Mixer = new AudioMixer(OutputRate) { WaitForStreams = !device.IsRealtime };
        Clock = new DspClock(clock, OutputRate, device.BlockSize, smoothCatchUp: device.IsRealtime);
        device.Start(Pull);
    }

    public int OutputRate { get; }

    public AudioMixer Mixer { get; }

    public DspClock Clock { get; }

    public IAudioDevice Device => _device;

    /// <summary>The DSP clock in seconds: what the device has played, smoothed between its callbacks.</summary>
    public double dspTime => Clock.Seconds;

    /// <summary>The listener volume in [0, 1]: scales every source, the song included.</summary>
    public float MasterVolume
    {
        get => Mixer.MasterVolume;
        set => Mixer.MasterVolume = value;
    }

    /// <summary>The output frame that corresponds to <see cref="dspTime"/> now; stamps transport calls.</summary>
    internal long CurrentFrame => (long)Math.Round(Clock.Seconds * OutputRate);

    public AudioSource CreateSource(string name = "AudioSource")
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var source = new AudioSource(this, Mixer.Gate, name);
        Mixer.Add(source);
        return source;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _device.Stop();
        _device.Dispose();
    }

    private void Pull(Span<float> output)
    {
        Mixer.Render(output);
        Clock.Advance(output.Length / 2);
    }
}
