namespace CatCup.Engine.DI;

/// <summary>A service could not be resolved: missing registration, circular dependency or a failing constructor.</summary>
public sealed class ResolutionException : InvalidOperationException
{
    public ResolutionException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }

    /// <summary>True when the failure is a circular dependency.</summary>
    public bool IsCircular { get; init; }
}
