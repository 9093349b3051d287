using CatCup.Engine;

namespace Tunewick;

/// <summary>Routes named animation events to scene events; animation clips call <see cref="TriggerEvent"/> by name.</summary>
public class AnimationEventsHandler : Behaviour
{
    public bool debugLog;

    public EventList events = new();

    /// <summary>Raises the first entry of that name only.</summary>
    public void TriggerEvent(string name)
    {
        foreach (var entry in events)
        {
            if (entry.name != name)
            {
                continue;
            }

            if (debugLog)
            {
                Log.Info("Triggering " + entry.name, this);
            }

            entry.triggerEvent.Invoke();
            return;
        }
    }

    [Serializable]
    public class EventEntry
    {
        public string name = string.Empty;

        public SceneEvent triggerEvent = new();
    }

    [Serializable]
    public class EventList : ReorderableList<EventEntry>
    {
    }
}
