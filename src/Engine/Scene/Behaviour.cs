using System.Collections;
using System.Numerics;
using CatCup.Engine.Tasks;

namespace CatCup.Engine;

/// <summary>
/// A component with an enabled flag and lifecycle callbacks. Override only the hooks you need:
/// the loop never calls a hook a type does not override.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    // Lifecycle bookkeeping, driven by World.
    internal bool _awoken;
    internal bool _enabledCalled;
    internal bool _started;
    internal bool _startQueued;
    internal bool _inLists;
    internal int _order;
    internal BehaviourTypeInfo _typeInfo = null!;
    private bool _startedRoutines;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (IsAttached && !_destroyed)
            {
                World.Lifecycle.Reconcile(this);
            }
        }
    }

    internal void SetEnabledField(bool value) => _enabled = value;

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _enabledCalled;

    /// <summary>Update order: lower first. Defaults to the type's <see cref="ExecutionOrderAttribute"/> or 0; read once when attached.</summary>
    public virtual int ExecutionOrder => _typeInfo.AttributeOrder;

    protected GameTime Time => World.Time;

    protected InputState Input => World.Input;

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnTriggerEnter(Collider other)
    {
    }

    protected virtual void OnTriggerExit(Collider other)
    {
    }

    protected virtual void OnTriggerStay(Collider other)
    {
    }

    internal void Invoke(CallKind kind)
    {
        switch (kind)
        {
            case CallKind.Awake: Awake(); break;
            case CallKind.OnEnable: OnEnable(); break;
            case CallKind.Start: Start(); break;
            case CallKind.Update: Update(); break;
            case CallKind.FixedUpdate: FixedUpdate(); break;
            case CallKind.LateUpdate: LateUpdate(); break;
            case CallKind.OnDisable: OnDisable(); break;
            case CallKind.OnDestroy: OnDestroy(); break;
            case CallKind.EnableInternal: OnEnableInternal(); break;
            case CallKind.DisableInternal: StopAllCoroutines(); OnDisableInternal(); break;
        }
    }

    internal void InvokeTrigger(Hooks kind, Collider other)
    {
        switch (kind)
        {
            case Hooks.TriggerEnter: OnTriggerEnter(other); break;
            case Hooks.TriggerExit: OnTriggerExit(other); break;
            case Hooks.TriggerStay: OnTriggerStay(other); break;
        }
    }

    // Engine components (colliders, cameras) hook in here so that user overrides cannot skip the bookkeeping.
    internal virtual void OnEnableInternal()
    {
    }

    internal virtual void OnDisableInternal()
    {
    }

    /// <summary>
    /// Starts a timed routine owned by this behaviour; it runs to its first yield at once. On an inactive or
    /// destroyed object nothing starts: the error is logged and null returned. The behaviour's routines stop when
    /// it is disabled, its object deactivated, or it is destroyed.
    /// </summary>
    public Routine? StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!IsAttached || IsDestroyed || !gameObject.activeInHierarchy)
        {
            Log.Error($"Coroutine couldn't be started because the object of {this} is inactive.", this);
            return null;
        }

        _startedRoutines = true;
        return World.Routines.Start(routine, this);
    }

    public void StopCoroutine(Routine? routine)
    {
        if (routine is not null && ReferenceEquals(routine.Owner, this))
        {
            World.Routines.Stop(routine);
        }
    }

    public void StopAllCoroutines()
    {
        if (_startedRoutines && IsAttached)
        {
            World.Routines.StopAll(this);
        }
    }

    protected GameObject Instantiate(GameObject template, Transform? parent = null) => World.Instantiate(template, parent);

    protected GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        World.Instantiate(template, position, rotation, parent);

    protected T Instantiate<T>(T component, Transform? parent = null)
        where T : Component => World.Instantiate(component, parent);

    protected void Destroy(GameObject? target) => World.Destroy(target);

    protected void Destroy(Component? target) => World.Destroy(target);

    protected void DestroyImmediate(GameObject? target) => World.DestroyImmediate(target);
}
