/*
 * Drives the scheduler, routines and tweens from one shared GameTime without a full world, so
 * tests can advance simulated time by exact steps.
 */
using CatCup.Engine.Tasks;
using CatCup.Engine.Tweening;

namespace CatCup.Engine.Tests;

/// <summary>A headless frame loop: begins a frame of simulated time and ticks the systems in update order.</summary>
internal sealed class FrameLoop
{
    public FrameLoop()
    {
        Scheduler = new FrameScheduler(Time);
        Routines = new RoutineRunner(Time);
        Tweens = new TweenRunner(Time);
    }

    public GameTime Time { get; } = new();

    public FrameScheduler Scheduler { get; }

    public RoutineRunner Routines { get; }

    public TweenRunner Tweens { get; }

    public void Step(float seconds = 0.02f, int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            // Time moves first, so that all three systems see the same new frame; their order
            // below is part of what tests rely on.
            Time.BeginFrame(seconds);
            Scheduler.Tick(Time);
            Routines.Tick(Time);
            Tweens.Tick(Time);
        }
    }
}

internal static class LogCaptureExtensions
{
    /// <summary>
    /// Matches by reference, so an equal-looking but different exception is not counted.
    /// </summary>
    public static int CountFor(this LogCapture log, Exception exception) =>
        log.Entries.Count(e => ReferenceEquals(e.Exception, exception));
}
