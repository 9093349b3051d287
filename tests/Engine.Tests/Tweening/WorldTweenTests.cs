/*
 * Checks tweens, async code and coroutines inside a running World rather than on a bare frame
 * loop. A test creates game objects, lets HeadlessRunner play frames or seconds, and then looks at
 * transforms, traces or logs. The main concern is lifetime: what stops when an object is destroyed
 * or deactivated or a behaviour is disabled. AsyncStarter launches async work from Update, and
 * RoutineOwner counts coroutine steps and records when its routine is cleaned up.
 */
using System.Collections;
using System.Numerics;
using CatCup.Engine.Tasks;
using CatCup.Engine.Tweening;

namespace CatCup.Engine.Tests.Tweening;

public class WorldTweenTests
{
    /// <summary>
    /// Holds a separate world for each test case, as xUnit builds a new instance for each.
    /// </summary>
    private readonly HeadlessRunner _run = new();

    private World World => _run.World;

    [Fact]
    public void Transform_tweens_run_in_the_world_and_end_exactly_on_their_values()
    {
        var parent = World.CreateGameObject("parent").transform;
        parent.position = new Vector3(10f, 0f, 0f);
        var cat = World.CreateGameObject("cat", parent).transform;
        cat.TweenLocalMove(new Vector3(0f, 2f, 1f), 0.5f);
        cat.TweenScale(1.2f, 0.5f);
        cat.TweenLocalRotate(new Vector3(0f, 90f, 0f), 0.5f);
        var marker = World.CreateGameObject("marker").transform;
        marker.TweenMoveX(-3f, 0.25f);

        _run.RunSeconds(0.5f);

        Assert.Equal(new Vector3(0f, 2f, 1f), cat.localPosition);
        // The parent stands at x = 10, so the local end (0, 2, 1) becomes (10, 2, 1) in the world.
        // This catches a local move that writes world coordinates.
        Assert.Equal(new Vector3(10f, 2f, 1f), cat.position);
        Assert.Equal(new Vector3(1.2f), cat.localScale);
        Assert.Equal(0f, QuaternionEx.Angle(QuaternionEx.Euler(0f, 90f, 0f), cat.localRotation), 2);
        Assert.Equal(-3f, marker.position.X);
        Assert.Equal(0, World.Tweens.ActiveCount);
    }

    [Fact]
    public void An_endless_spin_about_a_local_axis_keeps_whole_turns_and_stops_with_its_transform()
    {
        var coin = World.CreateGameObject("coin").transform;
        coin.localRotation = QuaternionEx.Euler(90f, 0f, 0f);
        var start = coin.localRotation;
        // A full turn ends at the orientation it began with, so blending between the two end
        // rotations would show no motion. The tween has to follow the angle itself.
        var spin = coin.TweenRotateBy(Vector3.UnitZ, 360f, 1f).SetEase(Ease.Linear).SetLoops(-1);

        _run.RunSeconds(0.5f);
        Assert.Equal(180f, QuaternionEx.Angle(start, coin.localRotation), 1);
        _run.RunSeconds(0.25f);
        // After 0.75 seconds the coin has turned 270 degrees; Angle reports the shorter way round,
        // 90.
        Assert.Equal(90f, QuaternionEx.Angle(start, coin.localRotation), 1);

        Assert.Equal(1, coin.KillTweens());
        Assert.False(spin.IsActive);
    }

    [Fact]
    public void A_tween_of_a_destroyed_object_is_killed_quietly()
    {
        using var log = new LogCapture();
        var go = World.CreateGameObject("platform");
        var killed = false;
        var move = go.transform.TweenMoveZ(-10f, 1f).OnKill(() => killed = true);
        _run.RunSeconds(0.25f);

        World.Destroy(go);
        // The tween still has 0.75 seconds to run, so only the destruction can end it. It must do
        // so through OnKill, with no error from touching a dead transform.
        _run.RunFrames(2);

        Assert.False(move.IsActive);
        Assert.True(killed);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Async_code_started_in_an_update_resumes_inside_the_frame_on_the_frame_loop_context()
    {
        var trace = new List<string>();
        var go = World.CreateGameObject("loader");
        var behaviour = go.AddComponent<AsyncStarter>();
        behaviour.Body = async () =>
        {
            trace.Add("started");
            await Fill(World, trace);
            trace.Add(SynchronizationContext.Current == World.Tasks.Context ? "after fill on frame loop" : "after fill elsewhere");
        };

        // The first Update runs the body up to its first await, so just "started" is recorded.
        _run.Step();
        Assert.Equal(["started"], trace);
        // Fill needs about 0.3 seconds, 0.2 for the tween and 0.1 for the delay, so this leaves
        // room for the frames spent on resuming.
        _run.RunSeconds(0.5f);

        Assert.Equal(["started", "filled", "after fill on frame loop"], trace);
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void A_behaviours_coroutines_stop_when_it_is_disabled_deactivated_or_destroyed(string how)
    {
        var go = World.CreateGameObject("switch");
        var owner = go.AddComponent<RoutineOwner>();
        var routine = owner.StartCoroutine(owner.Slide());
        _run.RunFrames(3);
        // StartCoroutine runs up to the first yield at once, which is step 1; three frames add
        // three more.
        Assert.Equal(4, owner.Steps);

        switch (how)
        {
            case "disable":
                owner.enabled = false;
                break;
            case "deactivate":
                go.SetActive(false);
                break;
            default:
                World.Destroy(go);
                break;
        }

        _run.RunFrames(3);
        Assert.False(routine!.IsRunning);
        Assert.True(owner.Cleaned);
        // Allows for one more step in the frame in which the routine is being stopped, but not for
        // three.
        Assert.InRange(owner.Steps, 4, 5);
    }

    [Fact]
    public void A_coroutine_of_a_disabled_behaviour_runs_until_its_object_is_deactivated()
    {
        var go = World.CreateGameObject("countdown");
        var owner = go.AddComponent<RoutineOwner>();
        // Disabling comes before the start here. It is the change to disabled that stops running
        // coroutines; one started on an already disabled behaviour plays on while its object is
        // active.
        owner.enabled = false;
        var routine = owner.StartCoroutine(owner.Slide());
        _run.RunFrames(2);
        Assert.Equal(3, owner.Steps);

        go.SetActive(false);
        _run.RunFrames(2);

        Assert.False(routine!.IsRunning);
        Assert.True(owner.Cleaned);
        Assert.Equal(3, owner.Steps);
    }

    [Fact]
    public void An_inactive_behaviour_starts_no_coroutine_and_says_why()
    {
        using var log = new LogCapture();
        var go = World.CreateGameObject("hidden");
        var owner = go.AddComponent<RoutineOwner>();
        go.SetActive(false);

        // Slide is an iterator, so calling it runs none of its body; Steps stays 0 unless
        // something advances it.
        Assert.Null(owner.StartCoroutine(owner.Slide()));
        Assert.Equal(0, owner.Steps);
        Assert.Contains(log.Errors, e => e.Message.Contains("Coroutine couldn't be started", StringComparison.Ordinal));
    }

    private static async Task Fill(World world, List<string> trace)
    {
        var fill = 0f;
        // Awaiting a tween resumes when it finishes, so the delay starts only after the fill.
        await world.Tweens.To(() => fill, v => fill = v, 1f, 0.2f);
        await world.Tasks.Delay(0.1f);
        trace.Add("filled");
    }

    private sealed class AsyncStarter : Behaviour
    {
        public Func<Task>? Body { get; set; }

        protected override void Update()
        {
            if (Body is { } body)
            {
                // Cleared before the call so that later updates do not start the body again.
                Body = null;
                body().Forget(this);
            }
        }
    }

    private sealed class RoutineOwner : Behaviour
    {
        public int Steps { get; private set; }

        public bool Cleaned { get; private set; }

        public IEnumerator Slide()
        {
            try
            {
                while (true)
                {
                    Steps++;
                    yield return null;
                }
            }
            finally
            {
                // Reached when the enumerator is disposed, since the loop never ends by itself.
                // Cleaned therefore shows that a stopped routine is disposed and not merely
                // dropped.
                Cleaned = true;
            }
        }
    }
}
