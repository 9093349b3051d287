using CatCup.Engine.Animation;

namespace CatCup.Engine.Rendering;

/// <summary>
/// Plays legacy animation clips by name, one at a time, on scaled time. Headless: it keeps which clip plays
/// and how far it is; a clip ends by itself after its length.
/// </summary>
public sealed class Animation : Behaviour
{
    private List<AnimationClip> _clips = [];

    [NonCopied]
    private AnimationClip? _playing;

    [NonCopied]
    private float _time;

    // The first event of the playing clip not yet raised.
    [NonCopied]
    private int _nextEvent;

    [NonCopied]
    private readonly List<IAnimationEventReceiver> _receivers = [];

    /// <summary>The clip <see cref="Play()"/> plays.</summary>
    public AnimationClip? clip { get; set; }

    public bool isPlaying => _playing != null;

    /// <summary>Seconds into the playing clip.</summary>
    public float time => _time;

    public AnimationClip? playingClip => _playing;

    public int GetClipCount() => _clips.Count;

    public void AddClip(AnimationClip newClip)
    {
        ArgumentNullException.ThrowIfNull(newClip);
        if (!_clips.Contains(newClip))
        {
            _clips.Add(newClip);
        }
    }

    public AnimationClip? GetClip(string name)
    {
        foreach (var c in _clips)
        {
            if (c.name == name)
            {
                return c;
            }
        }

        return null;
    }

    public bool IsPlaying(string name) => _playing != null && _playing.name == name;

    public bool Play() => clip != null && Play(clip);

    /// <summary>Stops whatever plays and plays the clip of that name from its start; false when there is none.</summary>
    public bool Play(string name)
    {
        var found = GetClip(name) ?? (clip != null && clip.name == name ? clip : null);
        if (found == null)
        {
            Log.Warning($"Animation on \"{gameObject.name}\" has no clip named \"{name}\".", this);
            return false;
        }

        return Play(found);
    }

    public void Stop()
    {
        _playing = null;
        _time = 0f;
        _nextEvent = 0;
    }

    protected override void Update()
    {
        if (_playing == null)
        {
            return;
        }

        _time += Time.DeltaTime;
        var playing = _playing;
        RaiseEventsUpTo(MathF.Min(_time, playing.length));
        if (_playing == playing && _time >= playing.length)
        {
            Stop();
        }
    }

    /// <summary>Raises the playing clip's events up to <paramref name="time"/> on the object's receivers.</summary>
    private void RaiseEventsUpTo(float time)
    {
        var playing = _playing!;
        var events = playing.events;
        while (_playing == playing && _nextEvent < events.Count && events[_nextEvent].time <= time)
        {
            var e = events[_nextEvent++];
            gameObject.GetComponents(_receivers);
            foreach (var receiver in _receivers)
            {
                receiver.OnAnimationEvent(e);
            }

            _receivers.Clear();
        }
    }

    private bool Play(AnimationClip c)
    {
        _playing = c;
        _time = 0f;
        _nextEvent = 0;
        RaiseEventsUpTo(0f);
        return true;
    }
}
