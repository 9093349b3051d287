namespace CatCup.Engine.Audio;

/// <summary>
/// Plays one clip at a time (plus overlapping one-shots) through the mixer of its <see cref="AudioSystem"/>.
/// </summary>
/// <remarks>
/// Threading: every member is for the game thread. Each call takes the mixer's lock briefly; the device
/// thread holds the same lock while it mixes one block, so a call may wait for at most one block's mixing.
/// Transport calls (play, pause, seek, clip changes) are stamped with the DSP clock's current frame and
/// take effect in the mixer at exactly that frame, so what the game's clock says and what is heard agree;
/// what the game reads back (<see cref="isPlaying"/>, <see cref="time"/>) reflects a call at once.
/// Volume, pitch, mute and loop take effect from the next mixed block.
/// </remarks>
public sealed class AudioSource : IDisposable
{
    internal const int QueueCapacity = 32;
    internal const int OneShotCapacity = 8;

    private readonly AudioSystem _system;
    private readonly object _gate;
    private readonly Command[] _queue = new Command[QueueCapacity];
    private int _queueHead;
    private int _queueCount;
    private Transport _logical;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _mute;
    private bool _loop;
    private bool _detached;

    // Mixer side; touched only under the lock.
    internal Transport Voice;
    internal readonly OneShotVoice[] OneShots = new OneShotVoice[OneShotCapacity];
    internal bool OneShotsPaused;
    internal int NextOneShot;

    internal AudioSource(AudioSystem system, object gate, string name)
    {
        _system = system;
        _gate = gate;
        this.name = name;
    }

    public string name { get; set; }

    /// <summary>The audio system the source plays through; its DSP clock times scheduled starts.</summary>
    public AudioSystem system => _system;

    public AudioClip? clip
    {
        get
        {
            lock (_gate)
            {
                return _logical.Clip;
            }
        }
        set => Submit(new Command { Kind = CommandKind.SetClip, Clip = value });
    }

    /// <summary>Loudness in [0, 1].</summary>
    public float volume
    {
        get => Volatile.Read(ref _volume);
        set => Volatile.Write(ref _volume, float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Playback speed in [-3, 3]: 2 plays twice as fast and an octave up; below 0 plays backwards.</summary>
    public float pitch
    {
        get => Volatile.Read(ref _pitch);
        set
        {
            if (!float.IsNaN(value))
            {
                Volatile.Write(ref _pitch, Math.Clamp(value, -3f, 3f));
            }
        }
    }

    public bool mute
    {
        get => Volatile.Read(ref _mute);
        set => Volatile.Write(ref _mute, value);
    }

    public bool loop
    {
        get => Volatile.Read(ref _loop);
        set => Volatile.Write(ref _loop, value);
    }

    /// <summary>True from a play call until a stop, a clip change or the clip's end; false while paused.</summary>
    public bool isPlaying
    {
        get
        {
            lock (_gate)
            {
                return _logical.IsPlaying;
            }
        }
    }

    /// <summary>Playback position in clip seconds (not scaled by pitch). Setting it seeks.</summary>
    public float time
    {
        get
        {
            lock (_gate)
            {
                return _logical.Clip is null ? 0f : (float)(_logical.Position / _logical.Clip.frequency);
            }
        }
        set
        {
            var c = clip;
            Submit(new Command { Kind = CommandKind.Seek, Position = c is null ? 0 : (double)value * c.frequency });
        }
    }

    /// <summary>Playback position in clip frames. Setting it seeks.</summary>
    public int timeSamples
    {
        get
        {
            lock (_gate)
            {
                return (int)_logical.Position;
            }
        }
        set => Submit(new Command { Kind = CommandKind.Seek, Position = value });
    }

    /// <summary>
    /// Plays now: resumes a paused source, restarts a playing one from the beginning, and starts a stopped
    /// one from its position (0 unless <see cref="time"/> was set). Without a clip nothing happens.
    /// </summary>
    public void Play() => Submit(new Command { Kind = CommandKind.Play });

    /// <summary>
    /// Starts at the DSP time <paramref name="dspTime"/> (seconds), sample-accurately; a time in the past
    /// starts at once. A source that was not stopped starts again from the beginning.
    /// </summary>
    public void PlayScheduled(double dspTime)
    {
        var rate = _system.OutputRate;
        var now = _system.CurrentFrame;
        var start = double.IsNaN(dspTime) ? now : (long)Math.Round(Math.Clamp(dspTime * rate, 0, long.MaxValue / 2));
        SubmitAt(new Command { Kind = CommandKind.PlayScheduled, Start = start }, now);
    }

    /// <summary>Starts <paramref name="delay"/> seconds from now on the DSP clock.</summary>
    public void PlayDelayed(float delay) => PlayScheduled(_system.dspTime + Math.Max(0f, delay));

    /// <summary>Pauses the clip and its one-shots; a source waiting for its scheduled start keeps the time left.</summary>
    public void Pause() => Submit(new Command { Kind = CommandKind.Pause });

    public void UnPause() => Submit(new Command { Kind = CommandKind.UnPause });

    /// <summary>Stops the clip and its one-shots and rewinds to the beginning.</summary>
    public void Stop() => Submit(new Command { Kind = CommandKind.Stop });

    /// <summary>Plays <paramref name="oneShot"/> over whatever the source plays, with the source's volume and pitch.</summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        if (oneShot is null)
        {
            Log.Warning($"PlayOneShot on '{name}' was called without a clip.", this);
            return;
        }

        Submit(new Command { Kind = CommandKind.OneShot, Clip = oneShot, Volume = Math.Max(0f, volumeScale) });
    }

    /// <summary>Removes the source from the mixer; it falls silent at once.</summary>
    public void Dispose()
    {
        _system.Mixer.Remove(this);
        lock (_gate)
        {
            _detached = true;
            Voice = default;
            _logical = default;
            Array.Clear(OneShots);
            _queueCount = 0;
        }
    }

    internal float EffectiveVolume => mute ? 0f : volume;

    /// <summary>The next command due before <paramref name="frameLimit"/>, if any (mixer, under the lock).</summary>
    internal bool TryDequeueDue(long frameLimit, out Command command)
    {
        if (_queueCount > 0 && _queue[_queueHead].Frame < frameLimit)
        {
            command = _queue[_queueHead];
            _queue[_queueHead] = default;
            _queueHead = (_queueHead + 1) % QueueCapacity;
            _queueCount--;
            return true;
        }

        command = default;
        return false;
    }

    /// <summary>After a mixed block: with nothing left pending the game's view catches up with the mixer (clip ends).</summary>
    internal void SyncAfterBlock()
    {
        if (_queueCount == 0)
        {
            _logical = Voice;
        }
    }

    /// <summary>Applies a command to the mixer side at the moment it falls due (mixer, under the lock).</summary>
    internal void ApplyToVoice(in Command c)
    {
        Voice.Apply(c);

        // A streamed clip starts decoding where the voice will read as soon as it is placed there, so a start
        // scheduled ahead (the song's lead-in) finds its samples ready.
        if (c.Kind is CommandKind.Seek or CommandKind.SetClip or CommandKind.PlayScheduled or CommandKind.Stop && Voice.Clip?.Stream is { } stream)
        {
            stream.Cue((long)Voice.Position);
        }

        switch (c.Kind)
        {
            case CommandKind.Stop:
                Array.Clear(OneShots);
                OneShotsPaused = false;
                break;
            case CommandKind.Pause:
                OneShotsPaused = true;
                break;
            case CommandKind.Play:
            case CommandKind.UnPause:
                OneShotsPaused = false;
                break;
            case CommandKind.OneShot:
                StartOneShot(c.Clip!, c.Volume);
                break;
        }
    }

    private void StartOneShot(AudioClip oneShot, float volumeScale)
    {
        var slot = -1;
        for (var i = 0; i < OneShots.Length; i++)
        {
            if (OneShots[i].Clip is null)
            {
                slot = i;
                break;
            }
        }

        if (slot < 0)
        {
            // All voices busy: the oldest one makes room.
            slot = NextOneShot;
        }

        NextOneShot = (slot + 1) % OneShots.Length;
        OneShots[slot] = new OneShotVoice { Clip = oneShot, Position = pitch < 0 ? oneShot.samples - 1 : 0, VolumeScale = volumeScale };
    }

    private void Submit(Command command) => SubmitAt(command, _system.CurrentFrame);

    private void SubmitAt(Command command, long frame)
    {
        command.Frame = frame;
        lock (_gate)
        {
            _logical.Apply(command);
            if (_detached)
            {
                _logical = default;
                return;
            }

            if (_queueCount == QueueCapacity)
            {
                // Nothing has been mixed for a long while (no device running): the oldest command is applied
                // now rather than dropped, which only moves it to the start of the next block.
                TryDequeueDue(long.MaxValue, out var oldest);
                ApplyToVoice(oldest);
            }

            _queue[(_queueHead + _queueCount) % QueueCapacity] = command;
            _queueCount++;
        }
    }
}

internal struct OneShotVoice
{
    public AudioClip? Clip;
    public double Position;
    public float VolumeScale;
}
