using CatCup.Engine;
using Tunewick;

namespace CatCup.Content.Scenes.Kit;

/// <summary>
/// A perfect player for the kit demo: presses each lane's key when the song reaches a note's time, holds
/// it through a long note, and holds the arrow of a swipe together with the lane key, as the keyboard
/// handler expects. It runs before the hit areas, so they see its presses in the same frame.
/// </summary>
[ExecutionOrder(-100)]
public sealed class KitDemoAutoplayer : Behaviour
{
    /// <summary>A tap is a key held this long.</summary>
    public const float TapSeconds = 0.06f;

    /// <summary>A long note is held this much past its end, so its body has surely left the hit line.</summary>
    public const float HoldPastEnd = 0.05f;

    public SongManager? songManager;
    public KeyboardInputHandler? keys;

    [NonCopied]
    private Step[] _steps = [];

    [NonCopied]
    private int _count;

    [NonCopied]
    private int _next;

    [NonCopied]
    private readonly int[] _arrowHolds = new int[4];

    [NonCopied]
    private readonly List<Step> _scratch = new();

    private static readonly KeyCode[] LaneKeys = [KeyCode.D, KeyCode.F, KeyCode.J, KeyCode.K];

    private readonly record struct Step(float Time, int Order, KeyCode Key, bool Down, int Arrow);

    /// <summary>The presses and releases of the new play, from the lanes' notes (bound to the song's start).</summary>
    public void Prepare()
    {
        ReleaseAll();
        _scratch.Clear();
        var lanes = songManager?.trackManager?.Tracks;
        if (lanes == null)
        {
            return;
        }

        for (var lane = 0; lane < lanes.Count && lane < LaneKeys.Length; lane++)
        {
            var notes = lanes[lane].allNotes;
            for (var i = 0; i < notes.Count; i++)
            {
                var note = notes[i];
                var (kind, arrow) = KindOf(note.noteOctave);
                var release = note.time + (kind == Note.NoteAction.LongPress ? note.noteLength + HoldPastEnd : TapSeconds);

                // The key must be up again for a frame before the lane's next note.
                if (i + 1 < notes.Count)
                {
                    release = MathF.Max(note.time + 0.001f, MathF.Min(release, notes[i + 1].time - 0.03f));
                }

                _scratch.Add(new Step(note.time, _scratch.Count, LaneKeys[lane], true, arrow));
                _scratch.Add(new Step(release, _scratch.Count, LaneKeys[lane], false, arrow));
            }
        }

        // Releases before presses at the same time; otherwise in time order.
        _scratch.Sort((a, b) => a.Time != b.Time ? a.Time.CompareTo(b.Time) : a.Down != b.Down ? (a.Down ? 1 : -1) : a.Order.CompareTo(b.Order));
        if (_steps.Length < _scratch.Count)
        {
            _steps = new Step[_scratch.Count];
        }

        _scratch.CopyTo(_steps);
        _count = _scratch.Count;
        _next = 0;
    }

    protected override void Update()
    {
        if (songManager is not { SongHasStarted: true, songPaused: false } song)
        {
            return;
        }

        var position = song.songPosition;
        while (_next < _count && _steps[_next].Time <= position)
        {
            Apply(_steps[_next]);
            _next++;
        }
    }

    protected override void OnDisable() => ReleaseAll();

    private static (Note.NoteAction Kind, int Arrow) KindOf(int octave) => octave switch
    {
        Music.Chart.ChartConvention.LongPressOctave => (Note.NoteAction.LongPress, -1),
        Music.Chart.ChartConvention.SwipeUpOctave => (Note.NoteAction.Swipe, (int)Note.SwipeDirection.Up),
        Music.Chart.ChartConvention.SwipeDownOctave => (Note.NoteAction.Swipe, (int)Note.SwipeDirection.Down),
        Music.Chart.ChartConvention.SwipeLeftOctave => (Note.NoteAction.Swipe, (int)Note.SwipeDirection.Left),
        Music.Chart.ChartConvention.SwipeRightOctave => (Note.NoteAction.Swipe, (int)Note.SwipeDirection.Right),
        _ => (Note.NoteAction.Tap, -1),
    };

    private KeyCode ArrowKey(int direction) => (Note.SwipeDirection)direction switch
    {
        Note.SwipeDirection.Up => keys?.up ?? KeyCode.UpArrow,
        Note.SwipeDirection.Down => keys?.down ?? KeyCode.DownArrow,
        Note.SwipeDirection.Left => keys?.left ?? KeyCode.LeftArrow,
        _ => keys?.right ?? KeyCode.RightArrow,
    };

    private void Apply(in Step step)
    {
        // The arrow goes down with the lane key, so the swipe is judged in the frame of the press.
        if (step.Arrow >= 0)
        {
            var holds = _arrowHolds[step.Arrow] += step.Down ? 1 : -1;
            if (step.Down || holds == 0)
            {
                Input.SetKey(ArrowKey(step.Arrow), step.Down);
            }
        }

        Input.SetKey(step.Key, step.Down);
    }

    private void ReleaseAll()
    {
        foreach (var key in LaneKeys)
        {
            if (Input.GetKey(key))
            {
                Input.SetKey(key, false);
            }
        }

        for (var d = 0; d < _arrowHolds.Length; d++)
        {
            if (_arrowHolds[d] > 0)
            {
                Input.SetKey(ArrowKey(d), false);
            }

            _arrowHolds[d] = 0;
        }

        _next = _count = 0;
    }
}
