using System.Globalization;
using CatCup.Engine;
using CatCup.Engine.Audio;

namespace Tunewick;

/// <summary>
/// The song clock: plays one song at a time, derives the song position from the audio DSP clock every
/// frame, drives spawning and placement, publishes progress and detects the song's end.
/// </summary>
public class SongManager : Behaviour
{
    /// <summary>Plays the song; required.</summary>
    public AudioSource? audioSource;

    /// <summary>Start <see cref="defaultSong"/> when the component starts.</summary>
    public bool playOnAwake = true;

    public SongItem? defaultSong;

    /// <summary>Lead-in in seconds: the audio starts this long after the start call.</summary>
    public float delay;

    /// <summary>Seconds after the clip's end before the song counts as finished.</summary>
    public double finishDelay;

    public bool looping;

    /// <summary>Follow the global time scale: 0 pauses the song, 1 resumes it.</summary>
    public bool autoTimeScalePause;

    public bool progressAsPercentage = true;

    public bool inverseProgressFill;

    /// <summary>Seconds per beat of the running song.</summary>
    [NonCopied]
    public float secPerBeat;

    /// <summary>Song time in seconds: -1 right after a start, negative during the lead-in.</summary>
    [NonCopied]
    public float songPosition;

    /// <summary>The notes of the current play.</summary>
    [NonCopied]
    public List<SongItem.MidiNote>? currnetNotes;

    public FloatEvent onSongProgress = new();

    public FloatEvent onSongProgressFill = new();

    public StringEvent onSongProgressDisplay = new();

    /// <summary>Once per run, at the beginning of the frame after the one in which the position first reached 0.</summary>
    public SceneEvent onSongStart = new();

    /// <summary>End of every start call, before the lead-in.</summary>
    public SceneEvent onSongStartPlay = new();

    public SceneEvent onSongFinished = new();

    public SceneEvent onSongPaused = new();

    public SceneEvent onSongLost = new();

    [NonCopied]
    public bool songPaused;

    [NonCopied]
    public SongItem? currentSongItem;

    [NonCopied]
    public ComboSystem? comboSystem;

    [NonCopied]
    public TrackManager? trackManager;

    [NonCopied]
    private bool songHasStarted;

    [NonCopied]
    private bool songStartEventInvoked;

    [NonCopied]
    public double dspStartTime;

    [NonCopied]
    public double dspPausedTime;

    [NonCopied]
    public double accumulatedPauseTime;

    [NonCopied]
    private NotePrefabMapping? defaultPlatformPrefabMapping;

    [NonCopied]
    private readonly ProgressTexts _progressTexts = new();

    // The clips in use stay in memory: the next song's and the running song's; others are decoded on demand.
    [NonCopied]
    private readonly ClipHold _defaultClip = new();

    [NonCopied]
    private readonly ClipHold _playingClip = new();

    public event Action<float>? SongProgressFilled;

    public bool IsPlayingNow { get; private set; }

    /// <summary>A song is running (lead-in, playing or paused).</summary>
    public bool SongHasStarted => songHasStarted;

    private double DspNow => audioSource!.system.dspTime;

    /// <summary>Completes (true) once the default song's audio is in memory, so <see cref="PlaySong()"/> can start it.</summary>
    public Task<bool> DefaultSongReadyAsync()
    {
        KeepClips();
        return defaultSong?.clip?.LoadAudioDataAsync() ?? Task.FromResult(false);
    }

    /// <summary>Whether the default song's audio is in memory.</summary>
    public bool DefaultSongReady => defaultSong?.clip is { loadState: AudioDataLoadState.Loaded };

    /// <summary>Takes the sibling track manager and combo system, gives the track manager the template mapping and this clock, and builds its lanes and pool.</summary>
    public void Init(SongItem? songItem, NotePrefabMapping? platformPrefabMapping)
    {
        trackManager = GetComponent<TrackManager>();
        comboSystem = GetComponent<ComboSystem>();
        defaultSong = songItem;
        KeepClips();

        // A scene loading in the background counts as loaded once the song can start.
        if (songItem?.clip is { loadState: not AudioDataLoadState.Loaded })
        {
            gameObject.scene?.CompleteLoadAfter(DefaultSongReadyAsync());
        }

        if (trackManager == null)
        {
            Log.Error($"{name} has no TrackManager beside it; songs will play without notes.", this);
            return;
        }

        if (platformPrefabMapping != null)
        {
            trackManager.notePrefabMapping = platformPrefabMapping;
        }

        trackManager.Init(this);
    }

    /// <summary>Prepares a newly chosen song: lanes cleared, mappings overridden or restored, lanes and pool rebuilt.</summary>
    public void InitTrackManager(SongItem songItem, NotePrefabMapping? platformPrefabMapping)
    {
        if (trackManager == null)
        {
            Log.Error($"{name} was not initialised with a TrackManager.", this);
            defaultSong = songItem;
            return;
        }

        trackManager.ClearAllTracks();
        if (songItem.customMidiMapping != null || platformPrefabMapping != null)
        {
            trackManager.OverrideMapping(songItem.customMidiMapping, platformPrefabMapping);
        }
        else
        {
            trackManager.ResetMappingOverride();
        }

        defaultSong = songItem;
        KeepClips();
        trackManager.Init(this);
    }

    public void SetDefault(SongItem songItem, NotePrefabMapping platformPrefabMapping)
    {
        defaultSong = songItem;
        defaultPlatformPrefabMapping = platformPrefabMapping;
        KeepClips();
    }

    public void SetDefaultSong(SongItem songItem)
    {
        defaultSong = songItem;
        KeepClips();
    }

    /// <summary>Plays the default song from its beginning.</summary>
    public void PlaySong()
    {
        if (defaultSong == null)
        {
            Log.Warning("Default song is not set!", this);
            return;
        }

        // The start sets the playing flag itself; a refused song must leave it as it was.
        PlaySong(defaultSong, 0);
    }

    public void PlaySongSelected(SongItem songItem) => PlaySong(songItem, 0);

    /// <summary>Starts a song: the audio is scheduled <see cref="delay"/> seconds ahead on the DSP clock.</summary>
    public void PlaySong(SongItem songItem, double specificStartTime)
    {
        if (!CanPlay(songItem))
        {
            return;
        }

        var source = audioSource!;
        currentSongItem = songItem;
        dspPausedTime = 0;
        accumulatedPauseTime = 0;
        IsPlayingNow = true;
        songPaused = false;
        songHasStarted = true;
        songPosition = -1f;

        source.clip = songItem.clip;
        KeepClips();
        if (songItem.clip is { loadState: not AudioDataLoadState.Loaded })
        {
            // Plays silence until the samples arrive; callers wait for DefaultSongReadyAsync first.
            Log.Warning($"\"{songItem.name}\" starts before its audio is loaded.", this);
        }

        currnetNotes = songItem.GetNotes();
        secPerBeat = 60f / songItem.bpm;
        dspStartTime = DspNow;

        source.pitch = songItem.speedModifier;
        source.PlayScheduled(DspNow + delay);
        source.time = (float)specificStartTime;
        dspStartTime -= specificStartTime;

        _progressTexts.Prepare(songItem.clip!.length, finishDelay);
        trackManager?.SetupForNewSong();
        onSongStartPlay.Invoke();
    }

    public void PauseSong()
    {
        if (songPaused)
        {
            return;
        }

        IsPlayingNow = false;
        songPaused = true;
        audioSource?.Pause();
        if (audioSource != null)
        {
            dspPausedTime = DspNow;
        }
    }

    public void ResumeSong()
    {
        if (!songHasStarted)
        {
            PlaySong();
            return;
        }

        if (!songPaused)
        {
            return;
        }

        IsPlayingNow = true;
        songPaused = false;
        var clip = currentSongItem?.clip;
        if (clip != null && songPosition <= clip.length)
        {
            audioSource?.UnPause();
        }

        if (audioSource != null)
        {
            accumulatedPauseTime += DspNow - dspPausedTime;
        }
    }

    public void PlayerLose()
    {
        Time.TimeScale = 0f;
        onSongLost.Invoke();
    }

    public void PlayerPause()
    {
        Time.TimeScale = 0f;
        onSongPaused.Invoke();
    }

    public void TimeScaleStop() => Time.TimeScale = 0f;

    public void TimeScalePlay() => Time.TimeScale = 1f;

    public void PrintTimeScale() => Log.Info(Time.TimeScale.ToString(CultureInfo.InvariantCulture), this);

    /// <summary>Stops the audio and clears the lanes; the clip stays on the source and the playing flags stay as they were.</summary>
    public void StopSong(bool dontInvokeEvent = false)
    {
        audioSource?.Stop();
        songHasStarted = false;
        songStartEventInvoked = false;
        if (!dontInvokeEvent)
        {
            onSongFinished.Invoke();
        }

        trackManager?.ClearAllTracks();
    }

    protected override void Start()
    {
        if (playOnAwake && defaultSong != null)
        {
            PlaySong(defaultSong, 0);
        }
    }

    protected override void Update()
    {
        // Fields set from outside (the recorder assigns defaultSong) are caught up with here.
        KeepClips();

        // The position tested here is the one computed in an earlier frame.
        if (!songStartEventInvoked && songHasStarted && songPosition >= 0f)
        {
            songStartEventInvoked = true;
            onSongStart.Invoke();
        }

        if (songHasStarted && songStartEventInvoked && autoTimeScalePause)
        {
            var scale = Time.TimeScale;
            if (songPaused && scale == 1f)
            {
                ResumeSong();
            }
            else if (!songPaused && scale == 0f)
            {
                PauseSong();
            }
        }

        var clip = currentSongItem?.clip;
        if (!songPaused && songHasStarted && audioSource != null)
        {
            songPosition = (float)(DspNow - dspStartTime - delay - accumulatedPauseTime) * audioSource.pitch;
            trackManager?.UpdateTrack(songPosition, secPerBeat);
            onSongProgress.Invoke(songPosition);

            if (clip != null)
            {
                var fill = songPosition / clip.length;
                if (inverseProgressFill)
                {
                    fill = 1f - fill;
                }

                onSongProgressFill.Invoke(fill);
                SongProgressFilled?.Invoke(fill);

                if (songPosition >= 0f)
                {
                    onSongProgressDisplay.Invoke(progressAsPercentage
                        ? _progressTexts.Percent((int)(songPosition / clip.length * 100f))
                        : _progressTexts.Clock(songPosition));
                }
            }
        }

        if (songHasStarted && clip != null && finishDelay + clip.length <= songPosition)
        {
            songHasStarted = false;
            songStartEventInvoked = false;
            if (audioSource != null)
            {
                audioSource.clip = null;
            }

            onSongFinished.Invoke();
            trackManager?.ClearAllTracks();
            if (looping && currentSongItem != null)
            {
                PlaySong(currentSongItem, 0);
            }
        }
    }

    // A song the clock cannot time (no audio source, no clip, no tempo) is refused with a clear line
    // instead of running on infinite beats.
    private bool CanPlay(SongItem? songItem)
    {
        string? problem = songItem == null ? "no song was given"
            : audioSource == null ? "the song manager has no audio source"
            : songItem.clip == null ? "the song has no audio clip"
            : songItem.bpm <= 0 ? $"its bpm is {songItem.bpm}"
            : null;
        if (problem == null)
        {
            return true;
        }

        Log.Error($"Cannot play \"{songItem?.name}\": {problem}.", this);
        return false;
    }

    protected override void OnDestroy()
    {
        _defaultClip.Set(null);
        _playingClip.Set(null);
    }

    private void KeepClips()
    {
        _defaultClip.Set(defaultSong?.clip);
        _playingClip.Set(songHasStarted ? currentSongItem?.clip : null);
    }

    /// <summary>One hold on one clip's samples, moved when the clip changes.</summary>
    private sealed class ClipHold
    {
        private AudioClip? _clip;
        private IDisposable? _hold;

        public void Set(AudioClip? clip)
        {
            if (ReferenceEquals(clip, _clip))
            {
                return;
            }

            // The new hold first: moving between songs that share a clip never unloads it.
            var old = _hold;
            _hold = clip?.KeepLoaded();
            _clip = clip;
            old?.Dispose();
        }
    }

    /// <summary>
    /// The progress texts, made once per song for its whole length so that the per-frame text costs no
    /// allocation; values outside the prepared range are made on demand.
    /// </summary>
    private sealed class ProgressTexts
    {
        private string[] _percent = [];
        private string[] _clock = [];

        public void Prepare(float clipLength, double finishDelay)
        {
            var lastSecond = (int)Math.Min(3600.0, Math.Ceiling(clipLength + Math.Max(0.0, finishDelay)));
            var lastPercent = clipLength > 0f ? (int)Math.Min(10000.0, Math.Ceiling((lastSecond + 1) / clipLength * 100f)) : 100;
            Fill(ref _percent, lastPercent + 1, static i => i.ToString(CultureInfo.InvariantCulture) + "%");
            Fill(ref _clock, lastSecond + 2, FormatClock);
        }

        public string Percent(int value) =>
            value >= 0 && value < _percent.Length ? _percent[value] : value.ToString(CultureInfo.InvariantCulture) + "%";

        public string Clock(float position)
        {
            if (!float.IsFinite(position))
            {
                return "00:00";
            }

            var seconds = (int)position;
            return seconds >= 0 && seconds < _clock.Length ? _clock[seconds] : FormatClock(seconds);
        }

        private static string FormatClock(int totalSeconds)
        {
            var minutes = totalSeconds / 60 % 60;
            var seconds = totalSeconds % 60;
            return minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + seconds.ToString("00", CultureInfo.InvariantCulture);
        }

        private static void Fill(ref string[] table, int count, Func<int, string> make)
        {
            if (table.Length >= count)
            {
                return;
            }

            var grown = new string[count];
            Array.Copy(table, grown, table.Length);
            for (var i = table.Length; i < count; i++)
            {
                grown[i] = make(i);
            }

            table = grown;
        }
    }
}
