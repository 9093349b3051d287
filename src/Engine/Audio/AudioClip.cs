namespace CatCup.Engine.Audio;

/// <summary>
/// Decoded audio held in memory as interleaved floats. Sample counts are frames per channel,
/// as in the phone engine: a stereo clip of <see cref="samples"/> frames holds twice as many floats.
/// </summary>
/// <remarks>
/// The mixer reads the data on the device thread while the game may call <see cref="SetData(float[], int)"/>;
/// a write during playback can be heard half-applied for one block but never breaks the mixer.
/// </remarks>
public sealed class AudioClip
{
    private readonly float[] _data;

    private AudioClip(string name, int frames, int channels, int frequency, float[] data)
    {
        this.name = name;
        samples = frames;
        this.channels = channels;
        this.frequency = frequency;
        _data = data;
    }

    public string name { get; set; }

    /// <summary>Frames per channel.</summary>
    public int samples { get; }

    public int channels { get; }

    /// <summary>Sample rate in Hz.</summary>
    public int frequency { get; }

    /// <summary>Duration in seconds.</summary>
    public float length => samples / (float)frequency;

    /// <summary>The interleaved samples; the mixer reads them without a copy.</summary>
    internal float[] Data => _data;

    /// <summary>A silent clip of the given shape.</summary>
    public static AudioClip Create(string name, int frames, int channels, int frequency)
    {
        Validate(frames, channels, frequency);
        return new AudioClip(name, frames, channels, frequency, new float[checked(frames * channels)]);
    }

    /// <summary>
    /// A clip holding a copy of <paramref name="data"/> (interleaved). Shorter data leaves the rest silent;
    /// longer data is refused.
    /// </summary>
    public static AudioClip Create(string name, int frames, int channels, int frequency, ReadOnlySpan<float> data)
    {
        var clip = Create(name, frames, channels, frequency);
        if (data.Length > clip._data.Length)
        {
            throw new ArgumentException(
                $"Clip '{name}' holds {clip._data.Length} samples ({frames} frames x {channels} channels) but {data.Length} were given.",
                nameof(data));
        }

        data.CopyTo(clip._data);
        return clip;
    }

    /// <summary>
    /// A clip that takes ownership of <paramref name="interleaved"/> without copying it (long songs);
    /// the caller must not change the array afterwards except through <see cref="SetData(float[], int)"/>.
    /// </summary>
    public static AudioClip FromSamples(string name, int channels, int frequency, float[] interleaved)
    {
        ArgumentNullException.ThrowIfNull(interleaved);
        if (channels < 1 || interleaved.Length % channels != 0)
        {
            throw new ArgumentException(
                $"Clip '{name}': {interleaved.Length} samples do not make whole frames of {channels} channels.",
                nameof(interleaved));
        }

        var frames = interleaved.Length / channels;
        Validate(frames, channels, frequency);
        return new AudioClip(name, frames, channels, frequency, interleaved);
    }

    /// <summary>
    /// Fills <paramref name="data"/> with interleaved samples starting at frame <paramref name="offsetSamples"/>,
    /// wrapping around to the clip's start when the array is longer than the rest of the clip.
    /// </summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(data);
        return GetData(data.AsSpan(), offsetSamples);
    }

    public bool GetData(Span<float> data, int offsetSamples)
    {
        if (offsetSamples < 0)
        {
            Log.Error($"AudioClip.GetData on '{name}': offsetSamples {offsetSamples} is negative.", this);
            return false;
        }

        var index = (int)((long)offsetSamples % samples * channels);
        while (!data.IsEmpty)
        {
            var count = Math.Min(data.Length, _data.Length - index);
            _data.AsSpan(index, count).CopyTo(data);
            data = data[count..];
            index = 0;
        }

        return true;
    }

    /// <summary>
    /// Writes interleaved samples starting at frame <paramref name="offsetSamples"/>, wrapping around
    /// to the clip's start like <see cref="GetData(float[], int)"/>.
    /// </summary>
    public bool SetData(float[] data, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(data);
        return SetData((ReadOnlySpan<float>)data, offsetSamples);
    }

    public bool SetData(ReadOnlySpan<float> data, int offsetSamples)
    {
        if (offsetSamples < 0)
        {
            Log.Error($"AudioClip.SetData on '{name}': offsetSamples {offsetSamples} is negative.", this);
            return false;
        }

        var index = (int)((long)offsetSamples % samples * channels);
        while (!data.IsEmpty)
        {
            var count = Math.Min(data.Length, _data.Length - index);
            data[..count].CopyTo(_data.AsSpan(index, count));
            data = data[count..];
            index = 0;
        }

        return true;
    }

    public override string ToString() => $"{name} ({samples} frames, {channels} ch, {frequency} Hz)";

    private static void Validate(int frames, int channels, int frequency)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1);
    }
}
