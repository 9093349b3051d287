/*
 * Pins down how DisposablesCache treats its members, using probes that write their id to a shared
 * list when disposed. DisposeAll disposes and empties, while Dispose leaves the members alone.
 */
namespace CatCup.Game.Tests.Scripts.Common;

public class DisposablesCacheTests
{
    [Fact]
    public void Dispose_all_disposes_members_in_order_added_and_empties_the_cache()
    {
        var order = new List<int>();
        var cache = new DisposablesCache { new Probe(order, 1), new Probe(order, 2) };
        var third = new Probe(order, 3);
        cache.Add(third);
        // The same probe is added twice and disposed twice, so the cache does not filter
        // duplicates.
        cache.Add(third);

        cache.DisposeAll();

        Assert.Equal([1, 2, 3, 3], order);
        Assert.Empty(cache);
        // A second call on the now empty cache must simply not throw.
        cache.DisposeAll();
    }

    [Fact]
    public void Dispose_leaves_the_members_in_place_and_may_be_called_twice()
    {
        var order = new List<int>();
        var cache = new DisposablesCache { new Probe(order, 1) };

        cache.Dispose();
        cache.Dispose();

        Assert.Single(cache);
        Assert.Empty(order);
    }

    [Fact]
    public void A_failing_member_stops_the_walk_and_keeps_the_list()
    {
        var order = new List<int>();
        var cache = new DisposablesCache { new Probe(order, 1), new Probe(order, 2, fail: true), new Probe(order, 3) };

        Assert.Throws<InvalidOperationException>(cache.DisposeAll);

        Assert.Equal([1, 2], order);
        // Member 1 is already disposed yet stays in the list, and member 3 is never reached.
        Assert.Equal(3, cache.Count);
    }

    private sealed class Probe(List<int> order, int id, bool fail = false) : IDisposable
    {
        public void Dispose()
        {
            // The id is recorded before the throw, so a failing probe still shows up in the order.
            order.Add(id);
            if (fail)
            {
                throw new InvalidOperationException("dispose failed");
            }
        }
    }
}
