namespace CatCup.Engine.Services;

/// <summary>
/// Collects log entries for a test: <c>using var capture = LogCapture.Start();</c>. By default it keeps only
/// entries logged from the code flow that started it (its awaits and the tasks it starts included), so tests
/// that run side by side do not see each other's entries.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private static readonly AsyncLocal<LogCapture[]?> ActiveInFlow = new();

    private readonly object _gate = new();
    private readonly List<LogEntry> _entries = [];
    private readonly bool _allFlows;
    private IDisposable? _sink;

    private LogCapture(bool allFlows) => _allFlows = allFlows;

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_gate)
            {
                return [.. _entries];
            }
        }
    }

    /// <param name="allFlows">Keep entries from every thread and flow of the process.</param>
    public static LogCapture Start(bool allFlows = false)
    {
        var capture = new LogCapture(allFlows);
        ActiveInFlow.Value = [.. ActiveInFlow.Value ?? [], capture];
        capture._sink = Log.AddSink(capture.OnEntry);
        return capture;
    }

    public IReadOnlyList<LogEntry> Of(LogLevel level) => Entries.Where(e => e.Level == level).ToArray();

    /// <summary>How many entries of <paramref name="level"/> contain <paramref name="text"/>.</summary>
    public int Count(LogLevel level, string text) =>
        Entries.Count(e => e.Level == level && e.Message.Contains(text, StringComparison.Ordinal));

    public bool Contains(LogLevel level, string text) => Count(level, text) > 0;

    public void Dispose()
    {
        _sink?.Dispose();
        _sink = null;
        if (ActiveInFlow.Value is { } active)
        {
            ActiveInFlow.Value = Array.FindAll(active, c => c != this);
        }
    }

    private void OnEntry(LogEntry entry)
    {
        if (!_allFlows && (ActiveInFlow.Value is not { } active || Array.IndexOf(active, this) < 0))
        {
            return;
        }

        lock (_gate)
        {
            _entries.Add(entry);
        }
    }
}
