/*
 * Checks the frame loop itself: how simulated time turns into fixed steps, in which order the
 * phases run, and how systems are added, removed and isolated from each other's exceptions.
 * Recorder systems and a probe write into one shared journal, so the list shows how systems and
 * component callbacks interleave.
 */
using CatCup.Engine;

namespace CatCup.Engine.Tests.Scene;

public class LoopTests
{
    private readonly HeadlessRunner _run = new();
    private readonly List<string> _journal = [];

    private sealed class Recorder(List<string> journal, string name) : ITickable
    {
        public void Tick(GameTime time) => journal.Add(name);
    }

    [Fact]
    public void Time_scale_zero_stops_fixed_steps_while_Update_still_runs()
    {
        var p = _run.World.CreateGameObject("a").AddComponent<Probe>();
        p.Journal = _journal;
        _run.World.Time.TimeScale = 0f;

        _run.RunFrames(10, 0.05f);

        Assert.DoesNotContain("p:FixedUpdate", _journal);
        Assert.Equal(10, _journal.Count(s => s == "p:Update"));
        _run.World.Time.TimeScale = 1f;
        _run.Step(0.05f);
        // The ten paused frames covered 0.5 s, yet one 0.05 s frame yields just two fixed steps,
        // so paused time is not made up later.
        Assert.Equal(2, _journal.Count(s => s == "p:FixedUpdate"));
    }

    [Fact]
    public void A_frame_runs_its_phases_in_order()
    {
        var world = _run.World;
        // With the fixed step equal to the frame length, the measured frame contains exactly one
        // fixed step.
        world.Time.FixedDeltaTime = 0.1f;
        var p = world.CreateGameObject("a").AddComponent<Probe>();
        p.Journal = _journal;
        _run.Step(0.1f);
        _journal.Clear();
        foreach (var phase in Enum.GetValues<FramePhase>())
        {
            world.AddSystem(phase, new Recorder(_journal, phase.ToString()));
        }

        _run.Step(0.1f);

        Assert.Equal(
            ["EarlyUpdate", "p:FixedUpdate", "FixedStep", "BeforeUpdate", "p:Update", "AfterUpdate", "p:LateUpdate", "AfterLateUpdate", "EndOfFrame"],
            _journal);
    }

    private sealed class Throwing : ITickable
    {
        public void Tick(GameTime time) => throw new InvalidOperationException("system");
    }

    [Fact]
    public void A_failing_system_is_logged_and_later_systems_still_tick()
    {
        using var log = new LogCapture();
        // Registered before the recorder in the same phase, so the recorder ticks only if the loop
        // survives the exception.
        _run.World.AddSystem(FramePhase.AfterUpdate, new Throwing());
        var recorder = new Recorder(_journal, "after");
        _run.World.AddSystem(FramePhase.AfterUpdate, recorder);

        _run.Step();
        Assert.True(_run.World.RemoveSystem(FramePhase.AfterUpdate, recorder));
        _run.Step();

        Assert.Equal(["after"], _journal);
        // The failing system stays registered for both frames and logs once in each, while the
        // recorder was removed after the first.
        Assert.Equal(2, log.Errors.Count());
    }

    [Fact]
    public void Headless_runner_advances_the_simulated_clock_with_the_frames()
    {
        var frames = _run.RunSeconds(1f, 0.1f);
        // Ten frames have already run, so five more reach frame 15, and 15 × 0.1 s gives the 1.5 s
        // checked below.
        var reached = _run.RunUntil(() => _run.World.Time.FrameCount == 15, 100, 0.1f);

        Assert.Equal(10, frames);
        Assert.True(reached);
        Assert.Equal(1.5, _run.Clock.MonotonicSeconds, 3);
        Assert.False(_run.RunUntil(() => false, 3));
    }
}
