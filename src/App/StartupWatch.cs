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
    private double _longest;
    private GameObject? _overlay;
    private double _readyAt = -1;
    private double _nextMemoryAt = -1;
    private int _memoryLines;
    private int _frames;
    private int _slowFrames;
    private Tunewick.SongManager? _songManager;
    private bool _songReady;

    private const double SlowFrameMilliseconds = 50;

    public StartupWatch(World world)
    {
        _world = world;

        // The first frame counts from its own start: it builds the start scene and often the game scene too.
        world.AddSystem(FramePhase.EarlyUpdate, new FirstFrame(this));
    }

    public static double SinceStart => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;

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
                Log.Info($"Start-up: first frame {SinceStart:F2} s after launch");
            }
        }
    }

    /// <summary>
    /// Gives the memory of finished start-up work back (decode buffers, onset analysis, renders now stored):
    /// once when the menu opens and once when every song is stored.
    /// </summary>
    public void Trim()
    {
        // Under the overlay a collection would be a long frame; the menu's opening collects anyway.
        if (_readyAt < 0)
        {
            return;
        }

        var watch = Stopwatch.StartNew();
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        Log.Info($"Start-up: memory trimmed in {watch.Elapsed.TotalMilliseconds:F0} ms");
    }

    public void Tick(GameTime time)
    {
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
                Trim();
                _nextMemoryAt = _readyAt + 3;
                Log.Info($"Start-up: menu ready {_readyAt:F2} s after launch; longest frame under the overlay {_longest:F0} ms, {_slowFrames} of {_frames} frames over {SlowFrameMilliseconds:F0} ms; resident {ResidentMegabytes:F0} MB");
            }

            return;
        }

        if (_memoryLines < 3 && SinceStart >= _nextMemoryAt)
        {
            _memoryLines++;
            _nextMemoryAt += 5;
            Log.Info($"Start-up: resident {ResidentMegabytes:F0} MB {SinceStart - _readyAt:F0} s after the menu opened");
        }
    }
}
