using System.Diagnostics;

namespace CatCup.Engine.Audio;

/// <summary>
/// A sequential reader of a long clip's samples, for example a decoder over a file. One thread uses it at a time;
/// it is disposed by whoever opened it.
/// </summary>
public interface IAudioStreamSource : IDisposable
{
    /// <summary>Moves to frame <paramref name="frame"/>; the next read starts there.</summary>
    void Seek(int frame);

    /// <summary>Fills the start of <paramref name="interleaved"/> with the next whole frames; the frames written, 0 at the end.</summary>
    int Read(Span<float> interleaved);
}

/// <summary>
/// The read-ahead of one streamed clip: a worker thread decodes into a ring of a fixed number of frames while the
/// mixer reads behind it. Single producer (the worker), single consumer (the mixer, under its lock); they share
/// only volatile counters, so the mixer never waits for the disk or the decoder. A read the ring cannot serve
/// plays silence, is counted, and asks the worker to move the ring to the position the mixer needs.
/// </summary>
internal sealed class AudioStreamRing : IDisposable
{
    private const int ChunkFrames = 2048;

    private readonly IAudioStreamSource _source;
    private readonly float[] _ring;
    private readonly int _capacity;
    private readonly int _channels;
    private readonly int _frames;
    private readonly Thread _worker;
    private readonly AutoResetEvent _wake = new(false);
    private readonly ManualResetEventSlim _primed = new(false);
    private readonly string _name;
    private volatile bool _closed;
    private volatile Exception? _fault;

    // Consumer to producer: the frame to move the ring to, published by the sequence number written after it.
    private long _cueFrame;
    private int _cueSequence;

    // Producer to consumer: the cue the ring now serves and the frames it holds, [_readFrom, _filledTo).
    private int _windowSequence = -1;
    private long _filledTo;

    // Consumer owned while the window matches the cue: frames before it may be overwritten.
    private long _readFrom;
    private long _underrunFrames;
    private int _underruns;

    public AudioStreamRing(string name, IAudioStreamSource source, int frames, int channels, int capacityFrames)
    {
        _name = name;
        _source = source;
        _frames = frames;
        _channels = channels;
        _capacity = Math.Max(ChunkFrames, capacityFrames);
        _ring = new float[_capacity * channels];
        _worker = new Thread(Run) { IsBackground = true, Name = $"stream {name}" };
        _worker.Start();
    }

    /// <summary>Blocks and samples the mixer could not serve, playing silence instead.</summary>
    public int Underruns => Volatile.Read(ref _underruns);

    public long UnderrunFrames => Volatile.Read(ref _underrunFrames);

    /// <summary>Frames ready at the ring's current position (for tests and figures).</summary>
    public long BufferedFrames => Volatile.Read(ref _windowSequence) == Volatile.Read(ref _cueSequence)
        ? Volatile.Read(ref _filledTo) - Volatile.Read(ref _readFrom)
        : 0;

    public int CapacityFrames => _capacity;

    /// <summary>Waits until the ring holds its first stretch (or the whole clip); throws what the worker met.</summary>
    public void WaitPrimed(CancellationToken cancellationToken)
    {
        _primed.Wait(cancellationToken);
        if (_fault is { } fault)
        {
            throw new InvalidDataException(fault.Message, fault);
        }
    }

    /// <summary>
    /// Consumer: makes sure the ring is on its way to <paramref name="frame"/> (a seek, a new start). Nothing
    /// happens when the ring already holds it or is filling towards it from just behind.
    /// </summary>
    public void Cue(long frame)
    {
        frame = Math.Clamp(frame, 0, _frames);
        if (Holds(frame, frame + 1) || WillHold(frame))
        {
            return;
        }

        Volatile.Write(ref _cueFrame, frame);
        Volatile.Write(ref _cueSequence, _cueSequence + 1);
        _wake.Set();
    }

    /// <summary>
    /// Consumer: adds the clip from <paramref name="position"/> into frames [from, to) of the stereo output, like the
    /// mixer does for clips in memory; true when a clip that does not loop ran out. Waits for the worker only
    /// when <paramref name="mayWait"/> (a device that is not real time).
    /// </summary>
    public bool Mix(ref double position, double step, bool loop, float gain, Span<float> output, int from, int to, bool mayWait)
    {
        var p = position;
        var last = p + (step * (to - from - 1));
        var low = (long)Math.Floor(Math.Min(p, last));
        var high = Math.Min(_frames - 1, (long)Math.Floor(Math.Max(p, last)) + 1);
        var end = p + (step * (to - from));
        var crossesEnd = end >= _frames || end < 0 || low < 0;
        if (crossesEnd || !Ready(low, high, mayWait))
        {
            // A loop's wrap or the last block is rare: it plays what the ring holds frame by frame.
            return crossesEnd ? MixEdge(ref position, step, loop, gain, output, from, to) : Miss(ref position, step, loop, from, to, low);
        }

        var channels = _channels;
        var ring = _ring;
        var capacity = _capacity;
        if (step == 1.0 && p == Math.Floor(p))
        {
            var i = (long)p;
            for (var f = from; f < to; f++, i++)
            {
                var at = (int)(i % capacity) * channels;
                var left = ring[at];
                var right = channels == 1 ? left : ring[at + 1];
                output[2 * f] += left * gain;
                output[(2 * f) + 1] += right * gain;
            }
        }
        else
        {
            for (var f = from; f < to; f++, p += step)
            {
                var i = (long)p;
                var frac = (float)(p - i);
                var j = Math.Min(i + 1, _frames - 1);
                var a = (int)(i % capacity) * channels;
                var b = (int)(j % capacity) * channels;
                var left = ring[a] + ((ring[b] - ring[a]) * frac);
                var right = channels == 1 ? left : ring[a + 1] + ((ring[b + 1] - ring[a + 1]) * frac);
                output[2 * f] += left * gain;
                output[(2 * f) + 1] += right * gain;
            }
        }

        position = end;
        if (step > 0)
        {
            Release((long)Math.Floor(end));
        }

        return false;
    }

    private bool MixEdge(ref double position, double step, bool loop, float gain, Span<float> output, int from, int to)
    {
        var p = position;
        for (var f = from; f < to; f++)
        {
            if (p >= _frames || p < 0)
            {
                if (!loop)
                {
                    position = 0;
                    return true;
                }

                p -= Math.Floor(p / _frames) * _frames;
                if (p >= _frames)
                {
                    p = 0;
                }
            }

            var i = (long)p;
            var j = i + 1 < _frames ? i + 1 : i;
            if (Holds(i, j + 1))
            {
                var frac = (float)(p - i);
                var a = (int)(i % _capacity) * _channels;
                var b = (int)(j % _capacity) * _channels;
                var left = _ring[a] + ((_ring[b] - _ring[a]) * frac);
                var right = _channels == 1 ? left : _ring[a + 1] + ((_ring[b + 1] - _ring[a + 1]) * frac);
                output[2 * f] += left * gain;
                output[(2 * f) + 1] += right * gain;
            }
            else
            {
                Cue(i);
            }

            p += step;
        }

        position = p;
        return false;
    }

    private bool Miss(ref double position, double step, bool loop, int from, int to, long low)
    {
        Volatile.Write(ref _underruns, _underruns + 1);
        Volatile.Write(ref _underrunFrames, _underrunFrames + (to - from));
        Release(low);

        // The worker is asked to start where the mixer will be once it has moved the ring there.
        Cue(low + ((long)(to - from) * 4));
        var p = position + (step * (to - from));
        if ((p >= _frames || p < 0) && !loop)
        {
            position = 0;
            return true;
        }

        position = loop ? ((p % _frames) + _frames) % _frames : p;
        return false;
    }

    private bool Ready(long low, long high, bool mayWait)
    {
        if (Holds(low, high + 1))
        {
            return true;
        }

        Cue(low);
        if (!mayWait)
        {
            return false;
        }

        // Offline mixing (tests, headless runs) waits for the decoder, within a bound, so what it renders is the song.
        var started = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(started).TotalMilliseconds < 2000 && !_closed && _fault is null)
        {
            if (Holds(low, high + 1))
            {
                return true;
            }

            Thread.Yield();
        }

        return false;
    }

    /// <summary>Whether frames [first, end) are in the ring now.</summary>
    private bool Holds(long first, long end)
    {
        if (Volatile.Read(ref _windowSequence) != Volatile.Read(ref _cueSequence))
        {
            return false;
        }

        return first >= Volatile.Read(ref _readFrom) && end <= Math.Min(Volatile.Read(ref _filledTo), _frames);
    }

    /// <summary>Whether the worker, filling the current window, reaches <paramref name="frame"/> without a move.</summary>
    private bool WillHold(long frame)
    {
        if (Volatile.Read(ref _windowSequence) != Volatile.Read(ref _cueSequence))
        {
            // A move is on its way: it holds the frame when it goes there.
            return Volatile.Read(ref _cueFrame) <= frame && frame < Volatile.Read(ref _cueFrame) + (_capacity / 2);
        }

        var readFrom = Volatile.Read(ref _readFrom);
        return frame >= readFrom && frame < Volatile.Read(ref _filledTo) + (_capacity / 4);
    }

    private void Release(long frame)
    {
        if (frame > _readFrom && Volatile.Read(ref _windowSequence) == _cueSequence)
        {
            Volatile.Write(ref _readFrom, Math.Min(frame, Volatile.Read(ref _filledTo)));
        }
    }

    private void Run()
    {
        try
        {
            while (!_closed)
            {
                var sequence = Volatile.Read(ref _cueSequence);
                if (sequence != _windowSequence)
                {
                    var target = (int)Math.Clamp(Volatile.Read(ref _cueFrame), 0, _frames);
                    _source.Seek(target);
                    Volatile.Write(ref _readFrom, target);
                    Volatile.Write(ref _filledTo, target);
                    Volatile.Write(ref _windowSequence, sequence);
                }

                if (!Fill(sequence))
                {
                    _primed.Set();
                    _wake.WaitOne(10);
                }
            }
        }
        catch (Exception e)
        {
            // The clip falls silent from here; the mixer never waits for it.
            Log.Error($"Clip '{_name}' could not be streamed: {e.Message}");
            _fault = e;
            _primed.Set();
        }
        finally
        {
            _source.Dispose();
        }
    }

    // Decodes one chunk into free room; false when the ring is full, the clip decoded to its end, or a cue waits.
    private bool Fill(int sequence)
    {
        var filled = Volatile.Read(ref _filledTo);
        var free = _capacity - (filled - Volatile.Read(ref _readFrom));
        var left = _frames - filled;
        var count = (int)Math.Min(Math.Min(free, left), ChunkFrames);
        if (count <= 0 || Volatile.Read(ref _cueSequence) != sequence)
        {
            return false;
        }

        var at = (int)(filled % _capacity);
        var first = Math.Min(count, _capacity - at);
        var got = ReadFully(_ring.AsSpan(at * _channels, first * _channels));
        if (got == first && count > first)
        {
            got += ReadFully(_ring.AsSpan(0, (count - first) * _channels));
        }

        if (got < count)
        {
            // A source shorter than its clip: the rest is silence.
            for (var k = got; k < count; k++)
            {
                var index = (int)((filled + k) % _capacity) * _channels;
                _ring.AsSpan(index, _channels).Clear();
            }
        }

        Volatile.Write(ref _filledTo, filled + count);
        if (filled + count - Volatile.Read(ref _readFrom) >= Math.Min(_capacity, _frames) / 2 || filled + count >= _frames)
        {
            _primed.Set();
        }

        return true;
    }

    private int ReadFully(Span<float> span)
    {
        var frames = 0;
        while (!span.IsEmpty)
        {
            var n = _source.Read(span);
            if (n <= 0)
            {
                break;
            }

            frames += n;
            span = span[(n * _channels)..];
        }

        return frames;
    }

    public void Dispose()
    {
        _closed = true;
        _wake.Set();
    }

    public override string ToString() => $"stream of '{_name}'";
}
