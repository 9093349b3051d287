using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using CatCup.Engine.Audio;
using SDL;
using static SDL.SDL3;

namespace CatCup.Engine.Desktop.Audio;

/// <summary>
/// The default playback device through SDL3: a float32 stereo audio stream whose get-callback pulls frames
/// from the mixer on SDL's audio thread, so the DSP clock counts exactly the frames SDL has taken.
/// </summary>
public sealed unsafe class Sdl3AudioDevice : IAudioDevice
{
    private readonly object _gate = new();
    private readonly float[] _buffer;
    private SDL_AudioStream* _stream;
    private GCHandle _self;
    private AudioRenderCallback? _render;
    private int _faulted;
    private bool _disposed;

    private Sdl3AudioDevice(int sampleRate, int blockSize)
    {
        SampleRate = sampleRate;
        BlockSize = blockSize;
        _buffer = new float[blockSize * 2];
    }

    public int SampleRate { get; }

    public int BlockSize { get; }

    public bool IsRealtime => true;

    /// <summary>The SDL audio driver in use ("pulseaudio", "alsa", "dummy"...).</summary>
    public string DriverName { get; private set; } = "";

    /// <summary>
    /// Opens the default playback device, or explains why there is none (no audio subsystem, no device).
    /// </summary>
    public static bool TryOpen(out Sdl3AudioDevice? device, out string error, int sampleRate = AudioSystem.DefaultSampleRate, int blockSize = 512)
    {
        device = null;
        try
        {
            if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO))
            {
                error = "SDL audio did not start: " + SDL_GetError();
                return false;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            error = "the SDL3 library could not be loaded: " + e.Message;
            return false;
        }

        if (SDL_GetCurrentAudioDriver() == "dummy")
        {
            // The dummy driver paces itself in whole milliseconds: 512 frames (11.6 ms) would run 5 % fast,
            // 1024 frames (23.2 ms) stays within a fraction of a percent.
            blockSize = Math.Max(blockSize, 1024);
        }

        SDL_SetHint(SDL_HINT_AUDIO_DEVICE_SAMPLE_FRAMES, blockSize.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var opened = new Sdl3AudioDevice(sampleRate, blockSize);
        if (!opened.Open(out error))
        {
            opened.Dispose();
            return false;
        }

        device = opened;
        return true;
    }

    /// <summary>The SDL device when there is one; otherwise a null device that keeps real time, with a log line saying why.</summary>
    public static IAudioDevice OpenOrFallback(int sampleRate = AudioSystem.DefaultSampleRate, int blockSize = 512)
    {
        if (TryOpen(out var device, out var error, sampleRate, blockSize))
        {
            Log.Info($"Audio output: SDL driver \"{device!.DriverName}\", {sampleRate} Hz stereo.");
            return device;
        }

        Log.Warning($"No audio output ({error}); playing silently in real time.");
        return new RealtimeNullAudioDevice(sampleRate, blockSize);
    }

    public void Start(AudioRenderCallback render)
    {
        ArgumentNullException.ThrowIfNull(render);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_stream is null, this);
            SetRender(render);
            if (!SDL_ResumeAudioStreamDevice(_stream))
            {
                Log.Error("SDL audio device did not start: " + SDL_GetError(), this);
            }
        }
    }

    public void Stop()
    {
        lock (_gate)
        {
            if (_stream is null)
            {
                return;
            }

            SDL_PauseAudioStreamDevice(_stream);
            SetRender(null);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            if (_stream is not null)
            {
                SDL_PauseAudioStreamDevice(_stream);
                SetRender(null);
                SDL_DestroyAudioStream(_stream);
                _stream = null;
                SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
            }
            else
            {
                // Opening the stream failed after the subsystem had started.
                SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
            }

            if (_self.IsAllocated)
            {
                _self.Free();
            }
        }
    }

    private bool Open(out string error)
    {
        _self = GCHandle.Alloc(this);
        var spec = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_F32LE, channels = 2, freq = SampleRate };
        if (!BitConverter.IsLittleEndian)
        {
            spec.format = SDL_AudioFormat.SDL_AUDIO_F32BE;
        }

        _stream = SDL_OpenAudioDeviceStream(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &spec, &OnGet, GCHandle.ToIntPtr(_self));
        if (_stream is null)
        {
            error = "no playback device: " + SDL_GetError();
            _self.Free();
            return false;
        }

        DriverName = SDL_GetCurrentAudioDriver() ?? "";
        error = "";
        return true;
    }

    /// <summary>Changes the callback target with the stream locked, so no callback runs half with the old one.</summary>
    private void SetRender(AudioRenderCallback? render)
    {
        SDL_LockAudioStream(_stream);
        _render = render;
        SDL_UnlockAudioStream(_stream);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnGet(IntPtr userdata, SDL_AudioStream* stream, int additionalAmount, int totalAmount)
    {
        if (GCHandle.FromIntPtr(userdata).Target is Sdl3AudioDevice device)
        {
            device.Fill(stream, additionalAmount);
        }
    }

    private void Fill(SDL_AudioStream* stream, int bytes)
    {
        var render = _render;
        var frames = bytes / (2 * sizeof(float));
        fixed (float* data = _buffer)
        {
            while (frames > 0)
            {
                var n = Math.Min(frames, BlockSize);
                var block = _buffer.AsSpan(0, n * 2);
                try
                {
                    if (render is null)
                    {
                        block.Clear();
                    }
                    else
                    {
                        render(block);
                    }
                }
                catch (Exception e)
                {
                    // An exception must not cross into SDL's thread; play silence and report the first one.
                    block.Clear();
                    if (Interlocked.Exchange(ref _faulted, 1) == 0)
                    {
                        Log.Exception(e, this);
                    }
                }

                SDL_PutAudioStreamData(stream, (IntPtr)data, n * 2 * sizeof(float));
                frames -= n;
            }
        }
    }
}
