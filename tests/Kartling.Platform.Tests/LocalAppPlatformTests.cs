/*
 * Checks how LocalAppPlatform opens web addresses and sends the game to the background, without
 * launching a program. The constructor takes a delegate in place of the real process start, so
 * OpenUrl hands its ProcessStartInfo to the started list, where the tests inspect it. Refusals and
 * failures are read from the collected debug log together with the false result.
 */
using System.Diagnostics;
using Kartling.Engine;
using Kartling.Platform;
using Debug = Kartling.Engine.Debug;

namespace Kartling.Platform.Tests;

public class LocalAppPlatformTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the list starts empty and Assert.Single
    /// counts one call's starts.
    /// </summary>
    readonly List<ProcessStartInfo> started = new();

    [Theory]
    [InlineData("https://example.org/game?ref=menu&x=1", "https://example.org/game?ref=menu&x=1")]
    [InlineData("HTTPS://Example.org/", "https://example.org/")]
    [InlineData("https://example.org/app?id=kartling.arena", "https://example.org/app?id=kartling.arena")]
    public void OpenUrl_StartsTheOpener_WithoutShell_AddressAsOneArgument(string url, string expected)
    {
        var platform = new LocalAppPlatform(startProcess: started.Add);
        Assert.True(platform.OpenUrl(url));
        var psi = Assert.Single(started);
        Assert.False(psi.UseShellExecute);
        Assert.Equal(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open", psi.FileName);
        // The normalised address is passed, with scheme and host in lower case. As a list entry
        // without a shell, its "&" stays plain text.
        Assert.Equal(new[] { expected }, psi.ArgumentList);
        // Process.Start throws if both Arguments and ArgumentList are filled.
        Assert.Equal("", psi.Arguments);
        Assert.Equal(new[] { expected }, platform.OpenedUrls);
    }

    /// <summary>
    /// Several of these would get through a lenient URI parser, such as the ones with surrounding
    /// spaces, a quote, a user name or missing slashes, so being parseable is not enough.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.org/")]
    [InlineData("http://example.org/")]
    [InlineData("https://example.org/a b")]
    [InlineData("  https://example.org/")]
    [InlineData("https://example.org/\"x")]
    [InlineData("https://example.org/'x")]
    [InlineData("https://example.org/;reboot")]
    [InlineData("https://example.org/`id`")]
    [InlineData("https://example.org/\nx")]
    [InlineData("https://user@example.org/")]
    [InlineData("https:example.org")]
    [InlineData("example.org")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("--help")]
    [InlineData("mailto:a@example.org")]
    [InlineData("http://")]
    [InlineData("")]
    [InlineData(null)]
    public void OpenUrl_RefusesEverythingButAPlainAbsoluteHttpsAddress(string? url)
    {
        var platform = new LocalAppPlatform(startProcess: started.Add);
        using var log = Debug.Collect();
        Assert.False(platform.OpenUrl(url!));
        Assert.Empty(started);
        Assert.True(log.Contains("OpenUrl refused"));
    }

    [Fact]
    public void OpenUrl_WhenTheOpenerFails_LogsAndReturnsFalse()
    {
        // Win32Exception is what Process.Start throws when the program is not found; it must not
        // reach the caller.
        var platform = new LocalAppPlatform(startProcess: _ => throw new System.ComponentModel.Win32Exception("no such file"));
        using var log = Debug.Collect();
        Assert.False(platform.OpenUrl("https://example.org/"));
        Assert.True(log.Contains("could not start"));
    }

    [Fact]
    public void MoveToBackground_CallsTheHost_OrOnlyRecords()
    {
        int minimised = 0;
        var desktop = new LocalAppPlatform(() => minimised++);
        desktop.MoveToBackground();
        Assert.Equal(1, minimised);
        // With no host callback the request is just counted.
        var headless = new LocalAppPlatform();
        headless.MoveToBackground();
        headless.MoveToBackground();
        Assert.Equal(2, headless.BackgroundRequests);
    }
}
