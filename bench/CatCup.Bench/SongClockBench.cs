using System.Diagnostics;
using System.Globalization;
using CatCup.Engine;
using CatCup.Engine.Audio;
using CatCup.Engine.Desktop.Audio;
using Tunewick;

namespace CatCup.Bench;

/// <summary>
/// The song clock against the audio device in real time: a song plays for minutes on the real output (SDL, or its
/// dummy driver, or the real-time null device) while a frame loop at 60 Hz reads the song position. The position is
/// compared with the frames the device has consumed since the song's scheduled start: the difference must not
/// wander (drift), and no frame may move the position more than 5 ms away from the time that passed (steps).
/// </summary>
public sealed class SongClockBench : IBenchmark
{
    private const int WindowFrames = 600;

    public string Name => "songclock";

    public string Description => "song position vs consumed audio frames in real time (args: [minutes], default 10)";

    public int Run(string[] args)
    {
        var minutes = args.Length > 0 && double.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var m) ? m : 10.0;
        var world = new World(new SystemClock());
        using var audio = new AudioSystem(Sdl3AudioDevice.OpenOrFallback(), new SystemClock());
        using var context = world.Tasks.Install();

        // A quiet mono clip long enough for the whole run, at a low rate to keep it small; the mixer resamples it.
        const int rate = 8000;
        var clip = AudioClip.Create("silence", (int)((minutes * 60.0) + 30.0) * rate, 1, rate);
        var song = new SongItem { name = "clock", bpm = 120, clip = clip };
        var go = world.CreateGameObject("Song");
        var manager = go.AddComponent<SongManager>();
        manager.playOnAwake = false;
        manager.audioSource = audio.CreateSource("song");
        go.AddComponent<TrackManager>();
        manager.defaultSong = song;
        world.Step(1f / 60f);
        manager.PlaySong();

        var watch = Stopwatch.StartNew();
        var frame = TimeSpan.FromSeconds(1.0 / 60.0);
        var next = watch.Elapsed;
        var last = watch.Elapsed;
        var lastAfter = last;
        double? startOffset = null;
        var maxDrift = 0.0;
        var maxStep = 0.0;
        var lastPosition = double.NaN;
        var samples = 0;
        var windowSum = 0.0;
        var windowCount = 0;
        var end = TimeSpan.FromMinutes(minutes);
        var rateOut = audio.OutputRate;
        while (watch.Elapsed < end)
        {
            next += frame;
            var wait = next - watch.Elapsed;
            if (wait > TimeSpan.Zero)
            {
                Thread.Sleep(wait);
            }

            // The song manager reads the clock somewhere inside the step: between these two instants.
            var before = watch.Elapsed;
            world.Step((float)(before - last).TotalSeconds);
            var after = watch.Elapsed;
            var position = (double)manager.songPosition;
            var shortest = (before - lastAfter).TotalSeconds;
            var longest = (after - last).TotalSeconds;
            last = before;
            lastAfter = after;
            if (position < 0.5)
            {
                lastPosition = position;
                continue;
            }

            // What the device has played: consumed frames. Between two device callbacks the song position runs on
            // while the count stands still, so the offset is compared as a mean over ten seconds of frames.
            windowSum += position - audio.Clock.ConsumedSeconds;
            if (++windowCount == WindowFrames)
            {
                var mean = windowSum / windowCount;
                startOffset ??= mean;
                maxDrift = Math.Max(maxDrift, Math.Abs(mean - startOffset.Value));
                windowSum = 0.0;
                windowCount = 0;
            }
            if (!double.IsNaN(lastPosition))
            {
                // How far the position moved beyond any time that can have passed between the two reads.
                var moved = position - lastPosition;
                var step = moved < shortest ? shortest - moved : moved > longest ? moved - longest : 0.0;
                maxStep = Math.Max(maxStep, step);
            }

            lastPosition = position;
            samples++;
        }

        Console.WriteLine(FormattableString.Invariant(
            $"songclock: {minutes:F1} min on \"{audio.Device.GetType().Name}\" at {rateOut} Hz, {samples} frames: drift {maxDrift * 1000.0:F3} ms (limit 1), largest step {maxStep * 1000.0:F3} ms (limit 5)"));
        return maxDrift < 0.001 && maxStep < 0.005 ? 0 : 1;
    }
}
