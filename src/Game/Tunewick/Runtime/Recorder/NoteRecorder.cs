using System.Globalization;
using CatCup.Engine;

namespace Tunewick;

/// <summary>
/// Records a chart by playing along: while a take runs, every finished press on a lane that the hit areas
/// report becomes an input record. This is the part the hit areas talk to (the instance, whether it
/// records, the thresholds and <see cref="RecordNote"/>); saving a take, the preview and the recorder's
/// controls belong to the recorder's own work and are not here yet.
/// </summary>
public class NoteRecorder : Behaviour
{
    /// <summary>The recorder created last; a destroyed one counts as absent (see <see cref="IsPresentIn"/>).</summary>
    public static NoteRecorder? INSTANCE;

    public SongManager? targetSongManager;

    public Mode mode = Mode.Recording;

    public SongItem? defaultRecordingTarget;

    /// <summary>Log every recorded input.</summary>
    public bool debugLog;

    /// <summary>Song seconds: a press held longer is recorded as a long press.</summary>
    public float longNoteThershold = 0.5f;

    /// <summary>World units: a press dragged this far is recorded as a swipe.</summary>
    public float swipeThreshold = 1f;

    public bool saveInEditor = true;

    public NoteRecordEvent onNoteRecorded = new();

    [NonCopied]
    private bool _isRecording;

    [NonCopied]
    private SongItem? recordingTarget;

    [NonCopied]
    private RecordData? currentRecord;

    public enum Mode
    {
        Recording = 0,
        Preview = 1,
        Normal = 2,
    }

    /// <summary>True while a take runs or while the mode is Recording; the hit areas then record instead of judging.</summary>
    public bool IsRecording => _isRecording || mode == Mode.Recording;

    /// <summary>The running take, from its first input on.</summary>
    public RecordData? CurrentRecord => currentRecord;

    /// <summary>
    /// A live recorder of <paramref name="world"/>: the last one created, not destroyed, and in that world,
    /// so that worlds running side by side (tools, tests) do not record each other's input.
    /// </summary>
    public static bool IsPresentIn(World world, out NoteRecorder recorder)
    {
        recorder = INSTANCE!;
        return INSTANCE is { IsDestroyed: false } live && live.World == world;
    }

    /// <summary>Adds one finished press to the running take; inputs while no take runs are dropped.</summary>
    public void RecordNote(NoteEventData data)
    {
        if (!_isRecording)
        {
            return;
        }

        currentRecord ??= new RecordData { songItem = targetSongManager?.currentSongItem };
        currentRecord.allNotes.Add(data);
        onNoteRecorded.Invoke(data);
        if (debugLog)
        {
            Log.Info(
                string.Format(CultureInfo.InvariantCulture, "Track {0} data : {1}, {2}, {3}", data.track?.name, data.action, data.startTime, data.swipeDirection),
                this);
        }
    }

    protected override void Awake()
    {
        INSTANCE = this;
        recordingTarget = defaultRecordingTarget;
    }

    protected override void Start() => targetSongManager?.onSongStart.AddListener(OnSongStart);

    private void OnSongStart()
    {
        if (mode == Mode.Recording)
        {
            BeginRecording();
        }
    }

    private void BeginRecording()
    {
        if (currentRecord != null || _isRecording)
        {
            Log.Warning("Already in recording!", this);
            return;
        }

        _isRecording = true;
    }

    /// <summary>One finished press on a lane, as the hit areas hand it over.</summary>
    public struct NoteEventData
    {
        /// <summary>The lane; its position among its parent's children is the lane index.</summary>
        public Track? track;

        public Note.NoteAction action;

        /// <summary>The swipe's direction; Left when there was no swipe.</summary>
        public Note.SwipeDirection swipeDirection;

        /// <summary>Song position at the press.</summary>
        public float startTime;

        /// <summary>Song time from the press to its end.</summary>
        public float duration;
    }

    /// <summary>One take.</summary>
    public class RecordData
    {
        /// <summary>The song the clock played when the take's first input arrived.</summary>
        public SongItem? songItem;

        public SongItem? newSongItem;

        public List<NoteEventData> allNotes = new();
    }

    public class NoteRecordEvent : SceneEvent<NoteEventData>
    {
    }

    public class RecordDataEvent : SceneEvent<RecordData>
    {
    }
}
