/*
 * Checks that an address is validated before it is opened, and how an accepted address is then
 * handed to the platform. SafeUrl.TryValidate is tested directly, the two openers through Open,
 * which takes the address and the name of the setting it came from. A delegate passed to
 * DesktopUrlOpener stands in for the process start, so those tests inspect the ProcessStartInfo
 * without launching anything. Log.Capture has to come before Open for the messages to be seen.
 */
using System.Diagnostics;
using Spindle.Platform;

namespace Spindle.Tests.Platform;

public class UrlOpenerTests
{
    /// <summary>
    /// A port, query, fragment or upper-case scheme is accepted. Spaces, even a leading one, are
    /// refused rather than trimmed or escaped, and so are control characters and the right-to-left
    /// override U+202E, which can make text display in a misleading order.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/privacy", true)]
    [InlineData("https://example.com:8443/p?q=1#top", true)]
    [InlineData("HTTPS://Example.COM/", true)]
    [InlineData("http://example.com/privacy", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://a b", false)]
    [InlineData("https://example.com/a b", false)]
    [InlineData(" https://example.com", false)]
    [InlineData("https:///path-only", false)]
    [InlineData("https:", false)]
    [InlineData("/privacy", false)]
    [InlineData("privacy.html", false)]
    [InlineData("//example.com/privacy", false)]
    [InlineData("https://example.com/\n--help", false)]
    [InlineData("https://example.com/\u0007", false)]
    [InlineData("https://example.com/\u202Eexe", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_absolute_https_addresses_with_a_host_pass(string? url, bool allowed)
    {
        Assert.Equal(allowed, SafeUrl.TryValidate(url, out var uri, out string problem));
        // The three results must agree: a uri comes back exactly when the address passes, and a
        // problem text exactly when it does not.
        Assert.Equal(allowed, uri is not null);
        Assert.Equal(allowed, problem.Length == 0);
    }

    [Fact]
    public void Desktop_opener_passes_the_address_as_the_single_argument_without_a_shell()
    {
        var started = new List<ProcessStartInfo>();
        var opener = new DesktopUrlOpener("xdg-open", info => { started.Add(info); return true; });

        // The & $ ( ) ; characters would mean something to a shell, so finding them unchanged in
        // the argument list shows that nothing interpreted or split the address.
        Assert.True(opener.Open("https://example.com/p?a=1&b=$(reboot);x", "privacyUrl"));

        var info = Assert.Single(started);
        Assert.Equal("xdg-open", info.FileName);
        Assert.False(info.UseShellExecute);
        Assert.Equal(["https://example.com/p?a=1&b=$(reboot);x"], info.ArgumentList);
        Assert.Equal("", info.Arguments);
    }

    [Theory]
    [InlineData(DesktopPlatform.Linux, "xdg-open", false)]
    [InlineData(DesktopPlatform.Windows, "https://example.com/p?a=1&b=$(reboot);x", true)]
    [InlineData(DesktopPlatform.MacOS, "https://example.com/p?a=1&b=$(reboot);x", true)]
    public void Each_platform_uses_its_own_opener_and_no_command_interpreter(DesktopPlatform platform, string fileName, bool shellExecute)
    {
        var started = new List<ProcessStartInfo>();
        var opener = new DesktopUrlOpener(platform, info => { started.Add(info); return true; });

        Assert.True(opener.Open("https://example.com/p?a=1&b=$(reboot);x", "privacyUrl"));
        // The refused address goes through the same opener, so Assert.Single below also proves
        // that it never reached the start delegate.
        Assert.False(opener.Open("file:///etc/passwd", "privacyUrl"));

        var info = Assert.Single(started);
        Assert.Equal(fileName, info.FileName);
        Assert.Equal(shellExecute, info.UseShellExecute);
        // With shell execution the address itself is the FileName and there are no arguments; on
        // Linux it is the one argument of xdg-open.
        Assert.Equal(shellExecute ? [] : ["https://example.com/p?a=1&b=$(reboot);x"], info.ArgumentList);
        Assert.Equal("", info.Arguments);
        Assert.DoesNotContain(new[] { "sh", "bash", "cmd", "cmd.exe", "powershell" }, name => name == info.FileName);
    }

    [Fact]
    public void A_refused_address_starts_nothing_and_the_log_names_the_setting_and_the_fix()
    {
        bool startedAny = false;
        // The assignment also yields true, so the delegate would report a successful start if it
        // were called.
        var opener = new DesktopUrlOpener("xdg-open", _ => startedAny = true);
        using var log = Log.Capture();

        Assert.False(opener.Open("http://secret.example/token", "privacyUrl"));

        Assert.False(startedAny);
        Assert.True(log.Contains(LogLevel.Warning, "setting privacyUrl"));
        Assert.True(log.Contains("Set privacyUrl to an https address"));
        // The refused address must stay out of the log, since it may carry a token as this one
        // does.
        Assert.False(log.Contains("secret.example"));
    }

    [Fact]
    public void A_missing_opener_program_is_logged_not_thrown()
    {
        // Without a delegate the opener really tries to start the program, and the path does not
        // exist.
        var opener = new DesktopUrlOpener("/nonexistent/stitchtime-opener");
        using var log = Log.Capture();

        Assert.False(opener.Open("https://example.com/", "privacyUrl"));
        Assert.True(log.Contains(LogLevel.Error, "/nonexistent/stitchtime-opener"));
    }

    [Fact]
    public void Logging_opener_records_only_what_it_would_open()
    {
        var opener = new LoggingUrlOpener();

        Assert.True(opener.Open("https://example.com/privacy", "privacyUrl"));
        Assert.False(opener.Open("javascript:alert(1)", "privacyUrl"));

        Assert.Equal(["https://example.com/privacy"], opener.Opened);
    }
}
