/*
 * Checks how a scope runs the entry points registered on its builder. Build calls the synchronous
 * hooks and starts the asynchronous ones without waiting for them, and EntryPointsCompletion tells
 * when the asynchronous work has ended. The entries write their steps to a shared StartRecorder,
 * which SyncEntry takes in its constructor and AsyncEntry through an injected field. The async
 * entries block on their Gate, so a test resolves the entry from the scope and releases it by hand
 * instead of depending on timing.
 */
using CatCup.Engine.DI;
using CatCup.Engine.Services;

namespace CatCup.Engine.Tests.DI;

// The test project has a LogCapture fixture of its own; these tests use the flow-aware one.
using LogCapture = CatCup.Engine.Services.LogCapture;

public sealed class StartRecorder
{
    public List<string> Events { get; } = [];
}

public sealed class SyncEntry(StartRecorder recorder) : IInitializable, IStartable
{
    public void Initialize() => recorder.Events.Add("initialize");

    public void Start() => recorder.Events.Add("start");
}

public sealed class AsyncEntry : IAsyncStartable
{
    [Inject]
    private StartRecorder _recorder = null!;

    public TaskCompletionSource Gate { get; } = new();

    public CancellationToken Token { get; private set; }

    public async Task StartAsync(CancellationToken cancellation)
    {
        Token = cancellation;
        _recorder.Events.Add("async start");
        // The wait is tied to the token, so a cancelled start throws here and "async end" is not
        // recorded, even if Gate is never released.
        await Gate.Task.WaitAsync(cancellation);
        _recorder.Events.Add("async end");
    }
}

public sealed class FailingEntry : IAsyncStartable
{
    public TaskCompletionSource Gate { get; } = new();

    public async Task StartAsync(CancellationToken cancellation)
    {
        // Waiting first puts the throw after Build has returned, so the test covers a failure that
        // arrives late.
        await Gate.Task;
        throw new InvalidOperationException("scene 'Windows' failed to load");
    }
}

public class EntryPointTests
{
    [Fact]
    public async Task Entry_points_start_right_after_the_build_in_order_without_awaiting_the_async_one()
    {
        var recorder = new StartRecorder();
        var builder = new ScopeBuilder();
        builder.RegisterInstance(recorder);
        // AsyncEntry is registered before SyncEntry, yet its event is expected last: the kind of
        // hook decides the order here, not the registration.
        builder.RegisterEntryPoint<AsyncEntry>();
        builder.RegisterEntryPoint<SyncEntry>();
        Assert.Empty(recorder.Events);

        using var scope = builder.Build();

        Assert.Equal(["initialize", "start", "async start"], recorder.Events);
        Assert.False(scope.EntryPointsCompletion.IsCompleted);
        scope.Resolve<AsyncEntry>().Gate.SetResult();
        await scope.EntryPointsCompletion.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal("async end", recorder.Events[^1]);
    }

    [Fact]
    public async Task Disposing_the_scope_cancels_a_running_entry_point_quietly()
    {
        using var capture = LogCapture.Start();
        var recorder = new StartRecorder();
        var builder = new ScopeBuilder();
        builder.RegisterInstance(recorder);
        builder.RegisterEntryPoint<AsyncEntry>();
        var scope = builder.Build();
        // Must come before Dispose, since resolving from a disposed scope throws
        // ObjectDisposedException.
        var entry = scope.Resolve<AsyncEntry>();

        scope.Dispose();
        // The completion can still be awaited after disposal and ends without throwing; the
        // timeout turns a hang into a test failure.
        await scope.EntryPointsCompletion.WaitAsync(TimeSpan.FromSeconds(10));

        Assert.True(entry.Token.IsCancellationRequested);
        Assert.DoesNotContain("async end", recorder.Events);
        Assert.Empty(capture.Of(LogLevel.Error));
    }

    [Fact]
    public async Task A_failing_async_entry_point_is_logged_with_its_exception()
    {
        using var capture = LogCapture.Start();
        var builder = new ScopeBuilder();
        builder.RegisterEntryPoint<FailingEntry>();
        using var scope = builder.Build();

        scope.Resolve<FailingEntry>().Gate.SetResult();
        await scope.EntryPointsCompletion.WaitAsync(TimeSpan.FromSeconds(10));

        var error = Assert.Single(capture.Of(LogLevel.Error));
        Assert.IsType<InvalidOperationException>(error.Exception);
        Assert.Contains("scene 'Windows' failed to load", error.Message);
    }

    [Fact]
    public void A_type_without_an_entry_interface_is_refused_at_registration()
    {
        Assert.Throws<ArgumentException>(() => new ScopeBuilder().RegisterEntryPoint<StartRecorder>());
    }
}
