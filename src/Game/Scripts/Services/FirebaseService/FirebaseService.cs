using CatCup.Engine;

/// <summary>Starts crash reporting at start-up; once the SDK can run, uncaught exceptions become fatal reports.</summary>
public class FirebaseService
{
    /// <summary>
    /// Starts the dependency check and returns at once. The continuation runs on the caller's synchronization
    /// context (the frame loop), never on the SDK's worker. The returned task is only for tests and hosts that
    /// want to know when the check has been handled; the start-up does not wait for it.
    /// </summary>
    public static Task Initialize(ICrashReporter crashReporter)
    {
        var mainThread = SynchronizationContext.Current is not null
            ? TaskScheduler.FromCurrentSynchronizationContext()
            : TaskScheduler.Current;
        return crashReporter.CheckAndFixDependenciesAsync().ContinueWith(
            check =>
            {
                if (check.IsFaulted || check.IsCanceled)
                {
                    Log.Error($"Could not resolve all crash reporting dependencies: {(check.Exception?.GetBaseException().Message ?? "cancelled")}");
                    return;
                }

                var status = check.Result;
                if (status == CrashReporterDependencyStatus.Available)
                {
                    crashReporter.ReportUncaughtExceptionsAsFatal = true;
                }
                else
                {
                    Log.Error($"Could not resolve all crash reporting dependencies: {status}");
                }
            },
            CancellationToken.None,
            TaskContinuationOptions.None,
            mainThread);
    }
}
