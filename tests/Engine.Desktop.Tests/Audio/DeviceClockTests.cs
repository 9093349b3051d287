using System.Diagnostics;
using CatCup.Engine.Audio;
using CatCup.Engine.Desktop.Audio;
using SDL;

namespace CatCup.Engine.Desktop.Tests.Audio;

/// <summary>
/// Real devices on real time: the DSP clock must keep real-time pace, never step back and move in small
/// steps. These are the only tests that measure with the wall clock, about 3 s each.
/// </summary>
internal static class DeviceClockCheck
{
    public static void AssertKeepsRealTime(IAudioDevice device)
    {
        using var system = new AudioSystem(device, new SystemClock());
        var tone = AudioClip.Create("tone", AudioSystem.DefaultSampleRate, 2, AudioSystem.DefaultSampleRate);
        var source = system.CreateSource();
        source.clip = tone;
        source.loop = true;
        source.Play();

        var wall = Stopwatch.StartNew();
        while (system.Clock.FramesConsumed == 0)
        {
            Assert.True(wall.Elapsed < TimeSpan.FromSeconds(2), "the device never pulled a block");
            Thread.Sleep(1);
        }

        var startDsp = system.dspTime;
        var startWall = wall.Elapsed.TotalSeconds;
        var previous = startDsp;
        var previousWall = startWall;
        while (previousWall - startWall < 3.0)
        {
            Thread.Sleep(1);
            var now = system.dspTime;
            var nowWall = wall.Elapsed.TotalSeconds;
            Assert.True(now >= previous, $"the clock went back from {previous} to {now}");

            // A reader that was itself held off the CPU for longer than 5 ms sees a longer step; then the
            // step may only exceed the time that passed by the clock's bounded catch-up.
            var step = now - previous;
            var allowed = Math.Max(0.005, 1.3 * (nowWall - previousWall));
            Assert.True(step <= allowed, $"the clock stepped {step * 1000:F2} ms in {(nowWall - previousWall) * 1000:F2} ms");
            previous = now;
            previousWall = nowWall;
        }

        var rate = (previous - startDsp) / (previousWall - startWall);
        Assert.InRange(rate, 0.98, 1.02);
        Assert.True(source.isPlaying);
    }
}

public class NullDeviceClockTests
{
    [Fact]
    public void The_null_device_clock_keeps_real_time_in_small_monotonic_steps() =>
        DeviceClockCheck.AssertKeepsRealTime(new RealtimeNullAudioDevice());
}

/// <summary>SDL hints are process-wide, so every test that sets the driver lives in this one class and runs in turn.</summary>
public class Sdl3AudioDeviceTests
{
    [Fact]
    public void The_sdl_dummy_device_clock_keeps_real_time_in_small_monotonic_steps()
    {
        SDL3.SDL_SetHintWithPriority(SDL3.SDL_HINT_AUDIO_DRIVER, "dummy", SDL_HintPriority.SDL_HINT_OVERRIDE);
        try
        {
            Assert.True(Sdl3AudioDevice.TryOpen(out var device, out var error), error);
            Assert.Equal("dummy", device!.DriverName);
            Assert.Equal(1024, device.BlockSize);

            DeviceClockCheck.AssertKeepsRealTime(device);
        }
        finally
        {
            SDL3.SDL_ResetHint(SDL3.SDL_HINT_AUDIO_DRIVER);
        }
    }

    [Fact]
    public void Without_a_usable_sdl_driver_the_null_device_takes_over_and_says_why()
    {
        var warnings = new List<string>();
        using var sink = Log.AddSink(e =>
        {
            if (e.Level == LogLevel.Warning && e.Message.StartsWith("No audio output", StringComparison.Ordinal))
            {
                warnings.Add(e.Message);
            }
        });
        SDL3.SDL_SetHintWithPriority(SDL3.SDL_HINT_AUDIO_DRIVER, "no-such-driver", SDL_HintPriority.SDL_HINT_OVERRIDE);
        try
        {
            using var device = Sdl3AudioDevice.OpenOrFallback();

            Assert.IsType<RealtimeNullAudioDevice>(device);
            Assert.Single(warnings);
        }
        finally
        {
            SDL3.SDL_ResetHint(SDL3.SDL_HINT_AUDIO_DRIVER);
        }
    }
}
