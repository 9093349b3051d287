namespace CatCup.Engine.Audio;

/// <summary>
/// Renders every source of one <see cref="AudioSystem"/> into interleaved stereo at the output rate.
/// </summary>
/// <remarks>
/// One lock guards the sources: the device thread holds it for one block of mixing, game-thread calls
/// hold it briefly. Rendering allocates nothing. Clips of another rate or pitch are resampled with linear
/// interpolation; mono clips go to both sides, clips with more than two channels play their first two.
/// The sum is scaled by the master volume (ramped across a block so a change does not click) and then
/// hard-clipped to [-1, 1]: at the levels the game mixes, clipping is rare, and a hard limit leaves
/// everything below full scale untouched where a soft curve would colour the whole song.
/// </remarks>
public sealed class AudioMixer
{
    private readonly object _gate = new();
    private AudioSource[] _sources = new AudioSource[16];
    private int _sourceCount;
    private long _frame;
    private float _masterVolume = 1f;
    private float _appliedMaster = 1f;

    public AudioMixer(int outputRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(outputRate, 1);
        OutputRate = outputRate;
    }

    public int OutputRate { get; }

    /// <summary>
    /// Whether a streamed clip whose decoder is behind may hold up a block (within a bound) instead of playing
    /// silence: for devices that are not real time, where nobody hears the wait and the output should be the song.
    /// </summary>
    public bool WaitForStreams { get; set; }

    /// <summary>The first frame of the next block; equals the frames rendered so far.</summary>
    public long FramesRendered
    {
        get
        {
            lock (_gate)
            {
                return _frame;
            }
        }
    }

    /// <summary>Scales everything the mixer renders; in [0, 1].</summary>
    public float MasterVolume
    {
        get => Volatile.Read(ref _masterVolume);
        set => Volatile.Write(ref _masterVolume, float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f));
    }

    /// <summary>The sources mixed now: every source made and not yet disposed.</summary>
    public int SourceCount
    {
        get
        {
            lock (_gate)
            {
                return _sourceCount;
            }
        }
    }

    internal object Gate => _gate;

    internal void Add(AudioSource source)
    {
        lock (_gate)
        {
            if (_sourceCount == _sources.Length)
            {
                Array.Resize(ref _sources, _sources.Length * 2);
            }

            _sources[_sourceCount++] = source;
        }
    }

    internal void Remove(AudioSource source)
    {
        lock (_gate)
        {
            var index = Array.IndexOf(_sources, source, 0, _sourceCount);
            if (index < 0)
            {
                return;
            }

            _sourceCount--;
            Array.Copy(_sources, index + 1, _sources, index, _sourceCount - index);
            _sources[_sourceCount] = null!;
        }
    }

    /// <summary>Renders the next <c>output.Length / 2</c> frames (device thread).</summary>
    public void Render(Span<float> output)
    {
        var frames = output.Length / 2;
        output.Clear();
        lock (_gate)
        {
            var blockStart = _frame;
            for (var s = 0; s < _sourceCount; s++)
            {
                RenderSource(_sources[s], output, blockStart, frames);
            }

            _frame += frames;
            for (var s = 0; s < _sourceCount; s++)
            {
                _sources[s].SyncAfterBlock();
            }
        }

        Finish(output, frames);
    }

    private void RenderSource(AudioSource source, Span<float> output, long blockStart, int frames)
    {
        var gain = source.EffectiveVolume;
        var pitch = source.pitch;
        var loop = source.loop;
        var cursor = 0;
        var blockEnd = blockStart + frames;
        while (source.TryDequeueDue(blockEnd, out var command))
        {
            var at = (int)Math.Clamp(command.Frame - blockStart, cursor, frames);
            RenderSpan(source, output, blockStart, cursor, at, gain, pitch, loop);
            source.ApplyToVoice(command);
            cursor = at;
        }

        RenderSpan(source, output, blockStart, cursor, frames, gain, pitch, loop);
    }

    private void RenderSpan(AudioSource source, Span<float> output, long blockStart, int from, int to, float gain, float pitch, bool loop)
    {
        if (from >= to)
        {
            return;
        }

        RenderMain(ref source.Voice, output, blockStart, from, to, gain, pitch, loop);
        if (source.OneShotsPaused)
        {
            return;
        }

        var shots = source.OneShots;
        for (var i = 0; i < shots.Length; i++)
        {
            ref var shot = ref shots[i];
            if (shot.Clip is { } shotClip
                && Resample(shotClip, ref shot.Position, Step(shotClip, pitch), false, gain * shot.VolumeScale, output, from, to))
            {
                shot = default;
            }
        }
    }

    private void RenderMain(ref Transport voice, Span<float> output, long blockStart, int from, int to, float gain, float pitch, bool loop)
    {
        if (voice.Status == PlaybackStatus.Scheduled)
        {
            var offset = voice.StartFrame - blockStart;
            if (offset >= to)
            {
                return;
            }

            from = (int)Math.Max(from, offset);
            voice.Status = PlaybackStatus.Playing;
        }

        if (voice.Status == PlaybackStatus.Playing && voice.Clip is { } clip
            && Resample(clip, ref voice.Position, Step(clip, pitch), loop, gain, output, from, to))
        {
            voice.Status = PlaybackStatus.Stopped;
            voice.Position = 0;
        }
    }

    private double Step(AudioClip clip, float pitch) => pitch * (double)clip.frequency / OutputRate;

    /// <summary>Adds the clip from <paramref name="position"/> into frames [from, to); true when a clip that does not loop ran out.</summary>
    private bool Resample(AudioClip clip, ref double position, double step, bool loop, float gain, Span<float> output, int from, int to)
    {
        if (clip.isStreamed && clip.Stream is { } stream)
        {
            return stream.Mix(ref position, step, loop, gain, output, from, to, WaitForStreams);
        }

        var data = clip.Data;
        var channels = clip.channels;
        var length = clip.samples;
        var p = position;
        if (data == null)
        {
            // Samples not loaded (yet): the clip plays silence, so its position keeps time with the clock.
            p += step * (to - from);
            if (p >= length && !loop)
            {
                position = 0;
                return true;
            }

            position = loop ? p % length : p;
            return false;
        }

        if (step == 1.0 && p == Math.Floor(p) && p >= 0 && p < length)
        {
            return CopyAdd(data, channels, length, ref position, loop, gain, output, from, to);
        }

        for (var f = from; f < to; f++)
        {
            if (p >= length || p < 0)
            {
                if (!loop)
                {
                    position = 0;
                    return true;
                }

                p -= Math.Floor(p / length) * length;
                if (p >= length)
                {
                    p = 0;
                }
            }

            var i = (int)p;
            var frac = (float)(p - i);
            var j = i + 1;
            if (j == length)
            {
                j = loop ? 0 : i;
            }

            var a = i * channels;
            var b = j * channels;
            var left = data[a] + ((data[b] - data[a]) * frac);
            var right = channels == 1 ? left : data[a + 1] + ((data[b + 1] - data[a + 1]) * frac);
            output[2 * f] += left * gain;
            output[(2 * f) + 1] += right * gain;
            p += step;
        }

        position = p;
        return false;
    }

    /// <summary>The common case, a clip at the output rate and pitch 1: whole frames, nothing to interpolate.</summary>
    private static bool CopyAdd(float[] data, int channels, int length, ref double position, bool loop, float gain, Span<float> output, int from, int to)
    {
        var i = (int)position;
        var f = from;
        while (f < to)
        {
            var n = Math.Min(to - f, length - i);
            var src = data.AsSpan(i * channels, n * channels);
            var dst = output.Slice(2 * f, 2 * n);
            if (channels == 1)
            {
                for (var k = 0; k < n; k++)
                {
                    var v = src[k] * gain;
                    dst[2 * k] += v;
                    dst[(2 * k) + 1] += v;
                }
            }
            else if (channels == 2)
            {
                for (var k = 0; k < dst.Length; k++)
                {
                    dst[k] += src[k] * gain;
                }
            }
            else
            {
                for (var k = 0; k < n; k++)
                {
                    dst[2 * k] += src[k * channels] * gain;
                    dst[(2 * k) + 1] += src[(k * channels) + 1] * gain;
                }
            }

            f += n;
            i += n;
            if (i == length)
            {
                if (!loop)
                {
                    position = 0;
                    return true;
                }

                i = 0;
            }
        }

        position = i;
        return false;
    }

    private void Finish(Span<float> output, int frames)
    {
        var target = MasterVolume;
        var gain = _appliedMaster;
        var delta = frames > 0 ? (target - gain) / frames : 0f;
        for (var f = 0; f < frames; f++)
        {
            gain += delta;
            output[2 * f] = Clip(output[2 * f] * gain);
            output[(2 * f) + 1] = Clip(output[(2 * f) + 1] * gain);
        }

        _appliedMaster = target;
    }

    private static float Clip(float v)
    {
        if (v > 1f)
        {
            return 1f;
        }

        if (v < -1f)
        {
            return -1f;
        }

        // A NaN from a broken clip would reach the speakers as noise.
        return float.IsNaN(v) ? 0f : v;
    }
}
