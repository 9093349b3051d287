using NVorbis;

namespace CatCup.Engine.Audio;

/// <summary>Decodes an Ogg Vorbis stream in full (first logical stream) through NVorbis.</summary>
internal static class VorbisDecoder
{
    public static AudioClip Decode(Stream stream, string name)
    {
        int channels;
        int rate;
        float[] samples;
        int count;
        try
        {
            using var reader = new VorbisReader(stream, closeOnDispose: false);
            channels = reader.Channels;
            rate = reader.SampleRate;
            if (channels < 1 || rate < 1)
            {
                throw Fail(name, $"it declares {channels} channels at {rate} Hz");
            }

            (samples, count) = ReadAll(reader, channels, rate, name);
        }
        catch (Exception e) when (e is not OutOfMemoryException && !IsOwn(e, name))
        {
            // The decoder throws many kinds of exceptions on damaged input; all of them mean a bad file.
            throw new InvalidDataException($"Cannot load audio '{name}': its Ogg Vorbis data is damaged ({e.Message}).", e);
        }

        count = count / channels * channels;
        if (count == 0)
        {
            throw Fail(name, "it holds no samples");
        }

        if (count != samples.Length)
        {
            Array.Resize(ref samples, count);
        }

        return AudioClip.FromSamples(Path.GetFileNameWithoutExtension(name), channels, rate, samples);
    }

    private static (float[] Samples, int Count) ReadAll(VorbisReader reader, int channels, int rate, string name)
    {
        var total = reader.TotalSamples;
        var capacity = total > 0 && total < int.MaxValue / channels ? (int)total * channels : rate * channels;
        var samples = new float[Math.Max(capacity, channels)];
        var count = 0;
        while (true)
        {
            if (count == samples.Length)
            {
                if (samples.Length >= int.MaxValue / 2)
                {
                    throw Fail(name, "it is too long to hold in memory");
                }

                Array.Resize(ref samples, samples.Length * 2);
            }

            // Whole frames only, so a channel never shifts.
            var room = (samples.Length - count) / channels * channels;
            var read = reader.ReadSamples(samples, count, room);
            if (read <= 0)
            {
                return (samples, count);
            }

            count += read;
        }
    }

    private static bool IsOwn(Exception e, string name) =>
        e is InvalidDataException && e.Message.StartsWith($"Cannot load audio '{name}'", StringComparison.Ordinal);

    private static InvalidDataException Fail(string name, string reason) => new($"Cannot load audio '{name}': {reason}.");
}
