namespace CatCup.Engine.DI;

/// <summary>An entry point whose <see cref="Initialize"/> runs right after its scope is built, before any start.</summary>
public interface IInitializable
{
    void Initialize();
}

/// <summary>An entry point whose <see cref="Start"/> runs right after its scope is built.</summary>
public interface IStartable
{
    void Start();
}

/// <summary>
/// An entry point started right after its scope is built. The build does not wait for it; a failure is
/// logged, and the token is cancelled when the scope is disposed.
/// </summary>
public interface IAsyncStartable
{
    Task StartAsync(CancellationToken cancellation);
}
