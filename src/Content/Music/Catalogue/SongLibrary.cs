using CatCup.Content.Music.Composition;
using CatCup.Content.Music.Rendering;
using CatCup.Content.Music.Synth;
using CatCup.Engine;
using CatCup.Engine.Audio;
using Tunewick;

namespace CatCup.Content.Music.Catalogue;

/// <summary>
/// The game's songs: records planned from their notes (charts and lengths, no audio), clips streamed from the
/// cache while something keeps them loaded, missing cache entries rendered in the background one at a time
/// (a song someone waits for first), and the onset song's analysis streamed once, keeping only its onsets.
/// </summary>
public sealed class SongLibrary
{
    private readonly SongCache _cache;
    private readonly object _gate = new();
    private readonly List<SongPlan> _toStore;
    private readonly List<SongPlan> _wanted = [];
    private readonly Dictionary<string, TaskCompletionSource> _stored = new(StringComparer.Ordinal);

    private SongLibrary(IReadOnlyList<SongPlan> plans, SongCache cache)
    {
        _cache = cache;
        _toStore = [.. plans];
        foreach (var plan in plans)
        {
            _stored.TryAdd(plan.Path, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));
        }

        Songs = [];
        AllStored = Task.CompletedTask;
        OnsetsReady = Task.CompletedTask;
    }

    public IReadOnlyList<SongItem> Songs { get; private set; }

    /// <summary>Completes once every song is in the cache (rendered and stored where it was missing or damaged).</summary>
    public Task AllStored { get; private set; }

    /// <summary>Completes once the onset song draws its charts from its onsets (at once without that song).</summary>
    public Task OnsetsReady { get; private set; }

    /// <summary>Threads one render spreads over: half the cores at most, so the frame loop, the renderer and the mixer keep theirs.</summary>
    public static int RenderThreads => Math.Clamp((Environment.ProcessorCount / 2) - 1, 1, 4);

    /// <summary>Plans the songs on the thread pool and starts the background work; no audio is waited for.</summary>
    public static async Task<SongLibrary> LoadAsync(
        IEnumerable<SongDescription> descriptions, SongCache cache, GlobalRandom random, IClock clock, CancellationToken cancellationToken = default)
    {
        var plans = await SynthSongs.PlanAsync(descriptions, cache, cancellationToken).ConfigureAwait(false);
        var library = new SongLibrary(plans, cache);
        var songs = new List<SongItem>(plans.Count);
        var onsets = Task.CompletedTask;
        foreach (var plan in plans)
        {
            if (plan.Description.Name != GeneratedCharts.OnsetSongName)
            {
                songs.Add(SynthSongs.ToSongItem(plan, library.Open(plan)));
                continue;
            }

            SongItem? song = null;
            var analysis = new Lazy<Task>(() => Task.Run(() => library.Analyse(song!, plan, random, clock, cancellationToken), cancellationToken));

            // The song is ready to play once its chart generator is: its first load waits for the analysis.
            var open = library.Open(plan);
            song = SynthSongs.ToSongItem(plan, cancel =>
            {
                analysis.Value.Wait(cancel);
                return open(cancel);
            });
            songs.Add(song);
            onsets = analysis.Value;
        }

        library.Songs = songs;
        library.OnsetsReady = onsets;
        library.AllStored = Task.Factory.StartNew(
            () => library.StoreAll(cancellationToken),
            cancellationToken,
            TaskCreationOptions.LongRunning,
            TaskScheduler.Default);
        return library;
    }

    /// <summary>Opens the song's stream from the cache; a song not stored yet is rendered next and waited for.</summary>
    private Func<CancellationToken, IAudioStreamSource> Open(SongPlan plan) => cancel =>
    {
        if (_cache.TryOpenStream(plan) is { } stream)
        {
            return stream;
        }

        WaitStored(plan, cancel);

        // A store that failed (a full disk) still plays: rendered again, kept only while it plays.
        return _cache.TryOpenStream(plan) ?? _cache.OpenStream(plan, cancel);
    };

    /// <summary>Blocks until the background work has stored (or failed to store) the song, asking for it first.</summary>
    private void WaitStored(SongPlan plan, CancellationToken cancellationToken)
    {
        Task stored;
        lock (_gate)
        {
            if (!_stored.TryGetValue(plan.Path, out var done))
            {
                return;
            }

            stored = done.Task;
            if (!stored.IsCompleted && _toStore.Contains(plan) && !_wanted.Contains(plan))
            {
                _wanted.Add(plan);
            }
        }

        stored.Wait(cancellationToken);
    }

    private void StoreAll(CancellationToken cancellationToken)
    {
        var voices = new SongRenderer.VoiceBuffers();
        while (true)
        {
            cancellationToken.ThrowIfCancellationRequested();
            SongPlan plan;
            lock (_gate)
            {
                if (_toStore.Count == 0)
                {
                    return;
                }

                plan = _wanted.Count > 0 ? _wanted[0] : _toStore[0];
                _wanted.Remove(plan);
                _toStore.Remove(plan);
            }

            try
            {
                _cache.EnsureStored(plan, RenderThreads, voices, cancellationToken);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                // Its clip renders again when it is first played.
                Log.Error($"Song \"{plan.Description.Name}\" could not be rendered: {e.Message}");
                Log.Exception(e);
            }
            finally
            {
                lock (_gate)
                {
                    _stored[plan.Path].TrySetResult();
                }
            }
        }
    }

    private void Analyse(SongItem song, SongPlan plan, GlobalRandom random, IClock clock, CancellationToken cancellationToken)
    {
        try
        {
            WaitStored(plan, cancellationToken);

            // Read front to back once through its own reader; only the onsets stay.
            var audio = AudioClip.Streamed(plan.Description.Name, plan.Frames, RenderedSong.Channels, DspMath.SampleRate, cancel => _cache.OpenStream(plan, cancel));
            try
            {
                GeneratedCharts.UseOnsetGenerator(song, random, clock, audio);
            }
            finally
            {
                audio.UnloadAudioData();
            }
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // The song keeps its authored chart.
            Log.Error($"Song \"{song.name}\" could not be analysed: {e.Message}");
            Log.Exception(e);
        }
    }
}
