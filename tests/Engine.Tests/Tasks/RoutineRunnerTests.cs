/*
 * Checks how routines written as C# iterators are started, advanced, made to wait, stopped and
 * kept apart from one another's failures. Each test builds its own FrameLoop, starts local
 * iterators through loop.Routines and moves time by hand with loop.Step(delta, frames), so the
 * results don't depend on the wall clock. The iterators write to captured lists or counters, which
 * are compared after a known number of frames. Start already runs a routine to its first yield, so
 * expected counts include a step made before any frame.
 */
using System.Collections;
using CatCup.Engine.Tasks;

namespace CatCup.Engine.Tests.Tasks;

public class RoutineRunnerTests
{
    [Fact]
    public void A_routine_runs_to_its_first_yield_when_started_then_one_step_per_frame()
    {
        var loop = new FrameLoop();
        var steps = new List<int>();

        IEnumerator Count()
        {
            for (var i = 0; i < 3; i++)
            {
                steps.Add(i);
                yield return null;
            }
        }

        var routine = loop.Routines.Start(Count());
        Assert.Equal([0], steps);

        // Two frames resume the iterator twice, adding 1 and 2. It is then suspended at the yield
        // after 2 and still counts as running; the third resume leaves the for loop and ends it.
        loop.Step(0.02f, 2);
        Assert.Equal([0, 1, 2], steps);
        Assert.True(routine.IsRunning);

        loop.Step(0.02f);
        Assert.False(routine.IsRunning);
        Assert.Equal(0, loop.Routines.RunningCount);
    }

    [Fact]
    public void Scaled_seconds_stand_still_at_time_scale_zero_while_realtime_seconds_run_on()
    {
        var loop = new FrameLoop();
        var done = new List<string>();

        IEnumerator Wait(object yielded, string name)
        {
            yield return yielded;
            done.Add(name);
        }

        loop.Routines.Start(Wait(new WaitForSeconds(0.5f), "scaled"));
        loop.Routines.Start(Wait(new WaitForSecondsRealtime(0.5f), "real"));
        loop.Time.TimeScale = 0f;
        // Five frames of 0.1 s make 0.5 s of real time but no scaled time. The scaled wait
        // therefore still needs its full 0.5 s: four frames at scale 1 give 0.4 s, and the fifth
        // ends it.
        loop.Step(0.1f, 5);
        Assert.Equal(["real"], done);

        loop.Time.TimeScale = 1f;
        loop.Step(0.1f, 4);
        Assert.Equal(["real"], done);
        loop.Step(0.1f);
        Assert.Equal(["real", "scaled"], done);
    }

    [Fact]
    public void A_nested_routine_or_awaited_handle_finishes_before_the_caller_goes_on()
    {
        var loop = new FrameLoop();
        var trace = new List<string>();
        var open = false;

        IEnumerator Inner()
        {
            trace.Add("inner 1");
            yield return null;
            trace.Add("inner 2");
        }

        IEnumerator Other()
        {
            yield return new WaitUntil(() => open);
            trace.Add("other");
        }

        IEnumerator Outer(Routine other)
        {
            // Yielding a bare IEnumerator runs it nested, and its first step happens inside Start,
            // so "inner 1" is traced before any frame.
            yield return Inner();
            trace.Add("outer after inner");
            yield return other;
            trace.Add("outer after other");
        }

        var other = loop.Routines.Start(Other());
        var outer = loop.Routines.Start(Outer(other));
        Assert.Equal(["inner 1"], trace);

        loop.Step(0.02f, 3);
        Assert.Equal(["inner 1", "inner 2", "outer after inner"], trace);

        open = true;
        loop.Step(0.02f, 2);
        Assert.Equal(["inner 1", "inner 2", "outer after inner", "other", "outer after other"], trace);
        Assert.False(outer.IsRunning);
    }

    [Fact]
    public void Stopping_by_handle_owner_or_from_inside_ends_routines_and_runs_their_finally_blocks()
    {
        var loop = new FrameLoop();
        var owner = new object();
        var cleaned = new List<string>();
        var steps = 0;
        Routine? self = null;

        IEnumerator Forever(string name)
        {
            try
            {
                while (true)
                {
                    steps++;
                    yield return null;
                }
            }
            finally
            {
                cleaned.Add(name);
            }
        }

        IEnumerator StopsItself()
        {
            try
            {
                yield return null;
                // Stopping from inside does not cut the current step short: the iterator runs on
                // to its next yield, adding 100, and is then ended through its finally block. The
                // total is 3 first steps + 100 = 103, and the 1000 is not reached. The call must
                // follow a yield, because self is assigned only after Start returns.
                loop.Routines.Stop(self);
                steps += 100;
                yield return null;
                steps += 1000;
            }
            finally
            {
                cleaned.Add("self");
            }
        }

        var byHandle = loop.Routines.Start(Forever("handle"));
        loop.Routines.Start(Forever("owned 1"), owner);
        loop.Routines.Start(Forever("owned 2"), owner);
        self = loop.Routines.Start(StopsItself());

        Assert.True(loop.Routines.Stop(byHandle));
        Assert.False(loop.Routines.Stop(byHandle));
        Assert.Equal(2, loop.Routines.StopAll(owner));
        loop.Step(0.02f, 3);

        Assert.Equal(["handle", "owned 1", "owned 2", "self"], cleaned);
        Assert.Equal(103, steps);
        Assert.Equal(0, loop.Routines.RunningCount);
    }

    [Fact]
    public void A_routine_that_throws_is_logged_and_stopped_while_the_others_go_on()
    {
        var loop = new FrameLoop();
        using var log = new LogCapture();
        var error = new InvalidOperationException("routine failure");
        var owner = new object();
        var others = 0;

        IEnumerator Fails()
        {
            yield return null;
            throw error;
        }

        IEnumerator Counts()
        {
            while (true)
            {
                others++;
                yield return null;
            }
        }

        var failing = loop.Routines.Start(Fails(), owner);
        loop.Routines.Start(Counts());
        // Counts runs once in Start and once in each of the three frames, giving 4, although Fails
        // throws in the first of those frames.
        loop.Step(0.02f, 3);

        Assert.False(failing.IsRunning);
        Assert.Equal(1, log.CountFor(error));
        Assert.Same(owner, log.Entries.Single(e => ReferenceEquals(e.Exception, error)).Context);
        Assert.Equal(4, others);
    }
}
