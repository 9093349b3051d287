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

    public StartupWatch(World world) => _world = world;

    public static double SinceStart => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;

    public static double ResidentMegabytes
    {
        get
        {
            using var process = Process.GetCurrentProcess();
            return process.WorkingSet64 / 1e6;
        }
    }

    public void Tick(GameTime time)
    {
        if (_readyAt < 0)
        {
            if (_frame.IsRunning)
            {
                _longest = Math.Max(_longest, _frame.Elapsed.TotalMilliseconds);
            }
            else
            {
                Log.Info($"Start-up: first frame {SinceStart:F2} s after launch");
            }

            _frame.Restart();
            _overlay ??= _world.Scenes.GetSceneByName(StartScene.Name)?.GetRootGameObjects()
                .Select(r => r.GetComponentInChildren<LoadingScreen>(true)?.gameObject).FirstOrDefault(g => g != null);
            if (_overlay is { activeSelf: false })
            {
                // The start-up's decode buffers and analysis are garbage now: give their memory back once.
                var watch = Stopwatch.StartNew();
                GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
                Log.Info($"Start-up: memory trimmed in {watch.Elapsed.TotalMilliseconds:F0} ms");
                _readyAt = SinceStart;
                _nextMemoryAt = _readyAt + 3;
                Log.Info($"Start-up: menu ready {_readyAt:F2} s after launch; longest frame under the overlay {_longest:F0} ms; resident {ResidentMegabytes:F0} MB");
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
