using System.Collections.Concurrent;
using CatCup.Engine.Tasks;
using CatCup.Engine.Tweening;

namespace CatCup.Engine.Tests.Support;

/// <summary>A headless frame loop: begins a frame of simulated time and ticks the systems in update order.</summary>
internal sealed class FrameLoop
{
    public FrameLoop()
    {
        Scheduler = new FrameScheduler(Time);
        Routines = new RoutineRunner(Time);
        Tweens = new TweenRunner(Time);
    }

    public GameTime Time { get; } = new();

    public FrameScheduler Scheduler { get; }

    public RoutineRunner Routines { get; }

    public TweenRunner Tweens { get; }

    public void Step(float seconds = 0.02f, int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Time.BeginFrame(seconds);
            Scheduler.Tick(Time);
            Routines.Tick(Time);
            Tweens.Tick(Time);
        }
    }
}

/// <summary>Collects log entries; tests run in parallel, so filter by what the test itself logged.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly ConcurrentQueue<LogEntry> _entries = new();
    private readonly IDisposable _sink;

    public LogCapture() => _sink = Log.AddSink(_entries.Enqueue);

    public IEnumerable<LogEntry> Entries => _entries;

    public int CountFor(Exception exception) => _entries.Count(e => ReferenceEquals(e.Exception, exception));

    public int CountContaining(string text) => _entries.Count(e => e.Message.Contains(text, StringComparison.Ordinal));

    public void Dispose() => _sink.Dispose();
}
