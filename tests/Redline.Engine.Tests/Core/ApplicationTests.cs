/*
 * Checks what Application.OpenURL hands to the system's opener, and that Quit reaches the host,
 * without starting a real program. The launcher is replaced on the test's thread by a delegate
 * that records the ProcessStartInfo or reports failure, and this must happen before OpenURL is
 * called. Refusals and failed launches are told apart by the captured warnings.
 */
using System.Collections.Generic;
using System.Diagnostics;
using Redline.Engine;

namespace Redline.Engine.Tests.Core;

public class ApplicationTests
{
    /// <summary>
    /// The last row has an accepted scheme but no host, so testing the scheme alone would let it
    /// through.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://x")]
    [InlineData("C:\\x")]
    [InlineData("; rm -rf /")]
    [InlineData("/etc/passwd")]
    [InlineData("mailto:a@b.c")]
    [InlineData("")]
    [InlineData("file:///tmp/x.html")]
    [InlineData("file:///usr/bin/xterm")]
    [InlineData("https:///no-host")]
    public void OpenURL_RefusesAnythingButHttpAndHttps(string url)
    {
        var launched = new List<ProcessStartInfo>();
        // The delegate reports success, so a false from OpenURL can only come from the refusal and
        // not from a failed launch.
        using var launches = Application.ReplaceLauncherOnThisThread(s => { launched.Add(s); return true; });
        using var capture = Log.Capture(LogLevel.Warning);

        Assert.False(Application.OpenURL(url));

        Assert.Empty(launched);
        Assert.True(capture.Contains("Refused to open"));
    }

    [Theory]
    [InlineData("https://example.com/a b?c=d&e", "https://example.com/a%20b?c=d&e")]
    [InlineData("http://example.com/privacy; rm -rf /", "http://example.com/privacy;%20rm%20-rf%20/")]
    public void OpenURL_PassesTheAddressAsOneArgument_WithoutAShell(string url, string argument)
    {
        var launched = new List<ProcessStartInfo>();
        using var launches = Application.ReplaceLauncherOnThisThread(s => { launched.Add(s); return true; });

        Assert.True(Application.OpenURL(url));

        var start = Assert.Single(launched);
        Assert.False(start.UseShellExecute);
        // The whole address must be one list entry with its spaces escaped: "; rm" becomes
        // ";%20rm" and cannot split into further arguments.
        Assert.Equal(argument, Assert.Single(start.ArgumentList));
        Assert.Equal("", start.Arguments);
        Assert.Contains(start.FileName, new[] { "xdg-open", "open", "explorer.exe" });
    }

    [Theory]
    [InlineData("https://example.com/privacy", "https://example.com/privacy")]
    [InlineData("http://example.com/a b", "http://example.com/a%20b")]
    public void OpenURL_WithNoOpener_ShowsThePlayerTheAddress(string url, string shown)
    {
        using var host = new EngineHost();
        // Returning false plays the part of a system with no opener; the address is then shown in
        // the notice of the host created above.
        using var launches = Application.ReplaceLauncherOnThisThread(_ => false);
        using var capture = Log.Capture(LogLevel.Warning);

        Assert.False(Application.OpenURL(url));

        Assert.Equal(Application.ManualOpenText(shown), host.ui.notice);
        Assert.Contains(shown, host.ui.notice);
        Assert.True(capture.Contains("No program could open"));
        // Half a second beyond the display time leaves room for frame rounding; the notice must
        // then be empty again.
        host.Run(Application.manualOpenSeconds + 0.5f);
        Assert.Equal("", host.ui.notice);
    }

    [Fact]
    public void Quit_AsksTheHostToStop()
    {
        using var host = new EngineHost();
        Application.Quit();
        Assert.True(host.quitRequested);
    }
}
