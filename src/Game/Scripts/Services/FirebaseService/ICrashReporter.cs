/// <summary>The crash-reporting SDK as the start-up uses it.</summary>
public interface ICrashReporter
{
    /// <summary>Checks (and repairs) the SDK's dependencies in the background and yields the outcome.</summary>
    Task<CrashReporterDependencyStatus> CheckAndFixDependenciesAsync();

    /// <summary>Whether uncaught exceptions are reported as fatal crashes.</summary>
    bool ReportUncaughtExceptionsAsFatal { get; set; }
}

public enum CrashReporterDependencyStatus
{
    /// <summary>Every dependency is present: the only status that lets the SDK run.</summary>
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableInvalid = 2,
    UnavailableMissing = 3,
    UnavailablePermission = 4,
    UnavailableUpdating = 5,
    UnavailableUpdaterequired = 6,
    UnavailableOther = 7,
}
