using CatCup.Content.Music.Catalogue;
using CatCup.Content.Music.Chart;
using CatCup.Content.Music.Rendering;
using CatCup.Engine;
using CatCup.Engine.Audio;
using Tunewick;

namespace CatCup.Content.Scenes.Kit;

/// <summary>
/// One run of the kit demo: renders (or reads from the cache) the song off the frame path, prepares it
/// for the lanes, counts the notes hit and logs the summary when the song ends.
/// </summary>
public sealed class KitDemoSession : Behaviour
{
    /// <summary>A tap or swipe not hit this long after its time can no longer be hit: it is missed.</summary>
    public const float MissAfter = 0.3f;

    public SongManager? songManager;
    public KitDemoOptions? options;

    public SceneEvent onLoaded = new();
    public SceneEvent onLoadFailed = new();

    [NonCopied]
    private Task<SongItem>? _loading;

    [NonCopied]
    private int _hit;

    [NonCopied]
    private int _missed;

    // Per lane: which of its chart notes were hit, and the first one not yet judged.
    [NonCopied]
    private bool[][] _hitNotes = [];

    [NonCopied]
    private int[] _judged = [];

    [NonCopied]
    private bool _marked;

    [NonCopied]
    private bool _finished;

    /// <summary>The song being prepared; tests wait on it instead of stepping frames while it renders.</summary>
    public Task<SongItem>? Loading => _loading;

    public SongItem? Song { get; private set; }

    public int Hit => _hit;

    public int Missed => _missed;

    public KitDemoResult? Result { get; private set; }

    /// <summary>Makes the judging tables of the new play (bound to the song's start).</summary>
    public void BeginPlay()
    {
        var lanes = songManager?.trackManager?.Tracks;
        var count = lanes?.Count ?? 0;
        if (_hitNotes.Length != count)
        {
            _hitNotes = new bool[count][];
            _judged = new int[count];
        }

        for (var lane = 0; lane < count; lane++)
        {
            _hitNotes[lane] = new bool[lanes![lane].allNotes.Count];
            _judged[lane] = 0;
        }

        _finished = false;
        _hit = 0;
        _missed = 0;
    }

    /// <summary>Marks the hit note's chart note (bound to the hit areas' report, which comes before the note is retired).</summary>
    public void CountHit(Note note)
    {
        _hit++;
        var lanes = songManager?.trackManager?.Tracks;
        if (lanes == null || note.parentTrack == null)
        {
            return;
        }

        for (var lane = 0; lane < lanes.Count && lane < _hitNotes.Length; lane++)
        {
            if (lanes[lane] != note.parentTrack)
            {
                continue;
            }

            var notes = lanes[lane].allNotes;
            for (var i = _judged[lane]; i < notes.Count && i < _hitNotes[lane].Length; i++)
            {
                if (!_hitNotes[lane][i] && notes[i].time == note.noteTime)
                {
                    _hitNotes[lane][i] = true;
                    return;
                }
            }
        }
    }

    /// <summary>
    /// The song for these lanes: the chart's swipes, taps and holds; the quick notes that follow a swipe
    /// (a ride for the cat) are left out, and the notes that open and end a ride become taps. Cut to
    /// <paramref name="seconds"/> when above 0: the notes played out half a second before the cut, the audio up to it.
    /// </summary>
    public static SongItem Prepare(RenderedSong rendered, float seconds)
    {
        var item = SynthSongs.ToSongItem(rendered);
        var notes = LaneNotes(item.notes, seconds);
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

    /// <summary>
    /// The chart notes that the kit's lanes play: swipes, taps and holds, without the quick notes of a ride;
    /// the note that ends a ride becomes a tap. Above 0, <paramref name="seconds"/> drops the notes that would
    /// not have played out half a second before that time.
    /// </summary>
    public static List<SongItem.MidiNote> LaneNotes(List<SongItem.MidiNote> chart, float seconds)
    {
        var notes = new List<SongItem.MidiNote>(chart.Count);
        foreach (var source in chart)
        {
            if (source.noteOctave == ChartConvention.SparkOctave)
            {
                continue;
            }

            // A copy: the song's own chart keeps its coins, which end the rides a generator draws from it.
            var note = new SongItem.MidiNote(source);
            if (note.noteOctave is ChartConvention.CoinOctave or ChartConvention.IntroOctave)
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

        return notes;
    }

    public void Finish()
    {
        if (_finished || songManager?.currnetNotes is not { } notes)
        {
            return;
        }

        _finished = true;

        // Whatever is still unjudged at the end was not hit.
        JudgeMisses(float.PositiveInfinity);
        var result = new KitDemoResult(_hit, _missed, notes.Count, songManager.comboSystem?.StatsSystem.score ?? 0);
        Result = result;
        Log.Info(result.Summary);
        options?.Finished?.Invoke(result);
    }

    protected override void Start()
    {
        var o = options!;
        var songs = o.Songs;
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
                options?.LoadFailed?.Invoke();
            }
        }

        if (songManager is { SongHasStarted: true, songPaused: false } playing && !_finished)
        {
            JudgeMisses(playing.songPosition);
        }

        if (!_marked && options?.Mark is { } mark && songManager is { SongHasStarted: true } song && song.songPosition >= options.MarkSeconds)
        {
            _marked = true;
            mark();
        }
    }

    /// <summary>Every note that can no longer be hit and was not is a miss, which breaks the combo.</summary>
    private void JudgeMisses(float position)
    {
        var lanes = songManager?.trackManager?.Tracks;
        if (lanes == null)
        {
            return;
        }

        for (var lane = 0; lane < lanes.Count && lane < _hitNotes.Length; lane++)
        {
            var notes = lanes[lane].allNotes;
            var hit = _hitNotes[lane];
            var i = _judged[lane];
            while (i < notes.Count && i < hit.Length && LastChance(notes[i]) < position)
            {
                if (!hit[i])
                {
                    _missed++;
                    songManager!.comboSystem?.BreakCombo();
                }

                i++;
            }

            _judged[lane] = i;
        }
    }

    // A hold is reported when its body leaves the line, near its end; taps and swipes at their time.
    private static float LastChance(SongItem.MidiNote note) =>
        note.time + MissAfter + (note.noteOctave == ChartConvention.LongPressOctave ? note.noteLength : 0f);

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
