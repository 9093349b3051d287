using System.Diagnostics;
using CatCup.Engine.Audio;

namespace CatCup.Engine.Desktop.Audio;

/// <summary>
/// A device without speakers: a background thread pulls one block from the mixer each time a block's worth
/// of real time has passed, so the DSP clock and the game keep real-time pace on machines with no sound card.
/// </summary>
public sealed class RealtimeNullAudioDevice : IAudioDevice
{
    private readonly object _gate = new();
    private Thread? _thread;
    private volatile bool _stopping;
    private AudioRenderCallback? _render;

    public RealtimeNullAudioDevice(int sampleRate = AudioSystem.DefaultSampleRate, int blockSize = 512)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(blockSize, 1);
        SampleRate = sampleRate;
        BlockSize = blockSize;
    }

    public int SampleRate { get; }

    public int BlockSize { get; }

    public bool IsRealtime => true;

    public void Start(AudioRenderCallback render)
    {
        ArgumentNullException.ThrowIfNull(render);
        lock (_gate)
        {
            if (_thread is not null)
            {
                throw new InvalidOperationException("The null audio device is already running.");
            }

            _render = render;
            _stopping = false;
            _thread = new Thread(Run) { IsBackground = true, Name = "Null audio device", Priority = ThreadPriority.AboveNormal };
            _thread.Start();
        }
    }

    public void Stop()
    {
        Thread? thread;
        lock (_gate)
        {
            thread = _thread;
            _thread = null;
            _stopping = true;
        }

        thread?.Join();
    }

    public void Dispose() => Stop();

    private void Run()
    {
        var render = _render!;
        var buffer = new float[BlockSize * 2];
        var clock = Stopwatch.StartNew();
        long consumed = 0;
        var faulted = false;
        while (!_stopping)
        {
            var due = (long)(clock.Elapsed.TotalSeconds * SampleRate);
            while (consumed + BlockSize <= due && !_stopping)
            {
                try
                {
                    render(buffer);
                }
                catch (Exception e) when (!faulted)
                {
                    // Keep the clock running; report the first failure only, the mixer would repeat it every block.
                    faulted = true;
                    Log.Exception(e, this);
                }
                catch (Exception)
                {
                }

                consumed += BlockSize;
            }

            var wait = ((consumed + BlockSize) / (double)SampleRate) - clock.Elapsed.TotalSeconds;
            if (wait > 0.0015)
            {
                Thread.Sleep(1);
            }
            else if (wait > 0)
            {
                Thread.Yield();
            }
        }
    }
}
