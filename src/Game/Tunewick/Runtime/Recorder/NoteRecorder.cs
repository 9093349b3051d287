using System.Collections;
using System.Globalization;
using CatCup.Engine;
using CatCup.Engine.Tasks;
using CatCup.Engine.Tweening;
using CatCup.Engine.UI;

namespace Tunewick;

/// <summary>
/// Records a chart by playing along: while a take runs, every finished press on a lane that the hit areas
/// report becomes an input record, and saving turns the take into chart notes on a copy of the target song.
/// The mode also decides what the song clock plays next: the target, a preview of a saved take, or the
/// clock's own default song.
/// </summary>
public class NoteRecorder : Behaviour
{
    /// <summary>How long a recorded input stays readable in the status label.</summary>
    private const float StatusFadeSeconds = 0.8f;

    /// <summary>Lead-ins up to a minute keep their countdown texts.</summary>
    private const int MaxCachedCountdownTenths = 600;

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

    public Text? countdownTextUI;

    public Text? statusTextUI;

    public Text? recordingModeStatusUI;

    /// <summary>Option i is mode i.</summary>
    public Dropdown? recordingModeUI;

    public Button? saveButtonUI;

    public Button? restartButtonUI;

    public Button? stopButtonUI;

    public NoteRecordEvent onNoteRecorded = new();

    /// <summary>Raised with the take when it is saved; the storage writes it.</summary>
    public RecordDataEvent onSaveRecord = new();

    [NonCopied]
    private SongItem? songManagerDefaultSongItem;

    [NonCopied]
    private bool _isRecording;

    [NonCopied]
    private SongItem? recordingTarget;

    [NonCopied]
    private RecordData? currentRecord;

    [NonCopied]
    private SongItem? previewItem;

    [NonCopied]
    private Routine? currentCountdown;

    // Countdown texts by tenths of a second, made once: the countdown changes its label every few frames.
    [NonCopied]
    private string?[] _countdownTexts = [];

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

    /// <summary>The song a take is recorded for.</summary>
    public SongItem? RecordingTarget => recordingTarget;

    /// <summary>The copy of the target that plays a saved take, from the first preview on.</summary>
    public SongItem? PreviewItem => previewItem;

    /// <summary>
    /// A live recorder of <paramref name="world"/>: the last one created, not destroyed, and in that world,
    /// so that worlds running side by side (tools, tests) do not record each other's input.
    /// </summary>
    public static bool IsPresentIn(World world, out NoteRecorder recorder)
    {
        recorder = INSTANCE!;
        return INSTANCE is { IsDestroyed: false } live && live.World == world;
    }

    /// <summary>
    /// The name of a take file without its extension: the target's name and the local time, for example
    /// "Song 27-Dec-26 14-05-09". Month names are the invariant ones, so names do not change with the locale.
    /// </summary>
    public static string GetFileNameWithTime(SongItem target, IClock clock) =>
        string.Format(CultureInfo.InvariantCulture, "{0} {1:dd-MMM-yy HH-mm-ss}", target.name, clock.LocalNow);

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

        if (statusTextUI != null)
        {
            var text = data.action == Note.NoteAction.Swipe
                ? $"{data.action}, {data.swipeDirection} at {LaneIndex(data) + 1}"
                : $"{data.action} at {LaneIndex(data) + 1}";
            statusTextUI.text = text;
            World.Tweens.Kill(statusTextUI);
            statusTextUI.color = statusTextUI.color with { a = 1f };
            statusTextUI.TweenFade(0f, StatusFadeSeconds).SetUpdate(unscaled: true);
        }

        if (debugLog)
        {
            Log.Info(
                string.Format(CultureInfo.InvariantCulture, "Track {0} data : {1}, {2}, {3}", data.track?.name, data.action, data.startTime, data.swipeDirection),
                this);
        }
    }

    /// <summary>Makes <paramref name="songItem"/> the song to record; a preview copy of the old target is dropped.</summary>
    public void SetRecordingTarget(SongItem? songItem)
    {
        previewItem = null;
        recordingTarget = songItem;
        UpdateMode(mode);
    }

    /// <summary>Plays a loaded take on a copy of the recording target, named <paramref name="fileName"/>.</summary>
    public void SetPreview(LiteSongItem liteSongItem, string fileName)
    {
        if (previewItem == null)
        {
            if (recordingTarget == null)
            {
                // There is nothing to copy; the mode then reports the missing preview.
                UpdateMode(Mode.Preview);
                return;
            }

            previewItem = ChartCopy(recordingTarget);
        }

        previewItem.notes = liteSongItem.notes;
        previewItem.name = fileName;
        UpdateMode(Mode.Preview);
    }

    public void RefreshStatusText() => UpdateMode(mode);

    /// <summary>Turns the take's inputs into chart notes on a copy of the recording target and hands the take on.</summary>
    public void Save()
    {
        if (currentRecord == null)
        {
            return;
        }

        var played = currentRecord.songItem;
        if (played == null || played.bpm <= 0 || recordingTarget == null)
        {
            // Without a tempo every note would land at an infinite or undefined time.
            var problem = played == null ? "no song was playing when it began"
                : played.bpm <= 0 ? $"the song's bpm is {played.bpm}"
                : "there is no recording target";
            Log.Error($"Cannot save the take: {problem}.", this);
            return;
        }

        var copy = ChartCopy(recordingTarget);
        copy.notes = new List<SongItem.MidiNote>(currentRecord.allNotes.Count);
        float bpm = played.bpm;
        float secondsPerBeat = 60f / bpm;
        foreach (var input in currentRecord.allNotes)
        {
            var lane = LaneIndex(input);
            if (lane < 0 || lane >= SongItem.noteNameMapping.Length)
            {
                Log.Warning($"An input on lane {lane + 1} is left out of the take: only lanes 1 to {SongItem.noteNameMapping.Length} have a note name.", this);
                continue;
            }

            var beatIndex = SongItem.RoundToNearestBeat(input.startTime * bpm / 60f);
            var beatLengthIndex = MathF.Max(SongItem.RoundToNearestBeat(input.duration * bpm / 60f), 1f);
            copy.notes.Add(new SongItem.MidiNote
            {
                beatIndex = beatIndex,
                beatLengthIndex = beatLengthIndex,
                time = beatIndex * secondsPerBeat,
                noteLength = beatLengthIndex * secondsPerBeat,
                noteName = SongItem.noteNameMapping[lane],
                noteOctave = OctaveOf(input),
            });
        }

        currentRecord.newSongItem = copy;
        onSaveRecord.Invoke(currentRecord);
    }

    /// <summary>Stops the song and drops the take.</summary>
    public void Stop()
    {
        targetSongManager?.StopSong(dontInvokeEvent: false);
        _isRecording = false;
        currentRecord = null;
        SetInteractable(saveButtonUI, false);
        SetInteractable(recordingModeUI, true);
    }

    public void SaveAndStop()
    {
        Save();
        Stop();
    }

    protected override void Awake()
    {
        INSTANCE = this;
        recordingTarget = defaultRecordingTarget;
    }

    protected override void Start()
    {
        songManagerDefaultSongItem = targetSongManager?.defaultSong;
        if (targetSongManager != null)
        {
            targetSongManager.onSongStart.AddListener(OnSongStart);
            targetSongManager.onSongStartPlay.AddListener(OnSongStartPlay);
            targetSongManager.onSongFinished.AddListener(OnSongFinished);
        }

        UpdateMode(mode);
        HideCountDownUI();

        if (recordingModeUI != null)
        {
            recordingModeUI.onValueChanged.AddListener(value => UpdateMode((Mode)value));
        }

        if (saveButtonUI != null)
        {
            saveButtonUI.onClick.AddListener(SaveAndStop);
            saveButtonUI.interactable = false;
        }

        if (statusTextUI != null)
        {
            statusTextUI.color = statusTextUI.color with { a = 0f };
        }

        if (restartButtonUI != null)
        {
            restartButtonUI.onClick.AddListener(PlayTargetSong);
            restartButtonUI.interactable = false;
        }

        if (stopButtonUI != null)
        {
            stopButtonUI.onClick.AddListener(Stop);
            stopButtonUI.interactable = false;
        }
    }

    protected override void OnDestroy()
    {
        previewItem = null;

        // The clock may outlive this recorder (a tool panel closed mid-song); it must not call into it then.
        if (targetSongManager != null)
        {
            targetSongManager.onSongStart.RemoveListener(OnSongStart);
            targetSongManager.onSongStartPlay.RemoveListener(OnSongStartPlay);
            targetSongManager.onSongFinished.RemoveListener(OnSongFinished);
        }
    }

    /// <summary>
    /// A copy of <paramref name="song"/> that plays the notes it is given: a target whose chart is generated
    /// at every start would otherwise replace a recorded take by a freshly generated chart.
    /// </summary>
    private static SongItem ChartCopy(SongItem song)
    {
        var copy = song.Copy();
        copy.useGenerator = false;
        copy.runtimeGenerate = false;
        copy.generator = null;
        return copy;
    }

    private static int LaneIndex(NoteEventData data) => data.track != null ? data.track.transform.GetSiblingIndex() : -1;

    private static int OctaveOf(NoteEventData data) => data.action switch
    {
        Note.NoteAction.LongPress => 5,
        Note.NoteAction.Swipe => data.swipeDirection switch
        {
            Note.SwipeDirection.Up => 8,
            Note.SwipeDirection.Down => 9,
            Note.SwipeDirection.Left => 7,
            Note.SwipeDirection.Right => 6,
            _ => 4,
        },
        _ => 4,
    };

    private static void SetInteractable(Selectable? control, bool interactable)
    {
        if (control != null)
        {
            control.interactable = interactable;
        }
    }

    private void PlayTargetSong() => targetSongManager?.PlaySong();

    private void UpdateMode(Mode newMode)
    {
        mode = newMode;
        recordingModeUI?.SetValueWithoutNotify((int)newMode);

        string text;
        switch (newMode)
        {
            case Mode.Normal:
                SetClockSong(songManagerDefaultSongItem);
                text = songManagerDefaultSongItem?.name ?? string.Empty;
                break;
            case Mode.Preview:
                SetClockSong(previewItem);
                text = previewItem?.name ?? "No Preview Target";
                break;
            case Mode.Recording:
                SetClockSong(recordingTarget);
                text = recordingTarget?.name ?? "No Recording Target";
                break;
            default:
                return;
        }

        UpdateRecordingStatusText(text);
    }

    private void SetClockSong(SongItem? song)
    {
        if (targetSongManager != null)
        {
            targetSongManager.defaultSong = song;
        }
    }

    private void UpdateRecordingStatusText(string text)
    {
        if (recordingModeStatusUI != null)
        {
            recordingModeStatusUI.text = text;
        }
    }

    private void OnSongStartPlay()
    {
        if (countdownTextUI != null)
        {
            StopCoroutine(currentCountdown);
            currentCountdown = StartCoroutine(BeginCountDown());
        }

        SetInteractable(restartButtonUI, true);
        SetInteractable(stopButtonUI, true);
        SetInteractable(recordingModeUI, false);
    }

    private IEnumerator BeginCountDown()
    {
        var label = countdownTextUI!;
        label.gameObject.SetActive(true);
        var startTime = Time.Time;
        var delay = targetSongManager?.delay ?? 0f;
        while (Time.Time - startTime < delay)
        {
            var remaining = delay - (Time.Time - startTime);
            if (remaining < 0f)
            {
                break;
            }

            label.text = CountdownText((int)Math.Round(remaining * 10.0, MidpointRounding.ToEven));
            yield return null;
        }

        label.gameObject.SetActive(false);
    }

    private string CountdownText(int tenths)
    {
        if (tenths > MaxCachedCountdownTenths)
        {
            return (tenths / 10.0).ToString(CultureInfo.InvariantCulture);
        }

        if (tenths >= _countdownTexts.Length)
        {
            Array.Resize(ref _countdownTexts, tenths + 1);
        }

        return _countdownTexts[tenths] ??= (tenths / 10.0).ToString(CultureInfo.InvariantCulture);
    }

    private void HideCountDownUI()
    {
        if (countdownTextUI == null)
        {
            return;
        }

        StopCoroutine(currentCountdown);
        currentCountdown = null;
        countdownTextUI.gameObject.SetActive(false);
    }

    private void OnSongStart()
    {
        if (mode == Mode.Recording)
        {
            BeginRecording();
        }
    }

    private void OnSongFinished() => HideCountDownUI();

    private void BeginRecording()
    {
        HideCountDownUI();
        if (currentRecord != null || _isRecording)
        {
            Log.Warning("Already in recording!", this);
            return;
        }

        _isRecording = true;
        SetInteractable(saveButtonUI, true);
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

        /// <summary>The recording target's copy with the converted notes, set by saving.</summary>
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
