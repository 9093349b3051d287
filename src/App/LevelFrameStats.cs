/*
 * Adds up the cost of a level's frames and logs the averages on request. Add is meant to be called
 * after each frame, and Report after the last.
 */
using System.Diagnostics;
using CatCup.Engine;
using CatCup.Engine.Desktop;

namespace CatCup.App;

/// <summary>Frame rate, CPU time and allocation of the frames of a scripted level, logged when it ends.</summary>
public sealed class LevelFrameStats
{
    private readonly Stopwatch _wall = new();
    private int _frames;
    private double _cpuMs;
    private double _worstMs;
    private long _bytesBefore;
    private long _bytes;
    private int _allocatingFrames;
    private bool _playing;

    public void Add(bool playing, FrameStats stats)
    {
        var now = GC.GetAllocatedBytesForCurrentThread();
        // Counts a frame only when the call before it was also in play, so the byte difference
        // never spans time outside the level.
        if (playing && _playing)
        {
            var cost = stats.StepMilliseconds + stats.DrawMilliseconds;
            _frames++;
            _cpuMs += cost;
            _worstMs = Math.Max(_worstMs, cost);
            if (now != _bytesBefore)
            {
                _allocatingFrames++;
                _bytes += now - _bytesBefore;
            }
        }
        else if (playing)
        {
            _wall.Start();
        }
        else
        {
            _wall.Stop();
        }

        _playing = playing;
        // Read afresh so that allocations made inside this method are not charged to the next
        // frame.
        _bytesBefore = GC.GetAllocatedBytesForCurrentThread();
    }

    public void Report()
    {
        // Without counted frames the averages would divide by zero.
        if (_frames == 0)
        {
            return;
        }

        Log.Info(FormattableString.Invariant(
            $"level: {_frames} frames, {_frames / _wall.Elapsed.TotalSeconds:F1} fps, CPU {_cpuMs / _frames:F2} ms per frame (worst {_worstMs:F1} ms), {(double)_bytes / _frames:F1} bytes per frame ({_allocatingFrames} frames allocated)"));
    }
}
