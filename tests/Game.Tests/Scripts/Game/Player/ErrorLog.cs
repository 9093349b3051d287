using CatCup.Engine;

namespace CatCup.Game.Tests.Scripts.Game.Player;

/// <summary>Errors and exceptions logged on the calling thread while it is alive (the frame loop logs what hooks throw).</summary>
internal sealed class ErrorLog : IDisposable
{
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private readonly IDisposable _sink;

    public ErrorLog()
    {
        _sink = Log.AddSink(entry =>
        {
            if (Environment.CurrentManagedThreadId == _thread && (entry.Level >= LogLevel.Error || entry.Exception != null))
            {
                lock (Entries)
                {
                    Entries.Add(entry.Message + entry.Exception);
                }
            }
        });
    }

    public List<string> Entries { get; } = [];

    public void Dispose() => _sink.Dispose();
}
