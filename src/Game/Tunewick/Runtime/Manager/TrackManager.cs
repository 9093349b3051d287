using System.Numerics;
using CatCup.Engine;
using Game.Coins;

namespace Tunewick;

/// <summary>A scene event that carries a note.</summary>
public class NoteComponentEvent : SceneEvent<Note>
{
}

/// <summary>
/// Turns the running song's notes into note objects on the lanes: spawns them from a pool within the
/// look-ahead window and places lanes or notes so that each note reaches its hit line at its time.
/// </summary>
public class TrackManager : Behaviour
{
    /// <summary>Spawned notes remembered for "has any note spawned"; older entries give way to newer ones.</summary>
    internal const int NoteQueueCapacity = 256;

    /// <summary>
    /// Entry i is the rule that picks the notes of lane i. Lanes beyond the last entry get no
    /// notes.
    /// </summary>
    public MidiTrackMapping? midiTracksMapping;

    /// <summary>
    /// The index into its notesPrefab list is the note type, which also decides which pooled
    /// objects can stand in for each other.
    /// </summary>
    public NotePrefabMapping? notePrefabMapping;

    /// <summary>Offset along the lane at which a note counts as on the hit line.</summary>
    public float hitOffset;

    /// <summary>World units along the lane per beat.</summary>
    public float beatSize;

    /// <summary>Spawn from the pool with look-ahead; false creates all notes of the song at its start.</summary>
    public bool useNotePool = true;

    /// <summary>Seconds: a note spawns once its time is at most this far ahead of the song position.</summary>
    public float poolLookAheadTime = 5f;

    public SyncMode syncMode = SyncMode.Track;

    /// <summary>
    /// In Track mode this averages the container with its target each frame; in IndividualNote mode
    /// it moves each note by interpolation from its place at position -1.
    /// </summary>
    public bool syncSmoothing;

    public NoteComponentEvent onNoteInit = new();

    public NoteComponentEvent onNoteTriggered = new();

    public SceneEvent onNoteColorChange = new();

    /// <summary>Spawned notes in spawn order (bounded to the most recent <see cref="NoteQueueCapacity"/>).</summary>
    [NonCopied]
    public Queue<Note> NoteObjectQueue = new(NoteQueueCapacity);

    /// <summary>Spawned notes not yet taken by the player, in note-time order.</summary>
    [NonCopied]
    public List<Note> NoteObjectList = new();

    [NonCopied]
    private Track[] tracks = [];

    [NonCopied]
    private SongManager? songManager;

    /// <summary>
    /// Parent of the idle notes. It is null until InitNotePool has run, and is replaced on each
    /// rebuild.
    /// </summary>
    [NonCopied]
    private Transform? notesPoolParent;

    /// <summary>Spins the models of the coin notes; the scene sets it.</summary>
    public CoinsRotateController? _coinsRotateController;

    /// <summary>Every object of the pool, idle or in use.</summary>
    [NonCopied]
    public List<Note> pooledNotes = new();

    [NonCopied]
    private MidiTrackMapping? previousMidiTracksMapping;

    [NonCopied]
    private NotePrefabMapping? previousNotePrefabMapping;

    // Per lane: the first note not yet spawned, and whether the lane's notes are in time order (then the
    // walk can stop at the first note beyond the look-ahead).
    [NonCopied]
    private int[] _firstPending = [];

    /// <summary>
    /// Worked out by SetUpNotePool for each song; a wrong true would make the spawner stop early
    /// and hold back notes that are due.
    /// </summary>
    [NonCopied]
    private bool[] _laneInTimeOrder = [];

    /// <summary>
    /// Scratch list for the lane search, emptied after use so that it holds no lanes between calls.
    /// </summary>
    [NonCopied]
    private readonly List<Track> _trackBuffer = new();

    // Per note type, the idle pooled notes by pool position, so a spawn takes the first idle one without
    // walking the whole pool (a take of thousands of notes at one time would otherwise cost a walk per note).
    [NonCopied]
    private readonly List<PriorityQueue<Note, int>> _idle = new();

    /// <summary>
    /// Track moves each lane's notesParent and leaves the notes where InitNote put them;
    /// IndividualNote leaves the parent alone and moves each note.
    /// </summary>
    public enum SyncMode
    {
        Track = 0,
        IndividualNote = 1,
    }

    /// <summary>World x of the first lane.</summary>
    public float LeftBoard => tracks.Length > 0 ? tracks[0].transform.position.X : 0f;

    /// <summary>World x of the last lane.</summary>
    public float RightBoard => tracks.Length > 0 ? tracks[^1].transform.position.X : 0f;

    /// <summary>The lanes, in the scene's depth-first child order.</summary>
    public IReadOnlyList<Track> Tracks => tracks;

    internal Transform? NotesPoolParent => notesPoolParent;

    public float GetFirstTrackPosition() => LeftBoard;

    public float GetLastTrackPosition() => RightBoard;

    public void Init(SongManager songManager)
    {
        this.songManager = songManager;
        GetDependenciesOnGameOject();
    }

    protected override void Start() => WakePool();

    /// <summary>
    /// Runs again for each newly chosen song. The per-lane arrays are made anew with the lane
    /// count, because the spawner indexes them by lane without a check.
    /// </summary>
    public void GetDependenciesOnGameOject()
    {
        GetComponentsInChildren(false, _trackBuffer);
        tracks = [.. _trackBuffer];
        _trackBuffer.Clear();
        _firstPending = new int[tracks.Length];
        _laneInTimeOrder = new bool[tracks.Length];
        if (useNotePool)
        {
            InitNotePool();
        }
    }

    public void SetupForNewSong()
    {
        if (useNotePool)
        {
            SetUpNotePool();
        }
        else
        {
            CreateAllNoteNow();
        }
    }

    public void UpdateSyncSmoothing(bool smooth) => syncSmoothing = smooth;

    /// <summary>
    /// Keeps the current mappings for ResetMappingOverride, then replaces those for which an
    /// argument is given; a null argument leaves that mapping in force.
    /// </summary>
    public void OverrideMapping(MidiTrackMapping? midiTracksMapping, NotePrefabMapping? notePrefabMapping)
    {
        previousMidiTracksMapping = this.midiTracksMapping;
        previousNotePrefabMapping = this.notePrefabMapping;
        if (midiTracksMapping != null)
        {
            this.midiTracksMapping = midiTracksMapping;
        }

        if (notePrefabMapping != null)
        {
            this.notePrefabMapping = notePrefabMapping;
        }
    }

    public void ResetMappingOverride()
    {
        if (previousMidiTracksMapping != null)
        {
            midiTracksMapping = previousMidiTracksMapping;
        }

        if (previousNotePrefabMapping != null)
        {
            notePrefabMapping = previousNotePrefabMapping;
        }

        // Forgetting the saved mappings makes a second reset in a row do nothing.
        previousMidiTracksMapping = null;
        previousNotePrefabMapping = null;
    }

    /// <summary>Spawning and placement for one frame.</summary>
    public void UpdateTrack(float songPosition, float secPerBeat)
    {
        // Spawning comes before placement, so a note spawned in this frame is also placed in it.
        if (useNotePool)
        {
            UpdateNoteInPool(songPosition);
        }

        for (var i = 0; i < tracks.Length; i++)
        {
            var track = tracks[i];
            if (syncMode == SyncMode.Track)
            {
                PlaceTrack(track, songPosition, secPerBeat);
            }
            else if (syncMode == SyncMode.IndividualNote)
            {
                PlaceNotes(track, songPosition, secPerBeat);
            }
        }
    }

    public void ClearAllTracks()
    {
        foreach (var track in tracks)
        {
            track.ResetTrack();
            if (useNotePool)
            {
                track.RecycleAllNotes(this);
            }
            else
            {
                track.DestoryAllNotes();
            }
        }
    }

    /// <summary>Returns one note object to the pool; it stays in the lane's and the spawner's lists.</summary>
    public void ResetNoteToPool(Note note)
    {
        if (note.IsDestroyed)
        {
            return;
        }

        note.ResetForPool();
        var t = note.transform;
        t.SetParent(notesPoolParent, worldPositionStays: false);
        note.gameObject.SetActive(false);
        t.localPosition = Vector3.Zero;
        QueueIdle(note);
    }

    public void ResetNoteToPool(GameObject noteObject)
    {
        var note = noteObject.GetComponent<Note>();
        if (note != null)
        {
            ResetNoteToPool(note);
        }
    }

    /// <summary>The first idle pooled object of the type, taken for use; the pool grows when none is idle.</summary>
    public GameObject? GetUnUsedNote(int noteType)
    {
        Note? found = null;
        if (noteType >= 0 && noteType < _idle.Count)
        {
            var idle = _idle[noteType];
            while (idle.TryDequeue(out var candidate, out _))
            {
                candidate.idleQueued = false;

                // A queued note may have been taken or destroyed since it was queued.
                if (!candidate.inUse && candidate.noteType == noteType && !candidate.IsDestroyed)
                {
                    found = candidate;
                    break;
                }
            }
        }

        found ??= GetNewNoteObject(noteType);
        if (found == null)
        {
            return null;
        }

        found.inUse = true;
        return found.gameObject;
    }

    private void QueueIdle(Note note)
    {
        var index = note.poolIndex;
        if (note.idleQueued || note.inUse || index < 0 || index >= pooledNotes.Count || pooledNotes[index] != note || note.noteType < 0)
        {
            return;
        }

        while (_idle.Count <= note.noteType)
        {
            _idle.Add(new PriorityQueue<Note, int>());
        }

        _idle[note.noteType].Enqueue(note, index);
        note.idleQueued = true;
    }

    /// <summary>A new idle pool object of the type, or null when the template is missing.</summary>
    public Note? GetNewNoteObject(int noteType)
    {
        var entries = notePrefabMapping?.notesPrefab;
        var template = entries != null && noteType >= 0 && noteType < entries.Count ? entries[noteType].prefab : null;
        if (template == null)
        {
            Log.Error("The prefab type index at " + noteType + " shouldn't be null, please check the NotePrefabMapping asset", this);
            return null;
        }

        var instance = Instantiate(template, notesPoolParent);
        instance.transform.localScale = template.transform.localScale;

        // Switched on once so that it wakes now, while the pool fills, and not at its first note in play; under
        // a pool that is not active yet, Start wakes the pool instead.
        instance.SetActive(true);
        instance.SetActive(false);
        var note = instance.GetComponent<Note>();
        if (note == null)
        {
            Log.Error($"The note template \"{template.name}\" at type index {noteType} has no Note component.", this);
            Destroy(instance);
            return null;
        }

        note.inUse = false;
        note.noteType = noteType;
        note.poolIndex = pooledNotes.Count;
        pooledNotes.Add(note);
        QueueIdle(note);
        if (note.action == Note.NoteAction.Coin && _coinsRotateController != null
            && instance.GetComponent<CollectibleCoin>() is { _modelContainer: { } container } coin)
        {
            _coinsRotateController.AddCoinTransform(container.transform);
            coin.onEnableAction = _coinsRotateController.IsCoinsEnabled;
        }

        return note;
    }

    private void InitNotePool()
    {
        if (notesPoolParent != null)
        {
            foreach (var pooled in pooledNotes)
            {
                pooled.poolIndex = -1;
                pooled.idleQueued = false;
            }

            pooledNotes.Clear();
            foreach (var idle in _idle)
            {
                idle.Clear();
            }

            _coinsRotateController?.ClearTransforms();
            Destroy(notesPoolParent.gameObject);
        }

        var pool = gameObject.CreateChild("NotesPool").transform;
        pool.localScale = Vector3.One;
        notesPoolParent = pool;
        var entries = notePrefabMapping?.notesPrefab;
        if (entries == null)
        {
            return;
        }

        for (var i = 0; i < entries.Count; i++)
        {
            for (var n = 0; n < entries[i].poolSize; n++)
            {
                if (GetNewNoteObject(i) == null)
                {
                    break;
                }
            }
        }
    }

    // A pool filled while its scene was switched off (the scene is built and injected that way) has never woken:
    // its first notes would wake (make their motions, buffers and trigger sets) on the frames of play.
    private void WakePool()
    {
        foreach (var note in pooledNotes)
        {
            var go = note.gameObject;
            if (!note.IsDestroyed && !note.inUse && !go.activeSelf)
            {
                go.SetActive(true);
                go.SetActive(false);
            }
        }
    }

    /// <summary>
    /// Gives each lane its notes for the new song and resets its spawn position. Nothing spawns
    /// here; UpdateNoteInPool does that as the song position advances, and it skips notes whose
    /// created flag is already set.
    /// </summary>
    private void SetUpNotePool()
    {
        var notes = songManager?.currnetNotes;
        var lanes = midiTracksMapping?.mapping;
        var totalNotes = 0;
        for (var i = 0; i < tracks.Length; i++)
        {
            var track = tracks[i];
            _firstPending[i] = 0;
            track.allNotes.Clear();
            if (lanes == null || i >= lanes.Count)
            {
                // The lane keeps no notes of an earlier song: it stays empty.
                Log.Info("Mapping has not enough track count!", this);
                track.RecycleAllNotes(this);
                continue;
            }

            CollectLaneNotes(lanes[i], notes, track.allNotes);
            // Must follow CollectLaneNotes, since it judges the list just filled.
            _laneInTimeOrder[i] = IsInTimeOrder(track.allNotes);
            totalNotes += track.allNotes.Count;
            track.runtimeNote.EnsureCapacity(track.allNotes.Count);
            track.notesParent?.EnsureChildCapacity(track.notesParent.childCount + track.allNotes.Count);
            track.RecycleAllNotes(this);
        }

        // Room for the whole play up front, so that spawning never grows a list mid-song.
        NoteObjectList.EnsureCapacity(NoteObjectList.Count + totalNotes);
    }

    /// <summary>
    /// Makes one object per note without the pool or the look-ahead. NoteObjectQueue and
    /// NoteObjectList are not filled on this path.
    /// </summary>
    private void CreateAllNoteNow()
    {
        var notes = songManager?.currnetNotes;
        var lanes = midiTracksMapping?.mapping;
        for (var i = 0; i < tracks.Length; i++)
        {
            var track = tracks[i];
            track.allNotes.Clear();
            track.DestoryAllNotes();
            if (lanes == null || i >= lanes.Count)
            {
                Log.Info("Mapping has not enough track count!", this);
                continue;
            }

            CollectLaneNotes(lanes[i], notes, track.allNotes);
            foreach (var note in track.allNotes)
            {
                var template = notePrefabMapping?.GetNotePrefab(note);
                if (template == null)
                {
                    Log.Error("The prefab type index at " + (notePrefabMapping?.GetNoteType(note) ?? 0) + " shouldn't be null, please check the NotePrefabMapping asset", this);
                    // Only this note is dropped; the rest of the lane is still created.
                    continue;
                }

                InitNote(track.CreateNote(template), note);
            }
        }
    }

    /// <summary>
    /// Appends the matching notes in the song's own order, so a lane is in time order whenever the
    /// song is. With no notes or no mapping the list stays as it was.
    /// </summary>
    private void CollectLaneNotes(MidiTrackMapping.Track rule, List<SongItem.MidiNote>? notes, List<SongItem.MidiNote> into)
    {
        if (notes == null || midiTracksMapping == null)
        {
            return;
        }

        foreach (var note in notes)
        {
            if (midiTracksMapping.CompareMidiMapping(rule, note))
            {
                into.Add(note);
            }
        }
    }

    private static bool IsInTimeOrder(List<SongItem.MidiNote> notes)
    {
        for (var i = 1; i < notes.Count; i++)
        {
            // Equal times count as ordered, so 1, 1, 2.5 passes and 1, 3, 2 does not. The negated
            // test also rejects NaN, which compares false with everything.
            if (!(notes[i - 1].time <= notes[i].time))
            {
                return false;
            }
        }

        return true;
    }

    private void UpdateNoteInPool(float songPosition)
    {
        // At song position 10 with a look-ahead of 5 the horizon is 15: a note at 15 spawns now,
        // one at 15.1 waits.
        var horizon = songPosition + poolLookAheadTime;
        for (var i = 0; i < tracks.Length; i++)
        {
            var track = tracks[i];
            var notes = track.allNotes;
            var first = _firstPending[i];
            // Skips the notes already spawned at the front, so a long song is not walked from its
            // start each frame.
            while (first < notes.Count && notes[first].created)
            {
                first++;
            }

            _firstPending[i] = first;
            var inTimeOrder = _laneInTimeOrder[i];
            for (var n = first; n < notes.Count; n++)
            {
                var note = notes[n];
                // Happens in unordered lanes: with times 1, 9, 2 and horizon 5, notes 1 and 2
                // spawn while 9 stays the first pending, so later walks meet 2 again.
                if (note.created)
                {
                    continue;
                }

                if (note.time > horizon)
                {
                    if (inTimeOrder)
                    {
                        break;
                    }

                    continue;
                }

                // Set before the object is fetched, so a note with no template is given up after
                // one error instead of being tried every frame.
                note.created = true;
                var type = notePrefabMapping?.GetNoteType(note) ?? 0;
                var noteObject = GetUnUsedNote(type);
                if (noteObject == null)
                {
                    continue;
                }

                track.AttachNote(noteObject);
                var component = noteObject.GetComponent<Note>()!;
                // Dropping the oldest entry at 256 keeps the queue within the capacity it was
                // created with.
                if (NoteObjectQueue.Count == NoteQueueCapacity)
                {
                    NoteObjectQueue.Dequeue();
                }

                NoteObjectQueue.Enqueue(component);
                NoteObjectList.Add(component);
                // Comes last because it raises onNoteInit: listeners then find the note attached
                // and in both collections, though NoteObjectList is not sorted until all lanes are
                // done.
                InitNote(noteObject, note);
            }
        }

        // Lanes append one after another, so the times are merged once here, after InitNote has
        // set each noteTime.
        SortByNoteTime(NoteObjectList);
    }

    /// <summary>Stable insertion sort by note time, in place: the list is nearly sorted every frame.</summary>
    internal static void SortByNoteTime(List<Note> notes)
    {
        for (var i = 1; i < notes.Count; i++)
        {
            var current = notes[i];
            var time = current.noteTime;
            var j = i - 1;
            // A note already in place is left alone, so a sorted list costs one comparison per
            // note.
            if (!(notes[j].noteTime > time))
            {
                continue;
            }

            // Later notes shift up one slot: in 1, 4, 2 the 4 moves to the end and 2 takes its
            // place. The strict comparison keeps notes of equal time in spawn order.
            while (j >= 0 && notes[j].noteTime > time)
            {
                notes[j + 1] = notes[j];
                j--;
            }

            notes[j + 1] = current;
        }
    }

    private void InitNote(GameObject newNoteObject, SongItem.MidiNote note)
    {
        var secPerBeat = songManager?.secPerBeat ?? 0f;
        var delay = songManager?.delay ?? 0f;
        // Places the note by its beats from the start call, lead-in included. With time 2,
        // secPerBeat 0.5, beatSize 3 and delay 1 that is 12 + 6 = 18 units up the lane.
        newNoteObject.transform.localPosition = new Vector3(0f, (note.time / secPerBeat * beatSize) + (beatSize * (delay / secPerBeat)), 0f);
        var component = newNoteObject.GetComponent<Note>();
        if (component != null)
        {
            component.songManager = songManager;
            component.InitNoteLength(note.noteLength);
            component.noteTime = note.time;
        }

        // In IndividualNote mode the object stays as it is here and PlaceNotes activates it,
        // because this position does not allow for the song position.
        if (syncMode == SyncMode.Track)
        {
            newNoteObject.SetActive(true);
        }

        if (component != null)
        {
            onNoteInit.Invoke(component);
        }
    }

    private void PlaceTrack(Track track, float songPosition, float secPerBeat)
    {
        var container = track.notesParent;
        if (container == null)
        {
            return;
        }

        var lineY = track.lineArea != null ? track.lineArea.localPosition.Y : 0f;
        var delay = songManager?.delay ?? 0f;
        // Moves the container down as the song advances. For the note at 18 in InitNote's example,
        // song position 2 gives (1 + 2) / 0.5 * 3 = 18, so the two cancel and the note stands at
        // hitOffset + lineY.
        var targetY = hitOffset + lineY - ((delay + songPosition) / secPerBeat * beatSize);
        if (!syncSmoothing)
        {
            container.localPosition = new Vector3(0f, targetY, 0f);
            return;
        }

        // First advances at the song's speed by frame time, then goes halfway to the exact target.
        // A container at -10 after the step with a target of -12 ends at -11, so a clock jump is
        // spread over several frames.
        container.Translate(new Vector3(0f, -beatSize / secPerBeat * Time.DeltaTime, 0f), Space.Self);
        container.localPosition = new Vector3(0f, (targetY + container.localPosition.Y) * 0.5f, 0f);
    }

    private void PlaceNotes(Track track, float songPosition, float secPerBeat)
    {
        var notes = track.runtimeNote;
        for (var n = 0; n < notes.Count; n++)
        {
            var note = notes[n];
            // A note returned to the pool stays in the lane's list, so it must be skipped here or
            // it would be activated again.
            if (note.IsDestroyed || !note.inUse)
            {
                continue;
            }

            var go = note.gameObject;
            if (!go.activeSelf)
            {
                go.SetActive(true);
            }

            var time = note.noteTime;
            if (!syncSmoothing)
            {
                // Distance to the hit line is the time left in beats times beatSize. With time 2,
                // position 1.5, secPerBeat 0.5 and beatSize 3 the note is 3 units above hitOffset,
                // and at position 2 it is on it.
                note.transform.localPosition = new Vector3(0f, hitOffset - (beatSize * (songPosition - time) / secPerBeat), 0f);
            }
            else
            {
                // The path starts at song position -1, the value SongManager sets at a start, and
                // reaches hitOffset when the position equals the note's time. For time 2, position
                // 0.5 gives 1.5 / 3, halfway. The factor passes 1 afterwards and Vector3.Lerp does
                // not clamp it, so a missed note keeps moving.
                var from = new Vector3(0f, beatSize * (time + 1f) / secPerBeat, 0f);
                var to = new Vector3(0f, hitOffset, 0f);
                note.transform.localPosition = Vector3.Lerp(from, to, (songPosition + 1f) / (time + 1f));
            }
        }
    }
}
