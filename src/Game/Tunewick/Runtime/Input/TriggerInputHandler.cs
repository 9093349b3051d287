/*
 * Answers lane queries from the flags of the TriggerState at the lane's index. The flags are set
 * by collider events and the two edge flags are cleared in TriggerState.LateUpdate, so they must
 * be read before then.
 */
namespace Tunewick;

/// <summary>Lane actions from trigger volumes, one <see cref="TriggerState"/> per lane; no swipe directions.</summary>
public class TriggerInputHandler : BaseInputHandler
{
    public TriggerList keyMapping = new();

    public override bool GetTrackActionKeyDown(Track? track, int index) => StateOf(index)?.justEnter == true;

    public override bool GetTrackActionKeyUp(Track? track, int index) => StateOf(index)?.justExit == true;

    public override bool GetTrackActionKey(Track? track, int index) => StateOf(index)?.isTriggered == true;

    public override bool GetTrackDirectionKey(Note.SwipeDirection swipeDirection) => false;

    /// <summary>
    /// An index outside the list gives null, and null == true is false, so such a lane reads as not
    /// pressed.
    /// </summary>
    private TriggerState? StateOf(int index) =>
        index >= 0 && index < keyMapping.Count ? keyMapping[index] : null;

    [Serializable]
    public class TriggerList : ReorderableList<TriggerState>
    {
    }
}
