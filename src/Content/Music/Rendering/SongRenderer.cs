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

    /// <summary>Threads that <see cref="RenderAsync"/> renders voices on; one core is left to the game.</summary>
    public static int BackgroundThreads => Math.Clamp(Environment.ProcessorCount - 1, 1, 8);

    public static RenderedSong Render(SongDescription description, CancellationToken cancellationToken = default, int threads = 1)
    {
        var composition = Composer.Compose(description);
        var samples = RenderSamples(description, composition, null, cancellationToken, threads);
        return new RenderedSong(description, composition, samples, ChartDeriver.Derive(composition, description.Chart));
    }

    /// <summary>Renders off the caller's thread; the frame loop awaits the task instead of rendering itself.</summary>
    public static Task<RenderedSong> RenderAsync(SongDescription description, CancellationToken cancellationToken = default) =>
        Task.Run(() => Render(description, cancellationToken, BackgroundThreads), cancellationToken);

    /// <summary>
    /// Mixes every event (or only one role, for stems) into interleaved stereo. Voices may be rendered on
    /// several threads, but they are always mixed one after another in event order, so the samples are
    /// the same bit for bit whatever the thread count.
    /// </summary>
    public static float[] RenderSamples(SongDescription description, SongComposition composition, PartRole? only, CancellationToken cancellationToken = default, int threads = 1)
    {
        var frames = composition.TotalFrames;
        var master = new float[frames * 2];
        RenderInto(description, composition, only, master, new float[frames], cancellationToken, threads);
        return master;
    }

    /// <summary>
    /// <see cref="RenderSamples"/> into the buffers of <paramref name="scratch"/>, which grow to the longest song
    /// and are kept: a worker that renders song after song holds one song's buffers, however many it renders.
    /// The song is the first <see cref="SongComposition.TotalFrames"/> frames of the returned buffer.
    /// </summary>
    public static float[] RenderInto(SongDescription description, SongComposition composition, RenderScratch scratch, CancellationToken cancellationToken = default, int threads = 1)
    {
        ArgumentNullException.ThrowIfNull(scratch);
        var frames = composition.TotalFrames;
        var (master, send) = scratch.Take(frames);
        RenderInto(description, composition, null, master, send, cancellationToken, threads);
        return master;
    }

    private static void RenderInto(SongDescription description, SongComposition composition, PartRole? only, float[] master, float[] send, CancellationToken cancellationToken, int threads)
    {
        var frames = composition.TotalFrames;
        var events = new List<(NoteEvent Event, int Index, int Start, int Gate, int Length)>(composition.Events.Count);
        var secondsPerBeat = composition.SecondsPerBeat;
        for (var i = 0; i < composition.Events.Count; i++)
        {
            var e = composition.Events[i];
            if (only is { } role && e.Role != role)
            {
                continue;
            }

            var start = composition.BeatToFrame(e.Beat);
            if (start >= frames)
            {
                continue;
            }

            var gate = Math.Max(1, (int)Math.Round(e.LengthBeats * secondsPerBeat * DspMath.SampleRate * e.Patch.Gate));
            var length = (int)Math.Min(Voice.Length(e.Patch, gate), frames - start);
            events.Add((e, i, (int)start, gate, length));
        }

        var songSeed = (ulong)description.Seed * 0x9E3779B97F4A7C15UL;
        var batchSize = Math.Max(1, threads) * 8;
        var buffers = new float[batchSize][];
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, threads), CancellationToken = cancellationToken };
        for (var batch = 0; batch < events.Count; batch += batchSize)
        {
            cancellationToken.ThrowIfCancellationRequested();
            var count = Math.Min(batchSize, events.Count - batch);
            void RenderOne(int k)
            {
                var (e, index, _, gate, length) = events[batch + k];
                if (buffers[k] is null || buffers[k].Length < length)
                {
                    buffers[k] = new float[Math.Max(length, DspMath.SampleRate)];
                }

                Voice.Render(e.Patch, DspMath.MidiToHz(e.Midi), gate, e.Velocity, songSeed ^ (ulong)index, buffers[k].AsSpan(0, length));
            }

            if (threads <= 1)
            {
                for (var k = 0; k < count; k++)
                {
                    RenderOne(k);
                }
            }
            else
            {
                Parallel.For(0, count, options, RenderOne);
            }

            for (var k = 0; k < count; k++)
            {
                var (e, _, start, _, length) = events[batch + k];
                MixIn(buffers[k].AsSpan(0, length), master, send, start, e.Patch);
            }
        }

        cancellationToken.ThrowIfCancellationRequested();
        var echo = (int)Math.Round(0.75 * secondsPerBeat * DspMath.SampleRate);
        SendEffects.Apply(send, master, echo, description.EchoLevel, 0.35f, description.RoomLevel, parallel: threads > 1, frames);
        MasterBus.Finish(master, TargetRms, send, frames);
    }

    /// <summary>The buffers of one render at a time, kept between renders.</summary>
    public sealed class RenderScratch
    {
        private float[] _master = [];
        private float[] _send = [];

        /// <summary>Silent buffers for a song of <paramref name="frames"/> frames (stereo master, mono send).</summary>
        internal (float[] Master, float[] Send) Take(int frames)
        {
            if (_send.Length < frames)
            {
                // Dropped first, so the old and the new buffers are never both held.
                _master = [];
                _send = [];
                _master = new float[frames * 2];
                _send = new float[frames];
            }
            else
            {
                Array.Clear(_master, 0, frames * 2);
                Array.Clear(_send, 0, frames);
            }

            return (_master, _send);
        }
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
