/*
 * Drives a world frame by frame through a headless runner and checks the order of component
 * callbacks, which probes record as "label:Callback" strings. xUnit builds a new class instance
 * for each test, so the world and the shared journal start fresh. A typical test builds objects,
 * steps once to get Start out of the way, clears the journal, acts, steps again and compares the
 * strings. Awake runs inside AddComponent on an active object, so a test that wants to record it
 * must defer activation or begin with an inactive object.
 */
using CatCup.Engine;

namespace CatCup.Engine.Tests.Scene;

public class LifecycleTests
{
    private readonly HeadlessRunner _run = new();
    private readonly List<string> _journal = [];

    private World World => _run.World;

    /// <summary>
    /// On an active object Awake and OnEnable have already run when AddComponent returns, before
    /// the journal is attached, so they are not recorded here. The clear also wipes what earlier
    /// probes wrote, so call this before the part under test.
    /// </summary>
    private Probe AddProbe(GameObject go, string label)
    {
        var p = go.AddComponent<Probe>();
        p.Journal = _journal;
        p.Label = label;
        _journal.Clear();
        return p;
    }

    [Fact]
    public void Awake_and_OnEnable_run_on_add_then_Start_once_before_the_first_Update()
    {
        var go = World.CreateGameObject("a");
        var journal = new List<string>();
        // Holding activation back lets the journal be attached before Awake; the held callbacks
        // run when the scope is disposed.
        using (World.DeferActivation())
        {
            var p = go.AddComponent<Probe>();
            p.Journal = journal;
        }

        Assert.Equal(["p:Awake", "p:OnEnable"], journal);
        // Two frames of 0.1 s add up to 0.2 s, short of a 1 s fixed step, so no FixedUpdate entry
        // gets into the exact list below.
        World.Time.FixedDeltaTime = 1f;
        _run.RunFrames(2, 0.1f);

        Assert.Equal(["p:Awake", "p:OnEnable", "p:Start", "p:Update", "p:LateUpdate", "p:Update", "p:LateUpdate"], journal);
    }

    [Fact]
    public void An_Awake_that_instantiates_wakes_its_copy_at_once_and_leaves_later_deferred_objects_waiting()
    {
        var template = World.CreateTemplate("template");
        template.AddComponent<Probe>();
        using (World.DeferActivation())
        {
            World.CreateGameObject("first").AddComponent<InstantiatingProbe>().Setup(template, _journal);
            var second = World.CreateGameObject("second").AddComponent<Probe>();
            second.Journal = _journal;
            second.Label = "second";
        }

        // The copy is made while "second" is still held back. It must be awake by the time
        // Instantiate returns, without pulling the Awake of "second" forward.
        Assert.Equal(["first:Awake", "first:copy awake", "second:Awake", "second:OnEnable"], _journal);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_enables_them_without_a_second_Awake()
    {
        var parent = World.CreateGameObject("parent");
        var child = World.CreateGameObject("child", parent.transform);
        var p = AddProbe(child, "c");
        _run.Step();
        _journal.Clear();

        parent.SetActive(false);
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);
        Assert.False(p.isActiveAndEnabled);
        // This frame runs with the parent inactive and must add nothing, so the list below holds
        // just the one Update and LateUpdate of the frame after reactivation.
        _run.Step();
        parent.SetActive(true);
        _run.Step();

        Assert.Equal(["c:OnDisable", "c:OnEnable", "c:Update", "c:LateUpdate"], _journal.Where(s => !s.EndsWith("FixedUpdate", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_component_added_to_an_inactive_object_wakes_when_the_object_is_first_activated()
    {
        var go = World.CreateGameObject("a");
        go.SetActive(false);
        var p = AddProbe(go, "p");
        Assert.Empty(_journal);

        // Disabling the component before the first activation separates the two callbacks: Awake
        // follows the activation of the object, while OnEnable also waits for the component to be
        // enabled.
        p.enabled = false;
        go.SetActive(true);
        Assert.Equal(["p:Awake"], _journal);

        p.enabled = true;
        Assert.Equal(["p:Awake", "p:OnEnable"], _journal);
    }

    [Fact]
    public void Start_waits_until_the_behaviour_is_first_enabled_and_never_runs_twice()
    {
        var go = World.CreateGameObject("a");
        var p = AddProbe(go, "p");
        // The probe is already awake here but has not seen a frame, so Start is still pending when
        // it is disabled.
        p.enabled = false;
        _run.RunFrames(2);
        Assert.DoesNotContain("p:Start", _journal);

        p.enabled = true;
        _run.Step();
        // Switching off and on again would queue a second Start if the behaviour did not remember
        // that it had started.
        p.enabled = false;
        p.enabled = true;
        _run.Step();

        Assert.Single(_journal, "p:Start");
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_in_disable_destroy_order()
    {
        var root = World.CreateGameObject("root");
        var go = World.CreateGameObject("victim", root.transform);
        AddProbe(go, "v");
        var killer = AddProbe(World.CreateGameObject("killer"), "k");
        _run.Step();
        var seenAfterDestroy = false;
        killer.OnUpdate = _ =>
        {
            World.Destroy(go);
            // Read in the same Update as the Destroy call: the victim must still be found under
            // its parent and not yet count as destroyed.
            seenAfterDestroy = root.transform.Find("victim") == go.transform && !go.IsDestroyed;
        };
        _journal.Clear();

        _run.Step();

        // Check the flag before stepping again, because the killer's callback stays attached and
        // overwrites it in the next frame.
        Assert.True(seenAfterDestroy);
        Assert.True(go.IsDestroyed);
        Assert.Null(root.transform.Find("victim"));
        Assert.Equal(["v:OnDisable", "v:OnDestroy"], _journal.Where(s => s.StartsWith('v') && !s.Contains("Update")));
        _journal.Clear();
        _run.Step();
        Assert.DoesNotContain(_journal, s => s.StartsWith('v'));
    }

    [Fact]
    public void Destroying_a_component_keeps_the_object_and_removes_only_that_component()
    {
        var go = World.CreateGameObject("a");
        var p = AddProbe(go, "p");
        _run.Step();
        World.Destroy(p);
        // Until the frame ends, the component can still be looked up although its destruction has
        // been requested.
        Assert.Same(p, go.GetComponent<Probe>());
        _run.Step();

        Assert.Null(go.GetComponent<Probe>());
        Assert.False(go.IsDestroyed);
        Assert.Contains("p:OnDestroy", _journal);
    }

    [Fact]
    public void Never_activated_objects_are_destroyed_without_callbacks()
    {
        var go = World.CreateGameObject("a");
        go.SetActive(false);
        // Awake never ran on this inactive object, so destroying it must produce neither OnDisable
        // nor OnDestroy.
        AddProbe(go, "p");
        World.DestroyImmediate(go);

        Assert.Empty(_journal);
        Assert.True(go.IsDestroyed);
    }

    /// <summary>
    /// Takes its order from the attribute, whereas Late overrides the property, so the sorting test
    /// covers both ways of setting it.
    /// </summary>
    [ExecutionOrder(-10)]
    private sealed class Early : Probe
    {
    }

    private sealed class Late : Probe
    {
        public override int ExecutionOrder => 5;
    }

    [Fact]
    public void Updates_run_by_order_value_then_creation_order()
    {
        var go = World.CreateGameObject("a");
        var journal = _journal;
        // Components are added out of order on purpose: creation order alone would give late, a,
        // early, b. Sorting puts early (-10) first and late (5) last, and the tie between a and b
        // is settled by creation, even across two objects.
        var late = go.AddComponent<Late>();
        var plainA = go.AddComponent<Probe>();
        var early = go.AddComponent<Early>();
        var plainB = World.CreateGameObject("b").AddComponent<Probe>();
        (late.Label, plainA.Label, early.Label, plainB.Label) = ("late", "a", "early", "b");
        foreach (var p in new Probe[] { late, plainA, early, plainB })
        {
            p.Journal = journal;
        }

        _run.Step();
        journal.Clear();
        _run.Step();

        // The colon in the suffix keeps FixedUpdate and LateUpdate entries out.
        Assert.Equal(["early:Update", "a:Update", "b:Update", "late:Update"], journal.Where(s => s.EndsWith(":Update", StringComparison.Ordinal)));
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void An_exception_in_one_Update_is_logged_and_the_rest_of_the_frame_runs()
    {
        using var log = new LogCapture();
        // The throwing object is created before the good one, so its Update comes first and the
        // good probe's entries show that the loop went on.
        World.CreateGameObject("bad").AddComponent<Thrower>();
        var p = AddProbe(World.CreateGameObject("good"), "g");
        _run.Step();

        Assert.Contains("g:Update", _journal);
        Assert.Contains("g:LateUpdate", _journal);
        Assert.Contains(log.Errors, e => e.Exception is InvalidOperationException { Message: "boom" });
    }

    [Fact]
    public void Behaviours_enabled_during_Update_join_the_update_lists_after_their_Start()
    {
        var spawner = AddProbe(World.CreateGameObject("spawner"), "s");
        Probe? spawned = null;
        spawner.OnUpdate = _ =>
        {
            // The callback runs in both frames; the guard keeps the second one from spawning
            // another probe.
            if (spawned == null)
            {
                spawned = World.CreateGameObject("new").AddComponent<Probe>();
                spawned.Journal = _journal;
                spawned.Label = "n";
            }
        };
        _run.Step();
        Assert.DoesNotContain("n:Update", _journal);
        _run.Step();

        // Covers both frames, so it also shows that the spawned probe got no LateUpdate in the
        // frame that created it. Its Awake and OnEnable are absent because they ran before the
        // journal was attached.
        var n = _journal.Where(s => s.StartsWith("n:", StringComparison.Ordinal) && !s.Contains("Fixed")).ToList();
        Assert.Equal(["n:Start", "n:Update", "n:LateUpdate"], n);
    }
}

/// <summary>Instantiates a template from its Awake, as a scope that builds a pool does.</summary>
internal sealed class InstantiatingProbe : Behaviour
{
    private GameObject? _template;
    private List<string> _journal = [];

    /// <summary>
    /// Must run before Awake, which needs the template, so the component has to be added while
    /// activation is deferred.
    /// </summary>
    public void Setup(GameObject template, List<string> journal)
    {
        _template = template;
        _journal = journal;
    }

    protected override void Awake()
    {
        _journal.Add("first:Awake");
        var copy = World.Instantiate(_template!).GetComponent<Probe>()!;
        // Looks at the copy's own journal straight after Instantiate, so a copy whose Awake was
        // put off would be reported as asleep.
        _journal.Add(copy.Journal.Contains("p:Awake") ? "first:copy awake" : "first:copy asleep");
    }
}
