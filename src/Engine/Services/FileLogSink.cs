/*
 * Formats each entry to UTF-8 bytes, then under one lock opens the log if needed, rotates it if
 * the new line would not fit, and appends. The stream is null until the first write, during a
 * rotation and after a failure or disposal. An I/O or access error ends file logging for the life
 * of the object, and later writes return silently, as they do after disposal.
 */
using System.Text;

namespace CatCup.Engine.Services;

/// <summary>
/// Appends log entries to "catcup.log" in a folder, flushing each line; when the file would pass the size
/// limit it becomes "catcup.1.log" (older ones shift up, the oldest beyond the kept count goes).
/// </summary>
public sealed class FileLogSink : IDisposable
{
    public const string FileName = "catcup.log";

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly object _gate = new();
    private readonly string _folder;
    private readonly long _maxBytes;
    private readonly int _keptFiles;
    private readonly IClock _clock;
    private FileStream? _stream;
    private bool _failed;
    private bool _disposed;

    public FileLogSink(string logsFolder, long maxBytes = 1024 * 1024, int keptFiles = 3, IClock? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(logsFolder);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1024);
        ArgumentOutOfRangeException.ThrowIfNegative(keptFiles);
        _folder = logsFolder;
        _maxBytes = maxBytes;
        _keptFiles = keptFiles;
        _clock = clock ?? new SystemClock();
        FilePath = Path.Combine(logsFolder, FileName);
    }

    public string FilePath { get; }

    public void Write(LogEntry entry)
    {
        // Encoded before the size check because the limit counts bytes, not characters; the line
        // break is included.
        var bytes = Utf8.GetBytes(LogFormat.Line(entry, _clock.LocalNow) + "\n");
        lock (_gate)
        {
            if (_disposed || _failed)
            {
                return;
            }

            try
            {
                _stream ??= Open();
                // With a limit of 1024, a file of 1000 bytes and a line of 30, 1030 is too much
                // and the file rotates first. An empty file never rotates, so a line longer than
                // the limit is still written whole.
                if (_stream.Length > 0 && _stream.Length + bytes.Length > _maxBytes)
                {
                    Rotate();
                }

                _stream.Write(bytes);
                _stream.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Logging must never take the game down; say it once where someone may see it.
                _failed = true;
                _stream?.Dispose();
                _stream = null;
                Console.Error.WriteLine($"Log file '{FilePath}' cannot be written; file logging stops: {e.Message}");
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _stream?.Dispose();
            _stream = null;
        }
    }

    private FileStream Open()
    {
        Directory.CreateDirectory(_folder);
        // Append keeps what earlier runs wrote, and Length then includes it in the size check. The
        // sharing flags let other programs read, rename or delete the log while it is open.
        return new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
    }

    private void Rotate()
    {
        // Closed before the file is moved or deleted; Write relies on a new stream being in place
        // when this returns.
        _stream!.Dispose();
        _stream = null;
        if (_keptFiles == 0)
        {
            File.Delete(FilePath);
        }
        else
        {
            // The oldest goes first and the rest shift from the highest number down, because
            // File.Move fails on an existing target. With three kept: 3 is deleted, 2 becomes 3, 1
            // becomes 2, and the current log becomes 1.
            File.Delete(Numbered(_keptFiles));
            for (var i = _keptFiles - 1; i >= 1; i--)
            {
                if (File.Exists(Numbered(i)))
                {
                    File.Move(Numbered(i), Numbered(i + 1));
                }
            }

            File.Move(FilePath, Numbered(1));
        }

        _stream = Open();
    }

    private string Numbered(int index) => Path.Combine(_folder, $"catcup.{index}.log");
}
