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
using SongComposition = CatCup.Content.Music.Composition.Composition;

namespace CatCup.Content.Music.Rendering;

/// <summary>
/// Keeps rendered songs in the data folder so a song is synthesized once per machine. The file name
/// comes from a hash of the description and the renderer version; each file carries that key and a
/// hash of its samples, and a file that fails either check is rendered again and replaced.
/// </summary>
public sealed class SongCache
{
    public const string FolderName = "SongCache";
    private const string ChunkId = "ccsk";
    private const int KeyBytes = 32;

    private static readonly JsonSerializerOptions KeyJson = new()
    {
        Converters = { new JsonStringEnumConverter() },
    };

    private readonly ConcurrentDictionary<string, Lazy<RenderedSong>> _inFlight = new();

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

    public string PathFor(SongDescription description) => PathFor(description, Key(description, Composer.Compose(description)));

    private string PathFor(SongDescription description, byte[] key) =>
        Path.Combine(FolderPath, $"{Slug(description.Name)}-{Convert.ToHexStringLower(key, 0, 8)}.wav");

    /// <summary>
    /// The song from the cache, or rendered (and stored) on the thread pool when the cache lacks it or
    /// holds a damaged copy. Concurrent requests for the same song share one render.
    /// </summary>
    public Task<RenderedSong> GetAsync(SongDescription description, CancellationToken cancellationToken = default)
    {
        return Task.Run(
            () =>
            {
                var composition = Composer.Compose(description);
                var key = Key(description, composition);
                var path = PathFor(description, key);
                var shared = new Lazy<RenderedSong>(() => LoadOrRender(description, composition, key, path, cancellationToken));
                var mine = _inFlight.GetOrAdd(path, shared);
                try
                {
                    return mine.Value;
                }
                finally
                {
                    if (ReferenceEquals(mine, shared))
                    {
                        _inFlight.TryRemove(new KeyValuePair<string, Lazy<RenderedSong>>(path, shared));
                    }
                }
            },
            cancellationToken);
    }

    /// <summary>
    /// The song as the cache holds it, without rendering: null when the cache has no copy, or holds one
    /// that fails its checks (logged as a warning naming the file).
    /// </summary>
    public RenderedSong? TryRead(SongDescription description)
    {
        var composition = Composer.Compose(description);
        var key = Key(description, composition);
        return TryRead(description, composition, key, PathFor(description, key));
    }

    private static RenderedSong? TryRead(SongDescription description, SongComposition composition, byte[] key, string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        var samples = TryLoad(path, key, composition.TotalFrames, out var problem);
        if (samples is not null)
        {
            return new RenderedSong(description, composition, samples, ChartDeriver.Derive(composition, description.Chart));
        }

        Log.Warning($"Song cache \"{path}\" is damaged ({problem}); \"{description.Name}\" is rendered again.");
        return null;
    }

    private RenderedSong LoadOrRender(SongDescription description, SongComposition composition, byte[] key, string path, CancellationToken cancellationToken)
    {
        if (TryRead(description, composition, key, path) is { } cached)
        {
            return cached;
        }

        cancellationToken.ThrowIfCancellationRequested();
        var rendered = SongRenderer.RenderSamples(description, composition, null, cancellationToken, SongRenderer.BackgroundThreads);
        var song = new RenderedSong(description, composition, rendered, ChartDeriver.Derive(composition, description.Chart));
        try
        {
            Store(path, key, rendered);
            RemoveStale(description, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The song still plays; only the next start pays for the render again.
            Log.Warning($"Song cache \"{path}\" could not be written: {e.Message}");
        }

        return song;
    }

    private static float[]? TryLoad(string path, byte[] key, int expectedFrames, out string problem)
    {
        try
        {
            using var stream = File.OpenRead(path);
            var (samples, channels, sampleRate, extra) = WavFile.Read(stream, ChunkId);
            if (channels != RenderedSong.Channels || sampleRate != DspMath.SampleRate)
            {
                problem = $"{channels} channels at {sampleRate} Hz";
                return null;
            }

            if (extra is null || extra.Length != 2 * KeyBytes || !extra.AsSpan(0, KeyBytes).SequenceEqual(key))
            {
                problem = "it belongs to another description";
                return null;
            }

            if (samples.Length != expectedFrames * RenderedSong.Channels)
            {
                problem = $"{samples.Length / RenderedSong.Channels} frames instead of {expectedFrames}";
                return null;
            }

            if (!extra.AsSpan(KeyBytes).SequenceEqual(HashSamples(samples)))
            {
                problem = "the samples do not match their checksum";
                return null;
            }

            problem = string.Empty;
            return samples;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    private void Store(string path, byte[] key, float[] samples)
    {
        Directory.CreateDirectory(FolderPath);
        var extra = new byte[2 * KeyBytes];
        key.CopyTo(extra, 0);
        HashSamples(samples).CopyTo(extra, KeyBytes);
        var temporary = $"{path}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.tmp";
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                WavFile.Write(stream, samples, RenderedSong.Channels, DspMath.SampleRate, ChunkId, extra);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temporary))
            {
                File.Delete(temporary);
            }
        }
    }

    /// <summary>Drops renders of the same song made from an older description or renderer.</summary>
    private void RemoveStale(SongDescription description, string current)
    {
        foreach (var file in Directory.EnumerateFiles(FolderPath, $"{Slug(description.Name)}-*.wav"))
        {
            if (!string.Equals(file, current, StringComparison.Ordinal) && Path.GetFileName(file).Length == Path.GetFileName(current).Length)
            {
                File.Delete(file);
            }
        }
    }

    private static byte[] HashSamples(float[] samples) =>
        SHA256.HashData(System.Runtime.InteropServices.MemoryMarshal.AsBytes(samples.AsSpan()));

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
