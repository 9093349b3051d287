using System.ComponentModel;
using System.Diagnostics;

namespace CatCup.Engine.Services;

/// <summary>Opens a web link in the user's browser or store app.</summary>
public interface IUrlOpener
{
    /// <summary>Opens an http or https link; anything else is refused with a logged warning. False when not opened.</summary>
    bool Open(string url);
}

public static class WebLink
{
    /// <summary>True for an absolute http or https link with a host; <paramref name="uri"/> is its parsed form.</summary>
    public static bool TryParse(string? url, out Uri uri)
    {
        if (!string.IsNullOrWhiteSpace(url)
            && Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed)
            && (parsed.Scheme == Uri.UriSchemeHttp || parsed.Scheme == Uri.UriSchemeHttps)
            && !string.IsNullOrEmpty(parsed.Host))
        {
            uri = parsed;
            return true;
        }

        uri = null!;
        return false;
    }

    internal static bool Accept(string? url, out Uri uri)
    {
        if (TryParse(url, out uri))
        {
            return true;
        }

        Log.Warning($"Refused to open '{url}': only http and https links are opened.");
        return false;
    }
}

/// <summary>
/// Opens links with the desktop's opener ("xdg-open", "open" on macOS), the link passed as one argument and
/// never through a shell.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    private readonly Func<ProcessStartInfo, IDisposable?> _start;

    public SystemUrlOpener()
        : this(Process.Start)
    {
    }

    internal SystemUrlOpener(Func<ProcessStartInfo, IDisposable?> start) => _start = start;

    public bool Open(string url)
    {
        if (!WebLink.Accept(url, out var uri))
        {
            return false;
        }

        try
        {
            // The opener runs on by itself; only our handle to it goes.
            _start(CreateStartInfo(uri))?.Dispose();
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"Could not open '{uri.AbsoluteUri}': {e.Message}");
            return false;
        }
    }

    internal static ProcessStartInfo CreateStartInfo(Uri uri)
    {
        var opener = OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? "explorer.exe" : "xdg-open";
        var info = new ProcessStartInfo(opener) { UseShellExecute = false, CreateNoWindow = true };
        info.ArgumentList.Add(uri.AbsoluteUri);
        return info;
    }
}

/// <summary>Records the links it would open; for tests and headless runs.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<string> _opened = [];

    public IReadOnlyList<string> Opened => _opened;

    public bool Open(string url)
    {
        if (!WebLink.Accept(url, out var uri))
        {
            return false;
        }

        _opened.Add(uri.AbsoluteUri);
        return true;
    }
}
