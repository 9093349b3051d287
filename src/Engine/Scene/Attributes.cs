namespace CatCup.Engine;

/// <summary>Update order of a behaviour type: lower values run first; equal values run in creation order.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}

/// <summary>The field is not copied by Instantiate: the copy keeps the value its constructor gave it.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class NonCopiedAttribute : Attribute
{
}

public enum Space
{
    World,
    Self,
}
