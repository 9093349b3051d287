using CatCup.Engine.Audio;

namespace CatCup.Engine.Tests.Audio;

/// <summary>An audio system on a simulated clock and device: tests pull frames and look at them.</summary>
internal sealed class AudioRig : IDisposable
{
    public const int Rate = 44100;

    public AudioRig(int blockSize = 512)
    {
        Device = new SimulatedAudioDevice(Rate, blockSize);
        System = new AudioSystem(Device, Clock);
    }

    public SimulatedClock Clock { get; } = new();

    public SimulatedAudioDevice Device { get; }

    public AudioSystem System { get; }

    /// <summary>Pulls <paramref name="frames"/> frames and returns the left channel.</summary>
    public float[] RenderLeft(int frames) => Left(RenderStereo(frames));

    public float[] RenderStereo(int frames)
    {
        var buffer = new float[frames * 2];
        Device.Consume(buffer);
        return buffer;
    }

    public AudioSource PlayingSource(AudioClip clip)
    {
        var source = System.CreateSource();
        source.clip = clip;
        source.Play();
        return source;
    }

    /// <summary>A mono clip whose frame i holds (i + 1) / 65536: every output value tells the clip position it came from.</summary>
    public static AudioClip Ramp(int frames, int frequency = Rate)
    {
        var data = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            data[i] = RampValue(i);
        }

        return AudioClip.Create("ramp", frames, 1, frequency, data);
    }

    public static float RampValue(double position) => (float)((position + 1) / 65536.0);

    public static AudioClip Constant(int frames, float value, int channels = 1)
    {
        var data = new float[frames * channels];
        Array.Fill(data, value);
        return AudioClip.Create("constant", frames, channels, Rate, data);
    }

    public static float[] Left(float[] stereo)
    {
        var left = new float[stereo.Length / 2];
        for (var i = 0; i < left.Length; i++)
        {
            left[i] = stereo[2 * i];
        }

        return left;
    }

    public void Dispose() => System.Dispose();
}
