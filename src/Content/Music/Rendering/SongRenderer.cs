using CatCup.Content.Music.Chart;
using CatCup.Content.Music.Composition;
using CatCup.Content.Music.Synth;
using SongComposition = CatCup.Content.Music.Composition.Composition;

namespace CatCup.Content.Music.Rendering;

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
        var master = new float[composition.TotalFrames * 2];
        var at = 0;
        RenderStream(description, composition, only, block =>
        {
            block.CopyTo(master.AsSpan(at));
            at += block.Length;
        }, cancellationToken, threads);
        return master;
    }

    /// <summary>
    /// The samples of <see cref="RenderSamples"/> handed to <paramref name="sink"/> front to back, a block at a time,
    /// without the song ever being held whole: the mix is made twice, once to measure its loudness and once to
    /// level, limit and hand it on. What is held is the voices sounding at the time and a few blocks.
    /// </summary>
    /// <param name="voices">Voice buffers kept by a worker that renders song after song; null for this song's own.</param>
    public static void RenderStream(
        SongDescription description, SongComposition composition, PartRole? only, Action<ReadOnlySpan<float>> sink,
        CancellationToken cancellationToken = default, int threads = 1, VoiceBuffers? voices = null)
    {
        ArgumentNullException.ThrowIfNull(sink);
        var mixer = new BlockMixer(description, composition, only, threads, voices ?? new VoiceBuffers());
        var loudness = new MasterBus.Loudness();
        mixer.Run(loudness.Add, cancellationToken);
        var limiter = new MasterBus.Limiter(loudness.Gain(TargetRms), BlockMixer.BlockFrames);
        mixer.Run(block => limiter.Process(block, sink), cancellationToken);
        limiter.Flush(sink);
    }

    /// <summary>
    /// The song before its master bus, a second at a time: the voices that start in a block are rendered (side by
    /// side) and kept until they end; each block adds every voice sounding in it, in event order, then the send effects.
    /// </summary>
    private sealed class BlockMixer
    {
        public const int BlockFrames = DspMath.SampleRate;

        private readonly SongDescription _description;
        private readonly int _frames;
        private readonly int _threads;
        private readonly double _secondsPerBeat;
        private readonly List<(NoteEvent Event, int Index, int Start, int Gate, int Length)> _events;
        private readonly ulong _songSeed;

        // Shared by both passes: the second reuses the voice buffers of the first.
        private readonly VoiceBuffers _pool;

        public BlockMixer(SongDescription description, SongComposition composition, PartRole? only, int threads, VoiceBuffers pool)
        {
            _pool = pool;
            _description = description;
            _frames = composition.TotalFrames;
            _threads = Math.Max(1, threads);
            _secondsPerBeat = composition.SecondsPerBeat;
            _songSeed = (ulong)description.Seed * 0x9E3779B97F4A7C15UL;
            var events = new List<(NoteEvent Event, int Index, int Start, int Gate, int Length)>(composition.Events.Count);
            for (var i = 0; i < composition.Events.Count; i++)
            {
                var e = composition.Events[i];
                if (only is { } role && e.Role != role)
                {
                    continue;
                }

                var start = composition.BeatToFrame(e.Beat);
                if (start >= _frames)
                {
                    continue;
                }

                var gate = Math.Max(1, (int)Math.Round(e.LengthBeats * _secondsPerBeat * DspMath.SampleRate * e.Patch.Gate));
                var length = (int)Math.Min(Voice.Length(e.Patch, gate), _frames - start);
                events.Add((e, i, (int)start, gate, length));
            }

            // Stable: voices that start together keep their event order.
            _events = [.. events.OrderBy(e => e.Start)];
        }

        public void Run(Action<Span<float>> block, CancellationToken cancellationToken)
        {
            var echo = (int)Math.Round(0.75 * _secondsPerBeat * DspMath.SampleRate);
            var bus = new SendBus(echo, _description.EchoLevel, 0.35f, _description.RoomLevel);
            var master = new float[BlockFrames * 2];
            var send = new float[BlockFrames];
            var pool = _pool;
            var sounding = new List<(int Event, float[] Samples)>();
            var starting = new List<int>();
            var options = new ParallelOptions { MaxDegreeOfParallelism = _threads, CancellationToken = cancellationToken };
            var next = 0;
            for (var blockStart = 0; blockStart < _frames; blockStart += BlockFrames)
            {
                cancellationToken.ThrowIfCancellationRequested();
                var blockEnd = Math.Min(_frames, blockStart + BlockFrames);
                starting.Clear();
                while (next < _events.Count && _events[next].Start < blockEnd)
                {
                    starting.Add(next++);
                }

                var rendered = new float[starting.Count][];
                void RenderOne(int k)
                {
                    var (e, index, _, gate, length) = _events[starting[k]];
                    var samples = pool.Rent(length);
                    Voice.Render(e.Patch, DspMath.MidiToHz(e.Midi), gate, e.Velocity, _songSeed ^ (ulong)index, samples.AsSpan(0, length));
                    rendered[k] = samples;
                }

                if (_threads <= 1 || starting.Count < 2)
                {
                    for (var k = 0; k < starting.Count; k++)
                    {
                        RenderOne(k);
                    }
                }
                else
                {
                    Parallel.For(0, starting.Count, options, RenderOne);
                }

                for (var k = 0; k < starting.Count; k++)
                {
                    sounding.Add((starting[k], rendered[k]));
                }

                // Event order, as a song mixed whole adds its voices.
                sounding.Sort((a, b) => _events[a.Event].Index.CompareTo(_events[b.Event].Index));
                var frames = blockEnd - blockStart;
                Array.Clear(master, 0, frames * 2);
                Array.Clear(send, 0, frames);
                foreach (var (index, samples) in sounding)
                {
                    var (e, _, start, _, length) = _events[index];
                    var from = Math.Max(start, blockStart);
                    var to = Math.Min(start + length, blockEnd);
                    if (from < to)
                    {
                        MixIn(samples.AsSpan(from - start, to - from), master, send, from - blockStart, e.Patch);
                    }
                }

                sounding.RemoveAll(v =>
                {
                    var ended = _events[v.Event].Start + _events[v.Event].Length <= blockEnd;
                    if (ended)
                    {
                        pool.Return(v.Samples);
                    }

                    return ended;
                });

                bus.Process(send, master, frames, parallel: _threads > 1);
                block(master.AsSpan(0, frames * 2));
            }
        }
    }

    /// <summary>
    /// Voice buffers reused from voice to voice, and from song to song when a worker keeps them: sizes an eighth of
    /// their octave apart, a free buffer up to twice the length serves, and what is kept free is capped, so a worker
    /// rendering song after song neither grows to every song's voices nor leaves each song's buffers behind.
    /// </summary>
    public sealed class VoiceBuffers
    {
        /// <summary>Free buffers kept at most, in floats (12 MB): most of what a song holds sounding at once.</summary>
        public const long MaxFreeFloats = 3L << 20;

        private readonly object _gate = new();
        private readonly List<float[]> _free = [];
        private long _freeFloats;

        internal float[] Rent(int length)
        {
            lock (_gate)
            {
                var best = -1;
                for (var i = 0; i < _free.Count; i++)
                {
                    var size = _free[i].Length;
                    if (size >= length && size <= 2L * Math.Max(length, 1024) && (best < 0 || size < _free[best].Length))
                    {
                        best = i;
                    }
                }

                if (best >= 0)
                {
                    var buffer = _free[best];
                    _free[best] = _free[^1];
                    _free.RemoveAt(_free.Count - 1);
                    _freeFloats -= buffer.Length;
                    return buffer;
                }
            }

            return new float[SizeFor(length)];
        }

        private static int SizeFor(int length)
        {
            var power = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(length, 1024));
            var step = power / 8;
            for (var size = power / 2; size < power; size += step)
            {
                if (size >= length)
                {
                    return size;
                }
            }

            return power;
        }

        internal void Return(float[] samples)
        {
            lock (_gate)
            {
                if (_freeFloats + samples.Length <= MaxFreeFloats)
                {
                    _free.Add(samples);
                    _freeFloats += samples.Length;
                }
            }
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
