namespace CatCup.Engine.Audio;

/// <summary>Where a clip's samples are: not in memory, being read or decoded in the background, in memory, or failed.</summary>
public enum AudioDataLoadState
{
    Unloaded,
    Loading,
    Loaded,
    Failed,
}

/// <summary>
/// Decoded audio held in memory as interleaved floats. Sample counts are frames per channel,
/// as in the phone engine: a stereo clip of <see cref="samples"/> frames holds twice as many floats.
/// </summary>
/// <remarks>
/// The mixer reads the data on the device thread while the game may call <see cref="SetData(float[], int)"/>;
/// a write during playback can be heard half-applied for one block but never breaks the mixer.
/// </remarks>
/// <remarks>
/// A clip made by <see cref="OnDemand"/> knows its shape from the start but holds its samples only while
/// something keeps it loaded (<see cref="KeepLoaded"/>): they are made on the thread pool and dropped after
/// the last hold is released, so a catalogue of long songs costs the memory of the songs in use.
/// </remarks>
/// <remarks>
/// A clip made by <see cref="Streamed"/> never holds its samples whole: while it is kept loaded a worker decodes a
/// read-ahead of a few hundred milliseconds in front of the mixer, which plays silence (and counts an underrun)
/// when the worker falls behind. One play position at a time is served; a second source reading the same clip
/// elsewhere makes both miss.
/// </remarks>
public sealed class AudioClip
{
    /// <summary>What a streamed clip decodes ahead of the mixer: enough to ride out a busy second on a loaded machine.</summary>
    public const int DefaultReadAheadMilliseconds = 1000;

    private readonly Func<CancellationToken, float[]>? _loader;
    private readonly Func<CancellationToken, IAudioStreamSource>? _open;
    private readonly int _readAheadFrames;
    private readonly object _gate = new();
    private readonly object _readerGate = new();
    private volatile float[]? _data;
    private volatile AudioStreamRing? _stream;
    private IAudioStreamSource? _reader;
    private long _readerFrame;
    private long _pastUnderruns;
    private Task<bool>? _loading;
    private CancellationTokenSource? _cancelLoad;
    private bool _failed;
    private int _holds;

    private AudioClip(
        string name, int frames, int channels, int frequency, float[]? data, Func<CancellationToken, float[]>? loader = null,
        Func<CancellationToken, IAudioStreamSource>? open = null, int readAheadFrames = 0)
    {
        this.name = name;
        samples = frames;
        this.channels = channels;
        this.frequency = frequency;
        _data = data;
        _loader = loader;
        _open = open;
        _readAheadFrames = readAheadFrames;
    }

    public string name { get; set; }

    /// <summary>Frames per channel.</summary>
    public int samples { get; }

    public int channels { get; }

    /// <summary>Sample rate in Hz.</summary>
    public int frequency { get; }

    /// <summary>Duration in seconds.</summary>
    public float length => samples / (float)frequency;

    /// <summary>The interleaved samples; the mixer reads them without a copy. Null while an on-demand clip is not loaded.</summary>
    internal float[]? Data => _data;

    /// <summary>The read-ahead the mixer reads a streamed clip from while it is loaded; null otherwise.</summary>
    internal AudioStreamRing? Stream => _stream;

    /// <summary>Whether the samples are decoded as they are played (<see cref="Streamed"/>) rather than held whole.</summary>
    public bool isStreamed => _open != null;

    /// <summary>Mixed blocks of a streamed clip that found no samples ready and played silence, over the clip's life.</summary>
    public long streamUnderruns
    {
        get
        {
            lock (_gate)
            {
                return _pastUnderruns + (_stream?.Underruns ?? 0);
            }
        }
    }

    /// <summary>Frames a streamed clip holds decoded in front of the mixer now; 0 when not streamed or not loaded.</summary>
    public long streamBufferedFrames => _stream?.BufferedFrames ?? 0;

    public AudioDataLoadState loadState
    {
        get
        {
            lock (_gate)
            {
                return _data != null || _stream != null ? AudioDataLoadState.Loaded
                    : _loading != null ? AudioDataLoadState.Loading
                    : _failed ? AudioDataLoadState.Failed
                    : AudioDataLoadState.Unloaded;
            }
        }
    }

    /// <summary>Whether the samples come and go (<see cref="OnDemand"/>) rather than living with the clip.</summary>
    public bool loadsOnDemand => _loader != null || _open != null;

    /// <summary>How many holds keep the samples in memory.</summary>
    public int holdCount
    {
        get
        {
            lock (_gate)
            {
                return _holds;
            }
        }
    }

    /// <summary>
    /// A clip of the given shape whose samples <paramref name="load"/> makes (on the thread pool) when the clip
    /// is first held or loaded. The loader must return exactly <paramref name="frames"/> x <paramref name="channels"/> samples.
    /// </summary>
    public static AudioClip OnDemand(string name, int frames, int channels, int frequency, Func<CancellationToken, float[]> load)
    {
        ArgumentNullException.ThrowIfNull(load);
        Validate(frames, channels, frequency);
        return new AudioClip(name, frames, channels, frequency, null, load);
    }

    /// <summary>
    /// A clip of the given shape played from <paramref name="open"/>'s reader as the mixer consumes it: kept loaded,
    /// it opens a reader (on the thread pool) and a worker keeps <paramref name="readAheadMilliseconds"/> decoded
    /// ahead of the play position; it counts as loaded once the first stretch is decoded.
    /// </summary>
    public static AudioClip Streamed(
        string name, int frames, int channels, int frequency, Func<CancellationToken, IAudioStreamSource> open,
        int readAheadMilliseconds = DefaultReadAheadMilliseconds)
    {
        ArgumentNullException.ThrowIfNull(open);
        Validate(frames, channels, frequency);
        ArgumentOutOfRangeException.ThrowIfLessThan(readAheadMilliseconds, 1);
        return new AudioClip(name, frames, channels, frequency, null, null, open, (int)Math.Min(frames, (long)readAheadMilliseconds * frequency / 1000));
    }

    /// <summary>
    /// The clip's first <paramref name="frames"/> frames as a clip of their own. A streamed clip's cut streams from
    /// the same reader, so it holds no more than its read-ahead; any other is copied from this one when first loaded.
    /// </summary>
    public AudioClip Cut(int frames)
    {
        frames = Math.Clamp(frames, 1, samples);
        if (_open != null)
        {
            return new AudioClip(name, frames, channels, frequency, null, null, _open, Math.Min(frames, _readAheadFrames));
        }

        return OnDemand(name, frames, channels, frequency, cancel =>
        {
            using var hold = KeepLoaded();
            LoadAudioDataAsync().Wait(cancel);
            var data = new float[frames * channels];
            GetData(data, 0);
            return data;
        });
    }

    /// <summary>Starts loading the samples in the background; true when they are there or on their way.</summary>
    public bool LoadAudioData()
    {
        var task = LoadAudioDataAsync();
        return !task.IsCompleted || task.Result;
    }

    /// <summary>Completes (true) once the samples are in memory, or false when they could not be made.</summary>
    public Task<bool> LoadAudioDataAsync()
    {
        lock (_gate)
        {
            if (_data != null || _stream != null)
            {
                return Task.FromResult(true);
            }

            if (!loadsOnDemand)
            {
                return Task.FromResult(false);
            }

            if (_loading != null)
            {
                return _loading;
            }

            _failed = false;
            var cancel = new CancellationTokenSource();
            _cancelLoad = cancel;
            var loading = Task.Run(() => Load(cancel), CancellationToken.None);
            _loading = loading;
            return loading;
        }
    }

    /// <summary>Drops the samples of an on-demand clip (a load on its way is abandoned); a clip made from samples keeps them.</summary>
    public bool UnloadAudioData()
    {
        if (!loadsOnDemand)
        {
            return false;
        }

        AudioStreamRing? stream;
        lock (_gate)
        {
            _cancelLoad?.Cancel();
            _cancelLoad = null;
            _loading = null;
            _data = null;
            stream = _stream;
            _stream = null;
            if (stream != null)
            {
                _pastUnderruns += stream.Underruns;
            }
        }

        if (stream != null)
        {
            stream.Dispose();
            if (stream.Underruns > 0)
            {
                Log.Warning($"Clip '{name}' played {stream.UnderrunFrames} frames of silence in {stream.Underruns} blocks: its decoder fell behind.");
            }
        }

        CloseReader();
        return true;
    }

    /// <summary>
    /// Keeps the samples in memory until the returned hold is disposed, loading them now when they are not
    /// there; the last hold released unloads an on-demand clip. Dispose each hold once.
    /// </summary>
    public IDisposable KeepLoaded()
    {
        lock (_gate)
        {
            _holds++;
        }

        LoadAudioData();
        return new Hold(this);
    }

    private void Release()
    {
        bool unload;
        lock (_gate)
        {
            _holds--;
            unload = _holds == 0;
        }

        if (unload)
        {
            UnloadAudioData();
        }
    }

    private bool Load(CancellationTokenSource cancel)
    {
        if (_open != null)
        {
            return LoadStream(cancel);
        }

        float[] data;
        try
        {
            data = _loader!(cancel.Token);
            if (data.Length != samples * channels)
            {
                throw new InvalidDataException($"{data.Length} samples were loaded instead of {samples * channels}.");
            }
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            return false;
        }
        catch (Exception e)
        {
            return LoadFailed(cancel, e);
        }

        lock (_gate)
        {
            // An unload while this ran abandoned it.
            if (_cancelLoad != cancel)
            {
                return false;
            }

            _data = data;
            _loading = null;
            _cancelLoad = null;
        }

        cancel.Dispose();
        return true;
    }

    private bool LoadStream(CancellationTokenSource cancel)
    {
        AudioStreamRing? ring = null;
        try
        {
            var source = _open!(cancel.Token);
            ring = new AudioStreamRing(name, source, samples, channels, _readAheadFrames);
            ring.WaitPrimed(cancel.Token);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            ring?.Dispose();
            return false;
        }
        catch (Exception e)
        {
            ring?.Dispose();
            return LoadFailed(cancel, e);
        }

        lock (_gate)
        {
            if (_cancelLoad != cancel)
            {
                ring.Dispose();
                return false;
            }

            _stream = ring;
            _loading = null;
            _cancelLoad = null;
        }

        cancel.Dispose();
        return true;
    }

    private bool LoadFailed(CancellationTokenSource cancel, Exception e)
    {
        Log.Error($"Clip '{name}' could not be loaded: {e.Message}");
        Log.Exception(e);
        lock (_gate)
        {
            if (_cancelLoad == cancel)
            {
                _loading = null;
                _cancelLoad = null;
                _failed = true;
            }
        }

        return false;
    }

    /// <summary>A silent clip of the given shape.</summary>
    public static AudioClip Create(string name, int frames, int channels, int frequency)
    {
        Validate(frames, channels, frequency);
        return new AudioClip(name, frames, channels, frequency, new float[checked(frames * channels)]);
    }

    /// <summary>
    /// A clip holding a copy of <paramref name="data"/> (interleaved). Shorter data leaves the rest silent;
    /// longer data is refused.
    /// </summary>
    public static AudioClip Create(string name, int frames, int channels, int frequency, ReadOnlySpan<float> data)
    {
        var clip = Create(name, frames, channels, frequency);
        if (data.Length > clip._data!.Length)
        {
            throw new ArgumentException(
                $"Clip '{name}' holds {clip._data.Length} samples ({frames} frames x {channels} channels) but {data.Length} were given.",
                nameof(data));
        }

        data.CopyTo(clip._data);
        return clip;
    }

    /// <summary>
    /// A clip that takes ownership of <paramref name="interleaved"/> without copying it (long songs);
    /// the caller must not change the array afterwards except through <see cref="SetData(float[], int)"/>.
    /// </summary>
    public static AudioClip FromSamples(string name, int channels, int frequency, float[] interleaved)
    {
        ArgumentNullException.ThrowIfNull(interleaved);
        if (channels < 1 || interleaved.Length % channels != 0)
        {
            throw new ArgumentException(
                $"Clip '{name}': {interleaved.Length} samples do not make whole frames of {channels} channels.",
                nameof(interleaved));
        }

        var frames = interleaved.Length / channels;
        Validate(frames, channels, frequency);
        return new AudioClip(name, frames, channels, frequency, interleaved);
    }

    /// <summary>
    /// Fills <paramref name="data"/> with interleaved samples starting at frame <paramref name="offsetSamples"/>,
    /// wrapping around to the clip's start when the array is longer than the rest of the clip.
    /// </summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(data);
        return GetData(data.AsSpan(), offsetSamples);
    }

    public bool GetData(Span<float> data, int offsetSamples)
    {
        if (offsetSamples < 0)
        {
            Log.Error($"AudioClip.GetData on '{name}': offsetSamples {offsetSamples} is negative.", this);
            return false;
        }

        if (_open != null)
        {
            return ReadStreamed(data, offsetSamples);
        }

        var buffer = _data;
        if (buffer == null)
        {
            Log.Error($"AudioClip.GetData on '{name}': its samples are not loaded.", this);
            return false;
        }

        var index = (int)((long)offsetSamples % samples * channels);
        while (!data.IsEmpty)
        {
            var count = Math.Min(data.Length, buffer.Length - index);
            buffer.AsSpan(index, count).CopyTo(data);
            data = data[count..];
            index = 0;
        }

        return true;
    }

    /// <summary>
    /// Writes interleaved samples starting at frame <paramref name="offsetSamples"/>, wrapping around
    /// to the clip's start like <see cref="GetData(float[], int)"/>.
    /// </summary>
    public bool SetData(float[] data, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(data);
        return SetData((ReadOnlySpan<float>)data, offsetSamples);
    }

    public bool SetData(ReadOnlySpan<float> data, int offsetSamples)
    {
        if (offsetSamples < 0)
        {
            Log.Error($"AudioClip.SetData on '{name}': offsetSamples {offsetSamples} is negative.", this);
            return false;
        }

        if (_open != null)
        {
            Log.Error($"AudioClip.SetData on '{name}': a streamed clip is read only.", this);
            return false;
        }

        var buffer = _data;
        if (buffer == null)
        {
            Log.Error($"AudioClip.SetData on '{name}': its samples are not loaded.", this);
            return false;
        }

        var index = (int)((long)offsetSamples % samples * channels);
        while (!data.IsEmpty)
        {
            var count = Math.Min(data.Length, buffer.Length - index);
            data[..count].CopyTo(buffer.AsSpan(index, count));
            data = data[count..];
            index = 0;
        }

        return true;
    }

    /// <summary>
    /// GetData on a streamed clip: its own reader (not the mixer's), kept between calls so that reading the clip
    /// front to back decodes it once; closed when the clip is unloaded. Blocks for the decode.
    /// </summary>
    private bool ReadStreamed(Span<float> data, int offsetSamples)
    {
        lock (_readerGate)
        {
            try
            {
                var frame = (long)offsetSamples % samples;
                if (_reader == null)
                {
                    _reader = _open!(CancellationToken.None);
                    _readerFrame = 0;
                }

                while (!data.IsEmpty)
                {
                    if (frame != _readerFrame)
                    {
                        _reader.Seek((int)frame);
                        _readerFrame = frame;
                    }

                    var want = (int)Math.Min(data.Length / channels, samples - frame);
                    var span = data[..(want * channels)];
                    var got = 0;
                    while (got < want)
                    {
                        var n = _reader.Read(span[(got * channels)..]);
                        if (n <= 0)
                        {
                            span[(got * channels)..].Clear();
                            break;
                        }

                        got += n;
                    }

                    _readerFrame = frame + got;
                    data = data[(want * channels)..];
                    frame = 0;
                    if (want == 0)
                    {
                        // A partial frame at the end of the buffer: silent.
                        data.Clear();
                        break;
                    }
                }

                return true;
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Log.Error($"AudioClip.GetData on '{name}': {e.Message}", this);
                CloseReaderLocked();
                return false;
            }
        }
    }

    private void CloseReader()
    {
        lock (_readerGate)
        {
            CloseReaderLocked();
        }
    }

    private void CloseReaderLocked()
    {
        _reader?.Dispose();
        _reader = null;
    }

    private sealed class Hold(AudioClip clip) : IDisposable
    {
        private int _released;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _released, 1) == 0)
            {
                clip.Release();
            }
        }
    }

    public override string ToString() => $"{name} ({samples} frames, {channels} ch, {frequency} Hz)";

    private static void Validate(int frames, int channels, int frequency)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1);
    }
}
