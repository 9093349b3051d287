/*
 * Checks that tweens, async waits and routines run without allocating once they are warm, and
 * times each per frame. Run calls Report for each system with a build function that fills a fresh
 * world and returns the delegate that ticks it. Report runs warm-up frames, then reads the
 * thread's allocation counter around the measured ones. The workloads are made not to finish
 * during a default run, so the load stays constant.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using CatCup.Engine;
using CatCup.Engine.Tasks;
using CatCup.Engine.Tweening;

namespace CatCup.Bench;

/// <summary>
/// Frame-loop systems in steady play: 200 running tweens on transforms and fields (moves, jumps, scales, floats,
/// most of them looping), and 200 pending async waits and routines being polled. Reports time and bytes
/// allocated per frame; the per-frame allocation target is 0.
/// </summary>
public static class TweenBench
{
    private const int Tweens = 200;
    private const int WarmupFrames = 300;
    private const int Frames = 20_000;
    private const float Delta = 1f / 60f;

    public static int Run(string[] args)
    {
        // Zero or less also falls back to the default, because the frame count is a divisor in
        // Report.
        var frames = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : Frames;
        Console.WriteLine($"system                          items   frames   ns/frame   bytes/frame");
        var ok = Report("tweens (move/jump/scale/float)", Tweens, frames, BuildTweens);
        // The non-short-circuit &= still runs the later reports after one has failed; any failure
        // makes the exit code 1.
        ok &= Report("async waits (next frame/delay)", 200, frames, BuildWaits);
        ok &= Report("routines (null/seconds)", 200, frames, BuildRoutines);
        return ok ? 0 : 1;
    }

    private static bool Report(string name, int items, int frames, Func<World, int, Action> build)
    {
        var world = new World();
        var tick = build(world, items);
        // 300 frames are 5 seconds, so the looping tweens, at most 1.1 s long, have each restarted
        // several times before counting begins.
        for (var i = 0; i < WarmupFrames; i++)
        {
            world.Time.BeginFrame(Delta);
            tick();
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            // Time moves on before the tick, which reads the new frame's time from the world.
            world.Time.BeginFrame(Delta);
            tick();
        }

        watch.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var nsPerFrame = watch.Elapsed.TotalNanoseconds / frames;
        Console.WriteLine($"{name,-31} {items,5} {frames,8} {nsPerFrame,10:F0} {bytes / (double)frames,13:F2}");
        // Passes only if nothing was allocated between the two readings. The counter covers this
        // thread alone, so ticks must do their work here.
        return bytes == 0;
    }

    private static Action BuildTweens(World world, int count)
    {
        var values = new float[count];
        for (var i = 0; i < count; i++)
        {
            var transform = world.CreateGameObject($"t{i}").transform;
            // The lambdas need a copy of their own: a captured loop variable would be shared and
            // would end up equal to count, outside the array.
            var index = i;
            switch (i % 4)
            {
                case 0:
                    // Durations vary so that the loops do not restart on the same frame: tween 8
                    // takes 0.6 s, tween 12 takes 1 s.
                    transform.TweenLocalMove(new Vector3(i, 1f, -3f), 0.5f + (i % 7 * 0.1f)).SetLoops(-1, LoopType.Restart);
                    break;
                case 1:
                    transform.TweenLocalJump(new Vector3(0f, 0f, -6f), 3f, 1, 0.4f + (i % 5 * 0.1f))
                        .SetEase(Ease.Linear)
                        .SetLoops(-1, LoopType.Restart)
                        .OnUpdate(() => values[index] = 0f);
                    break;
                case 2:
                    transform.TweenScale(1.2f, 1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
                    break;
                default:
                    // A long single run next to the loops.
                    world.Tweens.To(() => values[index], v => values[index] = v, 100f, 10_000f).SetEase(Ease.OutBack);
                    break;
            }
        }

        return () => world.Tweens.Tick(world.Time);
    }

    private static Action BuildWaits(World world, int count)
    {
        var scheduler = world.Tasks;
        // Installed only while the waits start; each FrameLoop runs up to its first await inside
        // this block.
        using (scheduler.Install())
        {
            for (var i = 0; i < count; i++)
            {
                if (i % 2 == 0)
                {
                    FrameLoop(scheduler).Forget();
                }
                else
                {
                    // A million seconds keeps these waits pending throughout. Of the odd numbers,
                    // 1, 5, 9 and so on ignore the time scale, while 3, 7, 11 follow it.
                    scheduler.Delay(1_000_000f, ignoreTimeScale: i % 4 == 1).Forget();
                }
            }
        }

        return () => scheduler.Tick(world.Time);
    }

    private static async Task FrameLoop(FrameScheduler scheduler)
    {
        while (true)
        {
            await scheduler.NextFrame();
        }
    }

    private static Action BuildRoutines(World world, int count)
    {
        // One wait object serves 100 routines, so yielding it again allocates nothing. It spans 15
        // frames.
        var wait = new WaitForSeconds(0.25f);
        for (var i = 0; i < count; i++)
        {
            world.Routines.Start(i % 2 == 0 ? EveryFrame() : Every(wait));
        }

        return () => world.Routines.Tick(world.Time);
    }

    private static IEnumerator EveryFrame()
    {
        while (true)
        {
            yield return null;
        }
    }

    private static IEnumerator Every(WaitForSeconds wait)
    {
        while (true)
        {
            yield return wait;
        }
    }
}
