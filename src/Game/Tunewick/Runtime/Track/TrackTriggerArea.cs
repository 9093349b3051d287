using CatCup.Engine;

namespace Tunewick;

/// <summary>A touch target of a lane; the scene binds <see cref="OnNoteTrigger"/> to its lane's <see cref="NoteArea.TriggerNote"/>.</summary>
public class TrackTriggerArea : Behaviour
{
    public TouchWrapperEvent OnNoteTrigger = new();

    public void TriggerNote(TouchWrapper touch) => OnNoteTrigger.Invoke(touch);
}
