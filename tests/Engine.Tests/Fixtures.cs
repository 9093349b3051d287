/*
 * Helpers for the engine tests: a Behaviour that journals its lifecycle calls and a log sink that
 * collects entries. Both gather results in plain lists that a test reads afterwards.
 */
using CatCup.Engine;

namespace CatCup.Engine.Tests;

/// <summary>Writes every lifecycle call it receives into a shared journal as "name:Hook".</summary>
public class Probe : Behaviour
{
    /// <summary>
    /// Probes have separate lists by default; assign one list to several of them to see how their
    /// calls interleave.
    /// </summary>
    public List<string> Journal { get; set; } = [];

    public string Label { get; set; } = "p";

    public Action<Probe>? OnUpdate { get; set; }

    protected override void Awake() => Journal.Add($"{Label}:Awake");

    protected override void OnEnable() => Journal.Add($"{Label}:OnEnable");

    protected override void Start() => Journal.Add($"{Label}:Start");

    protected override void Update()
    {
        // Written before the callback runs, so whatever OnUpdate adds to the journal comes after
        // this entry.
        Journal.Add($"{Label}:Update");
        OnUpdate?.Invoke(this);
    }

    protected override void FixedUpdate() => Journal.Add($"{Label}:FixedUpdate");

    protected override void LateUpdate() => Journal.Add($"{Label}:LateUpdate");

    protected override void OnDisable() => Journal.Add($"{Label}:OnDisable");

    protected override void OnDestroy() => Journal.Add($"{Label}:OnDestroy");
}

/// <summary>Captures the log entries written on the creating thread while alive (tests run in parallel).</summary>
public sealed class LogCapture : IDisposable
{
    private readonly IDisposable _sink;

    public LogCapture()
    {
        var thread = Environment.CurrentManagedThreadId;
        _sink = Log.AddSink(e =>
        {
            // Entries written after an await that resumed on another thread are dropped, so this
            // suits tests that stay on one thread.
            if (Environment.CurrentManagedThreadId == thread)
            {
                Entries.Add(e);
            }
        });
    }

    public List<LogEntry> Entries { get; } = [];

    /// <summary>
    /// Filters again at each enumeration, so entries captured later are included.
    /// </summary>
    public IEnumerable<LogEntry> Errors => Entries.Where(e => e.Level == LogLevel.Error);

    public void Dispose() => _sink.Dispose();
}
