/*
 * Exercises the song cache on disk and the loaders that use it: exact reuse, streaming, recovery
 * from damaged files, removal of old renders, and background storing. Each test works in its own
 * temporary folder, and a log sink gathers messages so that a test can check what was reported.
 * Many tests open a second SongCache on the same folder, so the result has to come from the file
 * and not from the first instance. The library tests wait on AllStored before they judge the final
 * contents of the folder.
 */
using CatCup.Content.Music.Catalogue;
using CatCup.Content.Music.Composition;
using CatCup.Content.Music.Rendering;
using CatCup.Engine;

namespace CatCup.Content.Tests.Music;

public sealed class SongCacheTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the random name keeps tests from
    /// seeing one another's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"catcup-cache-{Guid.NewGuid():N}");
    private readonly List<LogEntry> _log = [];
    private readonly IDisposable _sink;

    /// <summary>
    /// The sink may be called from several threads at once, and List does not support concurrent
    /// writes, so adding takes the same lock as reading.
    /// </summary>
    public SongCacheTests() => _sink = Log.AddSink(e =>
    {
        lock (_log)
        {
            _log.Add(e);
        }
    });

    // Other tests log from their threads meanwhile: read a copy taken under the lock.
    private LogEntry[] Logged
    {
        get
        {
            lock (_log)
            {
                return [.. _log];
            }
        }
    }

    public void Dispose()
    {
        // The sink is released first so that nothing more is added to the list; the folder may not
        // exist if the test stored nothing.
        _sink.Dispose();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public async Task A_cached_song_is_read_back_bit_for_bit_without_rendering_again()
    {
        var rendered = await new SongCache(_folder).GetAsync(TestSongs.Short);
        var cache = new SongCache(_folder);
        var path = cache.PathFor(TestSongs.Short);
        // Taken before the second read; an unchanged time at the end shows that the file was not
        // written again.
        var written = File.GetLastWriteTimeUtc(path);

        var loaded = await cache.GetAsync(TestSongs.Short);

        Assert.Equal(rendered.Samples, loaded.Samples);
        Assert.Equal(rendered.Chart, loaded.Chart);

        // Streamed from the file a packet at a time, the song is the whole decode, to its last frame.
        using (var stream = cache.TryOpenStream(cache.Plan(TestSongs.Short)))
        {
            Assert.NotNull(stream);
            // The 64 spare floats leave room for 32 extra frames, so a stream that runs past the
            // end of the song is counted and fails the length check.
            var streamed = new float[loaded.Samples.Length + 64];
            var frames = 0;
            int n;
            // Read returns frames, while the buffer is indexed in floats, two per frame: after
            // 1024 frames the next read starts at float 2048. The Math.Min keeps the last request
            // inside the buffer.
            while ((n = stream.Read(streamed.AsSpan(frames * 2, Math.Min(1024 * 2, streamed.Length - (frames * 2))))) > 0)
            {
                frames += n;
            }

            Assert.Equal(loaded.Samples.Length / 2, frames);
            Assert.True(streamed.Take(loaded.Samples.Length).Select((v, i) => Math.Abs(v - loaded.Samples[i])).Max() < 1e-3);
        }

        Assert.Equal(written, File.GetLastWriteTimeUtc(path));
        Assert.Single(Directory.GetFiles(cache.FolderPath));
        Assert.DoesNotContain(Logged, e => e.Level != LogLevel.Info && e.Message.Contains(path));
    }

    [Theory]
    [InlineData("flip a sample")]
    [InlineData("truncate")]
    [InlineData("garbage")]
    [InlineData("other song")]
    [InlineData("key chunk claims 2 GB")]
    [InlineData("format chunk claims 4 GB")]
    [InlineData("chunk runs past the end")]
    [InlineData("no channels")]
    public async Task A_damaged_cache_file_is_logged_rendered_again_and_replaced(string damage)
    {
        var cache = new SongCache(_folder);
        var original = await cache.GetAsync(TestSongs.Short);
        var path = cache.PathFor(TestSongs.Short);
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "flip a sample":
                // Toggles one bit near the end and leaves the file's length and header as they
                // were, so only a check of the contents can notice it.
                bytes[^4000] ^= 0x40;
                File.WriteAllBytes(path, bytes);
                break;
            case "truncate":
                File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
                break;
            case "garbage":
                File.WriteAllText(path, "not a song");
                break;
            case "key chunk claims 2 GB":
                // 0x8000_0000 is 2,147,483,648, one more than a signed 32-bit integer holds, so a
                // careless cast would turn the size negative.
                File.WriteAllBytes(path, Patched(bytes, 54, 0x8000_0000));
                break;
            case "format chunk claims 4 GB":
                File.WriteAllBytes(path, Patched(bytes, 16, 0xFFFF_FFF0));
                break;
            case "chunk runs past the end":
                // 0x7FFF_FFFF is the largest positive int: the size survives a cast, but adding an
                // offset to it overflows and it reaches far beyond the file.
                File.WriteAllBytes(path, Patched(bytes, 42, 0x7FFF_FFFF));
                break;
            case "no channels":
                // One 32-bit write covers two 16-bit fields. The little-endian bytes 03 00 00 00
                // leave 3 in the format tag and 0 in the channel count.
                File.WriteAllBytes(path, Patched(bytes, 20, 3));
                break;
            // Handles "other song": the copied file is a complete recording, but of seed 99, so it
            // must be refused for whose song it is, not for broken data.
            default:
                var other = TestSongs.Short with { Seed = 99 };
                await cache.GetAsync(other);
                File.Copy(cache.PathFor(other), path, overwrite: true);
                break;
        }

        // Neither a stream nor a whole read takes the damaged copy.
        Assert.Null(cache.TryOpenStream(cache.Plan(TestSongs.Short)));
        var reloaded = await new SongCache(_folder).GetAsync(TestSongs.Short);

        Assert.Equal(original.Samples, reloaded.Samples);
        Assert.Contains(Logged, e => e.Level == LogLevel.Warning && e.Message.Contains(path) && e.Message.Contains("damaged"));
        // The damaged array was never resized, so its length is that of the good file; the last
        // read then proves that the replacement can be loaded.
        Assert.Equal(bytes.Length, new FileInfo(path).Length);
        Assert.Equal(original.Samples, (await new SongCache(_folder).GetAsync(TestSongs.Short)).Samples);
    }

    [Fact]
    public async Task Storing_a_song_removes_its_older_renders_and_its_old_wav_copy_but_no_other_songs_file()
    {
        var cache = new SongCache(_folder);
        var path = cache.PathFor(TestSongs.Short);
        Directory.CreateDirectory(cache.FolderPath);
        var name = Path.GetFileNameWithoutExtension(path);
        // Cuts at the last dash because the slug can contain dashes itself: a name such as
        // tune-4-0123456789abcdef gives tune-4.
        var slug = name[..name.LastIndexOf('-')];
        var older = Path.Combine(cache.FolderPath, $"{slug}-0123456789abcdef{SongCache.Extension}");
        var wav = Path.Combine(cache.FolderPath, $"{slug}-0123456789abcdef.wav");
        // Starts with the same slug and dash as the song being stored, so a cleanup that matched
        // on that prefix alone would delete it too.
        var otherSong = Path.Combine(cache.FolderPath, $"{slug}-remix-0123456789abcdef{SongCache.Extension}");
        foreach (var file in new[] { older, wav, otherSong })
        {
            File.WriteAllText(file, "old");
        }

        await cache.GetAsync(TestSongs.Short);

        // Both sides are sorted because GetFiles promises no order.
        Assert.Equal(new[] { otherSong, path }.Order(), Directory.GetFiles(cache.FolderPath).Order());
    }

    // The header sizes of a cache file: format at 16, "fact" at 42, our key chunk at 54 (format tag and channels at 20).
    private static byte[] Patched(byte[] file, int at, uint value)
    {
        // Works on a copy, since the caller still needs the untouched bytes for its length
        // comparison.
        var copy = (byte[])file.Clone();
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(copy.AsSpan(at), value);
        return copy;
    }

    [Fact]
    public void A_changed_description_or_composition_gets_another_file()
    {
        var cache = new SongCache(_folder);
        var composition = Composer.Compose(TestSongs.Short);
        var events = composition.Events.ToList();
        // Raises the first note by one semitone and keeps everything else, the smallest change of
        // composition that the key has to notice.
        events[0] = events[0] with { Midi = events[0].Midi + 1 };
        var recomposed = new Composition(composition.Name, composition.Bpm, composition.BeatsPerBar, composition.TotalBeats, composition.TailSeconds, events, composition.Sections);

        // A composer that writes other notes for the same description must not reuse the old recording.
        Assert.NotEqual(SongCache.Key(TestSongs.Short, composition), SongCache.Key(TestSongs.Short, recomposed));

        Assert.NotEqual(cache.PathFor(TestSongs.Short), cache.PathFor(TestSongs.Short with { Bpm = 121 }));
        Assert.NotEqual(cache.PathFor(TestSongs.Short), cache.PathFor(TestSongs.Short with { Sections = [TestSongs.Short.Sections[0] with { Kick = "x.x." }, TestSongs.Short.Sections[1]] }));
        // An empty with expression makes a separate but equal description, so the path must follow
        // from values and not from object identity.
        Assert.Equal(cache.PathFor(TestSongs.Short), new SongCache(_folder).PathFor(TestSongs.Short with { }));
        Assert.StartsWith(Path.Combine(_folder, SongCache.FolderName), cache.PathFor(TestSongs.Short));
    }

    [Fact]
    public async Task A_song_that_cannot_be_composed_is_logged_and_the_others_still_load()
    {
        // The form names a section that does not exist; the test song defines only "a" and "b".
        var broken = TestSongs.Short with { Name = "Broken", Form = "nowhere" };

        var items = await SynthSongs.LoadAsync([broken, TestSongs.Short], new SongCache(_folder));

        Assert.Equal([TestSongs.Short.Name], items.Select(i => i.name));
        Assert.Contains(Logged, e => e.Level == LogLevel.Error && e.Message.Contains("Broken"));
    }

    /// <summary>
    /// Both name and seed vary, from Tune 1 with seed 8 upwards, so the songs get separate files
    /// and different sound.
    /// </summary>
    private static SongDescription[] Several(int count) =>
        [.. Enumerable.Range(1, count).Select(i => TestSongs.Short with { Name = $"Tune {i}", Seed = 7 + i })];

    [Fact]
    public async Task A_song_played_before_the_cache_has_it_is_rendered_next_streams_once_stored_and_the_rest_follow_one_at_a_time()
    {
        var songs = Several(4);
        var library = await SongLibrary.LoadAsync(songs, new SongCache(_folder), new GlobalRandom(1), new SimulatedClock());
        var last = library.Songs[^1].clip!;

        using (last.KeepLoaded())
        {
            // The time limit turns a stalled render into a TimeoutException instead of a test run
            // that hangs.
            Assert.True(await last.LoadAudioDataAsync().WaitAsync(TimeSpan.FromMinutes(2)));
            Assert.True(last.isStreamed);

            // Asked for, the last song jumped the queue: at most the song under way when it was asked was stored first.
            var stored = Directory.GetFiles(Path.Combine(_folder, SongCache.FolderName), "*" + SongCache.Extension);
            Assert.Contains(stored, f => Path.GetFileName(f).StartsWith("tune-4-", StringComparison.Ordinal));
            // The folder is listed a moment after the clip is ready, so the range leaves room for
            // another file to appear meanwhile. Four files would mean that asking early had gained
            // nothing.
            Assert.InRange(stored.Length, 1, 3);
        }

        await library.AllStored.WaitAsync(TimeSpan.FromMinutes(2));
        Assert.Equal(4, Directory.GetFiles(Path.Combine(_folder, SongCache.FolderName), "*" + SongCache.Extension).Length);

        // The clip plays what the cache holds: the first second read through the clip is the stored song decoded whole.
        var whole = (await new SongCache(_folder).GetAsync(songs[^1])).Samples;
        // One second of audio: 44100 frames of two interleaved channels.
        var read = new float[2 * 44100];
        Assert.True(last.GetData(read, 0));
        Assert.True(read.Select((v, i) => Math.Abs(v - whole[i])).Max() < 1e-3);
        Assert.DoesNotContain(Logged, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public async Task A_stored_song_whose_packets_were_damaged_is_found_by_the_background_check_and_rendered_again()
    {
        var song = Several(1)[0];
        var cache = new SongCache(_folder);
        await cache.GetAsync(song);
        var path = cache.PathFor(song);
        var bytes = File.ReadAllBytes(path);
        // Damages a byte close to the end, so the header still reads correctly and the fault shows
        // only when the contents are checked.
        bytes[^10] ^= 0x40;
        File.WriteAllBytes(path, bytes);

        var library = await SongLibrary.LoadAsync([song], cache, new GlobalRandom(1), new SimulatedClock());
        await library.AllStored.WaitAsync(TimeSpan.FromMinutes(2));

        Assert.Contains(Logged, e => e.Level == LogLevel.Warning && e.Message.Contains(path) && e.Message.Contains("checksum"));
        Assert.True(cache.IsStored(cache.Plan(song)));
        // Compared with the damaged bytes, so this shows that the file was really rewritten, not
        // merely accepted.
        Assert.NotEqual(bytes, File.ReadAllBytes(path));
    }
}
