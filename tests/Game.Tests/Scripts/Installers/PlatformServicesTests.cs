/*
 * Checks the thin platform wrappers for vibration, crash reporting and tracking consent against
 * small fakes or their desktop versions. The fakes record what a wrapper asked for, or hold back
 * an answer until the test supplies it, and LogCapture collects the messages written meanwhile.
 * Each capture starts before the code under test runs, so no message is missed.
 */
using CatCup.Engine;
using CatCup.Engine.Services;

namespace CatCup.Game.Tests.Scripts.Installers;

public class PlatformServicesTests
{
    private sealed class CountingHaptics : IHaptics
    {
        public List<HapticType> Played { get; } = [];

        public void PlayHaptic(HapticType type) => Played.Add(type);
    }

    private sealed class ScriptedCrashReporter : ICrashReporter
    {
        /// <summary>
        /// The check stays pending until a test sets a result or an exception here, which lets the
        /// test look at the wrapper's task both before and after the answer.
        /// </summary>
        public TaskCompletionSource<CrashReporterDependencyStatus> Check { get; } = new();

        public bool ReportUncaughtExceptionsAsFatal { get; set; }

        public Task<CrashReporterDependencyStatus> CheckAndFixDependenciesAsync() => Check.Task;
    }

    [Fact]
    public void Vibration_starts_on_pulses_medium_and_is_silenced_by_the_switch()
    {
        using var log = LogCapture.Start();
        var haptics = new CountingHaptics();
        var vibration = new NiceVibrationsService(haptics);

        vibration.VibrateShort();
        vibration.OffVibration();
        vibration.VibrateShort();
        vibration.OnVibration();
        vibration.OnVibration();

        // Three pulses come from five calls: one from the first VibrateShort, none while switched
        // off, and one from each OnVibration, even when vibration is already on.
        Assert.Equal([HapticType.MediumImpact, HapticType.MediumImpact, HapticType.MediumImpact], haptics.Played);
        Assert.Equal(["VibrateShort", "Vibrate is disabled"], log.Of(LogLevel.Info).Select(e => e.Message));
    }

    [Theory]
    [InlineData(CrashReporterDependencyStatus.Available, true)]
    [InlineData(CrashReporterDependencyStatus.UnavailableMissing, false)]
    public async Task Crash_reports_turn_fatal_only_when_every_dependency_is_available(CrashReporterDependencyStatus status, bool fatal)
    {
        using var log = LogCapture.Start();
        var reporter = new ScriptedCrashReporter();

        var handled = FirebaseService.Initialize(reporter);
        Assert.False(handled.IsCompleted);
        reporter.Check.SetResult(status);
        await handled;

        Assert.Equal(fatal, reporter.ReportUncaughtExceptionsAsFatal);
        // An unavailable status must be logged as exactly one error containing the status name; an
        // available one logs no such error.
        Assert.Equal(fatal ? 0 : 1, log.Count(LogLevel.Error, status.ToString()));
    }

    [Fact]
    public async Task A_failed_dependency_check_is_logged_and_the_game_runs_on()
    {
        using var log = LogCapture.Start();
        var reporter = new ScriptedCrashReporter();

        var handled = FirebaseService.Initialize(reporter);
        reporter.Check.SetException(new IOException("offline"));
        // This await must not throw: the wrapper has to absorb the failed check, or startup would
        // fail with it.
        await handled;

        Assert.False(reporter.ReportUncaughtExceptionsAsFatal);
        Assert.True(log.Contains(LogLevel.Error, "offline"));
    }

    [Fact]
    public void The_desktop_tracking_request_asks_nobody_and_claims_no_consent()
    {
        var tracking = new DesktopTrackingAuthorization();

        AttService.RequestAuthorizationTracking(tracking);
        AttService.RequestAuthorizationTracking(tracking);

        Assert.Equal(TrackingAuthorizationStatus.NotDetermined, tracking.Status);
    }

    [Fact]
    public void The_desktop_crash_reporter_logs_what_nobody_caught()
    {
        using var log = LogCapture.Start();

        LogCrashReporter.Report(new InvalidOperationException("boom"));

        Assert.Single(log.Of(LogLevel.Error), e => e.Message.StartsWith("Fatal crash", StringComparison.Ordinal));
        Assert.Contains(log.Entries, e => e.Exception?.Message == "boom");
    }
}
