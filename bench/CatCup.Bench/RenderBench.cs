/*
 * Drives the scene through a DesktopHost and measures it from the host's AfterFrame callback,
 * which shares its counters with Run through captured locals. The callback lets the warm-up frames
 * pass, takes its baselines on the last of them and adds up costs from then on. Once the host
 * returns, Run turns the sums into averages and prints them. The exit code tells only whether the
 * host ended normally; no speed or allocation limit is applied.
 */
using System.Diagnostics;
using System.Globalization;
using CatCup.Content.Scenes;
using CatCup.Engine;
using CatCup.Engine.Audio;
using CatCup.Engine.Desktop;
using CatCup.Engine.Desktop.Audio;

namespace CatCup.Bench;

/// <summary>
/// The placeholder scene in a real window, unpaced and without vsync: frames per second, CPU time per frame
/// (game step plus draw submission, without the swap) and bytes allocated per frame after warm-up.
/// Needs a display: run it under xvfb-run on a server.
/// </summary>
public sealed class RenderBench : IBenchmark
{
    public string Name => "render";

    public string Description => "placeholder scene in a window: fps, CPU ms and bytes per frame (args: [frames] [trace]; needs a display)";

    public int Run(string[] args)
    {
        // A missing or unparsable first argument gives 1200 measured frames. The warm-up comes on
        // top, so the default run lasts 1500 frames.
        var frames = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 1200;
        var trace = args.Length > 1 && args[1] == "trace";
        const int warmup = 300;
        if (!DisplayCheck.HasDisplay())
        {
            // Skipped rather than failed, so "all" still runs on a headless machine.
            Console.WriteLine($"render: skipped. {DisplayCheck.NoDisplayMessage}");
            return 0;
        }

        var world = new World(new SystemClock());
        using var audio = new AudioSystem(Sdl3AudioDevice.OpenOrFallback(), new SystemClock());
        PlaceholderScene.Register(world, audio);
        world.Scenes.LoadScene(PlaceholderScene.Name);

        var cpuMs = 0.0;
        var stepMs = 0.0;
        var worstMs = 0.0;
        long bytesAtStart = 0;
        long bytesBefore = 0;
        var allocatingFrames = 0;
        var wall = new Stopwatch();
        var host = new DesktopHost(world, new DesktopHostOptions
        {
            VSync = false,
            TargetFrameRate = 0,
            Frames = warmup + frames,
            AfterFrame = (frame, stats) =>
            {
                var now = GC.GetAllocatedBytesForCurrentThread();
                // With 300 warm-up frames the baseline falls after frame 299, and frames 300 to
                // 1499 are measured.
                if (frame == warmup - 1)
                {
                    bytesAtStart = now;
                    wall.Start();
                }
                else if (frame >= warmup)
                {
                    var cost = stats.StepMilliseconds + stats.DrawMilliseconds;
                    cpuMs += cost;
                    stepMs += stats.StepMilliseconds;
                    worstMs = Math.Max(worstMs, cost);
                    if (now != bytesBefore)
                    {
                        allocatingFrames++;
                        if (trace)
                        {
                            Console.WriteLine($"frame {frame}: {now - bytesBefore} bytes");
                        }
                    }
                }

                // Reads the counter again instead of reusing now, so the text built for a trace
                // line is not charged to the next frame.
                bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            },
        });
        var code = host.Run();
        wall.Stop();
        // The averages assume that the full number of frames ran, so a host that ended otherwise
        // passes on its code without a report.
        if (code != DesktopHost.ExitOk)
        {
            return code;
        }

        // bytesBefore still holds the reading from the last callback, which keeps the host's
        // shutdown out of the total.
        var bytes = bytesBefore - bytesAtStart;
        Console.WriteLine(FormattableString.Invariant(
            $"render: {frames} frames at {world.Screen.width}x{world.Screen.height}: {frames / wall.Elapsed.TotalSeconds:F0} fps, CPU {cpuMs / frames:F3} ms per frame (step {stepMs / frames:F3}, draw {(cpuMs - stepMs) / frames:F3}; worst {worstMs:F2} ms), {(double)bytes / frames:F1} bytes allocated per frame ({allocatingFrames} frames allocated)"));
        Console.WriteLine(FormattableString.Invariant(
            $"render: {world.Renderables.Renderers.Length} renderers, {world.Renderables.ParticleSystems.Length} particle systems, {world.UI.RenderList.Count} interface items"));
        return 0;
    }
}
