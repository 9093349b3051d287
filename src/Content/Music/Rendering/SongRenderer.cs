using CatCup.Content.Music.Chart;
using CatCup.Content.Music.Composition;
using CatCup.Content.Music.Synth;
using SongComposition = CatCup.Content.Music.Composition.Composition;

namespace CatCup.Content.Music.Rendering;

/// <summary>A rendered song: interleaved stereo samples at 44,100 Hz and the chart drawn from the same notes.</summary>
public sealed record RenderedSong(SongDescription Description, SongComposition Composition, float[] Samples, IReadOnlyList<ChartNote> Chart)
{
    public const int Channels = 2;

    public int SampleRate => DspMath.SampleRate;

    public int Frames => Samples.Length / Channels;

    public double DurationSeconds => Frames / (double)DspMath.SampleRate;
}

/// <summary>Renders compositions to sound. Pure and deterministic: the same description gives the same samples.</summary>
public static class SongRenderer
{
    /// <summary>Bumped whenever a change to the synthesis would change the samples; part of every cache key.</summary>
    public const int Version = 1;

    public const float TargetRms = 0.16f;

    public static RenderedSong Render(SongDescription description, CancellationToken cancellationToken = default)
    {
        var composition = Composer.Compose(description);
        var samples = RenderSamples(description, composition, null, cancellationToken);
        return new RenderedSong(description, composition, samples, ChartDeriver.Derive(composition, description.Chart));
    }

    /// <summary>Renders off the caller's thread; the frame loop awaits the task instead of rendering itself.</summary>
    public static Task<RenderedSong> RenderAsync(SongDescription description, CancellationToken cancellationToken = default) =>
        Task.Run(() => Render(description, cancellationToken), cancellationToken);

    /// <summary>Mixes every event (or only one role, for stems) into interleaved stereo.</summary>
    public static float[] RenderSamples(SongDescription description, SongComposition composition, PartRole? only, CancellationToken cancellationToken = default)
    {
        var frames = composition.TotalFrames;
        var master = new float[frames * 2];
        var send = new float[frames];
        var scratch = new float[DspMath.SampleRate * 4];
        var secondsPerBeat = composition.SecondsPerBeat;
        var songSeed = (ulong)description.Seed;

        for (var i = 0; i < composition.Events.Count; i++)
        {
            if ((i & 255) == 0)
            {
                cancellationToken.ThrowIfCancellationRequested();
            }

            var e = composition.Events[i];
            if (only is { } role && e.Role != role)
            {
                continue;
            }

            var patch = e.Patch;
            var start = composition.BeatToFrame(e.Beat);
            if (start >= frames)
            {
                continue;
            }

            var gate = Math.Max(1, (int)Math.Round(e.LengthBeats * secondsPerBeat * DspMath.SampleRate * patch.Gate));
            var length = (int)Math.Min(Voice.Length(patch, gate), frames - start);
            if (scratch.Length < length)
            {
                scratch = new float[length];
            }

            var voice = scratch.AsSpan(0, length);
            Voice.Render(patch, DspMath.MidiToHz(e.Midi), gate, e.Velocity, (songSeed * 0x9E3779B97F4A7C15UL) ^ (ulong)i, voice);
            MixIn(voice, master, send, (int)start, patch);
        }

        cancellationToken.ThrowIfCancellationRequested();
        var echo = (int)Math.Round(0.75 * secondsPerBeat * DspMath.SampleRate);
        SendEffects.Apply(send, master, echo, description.EchoLevel, 0.35f, description.RoomLevel);
        MasterBus.Finish(master, TargetRms, send);
        return master;
    }

    private static void MixIn(ReadOnlySpan<float> voice, float[] master, float[] send, int start, Patch patch)
    {
        // Constant-power pan.
        var angle = (Math.Clamp(patch.Pan, -1f, 1f) + 1.0) * Math.PI / 4.0;
        var left = (float)(Math.Cos(angle) * Math.Sqrt(2.0)) * patch.Gain;
        var right = (float)(Math.Sin(angle) * Math.Sqrt(2.0)) * patch.Gain;
        var toSend = patch.Gain * patch.Send;
        var m = master.AsSpan(start * 2, voice.Length * 2);
        var s = send.AsSpan(start, voice.Length);
        for (var n = 0; n < voice.Length; n++)
        {
            var v = voice[n];
            m[2 * n] += v * left;
            m[(2 * n) + 1] += v * right;
            s[n] += v * toSend;
        }
    }
}
