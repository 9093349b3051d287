using System.Diagnostics;
using CatCup.Engine.Audio;
using Tunewick;

namespace CatCup.Bench;

/// <summary>
/// Onset detection on a synthetic 44,100 Hz stereo clip (a tone per beat and noise bursts on the half
/// beats): speed as a multiple of real time on one thread, and bytes allocated per analysis, split into the
/// per-frame results (flux list and strengths) and the rest, for several clip lengths.
/// `--minutes M` sets the main clip's length (default 3), `--runs N` the timed runs (default 7).
/// </summary>
public sealed class OnsetBench : IBenchmark
{
    private const int Rate = 44100;
    private const int Bpm = 120;

    public string Name => "onset";

    public string Description => "onset detection on a synthetic 3-minute stereo clip: x real time, bytes allocated (args: [--minutes M] [--runs N])";

    public int Run(string[] args)
    {
        var minutes = 3.0;
        var runs = 7;
        for (var i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--minutes")
            {
                minutes = double.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
            }
            else if (args[i] == "--runs")
            {
                runs = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
            }
        }

        var clip = MakeClip(minutes);
        var seconds = clip.length;

        // Warm up the JIT so the first timed run is not a compile time.
        new AudioAnalysis(MakeClip(0.1)).DetectOnsets(1);

        var times = new List<double>();
        float[] onsets = [];
        var process = Process.GetCurrentProcess();
        var cpuBefore = process.TotalProcessorTime;
        for (var run = 0; run < runs; run++)
        {
            var analysis = new AudioAnalysis(clip);
            var watch = Stopwatch.StartNew();
            analysis.DetectOnsets(1);
            watch.Stop();
            times.Add(watch.Elapsed.TotalSeconds);
            onsets = analysis.GetOnsets();
        }

        // Processor time is steadier than the wall clock on a busy machine (the analysis runs on one thread).
        process.Refresh();
        var cpuPerRun = (process.TotalProcessorTime - cpuBefore).TotalSeconds / runs;

        times.Sort();
        var median = times[times.Count / 2];
        var found = onsets.Count(v => v > 0);
        var bursts = (int)(seconds * Bpm / 60 * 2);
        Console.WriteLine($"clip: {seconds:F1} s, {clip.channels} ch, {clip.frequency} Hz, {clip.samples / 1024} frames; {found} onsets found for {bursts} noise bursts");
        // Any change to the arithmetic shows here first: the strengths are meant to stay bit for bit the same.
        var checksum = 14695981039346656037UL;
        foreach (var value in onsets)
        {
            checksum = (checksum ^ (uint)BitConverter.SingleToInt32Bits(value)) * 1099511628211UL;
        }

        Console.WriteLine($"strengths checksum (FNV-1a of the bits): {checksum:x16}");
        Console.WriteLine($"onset detection: median {median * 1000:F1} ms, best {times[0] * 1000:F1} ms over {runs} runs = {seconds / median:F0}x real time (best {seconds / times[0]:F0}x), one thread");
        Console.WriteLine($"processor time per run {cpuPerRun * 1000:F1} ms = {seconds / cpuPerRun:F0}x real time");

        Console.WriteLine("length    frames   allocated B   results B (8 per frame)   rest B");
        foreach (var length in new[] { 0.5, 1, minutes, 2 * minutes })
        {
            var sample = length == minutes ? clip : MakeClip(length);
            var analysis = new AudioAnalysis(sample);
            var before = GC.GetAllocatedBytesForCurrentThread();
            analysis.DetectOnsets(1);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            var frames = sample.samples / 1024;
            var results = ResultBytes(frames);
            Console.WriteLine($"{length,4:F1} min {frames,8} {allocated,13} {results,25} {allocated - results,8}");
        }

        return 0;
    }

    /// <summary>What the two result arrays of one analysis take: the flux list's and the strengths' payload and headers.</summary>
    private static long ResultBytes(int frames)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var fluxes = new List<float>();
        fluxes.EnsureCapacity(frames);
        var strengths = new float[frames];
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        GC.KeepAlive(fluxes);
        GC.KeepAlive(strengths);
        return allocated;
    }

    private static AudioClip MakeClip(double minutes)
    {
        var frames = (int)(minutes * 60 * Rate);
        var samples = new float[frames * 2];
        var beat = Rate * 60 / Bpm;
        var random = new Random(1234);
        var tones = new[] { 220.0, 277.18, 329.63, 440.0, 369.99, 293.66 };
        for (var n = 0; n < frames; n++)
        {
            var inBeat = n % beat;
            var tone = tones[n / beat % tones.Length];
            var t = n / (double)Rate;
            var envelope = Math.Exp(-3.0 * inBeat / beat);
            var value = 0.3 * envelope * Math.Sin(2 * Math.PI * tone * t);
            var inHalf = n % (beat / 2);
            if (inHalf < Rate / 20)
            {
                value += 0.4 * Math.Exp(-60.0 * inHalf / Rate) * ((random.NextDouble() * 2) - 1);
            }

            samples[2 * n] = (float)value;
            samples[(2 * n) + 1] = (float)(value * 0.8);
        }

        return AudioClip.FromSamples("onset-bench", 2, Rate, samples);
    }
}
