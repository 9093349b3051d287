namespace CatCup.App;

/// <summary>
/// Gives the memory of finished background work back with a blocking, compacting collection. The collection
/// stops the frame for tens of milliseconds, so it runs on the frame loop and never while a level runs; a request
/// may come from any thread and waits for the first frame without a level.
/// </summary>
public sealed class MemoryTrim
{
    private readonly Func<bool> _levelRunning;
    private readonly Action _collect;
    private int _requested;

    public MemoryTrim(Func<bool> levelRunning, Action? collect = null)
    {
        _levelRunning = levelRunning;
        _collect = collect ?? (() => GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true));
    }

    public bool Pending => Volatile.Read(ref _requested) != 0;

    public void Request() => Volatile.Write(ref _requested, 1);

    /// <summary>Called by the frame loop: collects when asked and no level runs; true when it collected.</summary>
    public bool TryRun()
    {
        if (!Pending || _levelRunning() || Interlocked.Exchange(ref _requested, 0) == 0)
        {
            return false;
        }

        _collect();
        return true;
    }
}
