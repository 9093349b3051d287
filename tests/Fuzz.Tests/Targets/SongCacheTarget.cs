using CatCup.Content.Music.Composition;
using CatCup.Content.Music.Rendering;
using CatCup.Content.Music.Synth;
using CatCup.Engine;
using CatCup.Fuzz.Tests.Fuzzing;

namespace CatCup.Fuzz.Tests.Targets;

/// <summary>
/// The song cache read through its public entry: a cached file, however damaged, gives either the very song
/// that was stored or nothing, with a warning naming the file. Seeds are written by the cache itself, so the
/// harness follows whatever format the cache uses.
/// </summary>
public sealed class SongCacheTarget : IFuzzTarget, IDisposable
{
    private static readonly SongDescription Song = new(
        Name: "Fuzz Tune",
        Author: "Tests",
        Bpm: 240,
        Key: "C",
        Scale: ScaleKind.Major,
        Seed: 3,
        Band: Band.Default(Patches.SquareLead, Patches.SubBass, Patches.WarmPad, Patches.ArpPluck),
        Sections: [new("a", 1, "I", Lead: "x---x-x-x-------", Kick: "x...", Hat: "x.x.")],
        Form: "a",
        Chart: new ChartStyle(Lanes: 4));

    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"catcup-fuzz-cache-{Guid.NewGuid():N}");
    private readonly SongCache _cache;
    private readonly string _path;
    private readonly float[] _samples;

    public SongCacheTarget()
    {
        _cache = new SongCache(_folder);
        _samples = _cache.GetAsync(Song).GetAwaiter().GetResult().Samples;
        _path = _cache.PathFor(Song);
        Seeds = [File.ReadAllBytes(_path)];
    }

    public string Name => "song-cache";

    public IReadOnlyList<byte[]> Seeds { get; }

    // Most of the file is samples guarded by a checksum; the header and its lengths are where readers break.
    public IReadOnlyList<Func<byte[], Random, byte[]>> FormatMutations { get; } =
    [
        (data, random) =>
        {
            var head = Math.Min(data.Length, 256);
            var mutated = Mutator.Mutate(data[..head], [data[..head]], [], random);
            return [.. mutated, .. data.AsSpan(head)];
        },
    ];

    public long AllocationBound(int inputLength) => (8 << 20) + (8L * inputLength);

    public void Run(byte[] input, IReadOnlyList<LogEntry> log)
    {
        File.WriteAllBytes(_path, input);
        var song = _cache.TryRead(Song);
        if (song is null)
        {
            if (!log.Any(e => e.Level == LogLevel.Warning && e.Message.Contains(_path, StringComparison.Ordinal)))
            {
                throw new FuzzFailure("a refused cache file was not logged by name");
            }

            return;
        }

        if (!song.Samples.AsSpan().SequenceEqual(_samples))
        {
            throw new FuzzFailure("the cache gave samples other than those stored");
        }
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
