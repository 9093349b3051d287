namespace CatCup.Engine.Audio;

internal enum PlaybackStatus : byte
{
    Stopped,

    /// <summary>Waiting for its start frame; counts as playing.</summary>
    Scheduled,
    Playing,
    Paused,

    /// <summary>Paused before its scheduled start; keeps the frames that were left until the start.</summary>
    PausedScheduled,
}

internal enum CommandKind : byte
{
    Play,
    PlayScheduled,
    Pause,
    UnPause,
    Stop,
    Seek,
    SetClip,
    OneShot,
}

/// <summary>A transport change stamped with the output frame at which the game asked for it.</summary>
internal struct Command
{
    public CommandKind Kind;
    public long Frame;
    public long Start;
    public double Position;
    public AudioClip? Clip;
    public float Volume;
}

/// <summary>
/// Where a source stands: the game keeps one copy that changes at once with each call, the mixer another
/// that changes when the same command falls due; both go through <see cref="Apply"/>.
/// </summary>
internal struct Transport
{
    public PlaybackStatus Status;
    public long StartFrame;
    public long Remaining;

    /// <summary>Clip frames (fractional while resampling).</summary>
    public double Position;
    public AudioClip? Clip;

    public readonly bool IsPlaying => Status is PlaybackStatus.Scheduled or PlaybackStatus.Playing;

    public void Apply(in Command c)
    {
        switch (c.Kind)
        {
            case CommandKind.Play:
                if (Clip is null)
                {
                    return;
                }

                switch (Status)
                {
                    case PlaybackStatus.Paused:
                    case PlaybackStatus.Scheduled:
                    case PlaybackStatus.Stopped:
                        Status = PlaybackStatus.Playing;
                        break;
                    case PlaybackStatus.PausedScheduled:
                        // Resuming keeps the rest of the lead-in, so a clock that subtracts the pause stays in step.
                        Status = PlaybackStatus.Scheduled;
                        StartFrame = c.Frame + Remaining;
                        break;
                    case PlaybackStatus.Playing:
                        Position = 0;
                        break;
                }

                break;
            case CommandKind.PlayScheduled:
                if (Clip is null)
                {
                    return;
                }

                if (Status != PlaybackStatus.Stopped)
                {
                    Position = 0;
                }

                Status = PlaybackStatus.Scheduled;
                StartFrame = c.Start;
                break;
            case CommandKind.Pause:
                if (Status == PlaybackStatus.Playing)
                {
                    Status = PlaybackStatus.Paused;
                }
                else if (Status == PlaybackStatus.Scheduled)
                {
                    Status = PlaybackStatus.PausedScheduled;
                    Remaining = Math.Max(0, StartFrame - c.Frame);
                }

                break;
            case CommandKind.UnPause:
                if (Status == PlaybackStatus.Paused)
                {
                    Status = PlaybackStatus.Playing;
                }
                else if (Status == PlaybackStatus.PausedScheduled)
                {
                    Status = PlaybackStatus.Scheduled;
                    StartFrame = c.Frame + Remaining;
                }

                break;
            case CommandKind.Stop:
                Status = PlaybackStatus.Stopped;
                Position = 0;
                break;
            case CommandKind.Seek:
                Position = Clip is null || double.IsNaN(c.Position) ? 0 : Math.Clamp(c.Position, 0, Clip.samples);
                break;
            case CommandKind.SetClip:
                if (!ReferenceEquals(Clip, c.Clip))
                {
                    Clip = c.Clip;
                    Status = PlaybackStatus.Stopped;
                    Position = 0;
                }

                break;
            case CommandKind.OneShot:
                break;
        }
    }
}
