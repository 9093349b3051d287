using CatCup.Content.Music.Catalogue;
using CatCup.Content.Music.Chart;
using CatCup.Content.Music.Rendering;
using CatCup.Content.Songs;
using CatCup.Engine;
using CatCup.Engine.Audio;
using Tunewick;

namespace CatCup.Content.Scenes;

/// <summary>The numbers of one finished run of the kit demo.</summary>
public readonly record struct KitDemoResult(int Hit, int Missed, int Total, int Score)
{
    public string Summary => $"{KitDemoScene.Name} finished: {Hit} hit, {Missed} missed of {Total}";
}

/// <summary>
/// One run of the kit demo: renders (or reads from the cache) the song off the frame path, prepares it
/// for the lanes, counts the notes hit and logs the summary when the song ends.
/// </summary>
public sealed class KitDemoSession : Behaviour
{
    public SongManager? songManager;
    public NotePrefabMapping? templates;
    public KitDemoOptions? options;

    public SceneEvent onLoaded = new();
    public SceneEvent onLoadFailed = new();

    [NonCopied]
    private Task<SongItem>? _loading;

    [NonCopied]
    private int _hit;

    [NonCopied]
    private bool _marked;

    [NonCopied]
    private bool _finished;

    /// <summary>The song being prepared; tests wait on it instead of stepping frames while it renders.</summary>
    public Task<SongItem>? Loading => _loading;

    public SongItem? Song { get; private set; }

    public int Hit => _hit;

    public KitDemoResult? Result { get; private set; }

    public void CountHit(Note note) => _hit++;

    /// <summary>
    /// The song for these lanes: the chart's swipes, taps and holds; the quick notes that follow a swipe
    /// (a ride for the cat) are left out, and the note that ends a ride becomes a tap. Cut to
    /// <paramref name="seconds"/> when above 0: the notes played out half a second before the cut, the audio up to it.
    /// </summary>
    public static SongItem Prepare(RenderedSong rendered, float seconds)
    {
        var item = SynthSongs.ToSongItem(rendered);
        var notes = new List<SongItem.MidiNote>(item.notes.Count);
        foreach (var note in item.notes)
        {
            if (note.noteOctave == ChartConvention.SparkOctave)
            {
                continue;
            }

            if (note.noteOctave == ChartConvention.CoinOctave)
            {
                note.noteOctave = ChartConvention.TapOctave;
            }

            // Only a hold's length is played; a tap's length marks a change of colour theme for the game.
            var end = note.noteOctave == ChartConvention.LongPressOctave ? note.time + note.noteLength : note.time;
            if (seconds > 0f && end > seconds - 0.5f)
            {
                continue;
            }

            notes.Add(note);
        }

        item.notes = notes;
        if (seconds > 0f && item.clip is { } clip && seconds < clip.length)
        {
            var frames = (int)(seconds * clip.frequency);
            var samples = new float[frames * clip.channels];
            Array.Copy(rendered.Samples, samples, samples.Length);
            item.clip = AudioClip.FromSamples(clip.name, clip.channels, clip.frequency, samples);
        }

        return item;
    }

    public void Finish()
    {
        if (_finished || songManager?.currnetNotes is not { } notes)
        {
            return;
        }

        _finished = true;
        var total = notes.Count;
        var result = new KitDemoResult(_hit, Math.Max(0, total - _hit), total, songManager.comboSystem?.StatsSystem.score ?? 0);
        Result = result;
        Log.Info(result.Summary);
        options?.Finished?.Invoke(result);
    }

    protected override void Start()
    {
        var o = options!;
        var songs = SongBook.All;
        var index = Math.Clamp(o.SongIndex, 0, songs.Count - 1);
        if (index != o.SongIndex)
        {
            Log.Warning($"The song book has songs 1 to {songs.Count}, not {o.SongIndex + 1}; playing song {index + 1}.", this);
        }

        var description = songs[index];
        var cache = new SongCache(o.DataFolder);
        var seconds = o.SongSeconds;
        _loading = Task.Run(async () => Prepare(await cache.GetAsync(description).ConfigureAwait(false), seconds));
    }

    protected override void Update()
    {
        if (_loading is { IsCompleted: true } loading)
        {
            _loading = null;
            if (loading.IsCompletedSuccessfully)
            {
                Begin(loading.Result);
            }
            else
            {
                Log.Error($"The kit demo's song could not be loaded: {loading.Exception?.GetBaseException().Message}", this);
                onLoadFailed.Invoke();
            }
        }

        if (!_marked && options?.Mark is { } mark && songManager is { SongHasStarted: true } song && song.songPosition >= options.MarkSeconds)
        {
            _marked = true;
            mark();
        }
    }

    private void Begin(SongItem song)
    {
        Song = song;
        var tracks = songManager!.trackManager!;

        // The lanes move at the same speed for every tempo.
        tracks.beatSize = KitDemoScene.NoteSpeed * 60f / song.bpm;
        songManager.SetDefaultSong(song);
        Log.Info($"{KitDemoScene.Name}: \"{song.name}\", {song.notes.Count} notes, {song.clip?.length ?? 0f:0.0} s");
        onLoaded.Invoke();
    }
}
