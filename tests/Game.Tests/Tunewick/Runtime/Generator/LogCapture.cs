/*
 * Records log entries from construction until disposal, when its sink is removed, and returns the
 * messages by level.
 */
using CatCup.Engine;

namespace CatCup.Game.Tests.ChartGeneration;

/// <summary>Collects what is logged while it is alive.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries = [];
    private readonly IDisposable _sink;

    public LogCapture() => _sink = Log.AddSink(entry =>
    {
        // Entries may arrive from another thread, so adding and reading take the same lock;
        // readers get a copy of the messages.
        lock (_entries)
        {
            _entries.Add(entry);
        }
    });

    public IReadOnlyList<string> Errors => Messages(LogLevel.Error);

    public IReadOnlyList<string> Warnings => Messages(LogLevel.Warning);

    public void Dispose() => _sink.Dispose();

    private List<string> Messages(LogLevel level)
    {
        lock (_entries)
        {
            return [.. _entries.Where(e => e.Level == level).Select(e => e.Message)];
        }
    }
}
