using CatCup.Engine;

namespace Tunewick;

/// <summary>Lane actions and swipe directions from some input, for every hit area below it.</summary>
public class BaseInputHandler : Behaviour
{
    public NoteArea[] noteAreas = [];

    /// <summary>The action of lane <paramref name="index"/> began this frame.</summary>
    public virtual bool GetTrackActionKeyDown(Track? track, int index) => false;

    /// <summary>The action of lane <paramref name="index"/> ended this frame.</summary>
    public virtual bool GetTrackActionKeyUp(Track? track, int index) => false;

    /// <summary>The action of lane <paramref name="index"/> is held.</summary>
    public virtual bool GetTrackActionKey(Track? track, int index) => false;

    public virtual bool GetTrackDirectionKey(Note.SwipeDirection swipeDirection) => false;

    protected override void Start()
    {
        noteAreas = GetComponentsInChildren<NoteArea>();
        foreach (var area in noteAreas)
        {
            area.keyboardInputHandler = this;
        }
    }
}
