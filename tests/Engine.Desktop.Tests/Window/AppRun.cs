using System.Diagnostics;
using CatCup.Engine.Desktop;
using Xunit.Sdk;

namespace CatCup.Engine.Desktop.Tests.Window;

/// <summary>
/// A fact that needs a display; skipped, saying why, where none exists, unless CATCUP_REQUIRE_DISPLAY is set
/// (test.sh sets it, so in CI a missing display fails the window tests instead of hiding them).
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        Skip = DisplayRequirement.SkipReason();
    }
}

/// <summary>A theory that needs a display; skipped like <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        Skip = DisplayRequirement.SkipReason();
    }
}

internal static class DisplayRequirement
{
    public static string? SkipReason() =>
        DisplayCheck.HasDisplay() || Environment.GetEnvironmentVariable("CATCUP_REQUIRE_DISPLAY") == "1"
            ? null
            : "No display (DISPLAY and WAYLAND_DISPLAY unset): run under xvfb-run, as test.sh does.";
}

/// <summary>One run of the real game executable, built next to this test assembly.</summary>
public sealed record AppRun(int ExitCode, string Output)
{
    public static AppRun Start(params string[] args)
    {
        var app = Path.Combine(AppContext.BaseDirectory, "catcup.dll");
        if (!File.Exists(app))
        {
            throw new XunitException($"the game is not built next to the tests: {app}");
        }

        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(app);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["SDL_AUDIO_DRIVER"] = "dummy";
        using var process = Process.Start(start) ?? throw new XunitException("the game did not start");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            process.Kill(entireProcessTree: true);
            throw new XunitException("the game did not exit within 120 s");
        }

        return new AppRun(process.ExitCode, stdout.Result + stderr.Result);
    }
}
