using CatCup.Engine;

/// <summary>
/// The desktop's crash reporter: nothing leaves the machine. Once reporting is on, an exception that nothing
/// caught is written to the log (and so to the log file) as a fatal crash before the process ends.
/// </summary>
public sealed class LogCrashReporter : ICrashReporter, IDisposable
{
    private bool _reporting;

    public bool ReportUncaughtExceptionsAsFatal
    {
        get => _reporting;
        set
        {
            if (value == _reporting)
            {
                return;
            }

            _reporting = value;
            if (value)
            {
                AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
            }
            else
            {
                AppDomain.CurrentDomain.UnhandledException -= OnUnhandledException;
            }
        }
    }

    public Task<CrashReporterDependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(CrashReporterDependencyStatus.Available);

    public void Dispose() => ReportUncaughtExceptionsAsFatal = false;

    internal static void Report(object? exceptionObject)
    {
        if (exceptionObject is Exception exception)
        {
            Log.Error("Fatal crash: an exception nobody caught ends the program");
            Log.Exception(exception);
        }
        else
        {
            Log.Error($"Fatal crash: {exceptionObject}");
        }
    }

    private static void OnUnhandledException(object sender, UnhandledExceptionEventArgs e) => Report(e.ExceptionObject);
}
