namespace CatCup.Engine.DI;

/// <summary>
/// Marks a field, property or method that a scope fills when it injects an object, or the constructor a
/// scope uses when it builds one.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Method | AttributeTargets.Constructor, Inherited = true)]
public sealed class InjectAttribute : Attribute
{
}
