namespace CatCup.Engine.Audio;

/// <summary>Loads WAV and Ogg Vorbis files into clips, telling the format by the file's first bytes.</summary>
public static class AudioClipLoader
{
    /// <summary>Decodes the file at <paramref name="path"/>.</summary>
    /// <exception cref="InvalidDataException">The file is damaged or of another format; the message names the file.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static AudioClip Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        using var stream = File.OpenRead(path);
        return Load(stream, path);
    }

    /// <summary>Decodes <paramref name="stream"/>; <paramref name="name"/> names it in errors and becomes the clip's name.</summary>
    public static AudioClip Load(Stream stream, string name)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(name);
        if (!stream.CanSeek)
        {
            // The format is told by peeking at the first bytes, which needs a stream that can go back.
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            copy.Position = 0;
            return Load(copy, name);
        }

        var buffered = stream;
        Span<byte> magic = stackalloc byte[4];
        var start = buffered.Position;
        var got = buffered.ReadAtLeast(magic, 4, throwOnEndOfStream: false);
        buffered.Position = start;
        if (got == 4 && magic.SequenceEqual("RIFF"u8))
        {
            return WavDecoder.Decode(buffered, name);
        }

        if (got == 4 && magic.SequenceEqual("OggS"u8))
        {
            return VorbisDecoder.Decode(buffered, name);
        }

        throw new InvalidDataException($"Cannot load audio '{name}': it is neither a WAV nor an Ogg Vorbis file.");
    }

    /// <summary>Like <see cref="Load(string)"/>, but logs the error and returns false instead of throwing.</summary>
    public static bool TryLoad(string path, out AudioClip? clip)
    {
        try
        {
            clip = Load(path);
            return true;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Log.Error(e is InvalidDataException ? e.Message : $"Cannot load audio '{path}': {e.Message}");
            clip = null;
            return false;
        }
    }
}
