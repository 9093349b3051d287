/*
 * Exercises scene loading on a headless runner: a test registers builder delegates under names,
 * requests loads, steps frames by hand and checks which scenes, objects and log entries result.
 * LoadScene called between frames takes effect before it returns, while an async load of a known
 * scene advances only as frames run, so the order of request, step and assertion matters. In the
 * first class, builders and Probe components write to one shared journal, which exposes the order
 * of building and waking. The second class holds loads open or fails them through asset tasks and
 * load tasks.
 */
using CatCup.Engine;

namespace CatCup.Engine.Tests.Scene;

public class SceneManagerTests
{
    private readonly HeadlessRunner _run = new();
    /// <summary>
    /// Shared by the probes and by the staged builder, so one list shows their relative order.
    /// xUnit makes a new instance for each test, so entries do not carry over.
    /// </summary>
    private readonly List<string> _journal = [];

    private SceneManager Scenes => _run.World.Scenes;

    public SceneManagerTests()
    {
        Scenes.Register("Start", (scene, _) => scene.CreateGameObject("start-root"));
        Scenes.Register("Windows", (scene, world) =>
        {
            var root = scene.CreateGameObject("windows-root");
            var p = root.AddComponent<Probe>();
            // Set after AddComponent, which works because waking is held back until the builder
            // has returned; the expected "w:Awake" entry depends on that.
            p.Journal = _journal;
            p.Label = "w";

            // Objects created through the world while building land in the scene being built.
            world.CreateGameObject("windows-extra");
        });
    }

    private static string[] Roots(Engine.Scene s) => [.. s.GetRootGameObjects().Select(g => g.name)];

    [Fact]
    public void Single_load_replaces_every_loaded_scene_and_additive_adds_one()
    {
        Scenes.LoadScene("Start");
        var start = Scenes.GetActiveScene();
        var op = Scenes.LoadSceneAsync("Windows", additive: true, priority: 1);
        Assert.False(op.isDone);

        _run.Step();

        Assert.True(op.isDone);
        Assert.Equal(AsyncOperationStatus.Succeeded, op.Status);
        Assert.Equal(2, Scenes.sceneCount);
        // The additive load leaves the earlier scene active, so code that needs the new scene must
        // take it from op.Scene.
        Assert.Same(start, Scenes.GetActiveScene());
        Assert.Equal(["windows-root", "windows-extra"], Roots(op.Scene!));

        // Runs between frames, so both loaded scenes are gone by the next line without a Step, and
        // the probe's OnDisable and OnDestroy are already in the journal.
        Scenes.LoadScene("Start");
        Assert.Equal(1, Scenes.sceneCount);
        Assert.False(op.Scene!.isLoaded);
        // Start and Update entries are filtered out because they come from running frames, leaving
        // only the entries for waking and teardown.
        Assert.Equal(["w:Awake", "w:OnEnable", "w:OnDisable", "w:OnDestroy"], _journal.Where(s => !s.Contains("Update") && !s.Contains("Start")));
    }

    [Fact]
    public void A_scene_built_in_steps_takes_one_share_a_frame_and_wakes_on_a_frame_of_its_own()
    {
        // A builder that returns a sequence is advanced one share a frame. The asset task is
        // already complete, so it adds no waiting frame to the counts below.
        Scenes.Register(
            "Staged",
            (scene, world) => Shares(world),
            () => Task.CompletedTask);
        Scenes.LoadScene("Start");
        var loaded = new List<string>();
        Scenes.sceneLoaded += (s, _) => loaded.Add(s.name);

        var op = Scenes.LoadSceneAsync("Staged", additive: true);
        // Each entry pairs what one frame journalled with op.isDone after that frame. The journal
        // is cleared each time, so "share2|False" means that the second frame ran that share and
        // nothing woke.
        var frames = new List<string>();
        for (var frame = 0; frame < 5; frame++)
        {
            _run.Step();
            frames.Add($"{string.Join(",", _journal.Where(j => j.StartsWith("share") || j.EndsWith(":Awake")))}|{op.isDone}");
            _journal.Clear();
        }

        Assert.Equal(["share1|False", "share2|False", "a:Awake,b:Awake|True", "|True", "|True"], frames);
        Assert.Equal(["Staged"], loaded);
        Assert.Equal(["a", "b"], Roots(op.Scene!));
        // Start is still the active scene, so this shows that objects made through the world in a
        // later share still go to the scene under construction.
        Assert.Same(op.Scene, _run.World.FindObjectOfType<Probe>()!.gameObject.scene);

        // A single load has no later frame: every share runs at once.
        Scenes.LoadScene("Staged");
        // No Step has run since the load. The Disable and Destroy entries filtered out come from
        // the probes of the previous Staged scene, which this load replaces.
        Assert.Equal(["share1", "share2", "a:Awake", "a:OnEnable", "b:Awake", "b:OnEnable"], _journal.Where(j => !j.Contains("Disable") && !j.Contains("Destroy")));
    }

    /// <summary>
    /// Runs lazily: each advance executes the code up to the next yield. The objects are created
    /// through the world, so they must land in the right scene even though frames pass between
    /// shares.
    /// </summary>
    private IEnumerable<object?> Shares(World world)
    {
        _journal.Add("share1");
        var a = world.CreateGameObject("a").AddComponent<Probe>();
        a.Journal = _journal;
        a.Label = "a";
        yield return null;

        _journal.Add("share2");
        var b = world.CreateGameObject("b").AddComponent<Probe>();
        b.Journal = _journal;
        b.Label = "b";
        // The sequence ends only when it is advanced once more, after share2 has had its own
        // frame; both probes wake in the third.
        yield return null;
    }

    [Fact]
    public void Objects_are_awake_only_after_the_builder_has_set_them_up()
    {
        string? seen = null;
        Scenes.Register("Setup", (scene, _) =>
        {
            var p = scene.CreateGameObject("x").AddComponent<Probe>();
            p.Journal = _journal;
            // Snapshot taken before the label is set. An Awake run inside AddComponent could not
            // have recorded "configured", so this and the final check together place waking after
            // the builder.
            seen = string.Join(",", _journal);
            p.Label = "configured";
        });

        Scenes.LoadScene("Setup");

        Assert.Equal(string.Empty, seen);
        Assert.Equal(["configured:Awake", "configured:OnEnable"], _journal);
    }

    [Fact]
    public void Reload_rebuilds_everything_and_only_kept_objects_survive()
    {
        Scenes.LoadScene("Start");
        Scenes.LoadSceneAsync("Windows", additive: true);
        _run.Step();
        var kept = _run.World.CreateGameObject("kept");
        _run.World.DontDestroyOnLoad(kept);
        var oldRoot = Scenes.GetActiveScene().GetRootGameObjects()[0];
        var loadedNames = new List<string>();
        // Subscribed after the first two loads, so the list records only what the reload brings
        // in.
        Scenes.sceneLoaded += (s, _) => loadedNames.Add(s.name);

        Scenes.ReloadActiveScene();

        Assert.True(oldRoot.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.True(kept.activeInHierarchy);
        // The additive Windows scene is dropped and not rebuilt, and the kept object does not add
        // to the scene count.
        Assert.Equal(1, Scenes.sceneCount);
        Assert.Equal("Start", Scenes.GetActiveScene().name);
        Assert.Equal(["Start"], loadedNames);
        Assert.Same(kept, _run.World.Find("kept"));
    }

    [Fact]
    public void A_load_requested_during_a_frame_happens_at_its_end()
    {
        Scenes.LoadScene("Start");
        var root = Scenes.GetActiveScene().GetRootGameObjects()[0];
        var trigger = root.AddComponent<Probe>();
        var stillAliveDuringFrame = false;
        // The handler belongs to an object in the scene being replaced, so an immediate load would
        // destroy the object whose update is running. It clears itself to make the request only
        // once.
        trigger.OnUpdate = _ =>
        {
            Scenes.LoadScene("Windows");
            stillAliveDuringFrame = !root.IsDestroyed;
            trigger.OnUpdate = null;
        };

        _run.Step();

        Assert.True(stillAliveDuringFrame);
        Assert.True(root.IsDestroyed);
        Assert.Equal("Windows", Scenes.GetActiveScene().name);
    }

    [Fact]
    public void Pending_loads_run_one_per_frame_by_priority_then_request_order()
    {
        Scenes.Register("A", (s, _) => { });
        Scenes.Register("B", (s, _) => { });
        Scenes.Register("C", (s, _) => { });
        var order = new List<string>();
        Scenes.sceneLoaded += (s, _) => order.Add(s.name);
        // B wins the first frame with priority 5. A and C tie at 0, so request order puts A in the
        // second frame and C in the third.
        var a = Scenes.LoadSceneAsync("A", additive: true, priority: 0);
        Scenes.LoadSceneAsync("B", additive: true, priority: 5);
        Scenes.LoadSceneAsync("C", additive: true, priority: 0);

        _run.Step();
        Assert.Equal(["B"], order);
        Assert.False(a.isDone);
        _run.RunFrames(2);

        Assert.Equal(["B", "A", "C"], order);

        // A load that names no priority goes before one queued low, whatever the request order.
        Scenes.LoadSceneAsync("A", additive: true, priority: 1);
        Scenes.LoadSceneAsync("C", additive: true);
        _run.RunFrames(2);
        // The first three names are from the earlier loads. C was requested second but runs before
        // A, so the default priority ranks above 1.
        Assert.Equal(["B", "A", "C", "C", "A"], order);
    }

    [Fact]
    public async Task Awaiting_a_load_resumes_when_the_scene_is_active()
    {
        var op = Scenes.LoadSceneAsync("Windows");
        var resumed = false;
        async Task Wait()
        {
            var scene = await op;
            // Evaluated at the moment of resumption, so it records the state the awaiting code
            // sees and not the state after the test has moved on.
            resumed = scene!.isLoaded && Scenes.GetActiveScene() == scene;
        }

        var task = Wait();
        Assert.False(resumed);
        _run.Step();
        // Waiting for the task makes the check below independent of where the continuation runs.
        await task;

        Assert.True(resumed);
    }

    [Fact]
    public void Unknown_scenes_log_an_error_and_leave_the_loaded_scenes_alone()
    {
        using var log = new LogCapture();
        Scenes.LoadScene("Start");
        var root = Scenes.GetActiveScene().GetRootGameObjects()[0];

        Scenes.LoadScene("Nope");
        var op = Scenes.LoadSceneAsync("Nope", additive: true);

        Assert.False(root.IsDestroyed);
        // No frame has run: an unknown name ends the operation at the request itself.
        Assert.True(op.isDone);
        Assert.Equal(AsyncOperationStatus.Failed, op.Status);
        Assert.Null(op.Scene);
        // One error for each of the two requests. Matching the quoted name keeps out entries
        // logged by tests running in parallel.
        Assert.Equal(2, log.Errors.Count(e => e.Message.Contains("\"Nope\"")));
    }

    [Fact]
    public void A_builder_that_throws_is_logged_and_keeps_what_it_built()
    {
        using var log = new LogCapture();
        Scenes.Register("Broken", (scene, _) =>
        {
            scene.CreateGameObject("first");
            // LoadScene does not pass this on to its caller. The scene still becomes active,
            // holding the object created before the throw.
            throw new InvalidOperationException("bad content");
        });

        Scenes.LoadScene("Broken");

        Assert.Equal(["first"], Roots(Scenes.GetActiveScene()));
        Assert.Contains(log.Errors, e => e.Exception is InvalidOperationException);
    }
}

/// <summary>
/// Covers the two kinds of task that hold a load open: the asset task, which must end before the
/// builder runs, and tasks given to CompleteLoadAfter, which delay only completion.
/// </summary>
public class SceneAssetLoadingTests
{
    private readonly HeadlessRunner _run = new();

    private SceneManager Scenes => _run.World.Scenes;

    [Fact]
    public void An_async_load_waits_for_the_scenes_assets_and_its_load_tasks_while_frames_go_on()
    {
        var assets = new TaskCompletionSource();
        var audio = new TaskCompletionSource();
        var starts = 0;
        var builds = 0;
        Scenes.Register(
            "Game",
            (scene, _) =>
            {
                builds++;
                scene.CreateGameObject("root");
                scene.CompleteLoadAfter(audio.Task);
            },
            () =>
            {
                starts++;
                return assets.Task;
            });

        var op = Scenes.LoadSceneAsync("Game", additive: true);
        _run.RunFrames(30);
        // After 30 frames the asset delegate has been called once, not once a frame, and the
        // builder has not run.
        Assert.Equal((1, 0, false), (starts, builds, op.isDone));

        assets.SetResult();
        _run.RunFrames(30);
        Assert.Equal((1, false), (builds, op.isDone));
        // The scene is already built and can be found by name while its operation is still waiting
        // for the audio task.
        Assert.NotNull(Scenes.GetSceneByName("Game"));

        audio.SetResult();
        _run.Step();
        Assert.True(op.isDone);
        Assert.Equal(AsyncOperationStatus.Succeeded, op.Status);

        // Assets are read once; a later load builds at once, and a load task after the load is ignored.
        var again = Scenes.LoadSceneAsync("Game");
        _run.Step();
        // The builder ran again but the asset delegate did not. One frame is enough because the
        // audio task it passes on has already completed.
        Assert.Equal((1, 2), (starts, builds));
        Assert.True(again.isDone);
        Assert.Same(again.Scene, Scenes.GetSceneByName("Game"));
        // This task never completes; the call only has to return without throwing.
        again.Scene!.CompleteLoadAfter(new TaskCompletionSource().Task);
    }

    [Fact]
    public void A_failed_load_task_is_logged_and_the_scene_still_counts_as_loaded()
    {
        using var log = new LogCapture();
        // The task has already failed when it is handed over. The scene is built by then, so the
        // failure is logged and does not change the operation's status.
        Scenes.Register("Game", (scene, _) => scene.CompleteLoadAfter(Task.FromException(new InvalidOperationException("no audio"))));

        var op = Scenes.LoadSceneAsync("Game");
        _run.Step();

        Assert.Equal(AsyncOperationStatus.Succeeded, op.Status);
        Assert.Contains(log.Errors, e => e.Message.Contains("no audio"));
    }

    [Fact]
    public void Assets_that_fail_to_read_fail_the_load_with_the_cause_logged_and_nothing_built()
    {
        using var log = new LogCapture();
        var builds = 0;
        // Here the failure comes before building, so unlike a failed load task it fails the
        // operation and leaves no scene.
        Scenes.Register("Game", (_, _) => builds++, () => Task.FromException(new IOException("cache unreadable")));

        var op = Scenes.LoadSceneAsync("Game", additive: true);
        _run.RunFrames(3);

        Assert.Equal(AsyncOperationStatus.Failed, op.Status);
        Assert.Contains("cache unreadable", op.Error, StringComparison.Ordinal);
        Assert.Null(op.Scene);
        Assert.Equal(0, builds);
        Assert.Contains(log.Errors, e => e.Message.Contains("cache unreadable", StringComparison.Ordinal));
    }
}
