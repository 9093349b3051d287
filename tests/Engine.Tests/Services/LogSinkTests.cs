/*
 * Checks the text of a log line and the places it can go: console, rotating file and in-memory
 * capture. The file tests write into a temporary folder with a unique name, and since xUnit
 * creates and disposes an instance for each test, they do not see each other's files.
 */
using CatCup.Engine.Services;

namespace CatCup.Engine.Tests.Services;

using LogCapture = CatCup.Engine.Services.LogCapture;

public sealed class LogSinkTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "catcup-logs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that write no file never create the folder, and deleting a missing one would
        // throw.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    private sealed class Named
    {
        public string name => "PlayerSpawner";
    }

    private sealed class Plain
    {
        public override string ToString() => "plain context";
    }

    [Fact]
    public void A_line_carries_time_level_message_and_the_context_name()
    {
        var time = new DateTime(2026, 3, 4, 5, 6, 7, 89);

        // The level is padded to five characters, so messages line up. The context is shown by its
        // name property if it has one, otherwise by ToString, and a null context adds no brackets.
        Assert.Equal("2026-03-04 05:06:07.089 WARN  No slider found! (PlayerSpawner)",
            LogFormat.Line(new LogEntry(LogLevel.Warning, "No slider found!", new Named(), null), time));
        Assert.EndsWith("ERROR boom (plain context)", LogFormat.Line(new LogEntry(LogLevel.Error, "boom", new Plain(), null), time));
        Assert.EndsWith("INFO  SettingsServiceUI", LogFormat.Line(new LogEntry(LogLevel.Info, "SettingsServiceUI", null, null), time));
    }

    [Fact]
    public void The_console_sink_colours_warnings_and_errors_only_when_asked()
    {
        var plain = new StringWriter();
        var coloured = new StringWriter();
        var entry = new LogEntry(LogLevel.Error, "boom", null, null);

        new ConsoleLogSink(plain, colour: false).Write(entry);
        new ConsoleLogSink(coloured, colour: true).Write(entry);
        new ConsoleLogSink(coloured, colour: true).Write(entry with { Level = LogLevel.Info });

        Assert.DoesNotContain("\u001b[", plain.ToString());
        Assert.StartsWith("\u001b[31m", coloured.ToString());
        // Both entries went to the same writer, so a single red code means that the info line
        // added none.
        Assert.Equal(1, coloured.ToString().Split("\u001b[31m").Length - 1);
    }

    [Fact]
    public void The_file_sink_appends_and_rotates_past_the_limit_keeping_the_newest_files()
    {
        var sink = new FileLogSink(_folder, maxBytes: 1024, keptFiles: 2);
        // A line takes about 335 bytes with its prefix, so three fit into 1024 and a fourth does
        // not. Twelve lines fill four files: 00-02, 03-05, 06-08 and 09-11. With two old files
        // kept, the first group is gone, 03 opens catcup.2.log and 06 opens catcup.1.log.
        var message = new string('x', 300);

        for (var i = 0; i < 12; i++)
        {
            sink.Write(new LogEntry(LogLevel.Info, $"{i:00} {message}", null, null));
        }

        sink.Dispose();

        Assert.Equal(["catcup.1.log", "catcup.2.log", "catcup.log"], Directory.GetFiles(_folder).Select(Path.GetFileName).Order());
        Assert.All(Directory.GetFiles(_folder), f => Assert.True(new FileInfo(f).Length <= 1024));
        var current = File.ReadAllLines(Path.Combine(_folder, "catcup.log"));
        Assert.Contains(" 11 ", current[^1]);
        Assert.Contains(" 06 ", File.ReadAllLines(Path.Combine(_folder, "catcup.1.log"))[0]);
        Assert.Contains(" 03 ", File.ReadAllLines(Path.Combine(_folder, "catcup.2.log"))[0]);
    }

    [Fact]
    public async Task The_file_sink_keeps_whole_lines_when_written_from_many_threads()
    {
        using var sink = new FileLogSink(_folder);

        await Task.WhenAll(Enumerable.Range(0, 8).Select(t => Task.Run(() =>
        {
            for (var i = 0; i < 200; i++)
            {
                sink.Write(new LogEntry(LogLevel.Info, $"thread {t} line {i}", null, null));
            }
        })));

        // The sink is still open, so lines must reach the file without waiting for Dispose.
        var lines = File.ReadAllLines(sink.FilePath);
        Assert.Equal(1600, lines.Length);
        // Two writes mixed into one line would break the pattern, even if the count of 8 × 200
        // still came out right.
        Assert.All(lines, l => Assert.Matches(@"INFO  thread \d line \d+$", l));
    }

    [Fact]
    public void A_capture_sees_only_its_own_flow_unless_asked_for_all()
    {
        using var mine = LogCapture.Start();
        using var everything = LogCapture.Start(allFlows: true);
        // The all-flows capture can also pick up messages from tests running in parallel; the
        // unique marker keeps them out of the counts.
        var marker = Guid.NewGuid().ToString();

        var other = new Thread(() => Log.Info("other " + marker)) { IsBackground = true };
        // UnsafeStart does not pass the execution context on. With Start the new thread would
        // inherit this flow, and the first capture would see both messages.
        other.UnsafeStart();
        other.Join();
        Log.Info("mine " + marker);

        Assert.Equal(1, mine.Count(LogLevel.Info, marker));
        Assert.Equal(2, everything.Count(LogLevel.Info, marker));
    }
}
