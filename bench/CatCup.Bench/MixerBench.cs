/*
 * Measures what the audio mixer costs: Run starts looping sources on a simulated device, pulls
 * blocks of output from it in a plain loop, and times only the pulls after the warm-up. Noise
 * builds the clips before any of that, from a fixed seed, so each run mixes the same samples. The
 * figures printed at the end all derive from the block count, the stopwatch and the thread's
 * allocation counter.
 */
using System.Diagnostics;
using CatCup.Engine;
using CatCup.Engine.Audio;

namespace CatCup.Bench;

/// <summary>16 sources (songs, resampled and pitched clips, looping effects, one-shots) mixed for 60 s of audio.</summary>
public static class MixerBench
{
    private const int Block = 512;
    private const int Seconds = 60;

    public static void Run()
    {
        var clock = new SimulatedClock();
        var device = new SimulatedAudioDevice(AudioSystem.DefaultSampleRate, Block);
        using var audio = new AudioSystem(device, clock);
        var song = Noise("song", 2, 44100, 200);
        var song48 = Noise("song48", 2, 48000, 200);
        var mono = Noise("effect", 1, 22050, 1);
        var sources = new List<AudioSource>();
        for (var i = 0; i < 16; i++)
        {
            var source = audio.CreateSource($"source {i}");
            source.clip = (i % 3) switch
            {
                0 => song,
                1 => song48,
                _ => mono,
            };
            // Every fourth source keeps pitch 1; the others go from 0.8 (i = 1) to 1.5 (i = 15).
            // At 1.5 the timed minute uses 90 s of clip, which the 200 s songs outlast, while the
            // 1 s effect has to loop.
            source.pitch = i % 4 == 0 ? 1f : 0.75f + (i * 0.05f);
            source.volume = 0.3f;
            source.loop = true;
            source.PlayScheduled(i * 0.01);
            sources.Add(source);
        }

        // Integer division drops a partial last block, so audioSeconds is worked out again from
        // whole blocks.
        var blocks = Seconds * AudioSystem.DefaultSampleRate / Block;
        var output = new float[Block * 2];

        // Warm up the JIT and the first scheduled starts, then measure.
        for (var b = 0; b < 200; b++)
        {
            device.Consume(output);
        }

        var watch = new Stopwatch();
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        watch.Start();
        for (var b = 0; b < blocks; b++)
        {
            device.Consume(output);
            if (b % 100 == 0)
            {
                // One-shots go round the sources: block 0 uses source 0, block 1500 source 15,
                // block 1600 source 0 again.
                sources[b / 100 % 16].PlayOneShot(mono, 0.5f);
            }
        }

        watch.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        var audioSeconds = blocks * (double)Block / AudioSystem.DefaultSampleRate;
        Console.WriteLine($"mixer: 16 sources, {audioSeconds:F1} s of audio in {blocks} blocks of {Block} frames");
        Console.WriteLine($"  wall time      {watch.Elapsed.TotalMilliseconds:F1} ms");
        Console.WriteLine($"  realtime x     {audioSeconds / watch.Elapsed.TotalSeconds:F0}");
        Console.WriteLine($"  per block      {watch.Elapsed.TotalMilliseconds * 1000 / blocks:F1} us (budget {Block * 1e6 / AudioSystem.DefaultSampleRate:F0} us)");
        Console.WriteLine($"  allocated      {allocated} bytes ({(double)allocated / blocks:F2} per block)");
    }

    private static AudioClip Noise(string name, int channels, int rate, int seconds)
    {
        var random = new Random(1);
        var data = new float[channels * rate * seconds];
        for (var i = 0; i < data.Length; i++)
        {
            data[i] = (float)((random.NextDouble() * 2) - 1);
        }

        return AudioClip.FromSamples(name, channels, rate, data);
    }
}
