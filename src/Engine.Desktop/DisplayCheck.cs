namespace CatCup.Engine.Desktop;

/// <summary>Raylib aborts the process when it cannot open a display, so the host asks first.</summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage =
        "No display to open a window on: neither DISPLAY nor WAYLAND_DISPLAY is set. " +
        "Run on a desktop session, or headless under a virtual one (xvfb-run -a dotnet ...).";

    /// <summary>True when a window can be opened (always on Windows and macOS).</summary>
    public static bool HasDisplay(Func<string, string?>? environment = null)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }

        environment ??= Environment.GetEnvironmentVariable;
        return !string.IsNullOrWhiteSpace(environment("DISPLAY")) || !string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY"));
    }
}
