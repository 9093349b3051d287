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
        foreach (var (name, args, hook) in Checked)
        {
            var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, args, null);
            if (method != null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour))
            {
                Hooks |= hook;
            }
        }

        AttributeOrder = type.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0;
    }

    public Hooks Hooks { get; }

    public int AttributeOrder { get; }

    public bool Has(Hooks hook) => (Hooks & hook) != 0;
}

/// <summary>Per-world memo of reflected type facts (hooks, copy plans).</summary>
internal sealed class TypeCatalog
{
    private readonly ConcurrentDictionary<Type, BehaviourTypeInfo> _behaviours = new();
    private readonly ConcurrentDictionary<Type, CopyPlan> _copyPlans = new();

    public BehaviourTypeInfo Get(Type type) => _behaviours.GetOrAdd(type, static t => new BehaviourTypeInfo(t));

    public CopyPlan GetCopyPlan(Type type) => _copyPlans.GetOrAdd(type, static t => new CopyPlan(t));
}
