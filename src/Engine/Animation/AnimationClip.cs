namespace CatCup.Engine.Animation;

/// <summary>A named animation of a known length, played by name on an object's animation component.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        this.name = name;
        this.length = Math.Max(0f, length);
    }

    public string name { get; }

    /// <summary>Duration in seconds.</summary>
    public float length { get; }

    /// <summary>Played by the legacy animation component rather than an animator.</summary>
    public bool legacy { get; set; } = true;

    /// <summary>Points in the clip at which the playing object's receivers are called, in time order.</summary>
    public IReadOnlyList<AnimationEvent> events => _events;

    private readonly List<AnimationEvent> _events = [];

    /// <summary>Adds an event point; events at one time are raised in the order they were added.</summary>
    public void AddEvent(AnimationEvent animationEvent)
    {
        ArgumentNullException.ThrowIfNull(animationEvent);
        var i = _events.Count;
        while (i > 0 && _events[i - 1].time > animationEvent.time)
        {
            i--;
        }

        _events.Insert(i, animationEvent);
    }

    public override string ToString() => name;
}

/// <summary>A named call at a point of a clip, with a text argument; components of the animated object receive it.</summary>
public sealed record AnimationEvent(float time, string functionName, string stringParameter = "");

/// <summary>A component that hears the events of the clips played on its object.</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(AnimationEvent animationEvent);
}
