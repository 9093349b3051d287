using CatCup.Engine;
using CatCup.Engine.Animation;

namespace Tunewick;

/// <summary>Routes named animation events to scene events; animation clips call <see cref="TriggerEvent"/> by name.</summary>
public class AnimationEventsHandler : Behaviour, IAnimationEventReceiver
{
    /// <summary>The function name that clips' event points use to reach <see cref="TriggerEvent"/>.</summary>
    public const string TriggerFunction = nameof(TriggerEvent);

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

    void IAnimationEventReceiver.OnAnimationEvent(AnimationEvent animationEvent)
    {
        if (animationEvent.functionName == TriggerFunction)
        {
            TriggerEvent(animationEvent.stringParameter);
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
