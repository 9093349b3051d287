/*
 * Checks that MemoryTrim defers a requested collection until no level is running and then performs
 * it once, on the thread that calls TryRun. Both delegates come from the test: one says whether a
 * level runs, the other records the collection.
 */
using CatCup.App;

namespace CatCup.Engine.Desktop.Tests.App;

public class MemoryTrimTests
{
    [Fact]
    public async Task A_trim_asked_from_the_thread_pool_during_a_level_waits_for_the_level_to_end_and_runs_on_the_frame_loop()
    {
        var levelRunning = true;
        var collections = new List<int>();
        var trim = new MemoryTrim(() => levelRunning, () => collections.Add(Environment.CurrentManagedThreadId));

        // As the song cache's completion does: a continuation on the thread pool.
        await Task.Run(trim.Request);
        for (var frame = 0; frame < 100; frame++)
        {
            Assert.False(trim.TryRun());
        }

        Assert.Empty(collections);
        Assert.True(trim.Pending);

        levelRunning = false;
        // ToList makes the ten calls here, in order; only the first may collect, as it uses up the
        // request.
        var frames = Enumerable.Range(0, 10).Select(_ => trim.TryRun()).ToList();

        Assert.Equal([true, false, false, false, false, false, false, false, false, false], frames);
        // No await follows the frame calls, so the current thread is still the one that made them.
        Assert.Equal([Environment.CurrentManagedThreadId], collections);
        Assert.False(trim.Pending);
    }

    [Fact]
    public void Without_a_request_nothing_is_collected_and_two_requests_before_a_frame_collect_once()
    {
        var collections = 0;
        var trim = new MemoryTrim(() => false, () => collections++);

        Assert.False(trim.TryRun());
        trim.Request();
        // The second request joins the pending one and does not queue another collection.
        trim.Request();
        trim.TryRun();
        trim.TryRun();

        Assert.Equal(1, collections);
    }
}
