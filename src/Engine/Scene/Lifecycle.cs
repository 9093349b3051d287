namespace CatCup.Engine;

/// <summary>
/// Drives Awake, OnEnable, Start, OnDisable and OnDestroy from the active flags, the enabled flags and
/// the hierarchy, and keeps the per-hook update lists. All hook calls are guarded: an exception is logged
/// and the loop goes on.
/// </summary>
internal sealed class Lifecycle
{
    private const int StartCapacity = 256;

    private static readonly Comparison<Behaviour> ByOrder = BehaviourList.Compare;

    private readonly World _world;
    private readonly List<GameObject> _deferred = [];
    private readonly Stack<int> _sweepStarts = new();
    // Both sized for a level's pooled objects first switched on in one frame: the two swap each pass, and a small
    // one would grow mid-song at the first start of an effect or a note.
    private List<Behaviour> _startQueue = new(StartCapacity);
    private List<Behaviour> _starting = new(StartCapacity);
    private readonly List<object> _destroyQueue = [];
    private int _deferDepth;

    public Lifecycle(World world) => _world = world;

    public BehaviourList UpdateList { get; } = new();

    public BehaviourList FixedUpdateList { get; } = new();

    public BehaviourList LateUpdateList { get; } = new();

    public bool Deferring => _deferDepth > 0;

    public int PendingDestroyCount => _destroyQueue.Count;

    // ----- activation -----

    /// <summary>Holds back Awake and OnEnable until the matching <see cref="EndDefer"/>, so builders can set fields first.</summary>
    public void BeginDefer()
    {
        // A scope opened while an outer sweep runs (an Awake that instantiates) owns only what is deferred from now on.
        if (_deferDepth == 0)
        {
            _sweepStarts.Push(_deferred.Count);
        }

        _deferDepth++;
    }

    public void EndDefer()
    {
        if (_deferDepth == 0)
        {
            throw new InvalidOperationException("EndDefer without BeginDefer.");
        }

        // The depth is already zero when the sweep begins, so changes made by the callbacks below
        // are reconciled at once unless they open a scope themselves.
        if (--_deferDepth > 0)
        {
            return;
        }

        // Objects deferred while running the callbacks below are handled in the same sweep. A nested sweep wakes
        // only its own objects: the outer sweep's later objects still wait for their turn, in creation order.
        var start = _sweepStarts.Pop();
        // Example: with three entries swept from 0, the Awake of entry 0 instantiates something.
        // That scope starts at 3, sweeps and removes entries from 3 on, and this loop continues at
        // 1 with a count of 3 again.
        for (var i = start; i < _deferred.Count; i++)
        {
            // All is true because AdoptNew sets the active flag without marking the object dirty.
            // An object listed twice does no harm, as the second visit finds no call missing.
            ReconcileTree(_deferred[i], all: true);
        }

        _deferred.RemoveRange(start, _deferred.Count - start);
    }

    public void OnActivationChanged(GameObject go)
    {
        // Nothing to do when the effective state stays the same, for example when a child is
        // switched on under an inactive parent.
        if (!UpdateFlags(go))
        {
            return;
        }

        if (Deferring)
        {
            _deferred.Add(go);
        }
        else
        {
            ReconcileTree(go, all: false);
        }
    }

    public void OnComponentAdded(Component c)
    {
        _world.StructureVersion++;
        if (c is Behaviour b)
        {
            if (Deferring)
            {
                _deferred.Add(b.gameObject);
            }
            else
            {
                Reconcile(b);
            }
        }
    }

    /// <summary>Places a new object under a parent, or at the root of the active scene when the parent is null.</summary>
    public void AdoptNew(GameObject go, Transform? parent, Scene? scene = null)
    {
        if (parent != null)
        {
            go._isTemplate = parent.gameObject._isTemplate;
            go._scene = parent.gameObject._scene;
            go.transform.SetParentField(parent);
            parent.AttachChild(go.transform, -1);
        }
        else if (!go._isTemplate)
        {
            // A template root skips this branch and joins no scene, which keeps it inactive.
            scene ??= _world.Scenes.GetActiveScene();
            go._scene = scene;
            scene._roots.Add(go);
        }

        // Parent, scene and template flag must be set by now, since ComputeActive reads all three.
        go._activeInHierarchy = ComputeActive(go);
        if (go._activeInHierarchy && Deferring)
        {
            _deferred.Add(go);
        }
    }

    public void Reparent(Transform t, Transform? newParent)
    {
        var go = t.gameObject;
        var old = t.parent;
        if (old != null)
        {
            old.DetachChild(t);
        }
        else
        {
            go._scene?._roots.Remove(go);
        }

        t.SetParentField(newParent);
        bool template;
        Scene? scene;
        if (newParent != null)
        {
            newParent.AttachChild(t, -1);
            template = newParent.gameObject._isTemplate;
            scene = newParent.gameObject._scene;
        }
        else
        {
            // A template child taken out of its template becomes a live object of the active scene.
            template = false;
            scene = go._scene ?? _world.Scenes.GetActiveScene();
            scene._roots.Add(go);
        }

        // Has to come before OnActivationChanged, which derives the new active state from the
        // template flag and the scene.
        SetMembership(go, template, scene);
        _world.StructureVersion++;
        OnActivationChanged(go);
    }

    public void MoveRootToScene(GameObject go, Scene scene)
    {
        if (go.transform.parent != null)
        {
            throw new InvalidOperationException($"Only root objects can move to another scene (\"{go.name}\" has a parent).");
        }

        // A template root has no scene to leave; SetMembership below turns it into a live object.
        go._scene?._roots.Remove(go);
        scene._roots.Add(go);
        SetMembership(go, false, scene);
        OnActivationChanged(go);
    }

    private static void SetMembership(GameObject go, bool template, Scene? scene)
    {
        go._isTemplate = template;
        // Keeps the rule that a template belongs to no scene, for the whole subtree.
        go._scene = template ? null : scene;
        var children = go.transform._children;
        for (var i = 0; i < children.Count; i++)
        {
            SetMembership(children[i].gameObject, template, scene);
        }
    }

    private static bool ComputeActive(GameObject go)
    {
        if (!go._activeSelf || go._destroyed || go._isTemplate)
        {
            return false;
        }

        var parent = go.transform.parent;
        // Relies on the parent's cached flag, so flags must be refreshed from the top down. A root
        // without a scene counts as inactive.
        return parent == null ? go._scene != null : parent.gameObject._activeInHierarchy;
    }

    // Recomputes activeInHierarchy below go; marks the objects whose flag changed. True if any did.
    private static bool UpdateFlags(GameObject go)
    {
        var now = ComputeActive(go);
        // Descendants depend on this flag and their own settings, so an unchanged flag here means
        // the branch below can be left alone.
        if (now == go._activeInHierarchy)
        {
            return false;
        }

        // Written before the recursion because the children's ComputeActive reads it.
        go._activeInHierarchy = now;
        go._activationDirty = true;
        var children = go.transform._children;
        for (var i = 0; i < children.Count; i++)
        {
            UpdateFlags(children[i].gameObject);
        }

        return true;
    }

    private void ReconcileTree(GameObject go, bool all, bool force = false)
    {
        // UpdateFlags stops at an unchanged object, so it marked nothing below a clean one in that
        // pass.
        if (!all && !go._activationDirty)
        {
            return;
        }

        // Cleared before the callbacks run, so one that changes the activation again can mark the
        // object anew.
        go._activationDirty = false;
        var components = go._components;
        // Callbacks may add components during the walk; an index loop that rereads Count reaches
        // them, where foreach would throw.
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b)
            {
                // Force bypasses the defer check, so DestroyNow can deliver OnDisable even inside
                // an open scope.
                if (force)
                {
                    ReconcileNow(b);
                }
                else
                {
                    Reconcile(b);
                }
            }
        }

        var children = go.transform._children;
        for (var i = 0; i < children.Count; i++)
        {
            ReconcileTree(children[i].gameObject, all, force);
        }
    }

    /// <summary>Brings one behaviour's callbacks in line with its flags: Awake once when first active, then OnEnable or OnDisable.</summary>
    public void Reconcile(Behaviour b)
    {
        if (b._destroyed)
        {
            return;
        }

        if (Deferring)
        {
            _deferred.Add(b.gameObject);
            return;
        }

        ReconcileNow(b);
    }

    private void ReconcileNow(Behaviour b)
    {
        if (b._destroyed)
        {
            return;
        }

        var go = b.gameObject;
        if (go._activeInHierarchy && !b._awoken)
        {
            // Set before the call: an Awake that toggles its own object re-enters this method and
            // must not be awoken twice.
            b._awoken = true;
            Call(b, CallKind.Awake);
        }

        // Evaluated after Awake, which may have disabled or destroyed the behaviour.
        var shouldBeEnabled = b.enabled && go._activeInHierarchy && !b._destroyed && b._awoken;
        if (shouldBeEnabled && !b._enabledCalled)
        {
            b._enabledCalled = true;
            // A behaviour that has had its Start rejoins the update lists directly; the others go
            // through the start queue first.
            if (b._started)
            {
                AddToLists(b);
            }
            else if (!b._startQueued)
            {
                // Enabling, disabling and enabling again before RunStarts leaves one queue entry,
                // not two.
                b._startQueued = true;
                _startQueue.Add(b);
            }

            Call(b, CallKind.EnableInternal);
            Call(b, CallKind.OnEnable);
        }
        else if (!shouldBeEnabled && b._enabledCalled)
        {
            b._enabledCalled = false;
            // Leaves the lists before OnDisable runs, so the lists never hold a behaviour that was
            // told it is disabled.
            RemoveFromLists(b);
            Call(b, CallKind.DisableInternal);
            Call(b, CallKind.OnDisable);
        }
    }

    // ----- Start and the update lists -----

    /// <summary>Calls Start on the behaviours enabled since the last pass; they join the update lists afterwards.</summary>
    public void RunStarts()
    {
        if (_startQueue.Count == 0)
        {
            return;
        }

        (_starting, _startQueue) = (_startQueue, _starting);
        _starting.Sort(ByOrder);
        foreach (var b in _starting)
        {
            // Cleared even for skipped entries; otherwise a behaviour disabled before its Start
            // could not queue again.
            b._startQueued = false;
            if (b._destroyed || !b._enabledCalled || b._started)
            {
                // Disabled before its Start: it queues again when enabled.
                continue;
            }

            b._started = true;
            Call(b, CallKind.Start);
            // Start itself may have disabled or destroyed the behaviour.
            if (b._enabledCalled && !b._destroyed)
            {
                AddToLists(b);
            }
        }

        _starting.Clear();
    }

    private void AddToLists(Behaviour b)
    {
        // Guards against double entry: a Start that disables and re-enables its behaviour has
        // already added it through ReconcileNow when RunStarts tries again.
        if (b._inLists)
        {
            return;
        }

        b._inLists = true;
        var info = b._typeInfo;
        if (info.Has(Hooks.Update))
        {
            UpdateList.Add(b);
        }

        if (info.Has(Hooks.FixedUpdate))
        {
            FixedUpdateList.Add(b);
        }

        if (info.Has(Hooks.LateUpdate))
        {
            LateUpdateList.Add(b);
        }
    }

    private void RemoveFromLists(Behaviour b)
    {
        if (!b._inLists)
        {
            return;
        }

        b._inLists = false;
        var info = b._typeInfo;
        if (info.Has(Hooks.Update))
        {
            UpdateList.Remove(b);
        }

        if (info.Has(Hooks.FixedUpdate))
        {
            FixedUpdateList.Remove(b);
        }

        if (info.Has(Hooks.LateUpdate))
        {
            LateUpdateList.Remove(b);
        }
    }

    public void Run(BehaviourList list, CallKind kind)
    {
        list.BeginWalk();
        try
        {
            for (var i = 0; i < list.Count; i++)
            {
                var b = list[i];
                // Slots can be null, and a behaviour disabled by an earlier call in this walk must
                // not be updated.
                if (b != null && b._enabledCalled)
                {
                    Call(b, kind);
                }
            }
        }
        finally
        {
            list.EndWalk();
        }
    }

    // ----- destruction -----

    public void QueueDestroy(GameObject go)
    {
        if (go._destroyed || go._destroyQueued)
        {
            return;
        }

        go._destroyQueued = true;
        _destroyQueue.Add(go);
    }

    public void QueueDestroy(Component c)
    {
        if (c is Transform t)
        {
            Log.Error($"A Transform cannot be destroyed; destroy the object \"{t.name}\" instead.", c);
            return;
        }

        // A component can be queued twice; DestroyNow ignores the second entry because the first
        // has set _destroyed.
        if (!c._destroyed)
        {
            _destroyQueue.Add(c);
        }
    }

    /// <summary>Carries out the destroys requested during the frame, including ones requested by OnDestroy.</summary>
    public void FlushDestroys()
    {
        // Count is reread each round: if the second of two entries queues a third in its
        // OnDestroy, the loop reaches it before the Clear.
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case GameObject go:
                    DestroyNow(go);
                    break;
                case Component c:
                    DestroyNow(c);
                    break;
            }
        }

        _destroyQueue.Clear();
    }

    public void DestroyNow(GameObject go)
    {
        // MarkDestroyed sets this flag before any callback, so an OnDisable or OnDestroy that
        // destroys the same object again returns here.
        if (go._destroyed)
        {
            return;
        }

        // Disable the whole tree first (so triggers see exits and OnDisable runs), then OnDestroy, then detach.
        MarkDestroyed(go);
        // MarkDestroyed leaves the components' own _destroyed flags unset; with them set,
        // ReconcileNow would return early and OnDisable would be lost.
        ReconcileTree(go, all: true, force: true);
        // Runs while the object is still attached, so OnDestroy can still reach its parent.
        CallDestroy(go);
        var parent = go.transform.parent;
        if (parent != null)
        {
            parent.DetachChild(go.transform);
            go.transform.SetParentField(null);
        }
        else
        {
            go._scene?._roots.Remove(go);
        }

        SetMembership(go, go._isTemplate, null);
        _world.StructureVersion++;
    }

    public void DestroyNow(Component c)
    {
        if (c._destroyed || c is Transform)
        {
            return;
        }

        if (c is Behaviour b)
        {
            // Done by hand because the object may still be active and the behaviour enabled, in
            // which case ReconcileNow would see nothing to disable.
            if (b._enabledCalled)
            {
                b._enabledCalled = false;
                RemoveFromLists(b);
                Call(b, CallKind.DisableInternal);
                Call(b, CallKind.OnDisable);
            }

            // OnDestroy pairs with Awake: a behaviour that never woke gets neither.
            if (b._awoken)
            {
                Call(b, CallKind.OnDestroy);
            }
        }

        c._destroyed = true;
        c.gameObject._components.Remove(c);
        _world.StructureVersion++;
    }

    private static void MarkDestroyed(GameObject go)
    {
        go._destroyed = true;
        go._activeInHierarchy = false;
        var children = go.transform._children;
        for (var i = 0; i < children.Count; i++)
        {
            MarkDestroyed(children[i].gameObject);
        }
    }

    private void CallDestroy(GameObject go)
    {
        var components = go._components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Behaviour b && b._awoken && !b._destroyed)
            {
                Call(b, CallKind.OnDestroy);
            }

            // Set after the component's own OnDestroy, and also on components that are not
            // behaviours. Parents are finished before their children.
            c._destroyed = true;
        }

        var children = go.transform._children;
        for (var i = 0; i < children.Count; i++)
        {
            CallDestroy(children[i].gameObject);
        }
    }

    // ----- guarded calls -----

    public static void Call(Behaviour b, CallKind kind)
    {
        // Callers update their flags before calling, so a hook that throws still counts as called:
        // a failed Awake is not repeated.
        try
        {
            b.Invoke(kind);
        }
        catch (Exception e)
        {
            Log.Exception(e, b);
        }
    }
}

/// <summary>
/// EnableInternal and DisableInternal are sent right before OnEnable and OnDisable, under the same
/// conditions.
/// </summary>
internal enum CallKind
{
    Awake,
    OnEnable,
    Start,
    Update,
    FixedUpdate,
    LateUpdate,
    OnDisable,
    OnDestroy,
    EnableInternal,
    DisableInternal,
}
