/*
 * Delivers log entries from game code to a changing set of sink callbacks. The severity helpers
 * build an entry and hand it to Write, which calls the sinks in turn on the caller's thread. The
 * sink array is replaced under Gate and not edited in place, so Write can walk it without a lock.
 * Disposing the handle from AddSink detaches the sink.
 */
namespace CatCup.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Message, object? Context, Exception? Exception);

/// <summary>
/// The engine log. Sinks are process-wide (console, file, test capture); game code logs through here
/// and never writes to the console itself.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static Action<LogEntry>[] _sinks = [];

    /// <summary>The sinks attached now.</summary>
    public static int SinkCount => Volatile.Read(ref _sinks).Length;

    public static IDisposable AddSink(Action<LogEntry> sink)
    {
        lock (Gate)
        {
            _sinks = [.. _sinks, sink];
        }

        return new SinkHandle(sink);
    }

    public static void Info(string message, object? context = null) => Write(new LogEntry(LogLevel.Info, message, context, null));

    public static void Warning(string message, object? context = null) => Write(new LogEntry(LogLevel.Warning, message, context, null));

    public static void Error(string message, object? context = null) => Write(new LogEntry(LogLevel.Error, message, context, null));

    public static void Exception(Exception exception, object? context = null) =>
        Write(new LogEntry(LogLevel.Error, exception.ToString(), context, exception));

    public static void Write(LogEntry entry)
    {
        // A snapshot: a sink attached or detached during this loop, even by a sink itself, takes
        // effect from the next Write call.
        var sinks = Volatile.Read(ref _sinks);
        foreach (var sink in sinks)
        {
            sink(entry);
        }
    }

    private static void Remove(Action<LogEntry> sink)
    {
        lock (Gate)
        {
            _sinks = Array.FindAll(_sinks, s => s != sink);
        }
    }

    private sealed class SinkHandle(Action<LogEntry> sink) : IDisposable
    {
        private int _disposed;

        public void Dispose()
        {
            // Only the first call removes, so a second Dispose cannot detach the same delegate
            // after it was attached again.
            if (Interlocked.Exchange(ref _disposed, 1) == 0)
            {
                Remove(sink);
            }
        }
    }
}
