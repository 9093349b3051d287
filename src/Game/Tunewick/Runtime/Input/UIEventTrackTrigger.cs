using CatCup.Engine;
using CatCup.Engine.UI;

namespace Tunewick;

/// <summary>An interface element that starts an input on a lane when a finger goes down on it; the mouse is ignored.</summary>
public class UIEventTrackTrigger : Behaviour, IPointerDownHandler
{
    public TrackTriggerArea? triggerArea;

    public void OnPointerDown(PointerEventData eventData)
    {
        var index = eventData.pointerId;
        if (index == PointerEventData.MouseLeftId || triggerArea == null)
        {
            return;
        }

        // The touch is taken by list index equal to the pointer id; a pointer that is no current touch is ignored.
        if (index < 0 || index >= Input.touchCount)
        {
            return;
        }

        triggerArea.TriggerNote(new TouchWrapper(Input.GetTouch(index)));
    }
}
