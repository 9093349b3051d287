using NVorbis;

namespace CatCup.Engine.Audio;

/// <summary>
/// Decodes an Ogg Vorbis file in full: our own page reader checks the file and puts the packets together, and
/// NVorbis decodes them, every link of a chained file in turn, each to exactly the length its last granule
/// position gives. A file that cannot be read whole is refused, never cut short.
/// </summary>
internal static class VorbisDecoder
{
    public static AudioClip Decode(Stream stream, string name)
    {
        var file = ReadRest(stream, name);
        var links = new List<(OggPages.Link Link, List<OggPages.Packet> Packets)>();
        try
        {
            foreach (var link in OggPages.Scan(file))
            {
                var packets = OggPages.Packets(file, link);
                if (packets.Count < 3)
                {
                    throw new InvalidDataException("a stream ends inside its headers");
                }

                VorbisSetupCheck.CheckComments(packets[1].Data);
                VorbisSetupCheck.Check(packets[2].Data);
                links.Add((link, packets));
            }
        }
        catch (InvalidDataException e)
        {
            throw Fail(name, $"its Ogg Vorbis data is damaged: {e.Message}");
        }

        int channels = 0;
        int rate = 0;
        float[] samples = [];
        long count = 0;
        try
        {
            long declared = 0;
            foreach (var (link, _) in links)
            {
                declared += link.FinalGranule;
            }

            for (var i = 0; i < links.Count; i++)
            {
                var (link, packets) = links[i];
                using var reader = new StreamDecoder(new OggPacketProvider(link, packets));
                if (i == 0)
                {
                    channels = reader.Channels;
                    rate = reader.SampleRate;
                    if (channels < 1 || rate < 1 || rate > 1_000_000)
                    {
                        throw Fail(name, $"it declares {channels} channels at {rate} Hz");
                    }

                    if (declared == 0)
                    {
                        throw Fail(name, "it holds no samples");
                    }

                    if (declared > int.MaxValue / channels)
                    {
                        throw Fail(name, "it is too long to hold in memory");
                    }

                    // The declared length sizes the buffer only as far as the file could plausibly hold; it grows as decoded.
                    samples = new float[(int)Math.Min(declared * channels, (file.LongLength * 8) + (channels * 4096L)) / channels * channels];
                }
                else if (reader.Channels != channels || reader.SampleRate != rate)
                {
                    throw Fail(name, $"its link {i + 1} has {reader.Channels} channels at {reader.SampleRate} Hz, the first {channels} at {rate} Hz");
                }

                var want = link.FinalGranule * channels;
                var got = ReadLink(reader, ref samples, count, want, channels);
                if (got < want)
                {
                    throw Fail(name, $"{(links.Count > 1 ? $"its link {i + 1} " : "it ")}decodes to {got / channels} samples where its stream declares {want / channels}; audio would be missing");
                }

                count += got;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException && !IsOwn(e, name))
        {
            // The decoder throws many kinds of exceptions on damaged input; all of them mean a bad file.
            throw new InvalidDataException($"Cannot load audio '{name}': its Ogg Vorbis data is damaged ({e.Message}).", e);
        }

        if (count != samples.Length)
        {
            Array.Resize(ref samples, (int)count);
        }

        return AudioClip.FromSamples(Path.GetFileNameWithoutExtension(name), channels, rate, samples);
    }

    /// <summary>Decodes the current link into <paramref name="samples"/> at <paramref name="at"/>, at most <paramref name="want"/> values.</summary>
    private static long ReadLink(StreamDecoder reader, ref float[] samples, long at, long want, int channels)
    {
        long got = 0;
        while (got < want)
        {
            if (samples.Length - (at + got) < channels)
            {
                Array.Resize(ref samples, (int)Math.Min((long)samples.Length * 2, at + want));
            }

            // Whole frames only, so a channel never shifts; the last page's granule position ends the link.
            var room = (int)Math.Min(samples.Length - (at + got), want - got) / channels * channels;
            var read = reader.Read(samples, (int)(at + got), room);
            if (read <= 0)
            {
                break;
            }

            got += read;
        }

        return got;
    }

    private static byte[] ReadRest(Stream stream, string name)
    {
        var length = stream.Length - stream.Position;
        if (length > int.MaxValue)
        {
            throw Fail(name, "it is too large to hold in memory");
        }

        var bytes = new byte[length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    private static bool IsOwn(Exception e, string name) =>
        e is InvalidDataException && e.Message.StartsWith($"Cannot load audio '{name}'", StringComparison.Ordinal);

    private static InvalidDataException Fail(string name, string reason) => new($"Cannot load audio '{name}': {reason}.");
}
