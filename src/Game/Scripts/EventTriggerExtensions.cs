using CatCup.Engine.UI;

/// <summary>Attaches and detaches pointer callbacks on an event trigger, one entry per event type.</summary>
public static class EventTriggerExtensions
{
    /// <summary>Adds <paramref name="call"/> to the first entry of <paramref name="triggerType"/>, appending that entry when there is none.</summary>
    public static void AddListener(this EventTrigger eventTrigger, EventTriggerType triggerType, Action<BaseEventData> call)
    {
        Check(eventTrigger, call);
        var entry = FindEntry(eventTrigger, triggerType);
        if (entry == null)
        {
            entry = new EventTrigger.Entry { eventID = triggerType };
            eventTrigger.triggers.Add(entry);
        }

        entry.callback ??= new EventTrigger.TriggerEvent();
        entry.callback.AddListener(call);
    }

    /// <summary>Removes <paramref name="call"/> from the first entry of <paramref name="triggerType"/>; the entry itself stays.</summary>
    public static void RemoveListener(this EventTrigger eventTrigger, EventTriggerType triggerType, Action<BaseEventData> call)
    {
        Check(eventTrigger, call);
        FindEntry(eventTrigger, triggerType)?.callback?.RemoveListener(call);
    }

    private static void Check(EventTrigger? eventTrigger, Action<BaseEventData>? call)
    {
        // A destroyed trigger counts as missing, like a null one.
        if (eventTrigger == null || eventTrigger.IsDestroyed)
        {
            throw new ArgumentNullException(nameof(eventTrigger));
        }

        ArgumentNullException.ThrowIfNull(call);
    }

    private static EventTrigger.Entry? FindEntry(EventTrigger eventTrigger, EventTriggerType triggerType)
    {
        eventTrigger.triggers ??= [];
        foreach (var entry in eventTrigger.triggers)
        {
            if (entry != null && entry.eventID == triggerType)
            {
                return entry;
            }
        }

        return null;
    }
}
