/*
 * Turns each entry into one line through LogFormat and writes it to a text writer under a lock,
 * putting colour codes around warnings and errors when colour is on. Whether to colour is settled
 * once, in the constructor.
 */
namespace CatCup.Engine.Services;

/// <summary>Writes log entries to the console, coloured by level when the output is a terminal.</summary>
public sealed class ConsoleLogSink
{
    private readonly object _gate = new();
    private readonly TextWriter _writer;
    private readonly bool _colour;
    private readonly IClock _clock;

    public ConsoleLogSink(TextWriter? writer = null, bool? colour = null, IClock? clock = null)
    {
        _writer = writer ?? Console.Out;
        // An explicit choice wins. Without one, a writer passed by the caller gets plain text, so
        // no escape codes land in a string buffer or file.
        _colour = colour ?? (writer is null && !Console.IsOutputRedirected
            && Environment.GetEnvironmentVariable("NO_COLOR") is null
            && Environment.GetEnvironmentVariable("TERM") != "dumb");
        _clock = clock ?? new SystemClock();
    }

    public void Write(LogEntry entry)
    {
        var line = LogFormat.Line(entry, _clock.LocalNow);
        // Held across all the writes, so a coloured line, written in three pieces, cannot mix with
        // another thread's line.
        lock (_gate)
        {
            if (_colour && entry.Level != LogLevel.Info)
            {
                _writer.Write(entry.Level == LogLevel.Error ? "\u001b[31m" : "\u001b[33m");
                _writer.Write(line);
                _writer.WriteLine("\u001b[0m");
            }
            else
            {
                _writer.WriteLine(line);
            }

            _writer.Flush();
        }
    }
}
