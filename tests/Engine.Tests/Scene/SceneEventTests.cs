/*
 * Checks how scene events treat their listeners: binding order, changes made while an Invoke is
 * running, exceptions, and allocation. The rule behind the tests is that an Invoke works on the
 * listeners bound when it began.
 */
using CatCup.Engine;

namespace CatCup.Engine.Tests.Scene;

public class SceneEventTests
{
    [Fact]
    public void Listeners_run_in_binding_order_and_changes_during_Invoke_apply_next_time()
    {
        var evt = new SceneEvent<int>();
        var calls = new List<string>();
        void Late(int v) => calls.Add($"late{v}");
        evt.AddListener(v =>
        {
            calls.Add($"first{v}");
            // Adds another Late binding on each Invoke. The second call therefore runs the one
            // bound during the first, and the one it adds itself has to wait, which leaves a
            // single "late2".
            evt.AddListener(Late);
        });
        evt.AddListener(v => calls.Add($"second{v}"));

        evt.Invoke(1);
        Assert.Equal(["first1", "second1"], calls);

        calls.Clear();
        evt.Invoke(2);
        Assert.Equal(["first2", "second2", "late2"], calls);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_rest_still_run()
    {
        using var log = new LogCapture();
        var evt = new SceneEvent();
        var ran = 0;
        evt.AddListener(() => throw new InvalidOperationException("listener"));
        evt.AddListener(() => ran++);

        evt.Invoke();

        Assert.Equal(1, ran);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void RemoveListener_drops_one_binding_and_removing_during_Invoke_still_runs_it_this_time()
    {
        var evt = new SceneEvent();
        var count = 0;
        void Count() => count++;
        Action remover = null!;
        remover = () => evt.RemoveListener(Count);
        evt.AddListener(remover);
        evt.AddListener(Count);
        evt.AddListener(Count);

        // The first call removes one Count but still runs both, giving 2. The second removes the
        // last Count and still runs it, giving 3, and just the remover stays bound.
        evt.Invoke();
        Assert.Equal(2, count);
        evt.Invoke();
        Assert.Equal(3, count);
        Assert.Equal(1, evt.ListenerCount);
    }

    [Fact]
    public void Invoke_does_not_allocate()
    {
        var evt = new SceneEvent<int>();
        var sum = 0;
        evt.AddListener(v => sum += v);
        // A first call outside the measurement keeps one-time costs out of it. The counter is per
        // thread, so work on other threads does not disturb it.
        evt.Invoke(1);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            evt.Invoke(i);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
