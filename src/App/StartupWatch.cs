using System.Diagnostics;
using CatCup.Content.Scenes;
using CatCup.Engine;

namespace CatCup.App;

/// <summary>
/// Start-up figures in the log: when the loading overlay lifts (the menu is interactive), the longest frame
/// under it, and the process's resident memory then and a few seconds later.
/// </summary>
internal sealed class StartupWatch : ITickable
{
    private readonly World _world;
    private readonly Stopwatch _frame = new();
    private readonly MemoryTrim _trim;
    private double _longest;
    private GameObject? _overlay;
    private double _readyAt = -1;
    private int _frames;
    private int _slowFrames;
    private Tunewick.SongManager? _songManager;
    private UIWindowManager? _windows;
    private int _framesSinceLevel = QuietFramesBeforeTrim;
    private bool _songReady;
    private double _firstFrameAt = -1;
    private int _allFrames;

    private const double SlowFrameMilliseconds = 50;

    private const int QuietFramesBeforeTrim = 60;

    public StartupWatch(World world)
    {
        _world = world;
        _trim = new MemoryTrim(LevelRunningOrJustEnded);

        // The first frame counts from its own start: it builds the start scene and often the game scene too.
        world.AddSystem(FramePhase.EarlyUpdate, new FirstFrame(this));
    }

    // Read once: asking the process for its start time allocates, and the watch ticks every frame.
    private static readonly DateTime Started = StartTime();

    public static double SinceStart => (DateTime.UtcNow - Started).TotalSeconds;

    public static double ResidentMegabytes
    {
        get
        {
            using var process = Process.GetCurrentProcess();
            return process.WorkingSet64 / 1e6;
        }
    }

    private sealed class FirstFrame(StartupWatch watch) : ITickable
    {
        public void Tick(GameTime time)
        {
            if (!watch._frame.IsRunning && watch._readyAt < 0)
            {
                watch._frame.Start();
                watch._firstFrameAt = SinceStart;
                Log.Info($"Start-up: first frame {watch._firstFrameAt:F2} s after launch");
            }
        }
    }

    /// <summary>
    /// Asks to give the memory of finished start-up work back (decode buffers, onset analysis, renders now stored),
    /// from any thread: the collection runs on a frame after the overlay has lifted and outside a level.
    /// </summary>
    public void RequestTrim() => _trim.Request();

    /// <summary>Logs when every song is stored and the frame rate the player had meanwhile; from any thread.</summary>
    public void SongsStored()
    {
        var at = SinceStart;
        var frames = Volatile.Read(ref _allFrames);
        var since = at - Volatile.Read(ref _firstFrameAt);
        var rate = frames > 1 && since > 0 ? FormattableString.Invariant($"; {frames} frames since the first frame, {frames / since:F1} fps") : string.Empty;
        Log.Info(FormattableString.Invariant($"Song cache: every song stored {at:F2} s after launch{rate}"));
        RequestTrim();
    }

    // The end window's first frames belong to the level as the player sees it: its opening does not stop either.
    private bool LevelRunningOrJustEnded()
    {
        _framesSinceLevel = LevelRunning() ? 0 : _framesSinceLevel + 1;
        return _framesSinceLevel < QuietFramesBeforeTrim;
    }

    // A level runs from the tap to its end window: the song (lead-in and pause included), and the HUD or the pause
    // window after the song's last note until the end window opens.
    private bool LevelRunning()
    {
        if (_songManager == null || _songManager.IsDestroyed)
        {
            _songManager = _world.FindObjectOfType<Tunewick.SongManager>();
        }

        if (_windows == null || _windows.IsDestroyed)
        {
            _windows = _world.FindObjectOfType<UIWindowManager>();
        }

        return _songManager is { SongHasStarted: true } || _windows?._currentWindow is UI.UIWindowManager.UIWindows.GameWindow or UI.UIWindowManager.UIWindows.PauseWindow;
    }

    private void TrimNow()
    {
        var start = Stopwatch.GetTimestamp();
        if (_trim.TryRun())
        {
            Log.Info($"Start-up: memory trimmed in {Stopwatch.GetElapsedTime(start).TotalMilliseconds:F0} ms");
        }
    }

    public void Tick(GameTime time)
    {
        Interlocked.Increment(ref _allFrames);
        if (_readyAt < 0)
        {
            var frame = _frame.Elapsed.TotalMilliseconds;
            _longest = Math.Max(_longest, frame);
            _frames++;
            if (frame > SlowFrameMilliseconds)
            {
                _slowFrames++;
            }

            _frame.Restart();
            if (!_songReady)
            {
                _songManager ??= _world.FindObjectOfType<Tunewick.SongManager>();
                if (_songManager is { DefaultSongReady: true })
                {
                    _songReady = true;
                    Log.Info($"Start-up: current song ready {SinceStart:F2} s after launch");
                }
            }

            _overlay ??= _world.Scenes.GetSceneByName(StartScene.Name)?.GetRootGameObjects()
                .Select(r => r.GetComponentInChildren<LoadingScreen>(true)?.gameObject).FirstOrDefault(g => g != null);
            if (_overlay is { activeSelf: false })
            {
                _readyAt = SinceStart;
                _trim.Request();
                TrimNow();
                Log.Info($"Start-up: menu ready {_readyAt:F2} s after launch; longest frame under the overlay {_longest:F0} ms, {_slowFrames} of {_frames} frames over {SlowFrameMilliseconds:F0} ms; resident {ResidentMegabytes:F0} MB; {System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true)} methods compiled on the frame loop ({System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds:F0} ms)");
                _ = Task.Run(() => LogResidentAfter(_readyAt));
            }

            return;
        }

        if (_trim.Pending)
        {
            TrimNow();
        }
    }

    // Off the frame loop: reading the process's figures allocates, and a level may be running by then.
    private static async Task LogResidentAfter(double readyAt)
    {
        foreach (var seconds in (int[])[3, 8, 13])
        {
            await Task.Delay(TimeSpan.FromSeconds(Math.Max(0, readyAt + seconds - SinceStart))).ConfigureAwait(false);
            Log.Info($"Start-up: resident {ResidentMegabytes:F0} MB {SinceStart - readyAt:F0} s after the menu opened");
        }
    }

    private static DateTime StartTime()
    {
        using var process = Process.GetCurrentProcess();
        return process.StartTime.ToUniversalTime();
    }
}
