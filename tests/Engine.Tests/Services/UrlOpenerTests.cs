/*
 * Checks which links are handed to the desktop and how. SystemUrlOpener takes the function that
 * starts a process, so the tests pass one that records the ProcessStartInfo or throws, and no
 * program is launched. RecordingUrlOpener is checked to apply the same kind of filter while only
 * keeping a list.
 */
using System.Diagnostics;
using CatCup.Engine.Services;

namespace CatCup.Engine.Tests.Services;

using LogCapture = CatCup.Engine.Services.LogCapture;

public class UrlOpenerTests
{
    /// <summary>
    /// Besides foreign schemes, the cases cover text that resembles command-line options, a host
    /// without a scheme, a scheme without a host, and an empty string.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/file")]
    [InlineData("mailto:cat@example.com")]
    [InlineData("-a --help")]
    [InlineData("example.com")]
    [InlineData("http://")]
    [InlineData("")]
    public void Links_other_than_http_and_https_are_refused_with_a_warning(string url)
    {
        using var capture = LogCapture.Start();
        var started = new List<ProcessStartInfo>();
        var opener = new SystemUrlOpener(info =>
        {
            started.Add(info);
            return null;
        });

        Assert.False(opener.Open(url));

        // The refusal has to come before the start function is called, not merely turn the result
        // into false.
        Assert.Empty(started);
        Assert.True(capture.Contains(LogLevel.Warning, "Refused to open"));
    }

    /// <summary>
    /// In the second case the spaces become %20 while the semicolon stays. That is harmless to the
    /// command line because the link is a single ArgumentList item and no shell parses it.
    /// </summary>
    [Theory]
    [InlineData("https://play.example.com/store/apps/details?id=com.cat.cup", "https://play.example.com/store/apps/details?id=com.cat.cup")]
    [InlineData("http://example.com/a b;rm -rf ~", "http://example.com/a%20b;rm%20-rf%20~")]
    public void A_web_link_goes_to_the_desktop_opener_as_one_argument_without_a_shell(string url, string argument)
    {
        var started = new List<ProcessStartInfo>();
        var opener = new SystemUrlOpener(info =>
        {
            started.Add(info);
            return null;
        });

        // The start function returned null, and Open still reports success.
        Assert.True(opener.Open(url));

        var info = Assert.Single(started);
        Assert.False(info.UseShellExecute);
        Assert.Equal([argument], info.ArgumentList);
        Assert.Equal("", info.Arguments);
    }

    [Fact]
    public void A_missing_opener_program_is_logged_not_thrown()
    {
        using var capture = LogCapture.Start();
        // Process.Start raises this exception type when the program cannot be found.
        var opener = new SystemUrlOpener(_ => throw new System.ComponentModel.Win32Exception(2, "No such file"));

        Assert.False(opener.Open("https://example.com"));
        Assert.True(capture.Contains(LogLevel.Warning, "Could not open"));
    }

    [Fact]
    public void The_recording_opener_keeps_accepted_links_only()
    {
        var opener = new RecordingUrlOpener();

        opener.Open("https://example.com/game");
        opener.Open("file:///etc/passwd");

        Assert.Equal(["https://example.com/game"], opener.Opened);
    }
}
