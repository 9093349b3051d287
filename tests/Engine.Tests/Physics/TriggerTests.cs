/*
 * Exercises trigger overlaps and raycasts in a headless world. Make builds a box at a position,
 * optionally a trigger or with a body, and attaches a TriggerLog that writes down each enter and
 * exit with the other collider's name. Tests then move, switch off or destroy objects, run frames
 * so that physics notices, and compare the logs. A pair is reported only if one side is a trigger
 * and one side has a body, so the two flags given to Make decide which events can occur.
 */
using System.Numerics;
using CatCup.Engine;

namespace CatCup.Engine.Tests.Physics;

public class TriggerTests
{
    private readonly HeadlessRunner _run = new();

    private World World => _run.World;

    public sealed class TriggerLog : Behaviour
    {
        public List<string> Events { get; } = [];

        protected override void OnTriggerEnter(Collider other) => Events.Add($"enter {other.name}");

        protected override void OnTriggerExit(Collider other) => Events.Add($"exit {other.name}");
    }

    /// <summary>
    /// The box keeps its default size of one unit, reaching 0.5 to each side of the position; the
    /// distances in the tests count on that. The body is kinematic, so gravity does not move it and
    /// only the test changes its place.
    /// </summary>
    private (GameObject Go, TriggerLog Log, BoxCollider Box) Make(string name, Vector3 position, bool trigger, bool body)
    {
        var go = World.CreateGameObject(name);
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = trigger;
        if (body)
        {
            go.AddComponent<Rigidbody>().isKinematic = true;
        }

        return (go, go.AddComponent<TriggerLog>(), box);
    }

    [Fact]
    public void Enter_and_exit_are_reported_once_per_overlap_on_both_objects()
    {
        var coin = Make("coin", Vector3.Zero, trigger: true, body: false);
        var player = Make("player", new Vector3(5f, 0f, 0f), trigger: false, body: true);
        _run.RunFrames(3);
        Assert.Empty(coin.Log.Events);

        // The boxes now span -0.5 to 0.5 and 0 to 1 along x, so they overlap. Five frames are run
        // to show that a lasting overlap does not repeat its enter.
        player.Go.transform.position = new Vector3(0.5f, 0f, 0f);
        _run.RunFrames(5);
        player.Go.transform.position = new Vector3(5f, 0f, 0f);
        _run.RunFrames(5);

        Assert.Equal(["enter player", "exit player"], coin.Log.Events);
        Assert.Equal(["enter coin", "exit coin"], player.Log.Events);
    }

    [Fact]
    public void Plain_colliders_in_a_crowd_pair_with_the_trigger_volume_on_either_side_of_it_but_never_with_each_other()
    {
        var area = Make("area", Vector3.Zero, trigger: true, body: true);
        var plates = new List<TriggerLog>();
        // The area reaches from -0.5 to 0.5. The plate at 0.7 starts at 0.2 and still overlaps,
        // while the one at 3 starts at 2.5 and does not. Two plates share position 0 to cover
        // equal bounds.
        foreach (var x in new[] { -0.6f, -0.3f, 0f, 0f, 0.4f, 0.7f, 3f })
        {
            plates.Add(Make($"plate {x}", new Vector3(x, 0f, 0f), trigger: false, body: false).Log);
        }

        _run.RunFrames(2);

        Assert.Equal(6, area.Log.Events.Count(e => e.StartsWith("enter plate", StringComparison.Ordinal)));
        // The plates overlap one another as well, but none is a trigger, so the area's enter must
        // be the sole entry in each log.
        Assert.All(plates.Take(6), p => Assert.Equal(["enter area"], p.Events));
        Assert.Empty(plates[6].Events);
    }

    [Fact]
    public void Switching_off_part_of_a_crowd_ends_just_those_overlaps_once_and_the_others_carry_on()
    {
        var area = Make("area", Vector3.Zero, trigger: true, body: true);
        // Plates 0 to 5 stand at x = 0 to 0.5, all inside the area at the start.
        var plates = Enumerable.Range(0, 6).Select(i => Make($"plate {i}", new Vector3(0.1f * i, 0f, 0f), trigger: false, body: false)).ToList();
        _run.RunFrames(2);

        foreach (var i in new[] { 0, 3, 5 })
        {
            plates[i].Go.SetActive(false);
        }

        _run.RunFrames(2);
        plates[4].Go.transform.position = new Vector3(5f, 0f, 0f);
        _run.RunFrames(2);

        // The three switched-off plates leave first, and plate 4 follows after its move. Each exit
        // appears once, although frames keep running after it.
        Assert.Equal(["exit plate 0", "exit plate 3", "exit plate 5", "exit plate 4"], area.Log.Events.Where(e => e.StartsWith("exit", StringComparison.Ordinal)));
        // Six overlaps less four exits leaves plates 1 and 2.
        Assert.Equal(2, World.Physics.OverlapCount);
        Assert.True(World.Physics.AreOverlapping(area.Box, plates[1].Box) && World.Physics.AreOverlapping(area.Box, plates[2].Box));
    }

    /// <summary>
    /// The first case has a body but no trigger, the second a trigger but no body; only the third
    /// has both and is reported.
    /// </summary>
    [Theory]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void A_pair_needs_a_trigger_and_a_body(bool trigger, bool body, bool reported)
    {
        var a = Make("a", Vector3.Zero, trigger, body: false);
        Make("b", new Vector3(0.2f, 0f, 0f), trigger: false, body);

        _run.Step(0.05f);

        Assert.Equal(reported, a.Log.Events.Count == 1);
    }

    [Fact]
    public void A_body_on_a_parent_counts_and_its_object_hears_the_triggers_too()
    {
        var coin = Make("coin", Vector3.Zero, trigger: true, body: false);
        var mover = World.CreateGameObject("mover");
        mover.AddComponent<Rigidbody>();
        var moverLog = mover.AddComponent<TriggerLog>();
        // The collider sits on the child and the body on the parent. The coin is told of the
        // collider, "cat", while the parent's log hears of the coin through its body.
        var cat = World.CreateGameObject("cat", mover.transform);
        cat.AddComponent<BoxCollider>();

        _run.Step(0.05f);

        Assert.Equal(["enter cat"], coin.Log.Events);
        Assert.Equal(["enter coin"], moverLog.Events);
    }

    [Fact]
    public void A_body_added_after_the_colliders_starts_the_overlap()
    {
        var coin = Make("coin", Vector3.Zero, trigger: true, body: false);
        var player = Make("player", Vector3.Zero, trigger: false, body: false);
        _run.Step(0.05f);
        Assert.Empty(coin.Log.Events);

        // The boxes have overlapped since the start without a body. Adding one must make physics
        // look at the existing pair again, though nothing has moved.
        player.Go.AddComponent<Rigidbody>();
        _run.Step(0.05f);

        Assert.Equal(["enter player"], coin.Log.Events);
    }

    [Theory]
    [InlineData("disable collider")]
    [InlineData("deactivate object")]
    [InlineData("destroy object")]
    public void Switching_one_side_off_ends_the_overlap_once(string how)
    {
        var coin = Make("coin", Vector3.Zero, trigger: true, body: false);
        var player = Make("player", Vector3.Zero, trigger: false, body: true);
        _run.Step(0.05f);

        switch (how)
        {
            case "disable collider": coin.Box.enabled = false; break;
            case "deactivate object": coin.Go.SetActive(false); break;
            // The exit must still be able to name the coin after it has been destroyed.
            case "destroy object": World.Destroy(coin.Go); break;
        }

        // Running several frames would reveal an exit that is sent more than once.
        _run.RunFrames(5);

        Assert.Equal(["enter coin", "exit coin"], player.Log.Events);
        Assert.Equal(0, World.Physics.OverlapCount);
    }

    [Fact]
    public void Unloading_a_scene_ends_overlaps_for_kept_objects_without_calling_into_the_dying_scene()
    {
        // Grows by two logs per load: 0 and 1 are the first level's coin and walker, and the
        // reload appends its own after them.
        var levelLogs = new List<TriggerLog>();
        World.Scenes.Register("Level", (scene, world) =>
        {
            var coin = world.CreateGameObject("coin");
            coin.AddComponent<BoxCollider>().isTrigger = true;
            levelLogs.Add(coin.AddComponent<TriggerLog>());
            var walker = world.CreateGameObject("walker");
            walker.AddComponent<BoxCollider>();
            walker.AddComponent<Rigidbody>();
            levelLogs.Add(walker.AddComponent<TriggerLog>());
        });
        World.Scenes.LoadScene("Level");
        var player = Make("player", Vector3.Zero, trigger: false, body: true);
        World.DontDestroyOnLoad(player.Go);
        _run.Step(0.05f);

        // No frame runs after the reload, so the player's exit must be delivered during the
        // unload, and the new coin has had no chance to enter.
        World.Scenes.LoadScene("Level");

        // Sorted, because both enters come from one step and their order is not under test. There
        // is no exit here: logs of the unloaded scene are not called any more.
        Assert.Equal(["enter player", "enter walker"], levelLogs[0].Events.Order());
        Assert.Equal(["enter coin"], levelLogs[1].Events);
        Assert.Equal(["enter coin", "exit coin"], player.Log.Events);
    }

    [Fact]
    public void Rotated_boxes_use_their_orientation()
    {
        // A long thin box along x, turned 90 degrees about y, no longer reaches a box at x = 2.
        var bar = Make("bar", Vector3.Zero, trigger: true, body: false);
        // Half of 5 is 2.5, so the bar reaches past the probe, which spans 1.9 to 2.1 along x.
        bar.Box.size = new Vector3(5f, 0.2f, 0.2f);
        var probe = Make("probe", new Vector3(2f, 0f, 0f), trigger: false, body: true);
        probe.Box.size = new Vector3(0.2f, 0.2f, 0.2f);
        _run.Step(0.05f);
        Assert.Single(bar.Log.Events);

        // The bar's length now lies along z and it reaches only 0.1 along x, so the probe is
        // outside. Bounds that ignored rotation would keep the overlap.
        bar.Go.transform.eulerAngles = new Vector3(0f, 90f, 0f);
        _run.Step(0.05f);
        Assert.Equal(["enter probe", "exit probe"], bar.Log.Events);

        // At z = 2 the probe is within the turned bar's reach of 2.5, which adds a second enter as
        // the third event.
        probe.Go.transform.position = new Vector3(0f, 0f, 2f);
        _run.Step(0.05f);
        Assert.Equal(3, bar.Log.Events.Count);
    }

    [Fact]
    public void No_trigger_callbacks_while_time_scale_is_zero()
    {
        var coin = Make("coin", Vector3.Zero, trigger: true, body: false);
        Make("player", Vector3.Zero, trigger: false, body: true);
        World.Time.TimeScale = 0f;

        _run.RunFrames(5);

        Assert.Empty(coin.Log.Events);
    }

    [Fact]
    public void Raycast_returns_the_nearest_hit()
    {
        // Created before the nearer box, so that returning the first one found would fail.
        Make("far", new Vector3(0f, 0f, 10f), trigger: false, body: false);
        Make("near", new Vector3(0f, 0f, 5f), trigger: false, body: false);
        Make("aside", new Vector3(3f, 0f, 1f), trigger: false, body: false);

        Assert.True(World.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit, 100f));
        Assert.Equal("near", hit.collider.name);
        // The box centred at z = 5 has its front face at 5 - 0.5 = 4.5, and the normal points back
        // at the ray's origin.
        Assert.Equal(4.5f, hit.distance, 4);
        Assert.Equal(new Vector3(0f, 0f, 4.5f), hit.point);
        Assert.Equal(-Vector3.UnitZ, hit.normal);

        // A limit of 4 ends short of the face at 4.5; the second ray points away from every box.
        Assert.False(World.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _, 4f));
        Assert.False(World.Physics.Raycast(new Ray(Vector3.Zero, -Vector3.UnitZ), out _, 100f));
    }

    [Fact]
    public void Steady_trigger_steps_do_not_allocate()
    {
        for (var i = 0; i < 50; i++)
        {
            // Boxes half a unit apart overlap their neighbours, and the two remainders mix
            // triggers and bodies, so there are lasting overlaps to process in each step.
            Make($"c{i}", new Vector3(i * 0.5f, 0f, 0f), trigger: i % 2 == 0, body: i % 3 == 0);
        }

        // Lets the enters be logged and the buffers grow before measuring; what follows is the
        // steady state, which must allocate nothing.
        _run.RunFrames(20);
        var before = GC.GetAllocatedBytesForCurrentThread();
        _run.RunFrames(200);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
