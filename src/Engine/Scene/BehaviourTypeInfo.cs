/*
 * Finds by reflection which loop hooks a behaviour type overrides and its default update order,
 * then remembers the answer per type. GameObject.AttachComponent asks TypeCatalog for this when it
 * attaches a behaviour, and Behaviour.ExecutionOrder falls back on AttributeOrder.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace CatCup.Engine;

[Flags]
internal enum Hooks
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    TriggerEnter = 8,
    TriggerExit = 16,
    TriggerStay = 32,
}

/// <summary>What the loop needs to know about a behaviour type, found once by reflection.</summary>
internal sealed class BehaviourTypeInfo
{
    /// <summary>
    /// Name and parameter types must both match, so an overload such as Update(int) is not taken
    /// for the hook.
    /// </summary>
    private static readonly (string Name, Type[] Args, Hooks Hook)[] Checked =
    [
        ("Update", Type.EmptyTypes, Hooks.Update),
        ("FixedUpdate", Type.EmptyTypes, Hooks.FixedUpdate),
        ("LateUpdate", Type.EmptyTypes, Hooks.LateUpdate),
        ("OnTriggerEnter", [typeof(Collider)], Hooks.TriggerEnter),
        ("OnTriggerExit", [typeof(Collider)], Hooks.TriggerExit),
        ("OnTriggerStay", [typeof(Collider)], Hooks.TriggerStay),
    ];

    public BehaviourTypeInfo(Type type)
    {
        var methods = type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        foreach (var (name, args, hook) in Checked)
        {
            // Only overrides count; a method that hides a hook with "new" is never called by the loop.
            foreach (var m in methods)
            {
                // GetBaseDefinition leads back to where the virtual method was first declared:
                // Behaviour for an override, the type itself for a "new" method. An override
                // inherited from an intermediate class counts too.
                if (m.Name == name && m.DeclaringType != typeof(Behaviour) && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) &&
                    m.GetParameters().Select(p => p.ParameterType).SequenceEqual(args))
                {
                    Hooks |= hook;
                    break;
                }
            }
        }

        AttributeOrder = type.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0;
    }

    public Hooks Hooks { get; }

    public int AttributeOrder { get; }

    /// <summary>
    /// With combined flags this is true when at least one of them is set.
    /// </summary>
    public bool Has(Hooks hook) => (Hooks & hook) != 0;
}

/// <summary>Per-world memo of reflected type facts (hooks, copy plans).</summary>
internal sealed class TypeCatalog
{
    private readonly ConcurrentDictionary<Type, BehaviourTypeInfo> _behaviours = new();
    private readonly ConcurrentDictionary<Type, CopyPlan> _copyPlans = new();

    /// <summary>
    /// Racing threads may each build an entry, but one is stored and returned to all; building only
    /// reads the type.
    /// </summary>
    public BehaviourTypeInfo Get(Type type) => _behaviours.GetOrAdd(type, static t => new BehaviourTypeInfo(t));

    public CopyPlan GetCopyPlan(Type type) => _copyPlans.GetOrAdd(type, static t => new CopyPlan(t));
}
