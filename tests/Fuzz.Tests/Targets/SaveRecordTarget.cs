using System.Buffers.Binary;
using System.Text;
using CatCup.Engine;
using CatCup.Fuzz.Tests.Fuzzing;
using SaveServices.PlayerData;

namespace CatCup.Fuzz.Tests.Targets;

/// <summary>
/// The save service's record decoder for one key: every input must load as a record the game can use, or fail
/// with the save error that names the key.
/// </summary>
public sealed class SaveRecordTarget<T> : IFuzzTarget, IDisposable
    where T : new()
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"catcup-fuzz-{typeof(T).Name}-{Guid.NewGuid():N}");
    private readonly BinarySerializerSaveService _service;
    private readonly string _key;
    private readonly Action<T> _use;

    public SaveRecordTarget(string key, IEnumerable<T> samples, Action<T> use)
    {
        _key = key;
        _use = use;
        _service = new BinarySerializerSaveService(_folder);
        Seeds = NrbfMutations.SavedFiles(_service, _folder, key, samples);
    }

    public string Name => _key;

    public IReadOnlyList<byte[]> Seeds { get; }

    public IReadOnlyList<Func<byte[], Random, byte[]>> FormatMutations => NrbfMutations.All;

    // Each record of the stream becomes an object of the decoder; a few hundred bytes apiece, never a declared count.
    public long AllocationBound(int inputLength) => NrbfMutations.AllocationBound(inputLength);

    public void Run(byte[] input, IReadOnlyList<LogEntry> log)
    {
        File.WriteAllBytes(Path.Combine(_folder, _key), input);
        T? record;
        try
        {
            record = _service.Load<T>(_key);
        }
        catch (SaveDataException e)
        {
            if (e.Key != _key || !e.Message.Contains($"\"{_key}\"", StringComparison.Ordinal))
            {
                throw new FuzzFailure($"the save error does not name the key: {e.Message}");
            }

            return;
        }

        if (record is not null)
        {
            // A record the decoder accepted must stand up to the game's own use of it.
            _use(record);
        }
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}

/// <summary>The record keys of the game with samples of each and the operations the game runs on them.</summary>
public static class SaveTargets
{
    private static readonly IClock Clock = new SimulatedClock();

    public static IFuzzTarget? Create(string key) => key switch
    {
        "PlayerDataShop" => new SaveRecordTarget<PlayerDataShop>(
            "PlayerDataShop",
            [new PlayerDataShop(), Shop()],
            shop => _ = shop.IsRewardAvailable(Clock)),
        "PlayerDataMusicScore" => new SaveRecordTarget<PlayerDataMusicScore>(
            "PlayerDataMusicScore",
            [new PlayerDataMusicScore(), MusicScore(1), MusicScore(7), MusicScore(40)],
            score =>
            {
                score.TryCreateNewMusicCardStateData(Catalogue(12));
                score.SetCurrentSongId(score.GetCurrentSongId());
                score.SetBestSongScore(10);
                score.SetNextCurrentSongId();
                score.IncreasePossibleOpenSongs();
            }),
        "SettingsData" => new SaveRecordTarget<SettingsData>("SettingsData", [new SettingsData(), new SettingsData { Sounds = false, Language = "English" }], _ => { }),
        "TutorialData" => new SaveRecordTarget<TutorialData>("TutorialData", [new TutorialData(), new TutorialData { FirstLevelIsCompleted = true }], _ => { }),
        _ => null,
    };

    public static PlayerDataShop Shop() => new()
    {
        Coins = 1234.5f,
        Stars = 17,
        SelectedCat = "Ginger_Cat",
        UpdateTime = new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Local),
        BrumoInfoShowed = true,
        ProductStates = new() { ["Default_Cat"] = true, ["Default_Cup"] = true, ["Ginger_Cat"] = true },
    };

    public static PlayerDataMusicScore MusicScore(int songs)
    {
        var score = new PlayerDataMusicScore();
        score.CreatePlayerDataMusics(Catalogue(songs));
        score.Musics![1].Score = 777;
        score.SetCurrentSongId(1);
        return score;
    }

    public static MusicInfo[] Catalogue(int songs) =>
        Enumerable.Range(1, songs).Select(i => new MusicInfo { Name = $"Song {i}", Id = i, Price = i < 3 ? 0 : 10 * i }).ToArray();
}

/// <summary>Mutations that know MS-NRBF: foreign class names, wrong member type codes, deep nesting.</summary>
public static class NrbfMutations
{
    private static readonly string[] ForeignNames =
    [
        "System.Object", "System.String", "PlayerDataShop", "SettingsData", "TutorialData",
        "SaveServices.PlayerData.PlayerDataMusicScore", "System.Diagnostics.Process", "YoungModeService+Data",
        "System.Collections.Generic.Dictionary`2[[System.String, mscorlib],[System.Boolean, mscorlib]]",
        "System.Collections.Generic.List`1[[System.Int32, mscorlib]]", "System.Int32[]", string.Empty, "\u0000\uffff",
    ];

    public static IReadOnlyList<Func<byte[], Random, byte[]>> All { get; } = [ForeignClassName, WrongTypeCode, DeepNesting, NullRun];

    public static long AllocationBound(int inputLength) => (1 << 20) + (128L * inputLength);

    /// <summary>The files the save service writes for <paramref name="samples"/>: the seeds.</summary>
    public static byte[][] SavedFiles<T>(BinarySerializerSaveService service, string folder, string key, IEnumerable<T> samples) =>
        samples.Select(sample =>
        {
            service.Save(key, sample);
            return File.ReadAllBytes(Path.Combine(folder, key));
        }).ToArray();

    // A length-prefixed string of the file (the names of classes, members and libraries) replaced by another.
    private static byte[] ForeignClassName(byte[] data, Random random)
    {
        var strings = new List<(int Start, int End)>();
        for (var i = 0; i + 1 < data.Length; i++)
        {
            var length = data[i];
            if (length is >= 4 and < 128 && i + 1 + length <= data.Length && IsName(data.AsSpan(i + 1, length)))
            {
                strings.Add((i, i + 1 + length));
                i += length;
            }
        }

        if (strings.Count == 0)
        {
            return data;
        }

        var (start, end) = strings[random.Next(strings.Count)];
        var name = ForeignNames[random.Next(ForeignNames.Length)];
        var bytes = Encoding.UTF8.GetBytes(name);
        return [.. data.AsSpan(0, start), (byte)bytes.Length, .. bytes, .. data.AsSpan(end)];
    }

    private static bool IsName(ReadOnlySpan<byte> span)
    {
        foreach (var b in span)
        {
            if (b is < 0x20 or > 0x7E)
            {
                return false;
            }
        }

        return true;
    }

    // Binary and primitive type codes are small numbers; one of them is swapped for another.
    private static byte[] WrongTypeCode(byte[] data, Random random)
    {
        var copy = (byte[])data.Clone();
        for (var tries = 0; tries < 16; tries++)
        {
            var at = random.Next(copy.Length);
            if (copy[at] <= 18)
            {
                copy[at] = (byte)random.Next(24);
                return copy;
            }
        }

        return copy;
    }

    // A map's entries array (a single-dimension array of system class elements) given a huge length and,
    // in place of its entries, one run of nulls: five bytes standing for any number of elements.
    private static byte[] NullRun(byte[] data, Random random)
    {
        var headers = new List<int>();
        for (var i = 0; i + 10 <= data.Length; i++)
        {
            if (data.AsSpan(i, 5).SequenceEqual((byte[])[0, 1, 0, 0, 0]) && data[i + 9] == 3)
            {
                headers.Add(i);
            }
        }

        if (headers.Count == 0)
        {
            return data;
        }

        var header = headers[random.Next(headers.Count)];

        var count = random.Next(2) == 0 ? int.MaxValue : random.Next(1, 300_000_000);
        var copy = (byte[])data.Clone();
        BinaryPrimitives.WriteInt32LittleEndian(copy.AsSpan(header + 5), count);
        // The elements start after the element type's name, a string with a 7-bit encoded length.
        int at = header + 10, length = 0, shift = 0;
        while (at < copy.Length && shift < 35)
        {
            var b = copy[at++];
            length |= (b & 0x7F) << shift;
            shift += 7;
            if (b < 0x80)
            {
                break;
            }
        }

        var cut = Math.Clamp(at + length, 0, copy.Length);
        return [.. copy.AsSpan(0, cut), 14, .. BitConverter.GetBytes(count), 11];
    }

    // A chain of classes each holding the next by reference, thousands deep, placed before the message end.
    private static byte[] DeepNesting(byte[] data, Random random)
    {
        if (data.Length < 2 || data[^1] != 11)
        {
            return data;
        }

        var depth = random.Next(2) == 0 ? 100 : 20_000;
        var inline = random.Next(2) == 0;
        using var stream = new MemoryStream();
        var writer = new BinaryWriter(stream, Encoding.UTF8);
        const int FirstId = 1_000_000;
        for (var i = 0; i < depth; i++)
        {
            if (i == 0)
            {
                writer.Write((byte)4); // SystemClassWithMembersAndTypes
                writer.Write(FirstId);
                writer.Write("Nest");
                writer.Write(1);
                writer.Write("next");
                writer.Write((byte)3); // SystemClass member
                writer.Write("Nest");
            }
            else
            {
                writer.Write((byte)1); // ClassWithId
                writer.Write(FirstId + i);
                writer.Write(FirstId);
            }

            if (i + 1 == depth)
            {
                writer.Write((byte)10); // ObjectNull ends the chain
            }
            else if (inline)
            {
                continue; // the next class record is this member's value, written in place
            }
            else
            {
                writer.Write((byte)9); // MemberReference
                writer.Write(FirstId + i + 1);
            }
        }

        writer.Flush();
        return [.. data.AsSpan(0, data.Length - 1), .. stream.ToArray(), 11];
    }
}
