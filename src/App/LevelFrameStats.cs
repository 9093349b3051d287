using System.Diagnostics;
using CatCup.Engine;
using CatCup.Engine.Desktop;

namespace CatCup.App;

/// <summary>
/// Frame rate, CPU time (the game's step and the draw apart), the longest frame and the allocation of the frames of a
/// scripted level, logged when it ends, with the collections any thread's garbage caused and how long they stopped
/// the game. The frames measured run from the one after the tap to the song's end (the frame that saves the score
/// and opens the end window is the level's end, not its play).
/// </summary>
public sealed class LevelFrameStats
{
    private readonly Stopwatch _wall = new();
    private int _frames;
    private double _stepMs;
    private double _drawMs;
    private double _worstStepMs;
    private double _worstDrawMs;
    private double _worstCpuMs;
    private double _longestFrameMs;
    private double _lastFrameAt;
    private long _bytesBefore;
    private long _bytes;
    private int _allocatingFrames;
    private bool _playing;
    private int _collectionsBefore = -1;
    private TimeSpan _pausedBefore;
    private long _compiledBefore;
    private TimeSpan _compileTimeBefore;

    public void Add(bool playing, FrameStats stats)
    {
        var now = GC.GetAllocatedBytesForCurrentThread();
        var at = _wall.Elapsed.TotalMilliseconds;
        if (playing && _playing)
        {
            _frames++;
            _stepMs += stats.StepMilliseconds;
            _drawMs += stats.DrawMilliseconds;
            _worstStepMs = Math.Max(_worstStepMs, stats.StepMilliseconds);
            _worstDrawMs = Math.Max(_worstDrawMs, stats.DrawMilliseconds);
            _worstCpuMs = Math.Max(_worstCpuMs, stats.StepMilliseconds + stats.DrawMilliseconds);

            // From one frame's end to the next: what the player sees, waits for the display and collections included.
            _longestFrameMs = Math.Max(_longestFrameMs, at - _lastFrameAt);
            if (now != _bytesBefore)
            {
                _allocatingFrames++;
                _bytes += now - _bytesBefore;
            }
        }
        else if (playing)
        {
            _wall.Start();
            if (_collectionsBefore < 0)
            {
                _collectionsBefore = GC.CollectionCount(0);
                _pausedBefore = GC.GetTotalPauseDuration();
                _compiledBefore = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
                _compileTimeBefore = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
            }
        }
        else
        {
            _wall.Stop();
        }

        _playing = playing;
        _lastFrameAt = _wall.Elapsed.TotalMilliseconds;
        _bytesBefore = GC.GetAllocatedBytesForCurrentThread();
    }

    public void Report()
    {
        if (_frames == 0)
        {
            return;
        }

        Log.Info(FormattableString.Invariant(
            $"level: {_frames} frames, {_frames / _wall.Elapsed.TotalSeconds:F1} fps, step {_stepMs / _frames:F2} ms (worst {_worstStepMs:F1} ms), draw {_drawMs / _frames:F2} ms (worst {_worstDrawMs:F1} ms), CPU {(_stepMs + _drawMs) / _frames:F2} ms per frame (worst {_worstCpuMs:F1} ms), longest frame {_longestFrameMs:F1} ms, {(double)_bytes / _frames:F1} bytes per frame ({_allocatingFrames} frames allocated), {GC.CollectionCount(0) - _collectionsBefore} collections ({(GC.GetTotalPauseDuration() - _pausedBefore).TotalMilliseconds:F1} ms paused), {System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - _compiledBefore} methods compiled on the frame loop ({(System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - _compileTimeBefore).TotalMilliseconds:F1} ms)"));
    }
}
