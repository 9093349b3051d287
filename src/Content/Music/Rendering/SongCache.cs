using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using CatCup.Content.Music.Chart;
using CatCup.Content.Music.Composition;
using CatCup.Content.Music.Synth;
using CatCup.Engine;
using Microsoft.Win32.SafeHandles;
using SongComposition = CatCup.Content.Music.Composition.Composition;

namespace CatCup.Content.Music.Rendering;

/// <summary>
/// Keeps rendered songs in the data folder, Opus-encoded, so a song is synthesized once per machine and
/// takes a few megabytes. The file name comes from a hash of the description and the renderer version;
/// each file carries that key and a hash of its packets, and a file that fails either check is rendered
/// again and replaced.
/// </summary>
public sealed class SongCache
{
    public const string FolderName = "SongCache";
    public const string Extension = ".catsong";
    private const int KeyBytes = 32;
    // 2: 10 ms packets; 3: the checksum covers the header's fields.
    private const ushort FormatVersion = 3;

    // The header, little-endian: magic, format, channels, sample rate, frames, pre-skip, packet count, the
    // description's key, then the checksum over everything before it and the packets.
    private const int VersionAt = 4;
    private const int ChannelsAt = 6;
    private const int RateAt = 8;
    private const int FramesAt = 12;
    private const int PreSkipAt = 16;
    private const int CountAt = 18;
    private const int KeyAt = 22;
    private const int ChecksumAt = KeyAt + KeyBytes;
    private const int HeaderBytes = ChecksumAt + KeyBytes;
    private static readonly byte[] Magic = "CCSO"u8.ToArray();

    private static readonly JsonSerializerOptions KeyJson = new()
    {
        Converters = { new JsonStringEnumConverter() },
    };

    private readonly ConcurrentDictionary<string, Lazy<Rendering>> _inFlight = new();

    public SongCache(string dataFolder)
    {
        FolderPath = Path.Combine(dataFolder, FolderName);
    }

    public string FolderPath { get; }

    /// <summary>
    /// Hash of everything that shapes the samples: the renderer version, the description and the composed
    /// notes. The notes are in the key so that a change to the composer can never pair an old recording
    /// with a chart drawn from the new notes.
    /// </summary>
    public static byte[] Key(SongDescription description, SongComposition composition)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(Encoding.UTF8.GetBytes($"catcup-synth {SongRenderer.Version}\n{JsonSerializer.Serialize(description, KeyJson)}\n"));
        Span<byte> record = stackalloc byte[8 + 8 + 4 + 4 + 4];
        foreach (var e in composition.Events)
        {
            BinaryPrimitives.WriteDoubleLittleEndian(record, e.Beat);
            BinaryPrimitives.WriteDoubleLittleEndian(record[8..], e.LengthBeats);
            BinaryPrimitives.WriteInt32LittleEndian(record[16..], e.Midi);
            BinaryPrimitives.WriteSingleLittleEndian(record[20..], e.Velocity);
            BinaryPrimitives.WriteInt32LittleEndian(record[24..], ((int)e.Role << 16) | (int)e.Patch.Wave);
            hash.AppendData(record);
        }

        return hash.GetHashAndReset();
    }

    /// <summary>What a song needs before any audio exists: its notes, chart, length, cache key and file.</summary>
    public SongPlan Plan(SongDescription description)
    {
        var composition = Composer.Compose(description);
        var key = Key(description, composition);
        return new SongPlan(description, composition, key, PathFor(description, key), ChartDeriver.Derive(composition, description.Chart));
    }

    public string PathFor(SongDescription description) => Plan(description).Path;

    private string PathFor(SongDescription description, byte[] key) =>
        Path.Combine(FolderPath, $"{Slug(description.Name)}-{Convert.ToHexStringLower(key, 0, 8)}{Extension}");

    /// <summary>
    /// The song as the cache holds it (decoded), rendered and stored first when the cache lacks it or holds a
    /// damaged copy. Read or rendered on the thread pool.
    /// </summary>
    public Task<RenderedSong> GetAsync(SongDescription description, CancellationToken cancellationToken = default) =>
        Task.Run(
            async () =>
            {
                var plan = Plan(description);
                var encoded = TryRead(plan) ?? await RenderShared(plan, cancellationToken).Stored.ConfigureAwait(false);
                return new RenderedSong(description, plan.Composition, OpusSongCodec.Decode(encoded, cancellationToken), plan.Chart);
            },
            cancellationToken);

    /// <summary>
    /// The samples of the song: decoded from the cache, or, when the cache lacks the song or holds a damaged copy,
    /// rendered (then encoded and stored behind the caller's back). Blocks for the decode or the render: call it
    /// off the frame loop.
    /// </summary>
    public float[] LoadSamples(SongPlan plan, CancellationToken cancellationToken = default)
    {
        var encoded = TryRead(plan);
        return encoded is null
            ? RenderShared(plan, cancellationToken).Samples.GetAwaiter().GetResult()
            : OpusSongCodec.Decode(encoded, cancellationToken);
    }

    /// <summary>Renders and stores the song unless a sound copy is already stored; true when it rendered.</summary>
    public bool EnsureStored(SongPlan plan, CancellationToken cancellationToken = default)
    {
        if (IsStored(plan))
        {
            return false;
        }

        RenderShared(plan, cancellationToken).Stored.GetAwaiter().GetResult();
        return true;
    }

    /// <summary>
    /// Renders and stores the song unless a sound copy is already stored, on at most <paramref name="threads"/>
    /// threads, encoding each block as it is rendered: the song's audio is never held whole, only its packets.
    /// True when it rendered.
    /// </summary>
    public bool EnsureStored(SongPlan plan, int threads, SongRenderer.VoiceBuffers? voices = null, CancellationToken cancellationToken = default)
    {
        if (IsStored(plan))
        {
            return false;
        }

        var encoder = new OpusSongCodec.Encoder(plan.Frames, cancellationToken);
        SongRenderer.RenderStream(plan.Description, plan.Composition, null, encoder.Write, cancellationToken, threads, voices);
        Keep(plan, encoder.Finish());
        return true;
    }

    /// <summary>
    /// Whether a sound copy of the song is stored (a damaged one is logged and counts as missing): its header, packets
    /// and checksum are checked reading the file a little at a time, so checking every song holds none of them.
    /// </summary>
    public bool IsStored(SongPlan plan)
    {
        using var stored = Checked(plan);
        return stored is not null;
    }

    private static string? HeaderProblem(ReadOnlySpan<byte> span, byte[] key, int expectedFrames)
    {
        var version = BinaryPrimitives.ReadUInt16LittleEndian(span[VersionAt..]);
        var channels = BinaryPrimitives.ReadUInt16LittleEndian(span[ChannelsAt..]);
        var rate = BinaryPrimitives.ReadInt32LittleEndian(span[RateAt..]);
        var frames = BinaryPrimitives.ReadInt32LittleEndian(span[FramesAt..]);
        if (version != FormatVersion || channels != RenderedSong.Channels || rate != DspMath.SampleRate)
        {
            return $"format {version}, {channels} channels at {rate} Hz";
        }

        if (!span.Slice(KeyAt, KeyBytes).SequenceEqual(key))
        {
            return "it belongs to another description";
        }

        return frames != expectedFrames ? $"{frames} frames instead of {expectedFrames}" : null;
    }

    /// <summary>
    /// The stored song as a stream that reads and decodes its packets as it is read, or null when the cache has no
    /// sound copy (a damaged one is logged). Checks the whole file first: call it off the frame loop.
    /// </summary>
    public OpusSongStream? TryOpenStream(SongPlan plan) => Checked(plan)?.Stream();

    /// <summary>
    /// The song as a stream, rendered and stored first when the cache lacks it or holds a damaged copy. Blocks
    /// for the read or the render: call it off the frame loop.
    /// </summary>
    public OpusSongStream OpenStream(SongPlan plan, CancellationToken cancellationToken = default) =>
        TryOpenStream(plan) ?? OpusSongStream.Of(RenderShared(plan, cancellationToken).Stored.GetAwaiter().GetResult());

    // Concurrent requests for the same song share one render; the samples are there before the encoding ends.
    private Rendering RenderShared(SongPlan plan, CancellationToken cancellationToken)
    {
        Lazy<Rendering>? shared = null;
        shared = new Lazy<Rendering>(() =>
        {
            var samples = Task.Run(
                () =>
                {
                    cancellationToken.ThrowIfCancellationRequested();
                    return SongRenderer.RenderSamples(plan.Description, plan.Composition, null, cancellationToken, SongRenderer.BackgroundThreads);
                },
                cancellationToken);
            var stored = samples.ContinueWith(
                rendered => EncodeAndStore(plan, rendered.GetAwaiter().GetResult(), cancellationToken),
                CancellationToken.None,
                TaskContinuationOptions.None,
                TaskScheduler.Default);
            stored.ContinueWith(
                _ => _inFlight.TryRemove(new KeyValuePair<string, Lazy<Rendering>>(plan.Path, shared!)),
                CancellationToken.None,
                TaskContinuationOptions.ExecuteSynchronously,
                TaskScheduler.Default);
            return new Rendering(samples, stored);
        });
        return _inFlight.GetOrAdd(plan.Path, shared).Value;
    }

    private OpusSongCodec.Encoded EncodeAndStore(SongPlan plan, ReadOnlySpan<float> rendered, CancellationToken cancellationToken) =>
        Keep(plan, OpusSongCodec.Encode(rendered, cancellationToken));

    private OpusSongCodec.Encoded Keep(SongPlan plan, OpusSongCodec.Encoded encoded)
    {
        try
        {
            Store(plan, encoded);
            RemoveStale(plan.Description, plan.Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The song still plays; only the next start pays for the render again.
            Log.Warning($"Song cache \"{plan.Path}\" could not be written: {e.Message}");
        }

        return encoded;
    }

    private sealed record Rendering(Task<float[]> Samples, Task<OpusSongCodec.Encoded> Stored);

    /// <summary>
    /// The song as the cache holds it (decoded), without rendering: null when the cache has no copy, or holds one
    /// that fails its checks (logged as a warning naming the file).
    /// </summary>
    public RenderedSong? TryRead(SongDescription description)
    {
        var plan = Plan(description);
        return TryRead(plan) is { } encoded ? new RenderedSong(description, plan.Composition, OpusSongCodec.Decode(encoded), plan.Chart) : null;
    }

    private static OpusSongCodec.Encoded? TryRead(SongPlan plan)
    {
        using var stored = Checked(plan);
        try
        {
            return stored?.Encoded();
        }
        catch (IOException e)
        {
            Damaged(plan, e.Message);
            return null;
        }
    }

    // The plan's stored copy, checked, or null: there is none, or it is damaged (logged).
    private static StoredFile? Checked(SongPlan plan)
    {
        if (!File.Exists(plan.Path))
        {
            return null;
        }

        var stored = Scan(plan.Path, plan.Key, plan.Frames, out var problem);
        if (stored is null)
        {
            Damaged(plan, problem);
        }

        return stored;
    }

    private static void Damaged(SongPlan plan, string problem) =>
        Log.Warning($"Song cache \"{plan.Path}\" is damaged ({problem}); rendering \"{plan.Description.Name}\" again.");

    /// <summary>A checked cache file, open: packet i is the file's bytes Starts[i]..Ends[i].</summary>
    private sealed class StoredFile(SafeFileHandle file, int frames, int preSkip, int[] starts, int[] ends) : IDisposable
    {
        private SafeFileHandle? _file = file;

        /// <summary>The song as a stream that reads its packets from the file; the stream keeps the handle.</summary>
        public OpusSongStream Stream() => new(frames, preSkip, Take(), starts, ends);

        /// <summary>Every packet, read in one go.</summary>
        public OpusSongCodec.Encoded Encoded()
        {
            using var handle = Take();
            var first = starts.Length == 0 ? 0 : starts[0];
            var last = ends.Length == 0 ? 0 : ends[^1];
            var bytes = new byte[last - first];
            if (RandomAccess.Read(handle, bytes, first) != bytes.Length)
            {
                throw new IOException("the packets were cut short after they were checked");
            }

            var packets = new byte[starts.Length][];
            for (var i = 0; i < packets.Length; i++)
            {
                packets[i] = bytes.AsSpan(starts[i] - first, ends[i] - starts[i]).ToArray();
            }

            return new OpusSongCodec.Encoded(frames, preSkip, packets);
        }

        public void Dispose() => _file?.Dispose();

        private SafeFileHandle Take()
        {
            var taken = _file ?? throw new ObjectDisposedException(nameof(StoredFile));
            _file = null;
            return taken;
        }
    }

    // Every check of a stored copy through one handle and a buffer, so only the packets' places stay in memory; the
    // handle stays open for what is read next, and a copy stored again meanwhile cannot mix into it.
    private static StoredFile? Scan(string path, byte[] key, int expectedFrames, out string problem)
    {
        SafeFileHandle? file = null;
        try
        {
            file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
            var length = RandomAccess.GetLength(file);
            Span<byte> header = stackalloc byte[HeaderBytes];
            if (length < HeaderBytes || RandomAccess.Read(file, header, 0) < HeaderBytes || !header[..Magic.Length].SequenceEqual(Magic))
            {
                problem = "not a song cache file";
                return null;
            }

            if (HeaderProblem(header, key, expectedFrames) is { } headerProblem)
            {
                problem = headerProblem;
                return null;
            }

            var frames = BinaryPrimitives.ReadInt32LittleEndian(header[FramesAt..]);
            var preSkip = BinaryPrimitives.ReadUInt16LittleEndian(header[PreSkipAt..]);
            var count = BinaryPrimitives.ReadInt32LittleEndian(header[CountAt..]);

            // What is wrong with the packets' layout is told only when the checksum holds: a damaged copy is named
            // by its checksum, as a whole read names it.
            string? broken = count < 0 || count > (length - HeaderBytes) / 2 || preSkip >= OpusSongCodec.PacketFrames * 8
                ? $"{count} packets after a pre-skip of {preSkip}"
                : null;

            // One pass: the checksum over the packets, and their places from their length prefixes. A read starts
            // at a packet's prefix and is big enough for the largest packet, so no packet is split between reads.
            using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            hash.AppendData(header[..ChecksumAt]);
            var buffer = new byte[(2 + ushort.MaxValue) * 2];
            var starts = new int[broken is null ? count : 0];
            var ends = new int[starts.Length];
            var packet = 0;
            long at = HeaderBytes;
            while (at < length)
            {
                var read = RandomAccess.Read(file, buffer, at);
                if (read <= 0)
                {
                    break;
                }

                var used = 0;
                while (broken is null && packet < starts.Length && read - used >= 2)
                {
                    var size = BinaryPrimitives.ReadUInt16LittleEndian(buffer.AsSpan(used));
                    if (at + used + 2 + size > length)
                    {
                        broken = "the packets are truncated";
                    }
                    else if (read - used >= 2 + size)
                    {
                        starts[packet] = (int)(at + used + 2);
                        ends[packet] = starts[packet] + size;
                        packet++;
                        used += 2 + size;
                        continue;
                    }

                    break;
                }

                // Not even one whole packet came: the file ends, or changed, under the read.
                if (broken is null && packet < starts.Length && used == 0)
                {
                    broken = "the packets are truncated";
                }

                // Bytes past the last packet, or past a break, belong to the checksum too.
                if (broken is not null || packet == starts.Length)
                {
                    used = read;
                }

                hash.AppendData(buffer.AsSpan(0, used));
                at += used;
            }

            Span<byte> sum = stackalloc byte[KeyBytes];
            hash.GetHashAndReset(sum);
            if (!sum.SequenceEqual(header.Slice(ChecksumAt, KeyBytes)))
            {
                problem = "the packets do not match their checksum";
                return null;
            }

            if ((broken ?? (packet < starts.Length ? "the packets are truncated" : null)) is { } layout)
            {
                problem = layout;
                return null;
            }

            problem = string.Empty;
            var stored = new StoredFile(file, frames, preSkip, starts, ends);
            file = null;
            return stored;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
        finally
        {
            file?.Dispose();
        }
    }

    // Over the header's fields and the packets: a header changed by one bit fails it like a damaged packet.
    private static byte[] Checksum(ReadOnlySpan<byte> fields, ReadOnlySpan<byte> payload)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(fields);
        hash.AppendData(payload);
        return hash.GetHashAndReset();
    }

    private void Store(SongPlan plan, OpusSongCodec.Encoded encoded)
    {
        Directory.CreateDirectory(FolderPath);
        var header = new byte[HeaderBytes];
        Magic.CopyTo(header, 0);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(VersionAt), FormatVersion);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(ChannelsAt), RenderedSong.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(RateAt), DspMath.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(FramesAt), encoded.Frames);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(PreSkipAt), (ushort)encoded.PreSkip);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(CountAt), encoded.Packets.Count);
        plan.Key.CopyTo(header, KeyAt);

        // The packets are hashed and then written one by one: the file is never built whole in memory.
        Span<byte> prefix = stackalloc byte[2];
        using (var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256))
        {
            hash.AppendData(header.AsSpan(0, ChecksumAt));
            foreach (var packet in encoded.Packets)
            {
                BinaryPrimitives.WriteUInt16LittleEndian(prefix, (ushort)packet.Length);
                hash.AppendData(prefix);
                hash.AppendData(packet);
            }

            hash.GetHashAndReset(header.AsSpan(ChecksumAt, KeyBytes));
        }

        var temporary = $"{plan.Path}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.tmp";
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
            {
                stream.Write(header);
                foreach (var packet in encoded.Packets)
                {
                    BinaryPrimitives.WriteUInt16LittleEndian(prefix, (ushort)packet.Length);
                    stream.Write(prefix);
                    stream.Write(packet);
                }

                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, plan.Path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temporary))
            {
                File.Delete(temporary);
            }
        }
    }

    /// <summary>Drops renders of the same song made from an older description or renderer, and the old WAV copies.</summary>
    private void RemoveStale(SongDescription description, string current)
    {
        foreach (var file in Directory.EnumerateFiles(FolderPath, $"{Slug(description.Name)}-*"))
        {
            var name = Path.GetFileName(file);
            var sameShape = name.Length == Path.GetFileName(current).Length && name.EndsWith(Extension, StringComparison.Ordinal);
            var oldWav = name.Length == Path.GetFileName(current).Length - Extension.Length + 4 && name.EndsWith(".wav", StringComparison.Ordinal);
            if (!string.Equals(file, current, StringComparison.Ordinal) && (sameShape || oldWav))
            {
                File.Delete(file);
            }
        }
    }

    private static string Slug(string name)
    {
        var builder = new StringBuilder(name.Length);
        foreach (var c in name.ToLowerInvariant())
        {
            if (char.IsAsciiLetterOrDigit(c))
            {
                builder.Append(c);
            }
            else if (builder.Length > 0 && builder[^1] != '-')
            {
                builder.Append('-');
            }
        }

        return builder.ToString().Trim('-');
    }
}
