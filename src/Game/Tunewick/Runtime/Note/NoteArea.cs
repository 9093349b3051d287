using System.Numerics;
using CatCup.Engine;
using CatCup.Engine.Rendering;

namespace Tunewick;

/// <summary>
/// A lane's hit area: a trigger volume around the hit line that collects the notes passing through it and
/// judges the input against them (a tap on a Tap note, a hold over a LongPress note until its body has left
/// the line, a drag in the expected direction on a Swipe note). While the recorder records, the same input
/// becomes recorded note events instead.
/// </summary>
public class NoteArea : Behaviour
{
    private const string NoteTag = "Note";

    /// <summary>A touch began on this lane.</summary>
    public SceneEvent OnInteractionBegin = new();

    /// <summary>The interaction on this lane ended.</summary>
    public SceneEvent OnInteractionEnd = new();

    /// <summary>Tap effects appear here instead of at the note.</summary>
    public GameObject? tapEffectCustomTarget;

    /// <summary>Runs while a long note is held.</summary>
    public NoteEffect? sustainEffect;

    [NonCopied]
    private TapEffectPool? effect;

    [NonCopied]
    private Track? track;

    [NonCopied]
    private Camera? _camera;

    [NonCopied]
    private SongManager? songManager;

    [NonCopied]
    private List<Note> notesInRange = new();

    [NonCopied]
    private Note? currentNote;

    [NonCopied]
    private int currentFingerID = -1;

    [NonCopied]
    private Vector2 touchDownPosition;

    [NonCopied]
    private Vector3 touchDownNotePosition;

    [NonCopied]
    private LongNoteDetecter? longNoteDetecter;

    [NonCopied]
    private float touchDownTime;

    [NonCopied]
    private float touchDownTimeInSong;

    [NonCopied]
    private bool hasTriggeredSomething;

    [NonCopied]
    private bool hasPossibleDirection;

    [NonCopied]
    private Note.SwipeDirection possibleDirection = Note.SwipeDirection.Up;

    /// <summary>Set by the action-input handler when it starts.</summary>
    [NonSerialized, NonCopied]
    public BaseInputHandler? keyboardInputHandler;

    /// <summary>Set by the touch handler when it starts.</summary>
    [NonSerialized, NonCopied]
    public BaseTouchHandler? touchInputHandler;

    [NonCopied]
    private TrackManager? _trackManager;

    // Notes playing their kill animation, detached from the lane, and the scaled time they go back to the pool.
    [NonCopied]
    private readonly List<(Note Note, float Due)> _dying = new();

    [NonCopied]
    private bool _reportedNoCamera;

    /// <summary>Notes inside the area, in order of entry.</summary>
    public IReadOnlyList<Note> NotesInRange => notesInRange;

    /// <summary>The note being handled.</summary>
    public Note? CurrentNote => currentNote;

    public int CurrentFingerID => currentFingerID;

    /// <summary>The start of an input on this lane: a touch-down judges the first note in range by its kind.</summary>
    public void TriggerNote(TouchWrapper touch)
    {
        if (songManager != null && songManager.songPaused)
        {
            return;
        }

        currentFingerID = touch.fingerId;
        var touchDown = touch.phase == TouchPhase.Began;
        if (touchDown)
        {
            OnInteractionBegin.Invoke();
        }

        var candidate = notesInRange.Count > 0 ? notesInRange[0] : null;
        if (Recording(out _))
        {
            if (touchDown)
            {
                hasTriggeredSomething = true;
                touchDownPosition = touch.position;
                touchDownTimeInSong = songManager?.songPosition ?? 0f;
                touchDownTime = Time.Time;
            }

            return;
        }

        if (candidate == null || !touchDown)
        {
            return;
        }

        switch (candidate.action)
        {
            case Note.NoteAction.Swipe:
                notesInRange.Remove(candidate);
                touchDownPosition = touch.position;
                currentNote = candidate;
                candidate.inInteraction = true;
                touchDownNotePosition = candidate.transform.position;
                break;
            case Note.NoteAction.LongPress:
                currentNote = candidate;
                EmitEffectIfNeeded();
                candidate.inInteraction = true;
                touchDownNotePosition = candidate.transform.position;
                longNoteDetecter = candidate.GetNoteDetecter();
                longNoteDetecter?.OnTouchDown();
                PlayHitSound(candidate);
                notesInRange.Remove(candidate);
                sustainEffect?.StartEffect();
                break;
            case Note.NoteAction.Tap:
                currentNote = candidate;
                EmitEffectIfNeeded();
                PlayHitSound(candidate);
                AddCombo(candidate);
                KillNote(candidate);
                break;
        }
    }

    /// <summary>Reports a judged hit through the track manager's <see cref="TrackManager.onNoteTriggered"/>.</summary>
    public void AddCombo(Note note) => _trackManager?.onNoteTriggered.Invoke(note);

    public void PlayHitSound(Note note)
    {
        if (note.noHitSound || note.hitSound == null)
        {
            return;
        }

        var source = track?.trackHitAudio;
        if (source != null)
        {
            source.clip = note.hitSound;
            source.Play();
        }
    }

    public void EmitEffectIfNeeded()
    {
        if (effect == null || currentNote == null || currentNote.noTapEffect)
        {
            return;
        }

        effect.EmitEffects(tapEffectCustomTarget != null ? tapEffectCustomTarget.transform : currentNote.transform);
    }

    public void KillNote(Note note)
    {
        KillNoteAnimation(note);
        notesInRange.Remove(note);
    }

    /// <summary>
    /// Plays the note's kill clip, detached from the lane so that it stays where it was hit, and returns it to the
    /// pool once the clip is over; without a clip it returns at once.
    /// </summary>
    public void KillNoteAnimation(Note note)
    {
        var clip = note.killAnim;
        if (clip == null)
        {
            Retire(note);
            return;
        }

        var animation = note.GetComponent<Animation>();
        animation?.Play(clip.name);
        note.transform.SetParent(null, worldPositionStays: true);
        _dying.Add((note, Time.Time + clip.length));
    }

    /// <summary>Forgets the finger and the notes in range; the lanes are being cleared.</summary>
    public void ResetNoteArea()
    {
        currentFingerID = -1;
        notesInRange.Clear();
    }

    protected override void Start()
    {
        track = GetComponentInParent<Track>(includeInactive: true);
        effect = GetComponentInParent<TapEffectPool>(includeInactive: true);
        songManager = GetComponentInParent<SongManager>(includeInactive: true);
        _trackManager = GetComponentInParent<TrackManager>(includeInactive: true) ?? songManager?.trackManager;
        _camera = World.MainCamera;
    }

    // A note in the middle of its kill clip would otherwise be stranded outside the pool.
    protected override void OnDisable()
    {
        for (var i = _dying.Count - 1; i >= 0; i--)
        {
            var note = _dying[i].Note;
            _dying.RemoveAt(i);
            Retire(note);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(NoteTag) && other.gameObject.GetComponent<Note>() is { } note)
        {
            notesInRange.Add(note);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(NoteTag) || other.gameObject.GetComponent<Note>() is not { } note)
        {
            return;
        }

        notesInRange.Remove(note);
        if (currentNote == note)
        {
            currentNote = null;
        }
    }

    protected override void Update()
    {
        RetireDyingNotes();
        var laneIndex = track != null ? track.transform.GetSiblingIndex() : -1;
        var keys = keyboardInputHandler;

        if (keys != null)
        {
            if (keys.GetTrackActionKeyDown(track, laneIndex))
            {
                TriggerNote(default);
            }
            else if (keys.GetTrackActionKeyUp(track, laneIndex))
            {
                EndInteraction();
            }
        }

        var phase = TouchPhase.Began;
        var position = Vector2.Zero;
        var hasFinger = currentFingerID != -1 && touchInputHandler != null;
        if (hasFinger)
        {
            var touch = touchInputHandler!.GetTouchById(currentFingerID);
            phase = touch.phase;
            position = touch.position;
            if (phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                EndInteraction();
            }
        }

        if (Recording(out var recorder))
        {
            Record(recorder, keys, laneIndex, phase, position);
            return;
        }

        Judge(keys, laneIndex, phase, position);
    }

    private void Record(NoteRecorder recorder, BaseInputHandler? keys, int laneIndex, TouchPhase phase, Vector2 position)
    {
        if (hasTriggeredSomething && !hasPossibleDirection)
        {
            var (dx, dy) = Drag(position);
            var threshold = recorder.swipeThreshold;
            if (Key(keys, Note.SwipeDirection.Left) || dx >= threshold)
            {
                SetPossibleDirection(Note.SwipeDirection.Left);
            }
            else if (Key(keys, Note.SwipeDirection.Right) || dx <= -threshold)
            {
                SetPossibleDirection(Note.SwipeDirection.Right);
            }
            else if (Key(keys, Note.SwipeDirection.Up) || dy <= -threshold)
            {
                SetPossibleDirection(Note.SwipeDirection.Up);
            }
            else if (Key(keys, Note.SwipeDirection.Down) || dy >= threshold)
            {
                SetPossibleDirection(Note.SwipeDirection.Down);
            }
        }

        var released = (currentFingerID != -1 && phase is TouchPhase.Ended or TouchPhase.Canceled)
            || (keys != null && keys.GetTrackActionKeyUp(track, laneIndex));

        // A release whose press was never taken (made while paused, or before recording began) records nothing.
        if (!released || !hasTriggeredSomething)
        {
            return;
        }

        var held = (songManager?.songPosition ?? 0f) - touchDownTimeInSong;
        var action = held > recorder.longNoteThershold ? Note.NoteAction.LongPress
            : hasPossibleDirection ? Note.NoteAction.Swipe
            : Note.NoteAction.Tap;
        var direction = hasPossibleDirection ? possibleDirection : Note.SwipeDirection.Left;
        hasTriggeredSomething = false;
        hasPossibleDirection = false;
        currentFingerID = -1;
        recorder.RecordNote(new NoteRecorder.NoteEventData
        {
            track = track,
            action = action,
            swipeDirection = direction,
            startTime = touchDownTimeInSong,
            duration = held,
        });
    }

    private void Judge(BaseInputHandler? keys, int laneIndex, TouchPhase phase, Vector2 position)
    {
        var note = currentNote;
        if (note == null)
        {
            // A long note that left the area while held still gets its release: the body looks released again
            // and the sustain effect stops, without a hit.
            if (longNoteDetecter != null && Released(keys, laneIndex, phase))
            {
                FinishLongNote(hit: false);
            }

            return;
        }

        switch (note.action)
        {
            case Note.NoteAction.Swipe:
                JudgeSwipe(note, keys, phase, position);
                break;
            case Note.NoteAction.LongPress:
                var holding = phase is TouchPhase.Moved or TouchPhase.Stationary
                    || (keys != null && keys.GetTrackActionKey(track, laneIndex));
                var exited = longNoteDetecter != null && longNoteDetecter.exitedLineArea;
                if (holding)
                {
                    if (exited)
                    {
                        FinishLongNote(hit: true);
                    }
                }
                else if (Released(keys, laneIndex, phase))
                {
                    FinishLongNote(hit: exited);
                }

                break;
        }
    }

    private void JudgeSwipe(Note note, BaseInputHandler? keys, TouchPhase phase, Vector2 position)
    {
        if (!(phase is TouchPhase.Moved or TouchPhase.Ended || keys != null))
        {
            return;
        }

        if (note.alreadyMissed)
        {
            currentNote = null;
            return;
        }

        var success = Key(keys, note.swipeDirection);
        if (!success)
        {
            if (phase == TouchPhase.Began || currentFingerID == -1)
            {
                return;
            }

            var (dx, dy) = Drag(position);
            var threshold = note.swipeThreshold;
            success = note.swipeDirection switch
            {
                Note.SwipeDirection.Up => dy <= -threshold,
                Note.SwipeDirection.Down => dy >= threshold,
                Note.SwipeDirection.Left => dx >= threshold,
                Note.SwipeDirection.Right => dx <= -threshold,
                _ => false,
            };
        }

        if (!success)
        {
            return;
        }

        PlayHitSound(note);
        AddCombo(note);
        EmitEffectIfNeeded();
        KillNote(note);
        currentNote = null;
    }

    private void FinishLongNote(bool hit)
    {
        if (hit && currentNote != null)
        {
            AddCombo(currentNote);
        }

        longNoteDetecter?.OnTouchUp();
        longNoteDetecter = null;
        currentNote = null;
        sustainEffect?.StopEffect();
    }

    private bool Released(BaseInputHandler? keys, int laneIndex, TouchPhase phase) =>
        phase is TouchPhase.Ended or TouchPhase.Canceled || (keys != null && keys.GetTrackActionKeyUp(track, laneIndex));

    private void EndInteraction()
    {
        if (currentNote != null)
        {
            currentNote.inInteraction = false;
        }

        OnInteractionEnd.Invoke();
    }

    private bool Recording(out NoteRecorder recorder) =>
        NoteRecorder.IsPresentIn(World, out recorder) && recorder.IsRecording;

    private static bool Key(BaseInputHandler? keys, Note.SwipeDirection direction) =>
        keys != null && keys.GetTrackDirectionKey(direction);

    private void SetPossibleDirection(Note.SwipeDirection direction)
    {
        possibleDirection = direction;
        hasPossibleDirection = true;
    }

    /// <summary>
    /// The drag from the touch-down to <paramref name="position"/> in world units, start minus current. Both
    /// points are taken at the area's depth in front of the camera, so a perspective camera measures the drag
    /// in the plane of the lanes (for an orthographic camera the depth changes nothing).
    /// </summary>
    private (float Dx, float Dy) Drag(Vector2 position)
    {
        var camera = _camera ??= World.MainCamera;
        if (camera == null)
        {
            if (!_reportedNoCamera)
            {
                _reportedNoCamera = true;
                Log.Warning($"NoteArea \"{name}\" has no main camera to measure drags with; only direction keys make swipes.", this);
            }

            return (0f, 0f);
        }

        var depth = Vector3.Dot(transform.position - camera.transform.position, camera.transform.forward);
        var start = camera.ScreenToWorldPoint(new Vector3(touchDownPosition, depth));
        var current = camera.ScreenToWorldPoint(new Vector3(position, depth));
        return (start.X - current.X, start.Y - current.Y);
    }

    private void RetireDyingNotes()
    {
        if (_dying.Count == 0)
        {
            return;
        }

        var now = Time.Time;
        for (var i = _dying.Count - 1; i >= 0; i--)
        {
            var (note, due) = _dying[i];
            if (now >= due)
            {
                _dying.RemoveAt(i);
                Retire(note);
            }
        }
    }

    private void Retire(Note note)
    {
        if (note.IsDestroyed)
        {
            return;
        }

        var manager = _trackManager;
        if (manager != null && manager.useNotePool)
        {
            manager.ResetNoteToPool(note.gameObject);
        }
        else
        {
            Destroy(note.gameObject);
        }
    }
}
