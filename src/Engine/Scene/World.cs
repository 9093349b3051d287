using System.Numerics;
using CatCup.Engine.DI;
using CatCup.Engine.Rendering;
using CatCup.Engine.Tasks;
using CatCup.Engine.Tweening;

namespace CatCup.Engine;

/// <summary>When a registered <see cref="ITickable"/> system runs within a frame.</summary>
public enum FramePhase
{
    /// <summary>After the frame time is known, before fixed steps.</summary>
    EarlyUpdate,

    /// <summary>After each fixed step's FixedUpdate calls and trigger evaluation.</summary>
    FixedStep,

    /// <summary>After the fixed steps and Start calls, before Update.</summary>
    BeforeUpdate,

    /// <summary>After Update, before LateUpdate.</summary>
    AfterUpdate,

    /// <summary>After LateUpdate, before the frame's destroys.</summary>
    AfterLateUpdate,

    /// <summary>After the frame's destroys and scene loads.</summary>
    EndOfFrame,
}

/// <summary>
/// One running game: time, input, physics, scenes, assets, the objects and the frame loop that drives them.
/// Single-threaded: every method belongs to the thread that steps the world.
/// </summary>
public sealed class World
{
    private readonly ITickable[][] _systems = new ITickable[Enum.GetValues<FramePhase>().Length][];
    private readonly List<Camera> _cameras = [];
    private long _nextId;
    private global::CatCup.Engine.UI.UiSystem? _ui;

    public World(IClock? clock = null)
    {
        Clock = clock ?? new SimulatedClock();
        for (var i = 0; i < _systems.Length; i++)
        {
            _systems[i] = [];
        }

        Types = new TypeCatalog();
        Lifecycle = new Lifecycle(this);
        Instantiator = new Instantiator(this);
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        Assets = new AssetRegistry(this);

        // Async continuations, routines and tweens all resume after Update, in this order.
        Tasks = new FrameScheduler(Time);
        Routines = new RoutineRunner(Time);
        Tweens = new TweenRunner(Time);
        AddSystem(FramePhase.AfterUpdate, Tasks);
        AddSystem(FramePhase.AfterUpdate, Routines);
        AddSystem(FramePhase.AfterUpdate, Tweens);
    }

    public GameTime Time { get; } = new();

    public IClock Clock { get; }

    public InputState Input { get; } = new();

    public PhysicsWorld Physics { get; }

    public SceneManager Scenes { get; }

    public AssetRegistry Assets { get; }

    public ScreenInfo Screen { get; } = new();

    /// <summary>The enabled renderers and particle systems, for the backend to draw.</summary>
    public Renderables Renderables { get; } = new();

    /// <summary>The interface: canvases, their draw list and the pointer event system; made on first use.</summary>
    public global::CatCup.Engine.UI.UiSystem UI => _ui ??= new global::CatCup.Engine.UI.UiSystem(this);

    /// <summary>The dependency-injection scopes of this world; the first one built without a parent is the root.</summary>
    public ScopeHierarchy Scopes { get; } = new();

    /// <summary>Resumes async code on the frame loop; its context is the current one while the world steps.</summary>
    public FrameScheduler Tasks { get; }

    /// <summary>Timed routines, among them those started by behaviours.</summary>
    public RoutineRunner Routines { get; }

    public TweenRunner Tweens { get; }

    /// <summary>True while <see cref="Step"/> runs.</summary>
    public bool InFrame { get; private set; }

    /// <summary>The enabled camera tagged "MainCamera" that was enabled first, or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras)
            {
                if (c.CompareTag(Camera.MainCameraTag))
                {
                    return c;
                }
            }

            return null;
        }
    }

    /// <summary>Enabled cameras in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    internal TypeCatalog Types { get; }

    internal Lifecycle Lifecycle { get; }

    internal Instantiator Instantiator { get; }

    /// <summary>Changes whenever parents or components change; caches keyed on the hierarchy compare it.</summary>
    internal int StructureVersion { get; set; }

    internal long NextId() => ++_nextId;

    // ----- objects -----

    /// <summary>A new active object under <paramref name="parent"/>, or at the root of the active scene (of the scene being built, during a build).</summary>
    public GameObject CreateGameObject(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name, isTemplate: false);
        Lifecycle.AdoptNew(go, parent, parent == null ? Scenes.DefaultScene : null);
        return go;
    }

    /// <summary>A new template root: it lives outside every scene and never runs callbacks; copy it with Instantiate.</summary>
    public GameObject CreateTemplate(string name) => new(this, name, isTemplate: true);

    public GameObject Instantiate(GameObject template, Transform? parent = null) => Instantiator.Instantiate(template, parent, null, null);

    public GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Instantiator.Instantiate(template, parent, position, rotation);

    /// <summary>Copies the component's whole object and returns the copy's matching component.</summary>
    public T Instantiate<T>(T component, Transform? parent = null)
        where T : Component
    {
        Instantiator.Instantiate(component.gameObject, parent, null, null, component, out var counterpart);
        return (T)counterpart!;
    }

    /// <summary>Destroys at the end of the frame: disabled, then OnDestroy, then removed. Still reachable until then.</summary>
    /// <remarks>Null is ignored, as destroying an already missing object is.</remarks>
    public void Destroy(GameObject? target)
    {
        if (target != null)
        {
            Lifecycle.QueueDestroy(target);
        }
    }

    public void Destroy(Component? target)
    {
        if (target != null)
        {
            Lifecycle.QueueDestroy(target);
        }
    }

    public void DestroyImmediate(GameObject? target)
    {
        if (target != null)
        {
            Lifecycle.DestroyNow(target);
        }
    }

    public void DestroyImmediate(Component? target)
    {
        if (target != null)
        {
            Lifecycle.DestroyNow(target);
        }
    }

    public void DontDestroyOnLoad(GameObject target) => Scenes.DontDestroyOnLoad(target);

    /// <summary>Holds back Awake and OnEnable of new or activated objects until the scope ends (builders set fields first).</summary>
    public DeferScope DeferActivation()
    {
        Lifecycle.BeginDefer();
        return new DeferScope(Lifecycle);
    }

    /// <summary>The first active object of that name in the loaded scenes, depth first.</summary>
    public GameObject? Find(string name)
    {
        GameObject? found = null;
        VisitLoaded(go =>
        {
            if (found == null && go.activeInHierarchy && go.name == name)
            {
                found = go;
            }
        });
        return found;
    }

    /// <summary>The first component of the type, depth first through the loaded scenes in order, then the kept objects.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class
    {
        // A walk without a closure: scripted players look for their windows every frame of a level.
        for (var i = 0; i < Scenes.sceneCount; i++)
        {
            foreach (var root in Scenes.GetSceneAt(i)._roots)
            {
                if (FindIn<T>(root, includeInactive) is { } found)
                {
                    return found;
                }
            }
        }

        foreach (var root in Scenes.KeptScene._roots)
        {
            if (FindIn<T>(root, includeInactive) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class
    {
        var results = new List<T>();
        VisitLoaded(go =>
        {
            if (includeInactive || go.activeInHierarchy)
            {
                foreach (var c in go._components)
                {
                    if (c is T t)
                    {
                        results.Add(t);
                    }
                }
            }
        });
        return results;
    }

    /// <summary>
    /// Counts what the world holds now, walking the loaded scenes; cheap enough to take once a level, too slow for
    /// every frame. Runs that reload a scene many times compare these to find what piles up.
    /// </summary>
    public WorldCensus TakeCensus()
    {
        var objects = 0;
        var components = 0;
        VisitLoaded(go =>
        {
            objects++;
            components += go._components.Count;
        });
        return new WorldCensus
        {
            Scenes = Scenes.sceneCount,
            Objects = objects,
            Components = components,
            Updating = Lifecycle.UpdateList.Count + Lifecycle.FixedUpdateList.Count + Lifecycle.LateUpdateList.Count,
            Colliders = Physics.ColliderCount,
            Renderables = Renderables.Count,
            Canvases = _ui?.Canvases.Count ?? 0,
            Layouts = _ui?.LayoutCount ?? 0,
            Cameras = _cameras.Count,
            Tweens = Tweens.ActiveCount,
            Routines = Routines.RunningCount,
            FrameTasks = Tasks.PendingCount + Tasks.Context.PendingCount,
            Scopes = Scopes.LiveScopeCount,
            Assets = Assets.Count,
            SceneListeners = Scenes.ListenerCount,
        };
    }

    // ----- systems and the loop -----

    public void AddSystem(FramePhase phase, ITickable system)
    {
        ArgumentNullException.ThrowIfNull(system);
        ref var list = ref _systems[(int)phase];
        list = [.. list, system];
    }

    public bool RemoveSystem(FramePhase phase, ITickable system)
    {
        ref var list = ref _systems[(int)phase];
        var index = Array.IndexOf(list, system);
        if (index < 0)
        {
            return false;
        }

        list = [.. list[..index], .. list[(index + 1)..]];
        return true;
    }

    /// <summary>
    /// Runs one frame of <paramref name="unscaledDelta"/> real seconds: fixed steps (FixedUpdate, triggers),
    /// Start, Update, LateUpdate, systems between them, then destroys and scene loads. Input is read as the
    /// backend fed it before the call; its one-frame edges are cleared at the end.
    /// </summary>
    public void Step(float unscaledDelta)
    {
        if (InFrame)
        {
            throw new InvalidOperationException("World.Step is not reentrant.");
        }

        InFrame = true;

        // Code awaiting inside the frame captures the frame loop's context, never the host thread's.
        var hostContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Tasks.Context);
        try
        {
            Time.BeginFrame(unscaledDelta);
            Input.BeginFrame(Time.UnscaledDeltaTime);
            Tick(FramePhase.EarlyUpdate);
            Lifecycle.RunStarts();
            while (Time.TryBeginFixedStep())
            {
                try
                {
                    Lifecycle.Run(Lifecycle.FixedUpdateList, CallKind.FixedUpdate);
                    Physics.Step();
                    Tick(FramePhase.FixedStep);
                }
                finally
                {
                    Time.EndFixedStep();
                }
            }

            Lifecycle.RunStarts();
            Tick(FramePhase.BeforeUpdate);
            Lifecycle.Run(Lifecycle.UpdateList, CallKind.Update);
            Tick(FramePhase.AfterUpdate);
            Lifecycle.Run(Lifecycle.LateUpdateList, CallKind.LateUpdate);
            Tick(FramePhase.AfterLateUpdate);
            Lifecycle.FlushDestroys();
            Scenes.Update();
            Lifecycle.FlushDestroys();
            Tick(FramePhase.EndOfFrame);
        }
        finally
        {
            Input.EndFrame();
            InFrame = false;
            SynchronizationContext.SetSynchronizationContext(hostContext);
        }
    }

    private void Tick(FramePhase phase)
    {
        var systems = _systems[(int)phase];
        for (var i = 0; i < systems.Length; i++)
        {
            try
            {
                systems[i].Tick(Time);
            }
            catch (Exception e)
            {
                Log.Exception(e, systems[i]);
            }
        }
    }

    internal void RegisterCamera(Camera camera) => _cameras.Add(camera);

    internal void UnregisterCamera(Camera camera) => _cameras.Remove(camera);

    private void VisitLoaded(Action<GameObject> visit)
    {
        for (var i = 0; i < Scenes.sceneCount; i++)
        {
            foreach (var root in Scenes.GetSceneAt(i)._roots)
            {
                Visit(root, visit);
            }
        }

        foreach (var root in Scenes.KeptScene._roots)
        {
            Visit(root, visit);
        }
    }

    private static T? FindIn<T>(GameObject go, bool includeInactive)
        where T : class
    {
        if ((includeInactive || go.activeInHierarchy) && go.GetComponent<T>() is { } own)
        {
            return own;
        }

        foreach (var child in go.transform._children)
        {
            if (FindIn<T>(child.gameObject, includeInactive) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private static void Visit(GameObject go, Action<GameObject> visit)
    {
        visit(go);
        foreach (var child in go.transform._children)
        {
            Visit(child.gameObject, visit);
        }
    }
}

/// <summary>Ends a <see cref="World.DeferActivation"/> scope.</summary>
public readonly struct DeferScope : IDisposable
{
    private readonly Lifecycle? _lifecycle;

    internal DeferScope(Lifecycle lifecycle) => _lifecycle = lifecycle;

    public void Dispose() => _lifecycle?.EndDefer();
}
