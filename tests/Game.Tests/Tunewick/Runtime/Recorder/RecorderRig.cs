using CatCup.Engine;
using CatCup.Engine.UI;
using Tunewick;

namespace CatCup.Game.Tests.Tunewick.Runtime.Recorder;

/// <summary>
/// A rhythm stage with a note recorder driving its clock, every control present, the song "Test song" (120 bpm,
/// 30 s) as the default recording target and "Clock song" as the clock's own default song.
/// </summary>
internal sealed class RecorderRig : IDisposable
{
    public RecorderRig(int lanes = 3, float leadIn = 0f)
    {
        Target = RhythmRig.MakeSong(30f);
        ClockSong = RhythmRig.MakeSong(30f);
        ClockSong.name = "Clock song";
        Rig = new RhythmRig(lanes, mappedLanes: Math.Min(lanes, 6), configure: r =>
        {
            r.Song.delay = leadIn;
            var canvas = r.World.CreateCanvas("Recorder UI");
            Recorder = r.World.CreateGameObject("Recorder").AddComponent<NoteRecorder>();
            Recorder.targetSongManager = r.Song;
            Recorder.defaultRecordingTarget = Target;
            Recorder.countdownTextUI = canvas.CreateUiChild("Countdown").gameObject.AddComponent<Text>();
            Recorder.statusTextUI = canvas.CreateUiChild("Status").gameObject.AddComponent<Text>();
            Recorder.recordingModeStatusUI = canvas.CreateUiChild("Mode status").gameObject.AddComponent<Text>();
            Recorder.recordingModeUI = canvas.CreateUiChild("Mode").gameObject.AddComponent<Dropdown>();
            Recorder.recordingModeUI.AddOptions(["Recording", "Preview", "Normal"]);
            Recorder.saveButtonUI = canvas.CreateUiChild("Save").gameObject.AddComponent<Button>();
            Recorder.restartButtonUI = canvas.CreateUiChild("Restart").gameObject.AddComponent<Button>();
            Recorder.stopButtonUI = canvas.CreateUiChild("Stop").gameObject.AddComponent<Button>();
            Recorder.onSaveRecord.AddListener(Saved.Add);
        });
        Rig.Init(Target);

        // Wiring the clock makes its song the default; the recorder remembers this one as the clock's own.
        Rig.Song.defaultSong = ClockSong;
        Rig.Step();
    }

    public RhythmRig Rig { get; }

    public World World => Rig.World;

    public NoteRecorder Recorder { get; private set; } = null!;

    public SongItem Target { get; }

    public SongItem ClockSong { get; }

    public List<NoteRecorder.RecordData> Saved { get; } = [];

    /// <summary>Starts the song the mode selects and steps until the take has begun (song position past 0).</summary>
    public void StartTake()
    {
        Rig.Song.PlaySong();
        Rig.RunToPosition(0.01f);
        Rig.Step();
    }

    public NoteRecorder.NoteEventData Input(int lane, Note.NoteAction action, float start, float duration, Note.SwipeDirection direction = Note.SwipeDirection.Left) =>
        new() { track = Rig.Lanes[lane], action = action, startTime = start, duration = duration, swipeDirection = direction };

    public void Dispose() => Rig.Dispose();
}
