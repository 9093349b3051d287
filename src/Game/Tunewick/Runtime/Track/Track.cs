using System.Numerics;
using CatCup.Engine;
using CatCup.Engine.Audio;

namespace Tunewick;

/// <summary>One lane: its hit line, the container its notes travel in, and the chart notes its rule matches.</summary>
public class Track : Behaviour
{
    /// <summary>The lane's hit line.</summary>
    public Transform? lineArea;

    /// <summary>The lane's hit area (tap-to-play mode), if any.</summary>
    public NoteArea? noteArea;

    /// <summary>The container "Notes" of the lane's note objects, made when the lane is created.</summary>
    [NonCopied]
    public Transform? notesParent;

    /// <summary>The play's notes that this lane's rule matches, in chart order.</summary>
    [NonCopied]
    public List<SongItem.MidiNote> allNotes = new();

    /// <summary>The lane's own audio source (hit sounds).</summary>
    [NonCopied]
    public AudioSource? trackHitAudio;

    /// <summary>Note objects attached to this lane since it was last cleared.</summary>
    [NonCopied]
    public List<Note> runtimeNote = new();

    // Children are collected before any is moved: moving one changes the child list.
    [NonCopied]
    private readonly List<Transform> _recycleBuffer = new();

    protected override void Awake()
    {
        trackHitAudio = GetComponent<AudioSourceComponent>()?.source;
        var notes = gameObject.CreateChild("Notes").transform;
        notes.localScale = Vector3.One;
        notesParent = notes;
        ResetTrackPosition();
    }

    public void ResetTrackPosition()
    {
        if (notesParent == null)
        {
            return;
        }

        if (lineArea != null)
        {
            notesParent.position = lineArea.position;
        }

        notesParent.localRotation = Quaternion.Identity;
    }

    /// <summary>Moves a pooled note object under the lane's container, keeping its local scale.</summary>
    public void AttachNote(GameObject noteInstance)
    {
        var t = noteInstance.transform;
        t.SetParent(notesParent, worldPositionStays: false);
        t.localRotation = Quaternion.Identity;
        var note = noteInstance.GetComponent<Note>();
        if (note != null)
        {
            note.parentTrack = this;
            runtimeNote.Add(note);
        }
    }

    /// <summary>Makes a note object from a template under the lane's container (no pool).</summary>
    public GameObject CreateNote(GameObject template)
    {
        var instance = Instantiate(template, notesParent);
        instance.transform.localRotation = Quaternion.Identity;
        instance.transform.localScale = template.transform.localScale;
        var note = instance.GetComponent<Note>();
        if (note != null)
        {
            note.inUse = true;
            runtimeNote.Add(note);
        }

        return instance;
    }

    public void RecycleAllNotes(TrackManager manager)
    {
        runtimeNote.Clear();
        if (notesParent == null)
        {
            return;
        }

        _recycleBuffer.Clear();
        for (var i = 0; i < notesParent.childCount; i++)
        {
            _recycleBuffer.Add(notesParent.GetChild(i));
        }

        foreach (var child in _recycleBuffer)
        {
            manager.ResetNoteToPool(child.gameObject);
        }

        _recycleBuffer.Clear();
    }

    public void DestoryAllNotes()
    {
        runtimeNote.Clear();
        if (notesParent == null)
        {
            return;
        }

        for (var i = 0; i < notesParent.childCount; i++)
        {
            Destroy(notesParent.GetChild(i).gameObject);
        }
    }

    public void ResetTrack()
    {
        ResetTrackPosition();
        runtimeNote.Clear();
        if (noteArea != null)
        {
            noteArea.ResetNoteArea();
        }
    }
}
